using System.Diagnostics;
using System.Numerics;
using StbImageSharp;
using Wrenmark.Desktop.Hosting;
using Wrenmark.Engine;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Text;
using Wrenmark.Game;

namespace Wrenmark.Desktop.Tests;

/// <summary>The real window under a display: screenshots of the gallery and synthetic input through xdotool.</summary>
public sealed class WindowTests
{
    [XvfbTheory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    public void The_gallery_screenshot_has_the_window_size_at_every_render_scale_and_shows_the_same_picture(int width, int height)
    {
        using var dir = new TempDir();
        ImageResult Shot(int scale)
        {
            var shot = dir.File($"shots/gallery-{scale}.png");
            var (code, _, stderr) = ProgramRun.Run(["--scene", "gallery", "--frames", "30", "--screenshot", shot, "--data-dir", dir.File($"data{scale}"),
                "--window", $"{width}x{height}", "--render-scale", scale.ToString()]);
            Assert.True(code == 0, stderr);
            return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        }

        var image = Shot(1);
        Assert.Equal((width, height), (image.Width, image.Height));
        var colours = new HashSet<int>();
        for (var i = 0; i < image.Data.Length; i += 4 * 7)
            colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        Assert.True(colours.Count > 500, $"only {colours.Count} colours: the picture looks flat");

        // Supersampled, the screenshot is filtered down to the window's size: the same picture, only its edges differ.
        var super = Shot(2);
        Assert.Equal((width, height), (super.Width, super.Height));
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
        var (code, _, stderr) = ProgramRun.Run(["--scene", "gallery", "--frames", "20", "--screenshot", shot, "--dump-draw-list", dump,
            "--data-dir", dir.File("data"), "--window", "600x900", "--render-scale", renderScale.ToString()]);
        Assert.True(code == 0, stderr);

        var replay = Process.Start(new ProcessStartInfo("dotnet", [ProgramRun.BareWindowDll, "replay", dump, "2", "0", "0", replayed])
            { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var errors = replay.StandardError.ReadToEndAsync();
        Assert.Contains("2 drawn", replay.StandardOutput.ReadToEnd());
        replay.WaitForExit();
        Assert.True(replay.ExitCode == 0, errors.Result);

        var game = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        var bare = ImageResult.FromMemory(File.ReadAllBytes(replayed), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((600, 900), (game.Width, game.Height));
        Assert.Equal((game.Width, game.Height), (bare.Width, bare.Height));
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
        File.WriteAllBytes(cache, whole[..(whole.Length / 2)]);
        (code, _, stderr) = ProgramRun.Run(args);

        Assert.True(code == 0, stderr);
        Assert.Equal(whole, File.ReadAllBytes(cache));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(cache));
        // Each run ended by itself once the field was on screen.
        var log = File.ReadAllText(Path.Combine(data, GameFiles.LogFileName));
        Assert.Equal(2, log.Split("Field shown").Length - 1);
    }

    [XvfbFact]
    public void With_a_session_bus_the_frames_still_run_on_the_window_thread()
    {
        if (!SessionBus.Available) return;
        using var bus = new SessionBus();
        using var dir = new TempDir();
        var shot = dir.File("bus.png");
        var (code, _, stderr) = ProgramRun.Run(["--scene", "gallery", "--frames", "5", "--screenshot", shot, "--data-dir", dir.File("data"), "--window", "540x960"],
            env => env["DBUS_SESSION_BUS_ADDRESS"] = bus.Address);

        Assert.True(code == 0, stderr);
        Assert.True(File.Exists(shot));
    }

    [XvfbFact]
    public void Escape_leaves_the_window_open_and_a_click_and_typing_reach_the_gallery_and_its_picture()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        var before = dir.File("before.png");
        var after = dir.File("after.png");
        var (baseline, _, baselineErr) = ProgramRun.Run(["--scene", "gallery", "--frames", "20", "--screenshot", before, "--data-dir", dir.File("baseline"), "--window", "540x960"]);
        Assert.True(baseline == 0, baselineErr);

        // The test ends the program itself; the time limit is only a backstop a loaded machine must not reach.
        using var program = ProgramRun.Start(["--scene", "gallery", "--seconds", "600", "--screenshot", after, "--data-dir", data, "--window", "540x960"]);
        var log = Path.Combine(data, "wrenmark.log");
        ProgramRun.WaitForLog(log, "First frame shown", program);
        var window = FindWindow(program);

        Xdotool("key", "--window", window, "Escape");
        Click(window, CanvasToWindow(PressMe), log, program, press: 1);
        ProgramRun.WaitForLog(log, "Gallery: Press me clicked (1)", program);

        Click(window, CanvasToWindow(NameField), log, program, press: 2);
        Xdotool("type", "--window", window, "--delay", "40", "hen");
        ProgramRun.WaitForLog(log, "Gallery: name field = hen", program);

        program.Interrupt();
        var (code, _, stderr) = program.WaitForExit();
        Assert.True(code == 0, stderr);
        // The counter beside the button now reads "Pressed 1×" instead of "Not pressed yet".
        var label = new RectF(287, 255, 210, 30);
        Assert.True(ChangedPixels(before, after, label) > 100, "the press counter looks the same after the click");
    }

    [XvfbFact]
    public void F12_and_Ctrl_F12_write_nothing_anywhere_and_F10_opens_the_log_window()
    {
        using var dir = new TempDir();
        var (cwd, data, dump) = (dir.File("started-here"), dir.File("data"), dir.File("dump/frame.json"));
        Directory.CreateDirectory(cwd);
        var log = Path.Combine(data, "wrenmark.log");
        using var program = ProgramRun.Start(["--seconds", "600", "--data-dir", data, "--window", "540x960", "--dump-draw-list", dump], workingDirectory: cwd);
        // The hens' idle motion keeps frames being drawn, and the window library checks the key as it ends each one.
        ProgramRun.WaitForLog(log, "Field shown", program);
        var window = FindWindow(program);
        for (var i = 0; i < 10; i++)
        {
            Xdotool("keydown", "--window", window, i == 9 ? "ctrl+F12" : "F12");
            Thread.Sleep(60);
            Xdotool("keyup", "--window", window, i == 9 ? "ctrl+F12" : "F12");
            Thread.Sleep(200);
        }
        Xdotool("keydown", "--window", window, "F10");
        Thread.Sleep(60);
        Xdotool("keyup", "--window", window, "F10");
        Thread.Sleep(500);
        program.Interrupt();
        var (code, _, stderr) = program.WaitForExit();

        Assert.True(code == 0, stderr);
        Assert.Empty(Directory.EnumerateFileSystemEntries(cwd));
        Assert.DoesNotContain(Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories),
            f => f.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".gif", StringComparison.OrdinalIgnoreCase));
        // The last frame has the log window open over the field.
        Assert.Contains("log. fps = ", File.ReadAllText(dump));
    }

