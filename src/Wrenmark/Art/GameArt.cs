using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Platform;

namespace Wrenmark.Art;

/// <summary>
/// Every picture of the game by name. Each is drawn once for the process, the first time it is asked
/// for, or all of them on worker threads at start (<see cref="PaintInBackground"/>); each runtime
/// makes its own textures over the drawn pixels (one array per picture, shared, never written), since
/// a host owns the textures it uploads. Sprites
/// have their pivot at the centre and a density that makes their size come out in reference units.
/// </summary>
public static class GameArt
{
    /// <summary>Pixels per reference unit: pictures are drawn at twice the size they are shown.</summary>
    public const float Density = 2f;

    /// <summary>Backgrounds are soft anyway, so half density keeps them small.</summary>
    public const float BackgroundDensity = 0.5f;

    private static readonly object Gate = new();
    // One pixel array per picture for the process: every runtime's texture of it shares the array, so
    // nobody writes into a picture's pixels (a changed picture is a new texture).
    private static readonly Dictionary<string, byte[]> Drawn = new();
    private static readonly Sprites Unhosted = new();

    /// <summary>One runtime's sprites by name.</summary>
    private sealed class Sprites : Dictionary<string, Sprite>;

    private static Sprites Cache => Runtime.HasCurrent ? Runtime.Current.Item<Sprites>() : Unhosted;

    public static IReadOnlyList<ArtPicture> Pictures { get; } =
    [
        Item("CellGround", CellArt.CellSize, CellArt.CellSize, CellArt.Ground(CellArt.Grass)),
        Item("CellGroundDusk", CellArt.CellSize, CellArt.CellSize, CellArt.Ground(CellArt.Dusk)),
        Item("CellGroundSnow", CellArt.CellSize, CellArt.CellSize, CellArt.Ground(CellArt.Snow)),
        Item("CellLocked", CellArt.CellSize, CellArt.CellSize, CellArt.Locked(CellArt.Grass)),
        Item("CellLockedDusk", CellArt.CellSize, CellArt.CellSize, CellArt.Locked(CellArt.Dusk)),
        Item("CellLockedSnow", CellArt.CellSize, CellArt.CellSize, CellArt.Locked(CellArt.Snow)),
        Item("BackgroundSquare", 196, 196, CellArt.BackgroundSquare),
        Item("Hay", CellArt.LayerSize, CellArt.LayerSize, CellArt.Hay),
        Item("Hen", CellArt.LayerSize, CellArt.LayerSize, CellArt.Hen),
        Item("HenJacket", CellArt.LayerSize, CellArt.LayerSize, CellArt.HenJacket),
        Item("HenEyelid", CellArt.EyelidSize, CellArt.EyelidSize, CellArt.HenEyelid),
        Item("Highlight", 240, 240, CellArt.Highlight),
        Item("Egg", 60, 76, ItemArt.Egg),
        Item("EggCounter", 120, 90, ItemArt.EggCounter),
        Item("Coin", 64, 64, ItemArt.Coin),
        Item("Gold", 120, 100, ItemArt.Gold),
        Item("Dollar", 64, 64, ItemArt.Dollar),
        Item("PayTest", 64, 64, ItemArt.PayTest),
        Item("PayPayeer", 64, 64, ItemArt.PayPayeer),
        Item("PayPerfectMoney", 64, 64, ItemArt.PayPerfectMoney),
        // Nothing but soft gradient: full density would only cost memory.
        new("Glow", 300, 300, 1f, false, ItemArt.Glow),
        Item("Padlock", 96, 112, ItemArt.Padlock),
        Item("Spinner", 96, 96, ItemArt.Spinner),
        Item("RoundButton", 140, 140, ItemArt.RoundButton),
        Item("WoodFrame", 96, 96, ItemArt.WoodFrame),
        Item("Cloud", ThemeArt.CloudWidth, ThemeArt.CloudHeight, ThemeArt.CloudPicture),
        Icon("IconGift", IconArt.Gift),
        Icon("IconAction", IconArt.Action),
        Icon("IconVideo", IconArt.Video),
        Icon("IconChat", IconArt.Chat),
        Icon("IconRefresh", IconArt.Refresh),
        Icon("IconMenu", IconArt.Menu),
        Icon("IconBuild", IconArt.Build),
        Icon("IconConverter", IconArt.Converter),
        Icon("IconBuyCoins", IconArt.BuyCoins),
        Icon("IconCashOut", IconArt.CashOut),
        Icon("IconClose", IconArt.Close),
        Icon("IconBack", IconArt.Back),
        Icon("IconRemove", IconArt.Remove),
        Icon("IconSettings", IconArt.Settings),
        new("Avatar", AvatarArt.Size, AvatarArt.Size, Density, true, AvatarArt.Avatar),
        Theme("ThemeMeadow", ThemeArt.Meadow),
        Theme("ThemeSunset", ThemeArt.Sunset),
        Theme("ThemeWinter", ThemeArt.Winter),
        Theme("ThemeMeadowSurround", p => ThemeArt.Meadow(p, sun: false)),
        Theme("ThemeSunsetSurround", p => ThemeArt.Sunset(p, sun: false)),
        Theme("ThemeWinterSurround", p => ThemeArt.Winter(p, sun: false)),
    ];

