using StbImageSharp;

namespace Wrenmark.Desktop.Tests;

/// <summary>The farm in window shapes other than the portrait reference: scenery and veil reach the edges.</summary>
public sealed class SceneryTests
{
    private const int Winter = 2;

    [XvfbFact]
    public void Scenery_fills_the_window_the_veil_covers_it_and_the_winter_field_is_not_green()
    {
        using var dir = new TempDir();
        // The programs run side by side: each spends most of its time starting its server.
        (int W, int H)[] sizes = [(540, 960), (1280, 720), (900, 1600)];
        var plainShots = sizes.Select(s => Task.Run(() => Shot(dir, $"plain{s.W}", s.W, s.H, window: null))).ToArray();
        var veiledShot = Task.Run(() => Shot(dir, "veiled", 1280, 720, window: "Converter"));

        for (var i = 0; i < sizes.Length; i++)
        {
            var (width, height) = sizes[i];
            var plain = plainShots[i].GetAwaiter().GetResult();
            // A flat bar is one colour from top to bottom; scenery changes down the column. A wide window's right
            // edge holds the column of actions, so there the meadow is looked at left of it.
            foreach (var x in new[] { 1, width > height ? width * 3 / 4 : width - 2 })
                Assert.True(Colours(plain, x) > 20, $"column {x} of {width}x{height} looks like a flat bar");

            // The field's ground in the middle of the window, between cells and counters.
            var (r, g, b) = Pixel(plain, width / 2, height * 6 / 10);
            Assert.False(g > r + 25 && g > b + 25, $"the winter field is green at {width}x{height}: {(r, g, b)}");
        }

        var wide = plainShots[1].GetAwaiter().GetResult();
        var veiled = veiledShot.GetAwaiter().GetResult();
        foreach (var (x, y) in new[] { (1, 360), (1278, 240), (640, 718) })
            Assert.True(Brightness(veiled, x, y) < Brightness(wide, x, y) * 0.7f, $"the veil leaves ({x}, {y}) uncovered");
    }

    private static ImageResult Shot(TempDir dir, string name, int width, int height, string? window)
    {
        var data = dir.File(name);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, DesktopProgram.SettingsFile), $"{{\"CurrentTheme\": {Winter}}}");
        var shot = dir.File(name + ".png");
        var (code, _, stderr) = ProgramRun.Run(["--frames", "90", "--screenshot", shot, "--data-dir", data, "--window", $"{width}x{height}"],
            env => { if (window is not null) env["WRENMARK_OpenWindow"] = window; });
        Assert.True(code == 0, stderr);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((width, height), (image.Width, image.Height));
        return image;
    }

    private static int Colours(ImageResult image, int x)
    {
        var seen = new HashSet<(int, int, int)>();
        for (var y = 0; y < image.Height; y += 3) seen.Add(Pixel(image, x, y));
        return seen.Count;
    }

    private static (int R, int G, int B) Pixel(ImageResult image, int x, int y)
    {
        var i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    private static float Brightness(ImageResult image, int x, int y)
    {
        var (r, g, b) = Pixel(image, x, y);
        return 0.3f * r + 0.59f * g + 0.11f * b;
    }
}
