using System.Diagnostics;
using System.Numerics;
using StbImageSharp;
using Wrenmark.Engine;

namespace Wrenmark.Desktop.Tests;

/// <summary>The real window under a display, driven through xdotool: the pointer and the focus are the display's, so these hold it alone.</summary>
[Collection(RealInput.Name)]
public sealed class WindowTests
{
    [XvfbFact(Xdotool = true)]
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

    [XvfbFact(Xdotool = true)]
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

    [XvfbFact(Xdotool = true)]
    public void Resizing_the_window_switches_the_main_screen_between_its_tall_and_wide_layouts_both_ways()
    {
        using var dir = new TempDir();
        var (data, dump) = (dir.File("data"), dir.File("dump/frame.json"));
        var log = Path.Combine(data, "wrenmark.log");
        using var program = ProgramRun.Start(["--seconds", "600", "--data-dir", data, "--window", "540x960", "--dump-draw-list", dump]);
        ProgramRun.WaitForLog(log, "Field shown", program);
        ProgramRun.WaitForLog(log, "Main screen laid out tall for a 540 × 960 window", program);
        var window = FindWindow(program);
        foreach (var turn in new[] { 1, 2 })
        {
            Xdotool("windowsize", window, "1280", "720");
            ProgramRun.WaitForLog(log, "Main screen laid out wide for a 1280 × 720 window", program, occurrence: turn);
            if (turn == 2) break;
            Xdotool("windowsize", window, "540", "960");
            ProgramRun.WaitForLog(log, "Main screen laid out tall for a 540 × 960 window", program, occurrence: 2);
        }
        program.Interrupt();
        var (code, _, stderr) = program.WaitForExit();
        Assert.True(code == 0, stderr);

        // The last frame has the actions in their column at the right edge and the player's name in the strip.
        using var frame = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal([1280, 720], frame.RootElement.GetProperty("window").EnumerateArray().Select(v => v.GetInt32()));
        var texts = frame.RootElement.GetProperty("commands").EnumerateArray()
            .Where(c => c.GetProperty("kind").GetString() == "Text")
            .GroupBy(c => c.GetProperty("text").GetString()!, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.First().GetProperty("rect")[0].GetSingle(), StringComparer.Ordinal);
        Assert.True(texts.GetValueOrDefault("Build") > 900, $"Build at x {texts.GetValueOrDefault("Build")}");
        Assert.True(texts.ContainsKey("Guest farmer"));
    }

    [XvfbFact(Xdotool = true)]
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

    [XvfbFact(Xdotool = true)]
    public void Ctrl_Q_closes_the_game_as_its_close_button_does()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        var log = Path.Combine(data, "wrenmark.log");
        using var program = ProgramRun.Start(["--scene", "gallery", "--seconds", "600", "--data-dir", data, "--window", "540x960"]);
        ProgramRun.WaitForLog(log, "First frame shown", program);
        var window = FindWindow(program);

        // Q alone is only a letter: the game still takes the click that follows it.
        Xdotool("key", "--window", window, "q");
        Click(window, CanvasToWindow(PressMe), log, program, press: 1);
        ProgramRun.WaitForLog(log, "Gallery: Press me clicked (1)", program);
        // Held until the program has seen it, as a click is; let go on the display itself afterwards, since
        // xdotool holds the modifier there, and a held Ctrl would turn the next test's typing into shortcuts.
        try
        {
            Xdotool("keydown", "--window", window, "ctrl");
            Xdotool("keydown", "--window", window, "q");
            ProgramRun.WaitForLog(log, "Quit with Ctrl+Q", program);
        }
        finally
        {
            Xdotool("keyup", "q", "ctrl");
        }
        var (code, _, stderr) = program.WaitForExit();

        Assert.True(code == 0, stderr);
        var text = File.ReadAllText(log);
        Assert.Single(text.Split('\n'), l => l.Contains("Quit with Ctrl+Q", StringComparison.Ordinal));
        Assert.Contains("Stopped after", text);
        Assert.Equal("{\"Width\":540,\"Height\":960}", File.ReadAllText(Path.Combine(data, "window.json")));
        Assert.True(File.Exists(Path.Combine(data, DesktopProgram.SettingsFile)));
    }

    // Gallery controls in canvas units (1080 × 1920, y up from the centre): half that in a 540 × 960 window.
    private static readonly Vector2 PressMe = new(-235, 421);
    private static readonly Vector2 NameField = new(0, -60);

    /// <summary>
    /// Halves the canvas units and flips y about the window's centre at (270, 480). NameField (0,
    /// -60) becomes (270, 510): negative canvas values lie below the centre. Holds only for a 540 ×
    /// 960 window.
    /// </summary>
    private static Vector2 CanvasToWindow(Vector2 canvas) => new(270 + canvas.X / 2, 480 - canvas.Y / 2);

    /// <summary>
    /// With --sync, xdotool waits until a window of this process exists. It may print several ids,
    /// one to a line, and the last is taken.
    /// </summary>
    private static string FindWindow(ProgramRun program) =>
        Xdotool("search", "--sync", "--pid", program.Id.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries).Last();

    private static int ChangedPixels(string a, string b, RectF area)
    {
        var x = ImageResult.FromMemory(File.ReadAllBytes(a), ColorComponents.RedGreenBlueAlpha);
        var y = ImageResult.FromMemory(File.ReadAllBytes(b), ColorComponents.RedGreenBlueAlpha);
        // The index below is computed from the first picture's width and used for both, so the
        // sizes have to agree.
        Assert.Equal((x.Width, x.Height), (y.Width, y.Height));
        var changed = 0;
        for (var row = (int)area.Y; row < (int)area.YMax; row++)
        for (var col = (int)area.X; col < (int)area.XMax; col++)
        {
            var i = (row * x.Width + col) * 4;
            // The differences of red, green and blue are added up, at most 765, and only a sum
            // above 60 counts, which leaves out faint changes in shade.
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
        // Arguments go to the process one by one without a shell, so spaces or quotes in typed
        // text need no escaping.
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {error}");
        return output;
    }
}
