using System.Globalization;
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Gui;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Platform;

namespace Wrenmark.Support;

/// <summary>
/// A debugging overlay: every message logged while the game runs, coloured by level, in a scrollable
/// window with the frame rate in its title. <see cref="ToggleKey"/> opens and closes it and Escape closes it;
/// a small button does too when <see cref="ShowToggle"/> is set, on grass the main screen's layout leaves free
/// (at the right edge under the top bar where there is none). It lives on its own object that survives scene
/// loads, so the entries outlast a log-out.
/// </summary>
public sealed class RuntimeLogWindow : GuiBehaviour
{
    public const int WindowId = 3333333;

    /// <summary>
    /// F10: the window library keeps F12 for itself (a screenshot into the working folder), and F11 is full screen.
    /// </summary>
    public const Key ToggleKey = Key.F10;
    public const string ClearTooltip = "Clear the contents of the console.";
    public const string CollapseTooltip = "Hide repeated messages.";

    /// <summary>One captured message; a tint, when given, replaces the level's colour.</summary>
    public readonly record struct Log(string message, string stackTrace, LogLevel type, Color? tint = null);

    private static readonly Dictionary<LogLevel, Color> LevelColours = new()
    {
        [LogLevel.Error] = Color.Red,
        [LogLevel.Assertion] = Color.White,
        [LogLevel.Warning] = Color.Yellow,
        [LogLevel.Information] = Color.White,
        [LogLevel.Exception] = Color.Red,
    };

    public readonly LogHistory logs = new();
    public bool collapse;
    public bool isLogWindowOpenned;

    /// <summary>Whether the "+" button is shown: only when the log window is switched on by the program's options; players see none.</summary>
    public bool ShowToggle;

    /// <summary>Whether something of the game's lies where the toggle would (an open window, the build menu); the key still opens the log.</summary>
    public Func<bool>? ToggleCovered;

    /// <summary>Where the game's screen leaves room for the toggle, given its size and margin; null for the right edge under the top bar.</summary>
    public Func<Vector2, float, RectF?>? TogglePlace;
    public float horizontalPositionRatio = 0.0125f;
    public float verticalPositionRatio = 0.11f;
    public float guiToggleSizeMlt = 0.5f;
    public float fondDivK = 33;
    public int fontSize = 12;
    public RectF windowRect;
    public Vector2 scroll;
    public float scrollSpeed;
    public float scrollMinSpeed = 15;
    public float scrollMaxSpeed = 225;
    public float scrollAccelerationFactor = 1.4f;
    public float fps_updateInterval = 0.5f;
    public float fps_accum;
    public float fps_frames;
    public float fps_timeleft;
    public float fps_value;

    private readonly LogListView _list = new();
    private readonly Action<LogMessage> _onLog;
    private RectF _toggleRect;
    private Vector2 _laidOutFor;
    private float _listHeight;

    public RuntimeLogWindow() => _onLog = m => Add(new Log(m.Message ?? "", m.StackTrace ?? "", m.Level, m.Tint));

    /// <summary>How many entries are kept; past it the oldest go. Zero or less keeps all.</summary>
    public int MaxEntries
    {
        get => logs.Capacity;
        set => logs.Capacity = value;
    }

    /// <summary>The toggle button's rectangle in window pixels, as last laid out.</summary>
    public RectF ToggleRect => _toggleRect;

    /// <summary>Entries laid out and drawn in the last frame.</summary>
    public int RowsDrawn => _list.RowsDrawn;

    /// <summary>Height of the whole entry list in pixels, rows not yet shown estimated from their line breaks.</summary>
    public double ListHeight => _list.ContentHeight;

    public static Color ColourOf(LogLevel level) => LevelColours.GetValueOrDefault(level, Color.White);

