using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Wrenmark.Engine;
using Wrenmark.Engine.Data;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;


namespace Wrenmark.Tests;

/// <summary>
/// The real main scene, headless, on a fake clock that moves with the frames. Every frame is followed
/// by a settle, so HTTP replies are handled in the frame they belong to and no test waits on the wall
/// clock. Settings live in a fresh in-memory store; the log is captured.
/// </summary>
public sealed class TestHost : IDisposable
{
    public const float FrameSeconds = 0.1f;
    private const int EmptyScene = 99;

    private readonly Action<LogMessage> _onLog;
    private readonly string _dataDir;

    public TestHost(string serverUrl, string deviceId = "device-a", FakeTimeProvider? clock = null)
    {
        Clock = clock ?? new FakeTimeProvider(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        Runtime = new Runtime(Clock).MakeCurrent();
        Runtime.ScreenSize = new Vector2(540, 960);
        // Off-thread work talks to real servers: on a loaded machine it may take long, but a settle ends when it is done.
        Host = new HeadlessHost(Runtime, FrameSeconds, Clock.Advance) { SettleLimit = TimeSpan.FromMinutes(2) };
        PlayerPrefs.Store = new SettingsStore();
        _dataDir = Path.Combine(Path.GetTempPath(), "wrenmark-test-" + Guid.NewGuid().ToString("N"));
        DataPaths.Override = _dataDir;
        Log.WriteToStderr = false;
        // No test opens a real browser; one that wants the links captures them.
        UrlOpener.Handler = url => throw new InvalidOperationException("A test would open " + url);
        _onLog = m => Logs.Add(m);
        Log.MessageReceived.Add(_onLog);
        Resources.AddAssembly(typeof(GameEntry).Assembly);
        if (Localization.Instance is null) Localization.LoadResources();
        // Lay text out as the window does, so a press at a label's centre lands where a player's would.
        if (FontMetrics.Current is not TrueTypeMetrics) FontMetrics.Current = new TrueTypeMetrics(FontFaces.Read(GameFiles.RegularFont), boldTtf: FontFaces.Read(GameFiles.BoldFont));
        Options = new GameOptions { ServerUrl = serverUrl, AvatarUrl = serverUrl, DeviceId = deviceId, DataDir = _dataDir };
        Runtime.Scenes.Register(EmptyScene, () => { });
        // No dialog opens in a test: a pick waits here until the test answers it.
        GalleryPicker.Handler = (title, onPicked) => Picks.Add(onPicked);
    }

    /// <summary>Picture picks the game asked for, oldest first; a test answers one by calling it with a path or null.</summary>
    public List<Action<string?>> Picks { get; } = new();

    public FakeTimeProvider Clock { get; }
    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public GameOptions Options { get; set; }
    public List<LogMessage> Logs { get; } = new();

    public ServerManager Server => ServerManager.Instance ?? throw new InvalidOperationException("No server manager");
    public GameManager Game => GameManager.Instance ?? throw new InvalidOperationException("No game manager");
    public PopUpManager PopUps => PopUpManager.Instance ?? throw new InvalidOperationException("No pop-up manager");

    /// <summary>Builds the main scene; its wakes run now, its starts (authorisation) in the first frame.</summary>
    public TestHost Start()
    {
        MainScene.Register(Runtime, Options);
        Runtime.Scenes.LoadScene(MainScene.Index);
        return this;
    }

    /// <summary>Steps frames of <see cref="FrameSeconds"/>, handing over every reply that arrives.</summary>
    public void Frames(int count = 1)
    {
        Host.Settle();
        for (var i = 0; i < count; i++)
        {
            Host.Step();
            Host.Settle();
        }
    }

    public void RunSeconds(double seconds) => Frames((int)Math.Ceiling(seconds / FrameSeconds - 1e-6));

    public bool RunUntil(Func<bool> condition, int maxFrames = 300)
    {
        Host.Settle();
        for (var i = 0; i < maxFrames && !condition(); i++) Frames();
        return condition();
    }

    public static GameObject Find(string path) => GameObject.Find(path) ?? throw new InvalidOperationException("Nothing at " + path);

    /// <summary>Presses and releases the pointer over the centre of the object, through the event system.</summary>
    public void Press(string path)
    {
        var go = Find(path);
        var rect = go.Rect ?? throw new InvalidOperationException(path + " is not an interface object");
        var canvas = go.GetComponentInParent<Canvas>() ?? throw new InvalidOperationException(path + " is on no canvas");
        var corners = rect.WorldCorners();
        var centre = (corners[0] + corners[2]) / 2;
        Host.Click(canvas.CanvasToScreen(centre));
        Frames(0);
    }

    /// <summary>Selects the input field at the path and types into it.</summary>
    public void Type(string path, string text)
    {
        Press(path);
        Host.Type(text);
        Frames(0);
    }

    public bool Logged(string message) => Logs.Any(m => m.Message == message);

    public int LogCount(string message) => Logs.Count(m => m.Message == message);

    public IEnumerable<string> LogText => Logs.Select(m => m.Message);

    public void Dispose()
    {
        // Disposal may run in another flow than the test, one that has no current runtime.
        Runtime.MakeCurrent();
        // Tearing the scene down lets its components leave the static events.
        if (Runtime.Scenes.ActiveSceneIndex >= 0) Runtime.Scenes.LoadScene(EmptyScene);
        // What survives loads (the log window) goes too, or it would go on collecting for later tests.
        foreach (var root in Runtime.RootTransforms.ToArray()) EngineObject.Destroy(root.GameObject);
        Host.Step();
        Log.MessageReceived.Remove(_onLog);
        GalleryPicker.Handler = null;
        DataPaths.Override = null;
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
