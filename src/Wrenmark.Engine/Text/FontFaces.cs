namespace Wrenmark.Engine.Text;

/// <summary>
/// How faces are rasterised: which characters, at which sizes, and which size serves a request. The
/// window and the headless metrics share these rules so layout agrees.
/// </summary>
public static class FontFaces
{
    /// <summary>Rasterised sizes; text uses the smallest at least as large as it needs, so it is only ever scaled down, by at most half.</summary>
    public static readonly int[] BaseSizes = [32, 64, 128];

    /// <summary>Lines of multi-line text are this many font sizes apart.</summary>
    public const float LineSpacing = 1.15f;

    /// <summary>The face's TTF from the resources; throws when it is missing, since no text can be drawn without it.</summary>
    public static byte[] Read(string face) =>
        Media.Resources.ReadBytes("Fonts/" + face)
        ?? throw new FileNotFoundException($"The font {face} is missing from the program's resources.", face);

    /// <summary>Latin, Latin-1, Latin Extended-A, Cyrillic and the signs the game's texts use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x17F; c++) if (c is < 0x7F or > 0x9F) list.Add(c);
        // Cyrillic without its combining signs, which have no width of their own.
        for (var c = 0x400; c <= 0x4FF; c++) if (c is < 0x483 or > 0x489) list.Add(c);
        list.AddRange([
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2116,
            0x20AC, 0x20BD, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715, 0x25B2, 0x25BC,
        ]);
        return list.ToArray();
    }

    public static int PickBaseSize(float pixelSize)
    {
        foreach (var s in BaseSizes)
            if (s >= pixelSize) return s;
        return BaseSizes[^1];
    }
}
