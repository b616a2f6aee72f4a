/*
 * Four of these tests start the program as a separate process with its own data folder, require
 * exit code 0, and then judge the files it left: pictures, cache and log. The other two open
 * windows inside the test process, through WatchWindow and RaylibBackend, after registering the
 * game assembly's resources. Pictures are decoded to four bytes per pixel and compared by index,
 * so sizes are asserted before any comparison between two program runs. xUnit runs the tests of
 * one class in turn, which keeps the two in-process windows apart.
 */
using System.Diagnostics;
using System.Numerics;
using StbImageSharp;
using Wrenmark.Engine;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Text;
using Wrenmark.Game;
using Wrenmark.RaylibHost;

namespace Wrenmark.Desktop.Tests;

/// <summary>The real window under a display without input: screenshots, the draw list and the window's font. These run beside other tests.</summary>
public sealed class WindowPictureTests
{
    [XvfbTheory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    public void The_gallery_screenshot_has_the_window_size_at_every_render_scale_and_shows_the_same_picture(int width, int height)
    {
        using var dir = new TempDir();
        ImageResult Shot(int scale)
        {
            // The scale is part of both the picture's and the data folder's name, so the second
            // run neither overwrites the first picture nor starts from its data.
            var shot = dir.File($"shots/gallery-{scale}.png");
            var (code, _, stderr) = ProgramRun.Run(["--scene", "gallery", "--frames", "30", "--screenshot", shot, "--data-dir", dir.File($"data{scale}"),
                "--window", $"{width}x{height}", "--render-scale", scale.ToString()]);
            Assert.True(code == 0, stderr);
            return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        }

        var image = Shot(1);
        Assert.Equal((width, height), (image.Width, image.Height));
        var colours = new HashSet<int>();
        // Steps 28 bytes, which is every seventh pixel: about 74,000 samples at 540 × 960. Red,
        // green and blue are packed into one number and alpha is left out.
        for (var i = 0; i < image.Data.Length; i += 4 * 7)
            colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        Assert.True(colours.Count > 500, $"only {colours.Count} colours: the picture looks flat");

        // Supersampled, the screenshot is filtered down to the window's size: the same picture, only its edges differ.
        var super = Shot(2);
        Assert.Equal((width, height), (super.Width, super.Height));
        // Alpha is averaged along with the colours. At 540 × 960 that makes 2,073,600 values, so
        // the sum has to stay below 6,220,800 for the mean to be under 3.
        long difference = 0;
        for (var i = 0; i < image.Data.Length; i++) difference += Math.Abs(image.Data[i] - super.Data[i]);
        var mean = (double)difference / image.Data.Length;
        Assert.True(mean < 3, $"at render scale 2 the screenshot differs by {mean:F1} per channel on average");
    }

    // The benchmark's floor is only a floor if it draws what the game draws.
    [XvfbTheory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_dumped_draw_list_replayed_with_bare_raylib_calls_gives_the_games_screenshot(int renderScale)
    {
        using var dir = new TempDir();
        var (shot, dump, replayed) = (dir.File("game.png"), dir.File("dump/frame.json"), dir.File("replay.png"));
        // The screenshot and the draw list come from the same run, so the replay is held against
        // the very picture that run saved.
        var (code, _, stderr) = ProgramRun.Run(["--scene", "gallery", "--frames", "20", "--screenshot", shot, "--dump-draw-list", dump,
            "--data-dir", dir.File("data"), "--window", "600x900", "--render-scale", renderScale.ToString()]);
        Assert.True(code == 0, stderr);

        var replay = Process.Start(new ProcessStartInfo("dotnet", [ProgramRun.BareWindowDll, "replay", dump, "2", "0", "0", replayed])
            { RedirectStandardOutput = true, RedirectStandardError = true })!;
        // Standard error is drained in the background while standard output is read to its end.
        // Read one after the other, a full error pipe could block the child while the test waits
        // for its output, and neither would go on.
        var errors = replay.StandardError.ReadToEndAsync();
        Assert.Contains("2 drawn", replay.StandardOutput.ReadToEnd());
        replay.WaitForExit();
        Assert.True(replay.ExitCode == 0, errors.Result);

        var game = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        var bare = ImageResult.FromMemory(File.ReadAllBytes(replayed), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((600, 900), (game.Width, game.Height));
        Assert.Equal((game.Width, game.Height), (bare.Width, bare.Height));
        // Zip stops at the shorter sequence, so the sizes are asserted equal first. There is no
        // tolerance: each of the 2,160,000 channel values has to match.
        var differing = game.Data.Zip(bare.Data).Count(p => p.First != p.Second);
        Assert.True(differing == 0, $"{differing} channel values differ between the game's frame and its replay");
    }

    [XvfbFact]
    public void The_first_start_keeps_the_pictures_and_a_damaged_copy_is_painted_again_at_the_next()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        var cache = Path.Combine(data, GameFiles.ArtCacheFileName);
        string[] args = ["--until-field", "--data-dir", data, "--window", "540x960"];

        var (code, _, stderr) = ProgramRun.Run(args);
        Assert.True(code == 0, stderr);
        var whole = File.ReadAllBytes(cache);
        // Half the file stands for a damaged copy. The second run uses the same data folder, has
        // to end with code 0 all the same, and must leave the same bytes as the first, so painting
        // has to give identical results from run to run.
        File.WriteAllBytes(cache, whole[..(whole.Length / 2)]);
        (code, _, stderr) = ProgramRun.Run(args);

        Assert.True(code == 0, stderr);
        Assert.Equal(whole, File.ReadAllBytes(cache));
        // GetUnixFileMode is not supported on Windows. Elsewhere the repainted file must be
        // readable and writable by its owner and closed to everyone else.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(cache));
        // Each run ended by itself once the field was on screen.
        var log = File.ReadAllText(Path.Combine(data, GameFiles.LogFileName));
        // Split returns one piece more than there are matches: two runs logged in the same file
        // give three pieces, hence the minus one.
        Assert.Equal(2, log.Split("Field shown").Length - 1);
    }

    [XvfbFact]
    public void With_a_session_bus_the_frames_still_run_on_the_window_thread()
    {
        // Where no session bus is available the test ends here and counts as passed.
        if (!SessionBus.Available) return;
        using var bus = new SessionBus();
        using var dir = new TempDir();
        var shot = dir.File("bus.png");
        var (code, _, stderr) = ProgramRun.Run(["--scene", "gallery", "--frames", "5", "--screenshot", shot, "--data-dir", dir.File("data"), "--window", "540x960"],
            env => env["DBUS_SESSION_BUS_ADDRESS"] = bus.Address);

        Assert.True(code == 0, stderr);
        Assert.True(File.Exists(shot));
    }

    // In this class with the other test that opens a window in the test's own process: the process has one window at a time.
    [XvfbFact]
    public void The_watch_window_takes_frames_from_any_thread_and_one_that_cannot_open_lets_the_run_go_on()
    {
        Resources.AddAssembly(typeof(GameEntry).Assembly);
        var draw = new DrawList { ClearColor = Color.White };
        draw.FillRect(new RectF(20, 20, 200, 100), Color.Black);
        draw.DrawText("Watched", new RectF(20, 140, 200, 30), 24, Color.Black);
        // The block disposes this window before the next one is created, because the process has
        // one window at a time.
        using (var watch = new WatchWindow(DesktopProgram.Fonts, speed: 1000))
        {
            watch.Show(draw, new Vector2(400, 300), 0.1f, "Watched test");
            Task.Run(() => watch.Show(draw, new Vector2(480, 320), 0.1f, "Watched test, resized")).GetAwaiter().GetResult();
            Assert.Null(watch.Failure);
            Assert.False(watch.IsClosed);
        }

        // Frames for a window that failed to open go by unshown, without waiting out their time.
        using var broken = new WatchWindow(new WindowFonts("missing-regular.ttf", "missing-bold.ttf"), speed: 1);
        // Each of the two frames asks for 30 seconds at speed 1. Waiting out even one would pass
        // the 20 second limit, so the clock shows that neither was waited for.
        var clock = Stopwatch.StartNew();
        broken.Show(draw, new Vector2(400, 300), 30, "Never shown");
        Assert.IsType<WindowError>(broken.Failure);
        Assert.True(broken.IsClosed);
        broken.Show(draw, new Vector2(400, 300), 30, "Never shown");
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"two frames for a window that failed took {clock.Elapsed}");
    }

    [XvfbTheory]
    [InlineData(1)]
    [InlineData(2)]
    public void Headless_text_metrics_match_the_window_font_and_drawn_text_spans_its_measured_width(int renderScale)
    {
        Resources.AddAssembly(typeof(GameEntry).Assembly);
        var headless = new TrueTypeMetrics(FontFaces.Read(GameFiles.RegularFont), RaylibBackend.TextLayoutScale, FontFaces.Read(GameFiles.BoldFont));
        using var dir = new TempDir();
        using var window = new RaylibBackend(400, 240, "Wrenmark metrics", DesktopProgram.Fonts, renderScale);
        // Sizes must be exactly equal, with no tolerance, in both faces. The samples take in
        // Cyrillic, symbols, a line break, a single letter and sizes from 7 to 300.
        foreach (var bold in new[] { false, true })
        foreach (var (text, size) in new[] { ("Wrenmark", 20f), ("Ферма: 1 250 ₽", 33f), ("Two\nlines", 48f), ("x", 7f), ("Σ¿?", 64f), ("~~~", 300f) })
            Assert.Equal(window.Fonts.Measure(text, size, bold), headless.Measure(text, size, bold));
        // Bold is measured in its own face: a label is centred on the width it is drawn at.
        Assert.True(headless.Measure("Wrenmark", 40, bold: true).X > headless.Measure("Wrenmark", 40).X);

        // Glyphs are rasterised at the size drawn but placed by the metrics: the ink ends where the
        // measured width does, less the last glyph's side bearing.
        List<byte[]> InkSpansTheMeasuredWidth()
        {
            var shots = new List<byte[]>();
            foreach (var (text, size, bold) in new[] { ("Wrenmark farm", 13f, false), ("Ферма: 1 250", 21.5f, true), ("HHHHHHHHHH", 40f, false) })
            {
                var measured = window.Fonts.Measure(text, size, bold);
                var draw = new DrawList { ClearColor = Color.White };
                draw.DrawText(text, new RectF(20, 30, measured.X, measured.Y), size, Color.Black, bold: bold);
                window.Present(draw);
                // The second call writes over these files, so the pixels are returned in memory
                // for the comparison at the end.
                var shot = dir.File($"text-{size}.png");
                Assert.True(window.SaveScreenshot(shot));
                var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
                Assert.Equal((400, 240), (image.Width, image.Height));
                // The text is black on white, so a red value under 128 counts as ink. With no ink
                // at all, left stays at int.MaxValue and the first range check fails.
                int left = int.MaxValue, right = -1;
                for (var y = 0; y < image.Height; y++)
                for (var x = 0; x < image.Width; x++)
                    if (image.Data[(y * image.Width + x) * 4] < 128) (left, right) = (Math.Min(left, x), Math.Max(right, x));
                Assert.InRange(left, 20, 20 + size * 0.15f);
                // The last ink column is inclusive, so its right edge is one further. At size 40
                // the ink may end up to 8 pixels short of the measured width or 1 pixel past it.
                Assert.InRange(right + 1, 20 + measured.X - size * 0.2f, 20 + measured.X + 1);
                shots.Add(image.Data);
            }
            return shots;
        }
        // Has to run before the crowded frame, so that glyphs are already in the atlas when it
        // fills up.
        var before = InkSpansTheMeasuredWidth();

        // Every character at several large sizes fills the glyph atlas more than once in one frame;
        // the glyphs kept from before must not point into the atlas that replaced theirs.
        var every = string.Concat(FontFaces.Codepoints().Select(char.ConvertFromUtf32));
        var crowd = new DrawList();
        // Sizes 50 and 60 are drawn in the regular face, 61 and 62 in bold. All four go into one
        // draw list, since the atlas has to be replaced within a single frame.
        foreach (var size in new[] { 50f, 60f, 61f, 62f })
            crowd.DrawText(every, new RectF(0, 0, 400, 240), size, Color.Black, bold: size > 60);
        window.Present(crowd);
        // The same three texts are drawn again in the same window and must match byte for byte; a
        // glyph still pointing at its old place in the atlas would change the picture.
        var after = InkSpansTheMeasuredWidth();
        for (var i = 0; i < before.Count; i++) Assert.True(before[i].SequenceEqual(after[i]), $"text {i} changed after the atlas filled up");
    }
}