    protected override void Awake()
    {
        Engine.Platform.Log.MessageReceived.Add(_onLog);
        fps_timeleft = fps_updateInterval;
        Enabled = true;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy() => Engine.Platform.Log.MessageReceived.Remove(_onLog);

    protected override void OnEnable() => Layout(Runtime.Current.ScreenSize);

    public void HandleLog(string message, string stackTrace, LogLevel type) => Add(new Log(message ?? "", stackTrace ?? "", type));

    /// <summary>For a control: while disabled nothing is drawn and the frame rate rests; capture goes on.</summary>
    public void EnableLogWindow(bool logWindowEnabled) => Enabled = logWindowEnabled;

    private void Add(Log entry) => logs.Add(entry);

    private void Layout(Vector2 screen)
    {
        _laidOutFor = screen;
        PlaceToggle(screen);
        fontSize = (int)(screen.Y / fondDivK);
    }

    /// <summary>Where the game's screen leaves room for it; else at the right edge under the top bar.</summary>
    private void PlaceToggle(Vector2 screen)
    {
        var unit = screen.Y / 20;
        var size = new Vector2(unit * guiToggleSizeMlt * 2, unit * guiToggleSizeMlt);
        _toggleRect = TogglePlace?.Invoke(size, Margin(screen))
            ?? new RectF(screen.X - Margin(screen) - size.X, verticalPositionRatio * screen.Y, size.X, size.Y);
    }

    /// <summary>Before any window of the game sees them: Escape closes the log, not the window under it.</summary>
    protected override void OnInput(InputState input)
    {
        if (input.IsPressed(ToggleKey))
        {
            isLogWindowOpenned = !isLogWindowOpenned;
            input.Consume(ToggleKey);
        }
        else if (isLogWindowOpenned && input.IsPressed(Key.Escape))
        {
            isLogWindowOpenned = false;
            input.Consume(Key.Escape);
        }
    }

    protected override void Update()
    {
        // Unscaled, and zero-length frames skipped: a paused game or a frame of no time has no rate to divide by.
        var frame = Time.UnscaledDeltaTime;
        if (frame <= 0) return;
        fps_timeleft -= frame;
        fps_accum += 1 / frame;
        fps_frames++;
        if (fps_timeleft > 0) return;
        fps_value = fps_accum / fps_frames;
        fps_accum = 0;
        fps_frames = 0;
        fps_timeleft = fps_updateInterval;
    }

    /// <summary>One press of Up or Down: the step grows by the factor up to the largest, from at least the smallest.</summary>
    public float NextScrollStep()
    {
        scrollSpeed = Math.Max(0, Math.Min(scrollSpeed * scrollAccelerationFactor, scrollMaxSpeed));
        return scrollSpeed;
    }

    protected override void OnGui()
    {
        var screen = Runtime.Current.ScreenSize;
        // Laid out when enabled, and again when the window changes size under it; the toggle follows a banner too.
        if (screen != _laidOutFor) Layout(screen);
        else PlaceToggle(screen);

        // Set every frame and left set: the hover text, drawn after every control, uses it too.
        var style = Gui.Style;
        style.FontSize = fontSize;
        style.TitleFontSize = fontSize / 2;
        style.ScrollBarWidth = screen.X * 0.05f;
        style.Padding = MathF.Round(Math.Max(4, fontSize * 0.3f));
        style.Spacing = MathF.Round(Math.Max(3, fontSize * 0.2f));
        style.CornerRadius = MathF.Round(fontSize * 0.3f);

        // Over an open game window the toggle would sit on its corner, close button included; the key still opens the log.
        if (!isLogWindowOpenned && (!ShowToggle || ToggleCovered?.Invoke() == true)) return;
        if (Gui.Button(_toggleRect, isLogWindowOpenned ? "-" : "+")) isLogWindowOpenned = !isLogWindowOpenned;
        if (!isLogWindowOpenned) return;

        var margin = Margin(screen);
        var place = new RectF(margin, _toggleRect.YMax + _toggleRect.Height / 2, screen.X - 2 * margin, 0);
        var bottom = screen.Y - margin - style.Padding;
        // The list takes what the title and the button row leave; their share is known after one drawing.
        var rest = windowRect.Height > 0 && _listHeight > 0 ? windowRect.Height - _listHeight : style.LineHeight * 4;
        _listHeight = Math.Max(style.LineHeight, bottom - place.Y - rest);
        windowRect = Gui.Window(WindowId, place, Contents,
            "log. fps = " + fps_value.ToString("0.00", CultureInfo.InvariantCulture));
    }

    private float Margin(Vector2 screen) => horizontalPositionRatio * screen.X;

    private void Contents(int id)
    {
        var area = GuiLayout.GetRect(0, _listHeight, GuiLayout.ExpandWidth(true));
        scroll = _list.Draw(logs, area, scroll, collapse, entry => entry.tint ?? ColourOf(entry.type));
        Gui.ContentColor = Color.White;

        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("Clear", ClearTooltip)) logs.Clear();
        collapse = GuiLayout.Toggle(collapse, "Collapse", CollapseTooltip);
        // Empty room between the toggle and the scroll buttons: a press there turns nothing.
        GuiLayout.GetRect(0, 0, GuiLayout.ExpandWidth(true));
        GuiLayout.BeginVertical();
        if (scrollSpeed < scrollMinSpeed) scrollSpeed = scrollMinSpeed;
        if (GuiLayout.Button("Up", GuiLayout.ExpandWidth(true))) scroll.Y -= NextScrollStep();
        if (GuiLayout.Button("Down", GuiLayout.ExpandWidth(true))) scroll.Y += NextScrollStep();
        GuiLayout.EndVertical();
        GuiLayout.EndHorizontal();
    }
}
