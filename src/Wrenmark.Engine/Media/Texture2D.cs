namespace Wrenmark.Engine.Media;

/// <summary>
/// A picture held as CPU RGBA pixels (row 0 at the top). The host uploads it to the GPU when drawn and
/// again whenever <see cref="Version"/> changes; destroying it releases the GPU copy.
/// </summary>
public sealed class Texture2D : EngineObject
{
    public Texture2D(int width, int height, int mipCount = 1) : this(width, height, (byte[]?)null, mipCount)
    {
    }

    /// <summary>A texture over <paramref name="rgba"/> as it is (not copied); a new clear one when null.</summary>
    public Texture2D(int width, int height, byte[]? rgba, int mipCount = 1) : this(width, height, mipCount, counted: true)
    {
        if (rgba is not null && rgba.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgba));
        _pixels = rgba ?? new byte[width * height * 4];
    }

    /// <summary>
    /// A texture whose pixels come from <paramref name="source"/> the first time they are read (by the
    /// host when it is first drawn), so a picture never shown is never held. The source returns
    /// exactly <paramref name="width"/> × <paramref name="height"/> RGBA pixels and may be called on any thread.
    /// </summary>
    public Texture2D(int width, int height, Func<byte[]> source, int mipCount = 1) : this(width, height, mipCount, counted: true)
    {
        _source = source;
    }

    private Texture2D(int width, int height, int mipCount, bool counted)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        MipCount = Math.Max(1, mipCount);
        Name = "Texture";
        _count = Runtime.CurrentOrNull?.LiveTextures ?? Unhosted;
        _count.Add(1);
    }

    private byte[]? _pixels;
    private Func<byte[]>? _source;

    private static readonly TextureCount Unhosted = new();
    private readonly TextureCount _count;

    /// <summary>Textures the current runtime made and has not yet released; each one can hold a GPU copy, so a steady rise is a leak.</summary>
    public static int AliveCount => (Runtime.CurrentOrNull?.LiveTextures ?? Unhosted).Value;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public int MipCount { get; private set; }

    /// <summary>RGBA, 4 bytes a pixel, rows from the top.</summary>
    public byte[] Pixels => _pixels ?? Fetch();

    private byte[] Fetch()
    {
        var pixels = _source!();
        if (pixels.Length != Width * Height * 4) throw new InvalidOperationException($"The pixels of {Name} do not match its size.");
        _pixels = pixels;
        _source = null;
        return pixels;
    }

    /// <summary>Grows whenever the pixels change, so the host knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Set by the host: the GPU copy to release when this texture dies.</summary>
    public object? HostHandle { get; set; }

    public void SetPixels(int width, int height, byte[] rgba, int mipCount = 1)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgba));
        Width = width;
        Height = height;
        MipCount = Math.Max(1, mipCount);
        _pixels = rgba;
        _source = null;
        Apply();
    }

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        var i = (y * Width + x) * 4;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => Version++;

    /// <summary>Releases the texture now (GPU copy included); textures are not part of the scene tree.</summary>
    public void Release()
    {
        if (!IsAlive) return;
        IsAlive = false;
        _count.Add(-1);
        Released?.Invoke(this);
    }

    /// <summary>Host hook that frees the GPU copy.</summary>
    public static event Action<Texture2D>? Released;
}

/// <summary>A count of live textures, changed from any thread.</summary>
internal sealed class TextureCount
{
    private int _value;

    public int Value => Volatile.Read(ref _value);

    public void Add(int delta) => Interlocked.Add(ref _value, delta);
}