    public static Sprite CellGround => Get("CellGround");
    public static Sprite CellLocked => Get("CellLocked");

    public static Sprite CellGroundDusk => Get("CellGroundDusk");
    public static Sprite CellLockedDusk => Get("CellLockedDusk");
    public static Sprite CellGroundSnow => Get("CellGroundSnow");
    public static Sprite CellLockedSnow => Get("CellLockedSnow");

    /// <summary>Free and locked ground for each theme, in the themes' order.</summary>
    public static (Sprite Free, Sprite Locked) CellGroundFor(int theme) => theme switch
    {
        1 => (CellGroundDusk, CellLockedDusk),
        2 => (CellGroundSnow, CellLockedSnow),
        _ => (CellGround, CellLocked),
    };
    public static Sprite BackgroundSquare => Get("BackgroundSquare");
    public static Sprite Hay => Get("Hay");
    public static Sprite Hen => Get("Hen");
    public static Sprite HenJacket => Get("HenJacket");
    public static Sprite HenEyelid => Get("HenEyelid");
    public static Sprite Highlight => Get("Highlight");
    public static Sprite Egg => Get("Egg");
    public static Sprite EggCounter => Get("EggCounter");
    public static Sprite Coin => Get("Coin");
    public static Sprite Gold => Get("Gold");
    public static Sprite Dollar => Get("Dollar");
    public static Sprite PayTest => Get("PayTest");
    public static Sprite PayPayeer => Get("PayPayeer");
    public static Sprite PayPerfectMoney => Get("PayPerfectMoney");
    public static Sprite Glow => Get("Glow");
    public static Sprite Padlock => Get("Padlock");
    public static Sprite Spinner => Get("Spinner");
    public static Sprite RoundButton => Get("RoundButton");
    public static Sprite WoodFrame => Get("WoodFrame");
    public static Sprite Cloud => Get("Cloud");
    public static Sprite IconGift => Get("IconGift");
    public static Sprite IconAction => Get("IconAction");
    public static Sprite IconVideo => Get("IconVideo");
    public static Sprite IconChat => Get("IconChat");
    public static Sprite IconRefresh => Get("IconRefresh");
    public static Sprite IconMenu => Get("IconMenu");
    public static Sprite IconBuild => Get("IconBuild");
    public static Sprite IconConverter => Get("IconConverter");
    public static Sprite IconBuyCoins => Get("IconBuyCoins");
    public static Sprite IconCashOut => Get("IconCashOut");
    public static Sprite IconClose => Get("IconClose");
    public static Sprite IconBack => Get("IconBack");
    public static Sprite IconRemove => Get("IconRemove");
    public static Sprite IconSettings => Get("IconSettings");
    public static Sprite Avatar => Get("Avatar");
    public static Sprite ThemeMeadow => Get("ThemeMeadow");
    public static Sprite ThemeSunset => Get("ThemeSunset");
    public static Sprite ThemeWinter => Get("ThemeWinter");

    /// <summary>The theme backgrounds in theme-id order.</summary>
    public static IReadOnlyList<Sprite> Themes => [ThemeMeadow, ThemeSunset, ThemeWinter];

    /// <summary>The copies round each theme picture, without its sun, in theme-id order.</summary>
    public static IReadOnlyList<Sprite> ThemeSurrounds => [ThemeMeadowSurround, ThemeSunsetSurround, ThemeWinterSurround];

    public static Sprite ThemeMeadowSurround => Get("ThemeMeadowSurround");
    public static Sprite ThemeSunsetSurround => Get("ThemeSunsetSurround");
    public static Sprite ThemeWinterSurround => Get("ThemeWinterSurround");

    public static Sprite Get(string name) =>
        TryGet(name, out var sprite) ? sprite : throw new KeyNotFoundException($"No picture is called \"{name}\".");

    public static bool TryGet(string name, out Sprite sprite)
    {
        WaitForPainting();
        lock (Gate)
        {
            var cache = Cache;
            if (cache.TryGetValue(name, out sprite!)) return true;
            var picture = Find(name);
            if (picture is null) return false;
            // From the cache file the pixels are read when the texture is first drawn; else painted now.
            if (_file is null) PixelsOf(picture);
            sprite = Keep(cache, picture);
            return true;
        }
    }

