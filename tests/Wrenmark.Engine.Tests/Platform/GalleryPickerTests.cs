/*
 * Exercises picking a picture: building the chooser's command line, running it, falling back to
 * the in-game browser, and loading the chosen file. A shell script named zenity in a temporary
 * folder plays the system chooser, so its output and exit code are set by the test. The answer
 * comes back through the main thread's queue, which a test must step before it looks. The picker's
 * settings are static, so Dispose puts them back after a test.
 */
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Platform;

namespace Wrenmark.Engine.Tests.Platform;

public sealed class GalleryPickerTests : EngineTest, IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wm-gallery-").FullName;
    /// <summary>
    /// Read while the instance is built, before a test body can change it; xUnit makes a new
    /// instance for each test case.
    /// </summary>
    private readonly string? _display = Environment.GetEnvironmentVariable("DISPLAY");

    /// <summary>
    /// SearchPath, Fallback and DISPLAY belong to the whole process. Left set, they would point
    /// later tests at a deleted folder or at a callback from a finished test.
    /// </summary>
    public void Dispose()
    {
        GalleryPicker.SearchPath = null;
        GalleryPicker.Fallback = null;
        Environment.SetEnvironmentVariable("DISPLAY", _display);
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void The_choosers_get_the_title_as_one_argument_and_no_shell()
    {
        const string title = "a \"b\"; rm -rf ~ $(x)";
        var zenity = GalleryPicker.ZenityCommand("/usr/bin/zenity", title);
        var kdialog = GalleryPicker.KdialogCommand("/usr/bin/kdialog", title, "/home/p");
        foreach (var info in new[] { zenity, kdialog })
        {
            // ArgumentList passes the title as one entry whatever quotes or spaces it holds.
            // Arguments must stay empty, since Process.Start throws when both are filled.
            Assert.False(info.UseShellExecute);
            Assert.Equal("", info.Arguments);
        }
        Assert.Equal(["--file-selection", "--title=" + title, "--file-filter=PNG, JPEG | *.png *.PNG *.jpg *.JPG *.jpeg *.JPEG"], zenity.ArgumentList);
        Assert.Equal(["--title", title, "--getopenfilename", "/home/p", "image/png image/jpeg"], kdialog.ArgumentList);
    }

    [Theory]
    [InlineData("printf '/pics/hen one.png\\n'; exit 0", "/pics/hen one.png", false)]
    [InlineData("exit 1", null, false)]       // cancelled
    [InlineData("exit 5", null, true)]        // the chooser failed: the in-game browser takes over
    public void The_system_chooser_runs_as_a_process_and_its_answer_arrives_on_the_main_thread(string script, string? path, bool fallback)
    {
        if (OperatingSystem.IsWindows()) return;
        var program = Path.Combine(_dir, "zenity");
        File.WriteAllText(program, "#!/bin/sh\n" + script + "\n");
        // Without the execute bit the system could not start the script as a program.
        File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        GalleryPicker.SearchPath = _dir;
        Environment.SetEnvironmentVariable("DISPLAY", ":99");
        var fallbackTitle = "";
        GalleryPicker.Fallback = (title, _) => fallbackTitle = title;
        var answers = new List<string?>();

        Assert.Equal(GalleryPermission.Granted, GalleryPicker.GetImageFromGallery(answers.Add, "Pick", "image/png"));
        // A queued item shows that the script has ended and its result was posted. The list is
        // still empty at that point, which proves the callback waits for the main thread;
        // Host.Step then runs it.
        Assert.True(SpinWait.SpinUntil(() => Runtime.MainThread.Count > 0, TimeSpan.FromSeconds(60)));
        Assert.Empty(answers);
        Host.Step();

        Assert.Equal(fallback ? "Pick" : "", fallbackTitle);
        // A cancel (exit 1) still answers, with a single null, so the caller learns that the
        // choice is over. After exit 5 the fallback holds the callback, and this one ignores it.
        if (!fallback) Assert.Equal([path], answers);
    }

    [Fact]
    public void Without_a_chooser_the_in_game_browser_is_asked()
    {
        // The folder is empty here, so the search finds no chooser to run.
        GalleryPicker.SearchPath = _dir;
        string? asked = null;
        GalleryPicker.Fallback = (title, _) => asked = title;
        GalleryPicker.GetImageFromGallery(_ => { }, "Pick", "image/png");
        Assert.Equal("Pick", asked);
    }

    [Fact]
    public void A_picked_file_is_decoded_and_shrunk_and_anything_else_says_why_not()
    {
        var big = new Texture2D(1024, 600);
        File.WriteAllBytes(Path.Combine(_dir, "big.png"), TextureCodec.EncodePng(big));
        File.WriteAllText(Path.Combine(_dir, "notes.png"), "not a picture");

        var fitted = GalleryPicker.LoadImageAtPath(Path.Combine(_dir, "big.png"), 512, out var none);
        // The width halves from 1024 to 512, and the height follows from 600 to 300.
        Assert.Equal((512, 300, ""), (fitted!.Width, fitted.Height, none));

        Assert.Null(GalleryPicker.LoadImageAtPath(Path.Combine(_dir, "notes.png"), 512, out var notPicture));
        Assert.Equal("the file is not a PNG or JPEG picture", notPicture);
        Assert.Null(GalleryPicker.LoadImageAtPath(Path.Combine(_dir, "gone.png"), 512, out var missing));
        Assert.Equal("the file does not exist", missing);
    }

    [Fact]
    public void Files_dropped_onto_the_window_are_seen_for_one_frame()
    {
        var seen = new List<string>();
        var go = new GameObject("Drop");
        // Seen is assigned after AddComponent returns, so Update has to tolerate a null list.
        go.AddComponent<DropWatcher>().Seen = seen;
        Host.DropFiles("/a.png", "/b.jpg");
        Host.Step();
        Assert.Equal(["/a.png", "/b.jpg"], seen);
    }

    private sealed class DropWatcher : Component
    {
        public List<string>? Seen;
        protected internal override void Update() => Seen?.AddRange(Runtime.Current.Input.DroppedFiles);
    }
}