    [XvfbFact]
    public void The_window_size_is_remembered_through_F11_and_a_terminate_signal()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        var log = Path.Combine(data, "wrenmark.log");
        using (var program = ProgramRun.Start(["--scene", "gallery", "--seconds", "600", "--data-dir", data, "--window", "600x800"]))
        {
            ProgramRun.WaitForLog(log, "First frame shown", program);
            var window = FindWindow(program);
            Xdotool("key", "--window", window, "F11");
            ProgramRun.WaitForLog(log, "Full screen on", program);
            Xdotool("key", "--window", window, "F11");
            ProgramRun.WaitForLog(log, "Full screen off", program);
            // Closed while in full screen: the size before it is what comes back.
            Xdotool("key", "--window", window, "F11");
            ProgramRun.WaitForLog(log, "Full screen on", program, occurrence: 2);
            // A polite kill closes the window as its close button does.
            program.Signal("TERM");
            var (code, _, stderr) = program.WaitForExit();
            Assert.True(code == 0, stderr);
        }

        // Without --window the next run opens at the remembered size.
        var shot = dir.File("next.png");
        var (next, _, nextErr) = ProgramRun.Run(["--scene", "gallery", "--frames", "5", "--screenshot", shot, "--data-dir", data]);
        Assert.True(next == 0, nextErr);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((600, 800), (image.Width, image.Height));
    }

    [XvfbTheory]
    [InlineData(1)]
    [InlineData(2)]
    public void Headless_text_metrics_match_the_window_font_and_drawn_text_spans_its_measured_width(int renderScale)
    {
        Resources.AddAssembly(typeof(GameEntry).Assembly);
        var headless = new TrueTypeMetrics(FontFaces.Read(GameFiles.RegularFont), RaylibBackend.TextLayoutScale, FontFaces.Read(GameFiles.BoldFont));
        using var dir = new TempDir();
        using var window = new RaylibBackend(400, 240, "Wrenmark metrics", renderScale);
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
                var shot = dir.File($"text-{size}.png");
                Assert.True(window.SaveScreenshot(shot));
                var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
                Assert.Equal((400, 240), (image.Width, image.Height));
                int left = int.MaxValue, right = -1;
                for (var y = 0; y < image.Height; y++)
                for (var x = 0; x < image.Width; x++)
                    if (image.Data[(y * image.Width + x) * 4] < 128) (left, right) = (Math.Min(left, x), Math.Max(right, x));
                Assert.InRange(left, 20, 20 + size * 0.15f);
                Assert.InRange(right + 1, 20 + measured.X - size * 0.2f, 20 + measured.X + 1);
                shots.Add(image.Data);
            }
            return shots;
        }
        var before = InkSpansTheMeasuredWidth();

        // Every character at several large sizes fills the glyph atlas more than once in one frame;
        // the glyphs kept from before must not point into the atlas that replaced theirs.
        var every = string.Concat(FontFaces.Codepoints().Select(char.ConvertFromUtf32));
        var crowd = new DrawList();
        foreach (var size in new[] { 50f, 60f, 61f, 62f })
            crowd.DrawText(every, new RectF(0, 0, 400, 240), size, Color.Black, bold: size > 60);
        window.Present(crowd);
        var after = InkSpansTheMeasuredWidth();
        for (var i = 0; i < before.Count; i++) Assert.True(before[i].SequenceEqual(after[i]), $"text {i} changed after the atlas filled up");
    }

    // Gallery controls in canvas units (1080 × 1920, y up from the centre): half that in a 540 × 960 window.
    private static readonly Vector2 PressMe = new(-235, 421);
    private static readonly Vector2 NameField = new(0, -60);

    private static Vector2 CanvasToWindow(Vector2 canvas) => new(270 + canvas.X / 2, 480 - canvas.Y / 2);

    private static string FindWindow(ProgramRun program) =>
        Xdotool("search", "--sync", "--pid", program.Id.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries).Last();

    private static int ChangedPixels(string a, string b, RectF area)
    {
        var x = ImageResult.FromMemory(File.ReadAllBytes(a), ColorComponents.RedGreenBlueAlpha);
        var y = ImageResult.FromMemory(File.ReadAllBytes(b), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((x.Width, x.Height), (y.Width, y.Height));
        var changed = 0;
        for (var row = (int)area.Y; row < (int)area.YMax; row++)
        for (var col = (int)area.X; col < (int)area.XMax; col++)
        {
            var i = (row * x.Width + col) * 4;
            if (Math.Abs(x.Data[i] - y.Data[i]) + Math.Abs(x.Data[i + 1] - y.Data[i + 1]) + Math.Abs(x.Data[i + 2] - y.Data[i + 2]) > 60) changed++;
        }
        return changed;
    }

    /// <summary>Holds the button until a frame has seen it: a press and release between two frames never reaches the game.</summary>
    private static void Click(string window, Vector2 at, string log, ProgramRun program, int press)
    {
        Xdotool("mousemove", "--window", window, ((int)at.X).ToString(), ((int)at.Y).ToString());
        Xdotool("mousedown", "1");
        ProgramRun.WaitForLog(log, $"Gallery: pointer down ({press})", program);
        Xdotool("mouseup", "1");
    }

    private static string Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {error}");
        return output;
    }
}