    /// <summary>Draws everything now, side by side, so the first screen does not pay for it.</summary>
    public static void Preload()
    {
        WaitForPainting();
        lock (Gate)
        {
            var undrawn = _file is null ? Pictures.Where(p => !Drawn.ContainsKey(p.Name)).ToArray() : [];
            var painted = new byte[undrawn.Length][];
            Parallel.For(0, undrawn.Length, i => painted[i] = undrawn[i].Render().ToRgba());
            for (var i = 0; i < undrawn.Length; i++) Drawn[undrawn[i].Name] = painted[i];
            var cache = Cache;
            foreach (var picture in Pictures)
                if (!cache.ContainsKey(picture.Name)) Keep(cache, picture);
        }
    }

    private static Task? _painting;
    private static Task? _keeping;
    // The checked cache file, when the pictures come from one: each is read the first time it is drawn.
    private static ArtCache.ArtFile? _file;

    /// <summary>
    /// Starts getting every picture on worker threads: read from <paramref name="cacheFile"/> when it
    /// holds this build's pictures, painted side by side otherwise and then written there. The first
    /// picture asked for waits for them; the window can open meanwhile.
    /// </summary>
    public static void PaintInBackground(string? cacheFile)
    {
        lock (Gate)
        {
            if (_painting is not null || Pictures.All(p => Drawn.ContainsKey(p.Name))) return;
            _painting = Task.Run(() => PaintAll(cacheFile));
        }
    }

    /// <summary>Waits (up to <paramref name="limit"/>) for the cache file being written, so an early exit still leaves it whole for the next start.</summary>
    public static void WaitForCacheWrite(TimeSpan limit)
    {
        Task? keeping;
        lock (Gate) keeping = _keeping;
        keeping?.Wait(limit);
    }

    private static void WaitForPainting()
    {
        Task? painting;
        lock (Gate) painting = _painting;
        // Failures are logged where they happen; whatever is missing is painted on demand.
        painting?.Wait();
    }

    private static void PaintAll(string? cacheFile)
    {
        try
        {
            var pictures = Pictures;
            if (cacheFile is not null && ArtCache.Open(cacheFile, pictures) is { } file)
            {
                lock (Gate) _file = file;
                return;
            }
            var pixels = ArtCache.Paint(pictures);
            var writing = cacheFile is null ? null : Task.Run(() => ArtCache.Write(cacheFile, pictures, pixels));
            lock (Gate)
            {
                for (var i = 0; i < pictures.Count; i++) Drawn.TryAdd(pictures[i].Name, pixels[i]);
                _keeping = writing;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, "painting the pictures");
        }
    }

    /// <summary>A picture's pixels for the process: kept, read from the cache file or painted; under <see cref="Gate"/>.</summary>
    private static byte[] PixelsOf(ArtPicture picture)
    {
        if (Drawn.TryGetValue(picture.Name, out var pixels)) return pixels;
        if (_file is not null)
        {
            pixels = _file.Read(IndexOf(picture));
            if (pixels is null) Log.Warning($"The picture {picture.Name} could not be read from the pictures' cache; it is painted again.");
        }
        return Drawn[picture.Name] = pixels ?? picture.Render().ToRgba();
    }

    private static int IndexOf(ArtPicture picture)
    {
        for (var i = 0; i < Pictures.Count; i++)
            if (ReferenceEquals(Pictures[i], picture)) return i;
        throw new ArgumentException($"{picture.Name} is not one of the game's pictures.", nameof(picture));
    }

    private static Sprite Keep(Sprites cache, ArtPicture picture)
    {
        var texture = Drawn.TryGetValue(picture.Name, out var pixels)
            ? new Texture2D(picture.PixelWidth, picture.PixelHeight, pixels) { Name = picture.Name }
            : new Texture2D(picture.PixelWidth, picture.PixelHeight, () => { lock (Gate) return PixelsOf(picture); }) { Name = picture.Name };
        var sprite = new Sprite(texture, new RectF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), picture.PixelsPerUnit)
        {
            Name = picture.Name,
        };
        cache[picture.Name] = sprite;
        return sprite;
    }

    /// <summary>Releases this runtime's textures; the next request makes them afresh.</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            var cache = Cache;
            foreach (var sprite in cache.Values) sprite.Texture.Release();
            cache.Clear();
        }
    }

    public static ArtPicture? Find(string name) => Pictures.FirstOrDefault(p => p.Name == name);

    private static ArtPicture Item(string name, float width, float height, Action<Painter> draw) =>
        new(name, width, height, Density, false, draw);

    private static ArtPicture Icon(string name, Action<Painter> draw) => Item(name, 96, 96, draw);

    private static ArtPicture Theme(string name, Action<Painter> draw) =>
        new(name, ThemeArt.Width, ThemeArt.Height, BackgroundDensity, true, draw);
}
