/*
 * Draws one runtime's immediate-mode interface and answers its controls. Each frame RunFrame
 * copies the pointer state, clears what the frame gathers and sets _drawing, then calls the
 * behaviours and the Draw callbacks, whose Gui and GuiLayout calls come back here through Drawing.
 * Control ids are handed out in call order, so presses, drags and measured group sizes carry over
 * only while the same calls come in the same order. Hit testing and layout lean on the windows and
 * sizes of the frame before, swapped in at the end of RunFrame. Groups and clips nest and must be
 * closed in reverse order.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.Text;

namespace Wrenmark.Engine.Gui;

/// <summary>
/// The immediate-mode interface of one runtime. Controls are declared anew every frame while it draws
/// (after the world and the canvases), and a control's call reports its press during that drawing.
/// Positions are window pixels, y down. It draws into the frame's draw list, so it runs the same
/// with or without a window.
/// </summary>
public sealed class ImmediateGui
{
    private static readonly ConditionalWeakTable<Runtime, ImmediateGui> Instances = new();

    private readonly Runtime _runtime;
    /// <summary>
    /// Weak, so being tracked does not keep a component in memory; LiveBehaviours drops the dead
    /// entries.
    /// </summary>
    private readonly List<WeakReference<GuiBehaviour>> _behaviours = new();

    // Remembered between frames: sizes measured last frame, by control key or window id.
    private Dictionary<int, Vector2> _measured = new();
    private Dictionary<int, Vector2> _measuring = new();
    /// <summary>
    /// Written by EndGroup and read by the next BeginGroup with the same key. Unlike the measured
    /// sizes it is not swapped, so a row left out for a frame keeps its entry.
    /// </summary>
    private readonly Dictionary<int, (float Fixed, int Items, int Expanding)> _rows = new();
    /// <summary>
    /// Keyed by the caller's window id, not by call order, so a window that was closed for a while
    /// reopens at its last size.
    /// </summary>
    private readonly Dictionary<int, Vector2> _windowSizes = new();
    /// <summary>
    /// In drawing order; Hot compares positions in this list with _window to tell which windows lie
    /// on top.
    /// </summary>
    private List<RectF> _windowsLast = new();
    private List<RectF> _windowsNow = new();
    private List<RectF> _windowsSpare = new();
    private Dictionary<int, Vector2> _measuringSpare = new();
    private readonly List<RectF> _hitAreas = new();

    // This frame.
    private DrawList? _list;
    private Vector2 _pointer;
    private bool _down, _up, _held;
    // A finger leaves nothing hovered: after a touch lifts, no hover tint or text until a mouse moves or presses.
    private bool _touchPress, _touchLifted;
    private Vector2 _lastPointer;
    private float _wheel;
    /// <summary>
    /// Counts up from 0 before each use, so the first id is 1 and 0 in _active can mean that
    /// nothing is held.
    /// </summary>
    private int _nextId;
    /// <summary>
    /// Id of the control the press began on. It outlives the frame while the pointer is held, which
    /// lets a release be matched to its press and a scroll thumb follow the pointer.
    /// </summary>
    private int _active;
    private float _grab;
    /// <summary>
    /// Position in _windowsNow of the window whose contents are being drawn, or -1 outside windows.
    /// </summary>
    private int _window = -1;
    private Vector2 _origin;
    /// <summary>
    /// Each entry holds a clip in window pixels, already cut to those around it, and the origin to
    /// restore when it is popped.
    /// </summary>
    private readonly Stack<(RectF Clip, Vector2 Origin)> _clips = new();
    private readonly Stack<GuiGroup> _groups = new();
    private string? _tooltip;

    private ImmediateGui(Runtime runtime)
    {
        _runtime = runtime;
        runtime.SetLayer(DrawLayer.Immediate, RunFrame, RunInput, HasPointerAt);
    }

    public static ImmediateGui For(Runtime runtime) => Instances.GetValue(runtime, r => new ImmediateGui(r));
    public static ImmediateGui Current => For(Runtime.Current);

    /// <summary>Like <see cref="WantsPointer"/>, for a pointer position read before this frame's drawing.</summary>
    internal bool HasPointerAt(Vector2 windowPixel) => _active != 0 || IsPointerOver(windowPixel);

    /// <summary>The instance whose frame is being drawn; the static <see cref="Gui"/> calls go to it.</summary>
    internal static ImmediateGui Drawing =>
        _drawing ?? throw new InvalidOperationException("Immediate interface calls belong inside OnGui or an ImmediateGui.Draw callback.");

    /// <summary>
    /// Set only for the length of RunFrame and separate for each thread, so a Gui call at another
    /// time or from another thread throws in Drawing.
    /// </summary>
    [ThreadStatic] private static ImmediateGui? _drawing;

    /// <summary>Callbacks that draw interface every frame, after the <see cref="GuiBehaviour"/>s.</summary>
    public event Action? Draw;

    public GuiStyle Style { get; } = new();

    /// <summary>Tints text drawn from now on in this frame; white again at the start of each frame.</summary>
    public Color ContentColor { get; set; } = Color.White;

    /// <summary>The pointer is over something this interface drew last frame, or holds one of its controls.</summary>
    public bool WantsPointer { get; private set; }

    /// <summary>Hover text of the control under the pointer, once that control has been drawn this frame.</summary>
    public string Tooltip => _tooltip ?? "";

    public int FrameCount { get; private set; }

    /// <summary>Whether a window pixel is on something the interface drew last frame.</summary>
    public bool IsPointerOver(Vector2 windowPixel)
    {
        foreach (var r in _hitAreas)
            if (r.Contains(windowPixel)) return true;
        return false;
    }

    internal void Track(GuiBehaviour behaviour) => _behaviours.Add(new WeakReference<GuiBehaviour>(behaviour));

    // ---- the frame ----

    private void RunFrame(DrawList draw)
    {
        var input = _runtime.Input;
        _list = draw;
        _pointer = input.PointerPosition;
        _down = input.PointerDown;
        _up = input.PointerUp;
        _held = input.PointerHeld;
        if (_down || input.TouchCount > 0 || _pointer != _lastPointer) _touchLifted = false;
        // Remembered at the press, so the release below is known to be a finger's even if no touch
        // is counted by then.
        if (_down) _touchPress = input.TouchCount > 0;
        else if (_held && input.TouchCount > 0) _touchPress = true;
        if (_up && _touchPress)
        {
            // Set after the reset above, so the hover look is already gone in the frame of the
            // lift. The click still counts, as Clicked tests hot and not hover.
            _touchLifted = true;
            _touchPress = false;
        }
        _lastPointer = _pointer;
        _wheel = input.Wheel;
        _nextId = 0;
        _window = -1;
        _origin = Vector2.Zero;
        _tooltip = null;
        _clips.Clear();
        _groups.Clear();
        // Last frame's windows and sizes stay readable while this frame's are gathered; the lists of the
        // frame before that are reused for this one.
        (_windowsNow, _windowsSpare) = (_windowsSpare, _windowsNow);
        // A finished frame leaves _windowsNow and _windowsLast naming the same list, so the swap
        // must come before this clear; otherwise it would wipe the windows Hot is about to read.
        // The measured sizes below follow the same pattern.
        _windowsNow.Clear();
        (_measuring, _measuringSpare) = (_measuringSpare, _measuring);
        _measuring.Clear();
        var hits = _hitsNow;
        hits.Clear();
        ContentColor = Color.White;

        // Kept and put back in the finally block, so a frame drawn inside another one hands the
        // static calls back to the outer instance.
        var previous = _drawing;
        _drawing = this;
        try
        {
            var live = LiveBehaviours();
            for (var i = 0; i < live.Count; i++)
            {
                // Caught for each behaviour, so one that throws does not stop the others from
                // drawing.
                try { live[i].OnGui(); }
                catch (Exception e) { Log.Exception(e, $"in the immediate interface of {live[i].GetType().Name}"); }
            }
            if (Draw is { } callbacks)
                foreach (var d in Delegate.EnumerateInvocationList(callbacks)) Guarded(d);
            while (_clips.Count > 0) PopClip();
            // Drawn after all clips are closed, so it lies over the controls and no window or
            // scroll view cuts it off.
            if (Style.ShowTooltips && !string.IsNullOrEmpty(_tooltip)) DrawTooltip(_tooltip);
        }
        finally
        {
            _drawing = previous;
        }

        // Cleared after the controls have run, because Clicked still needs the id in the frame of
        // the release.
        if (!_held) _active = 0;
        (_windowsLast, _windowsSpare) = (_windowsNow, _windowsLast);
        (_measured, _measuringSpare) = (_measuring, _measured);
        _hitAreas.Clear();
        // Copied only now, so IsPointerOver answers from the last complete frame while a new one
        // is being drawn.
        _hitAreas.AddRange(hits);
        WantsPointer = _active != 0 || IsPointerOver(_pointer);
        FrameCount++;
        _list = null;
    }

    /// <summary>
    /// Gathers the rectangles of buttons, toggles, windows and scroll views; labels and tooltips
    /// add none, so they do not claim the pointer by themselves.
    /// </summary>
    private List<RectF> _hitsNow = new();

    // The pointer phase, topmost layer first: the behaviours take their keys before anything under them.
    private void RunInput()
    {
        var live = LiveBehaviours();
        var input = _runtime.Input;
        for (var i = 0; i < live.Count; i++)
        {
            try { live[i].OnInput(input); }
            catch (Exception e) { Log.Exception(e, $"in the input of {live[i].GetType().Name}"); }
        }
    }

    private static void Guarded(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e, $"in the immediate interface of {a.Method.Name}"); }
    }

    private readonly List<GuiBehaviour> _live = new();

    /// <summary>
    /// Returns the shared _live list, which the next call refills, so callers must not keep it.
    /// Disabled behaviours are skipped but stay tracked, and one made during the loop first draws
    /// in the next frame.
    /// </summary>
    private List<GuiBehaviour> LiveBehaviours()
    {
        _behaviours.RemoveAll(static w => !w.TryGetTarget(out var b) || !b.IsAlive);
        var live = _live;
        live.Clear();
        foreach (var w in _behaviours)
        {
            if (!w.TryGetTarget(out var b) || !b.IsActiveAndEnabled) continue;
            // Inserted after every one of no greater depth: a stable order, the order they were made in for equal depths.
            var at = live.Count;
            while (at > 0 && live[at - 1].GuiDepth > b.GuiDepth) at--;
            // With depths 0, 5, 0 the third moves past the 5 and stops after the first 0, giving
            // 0, 0, 5.
            live.Insert(at, b);
        }
        return live;
    }

    private DrawList List => _list ?? throw new InvalidOperationException("The immediate interface is not drawing.");

    // ---- hit testing ----

    internal int NextId() => ++_nextId;

    private RectF Absolute(RectF local) => new(local.X + _origin.X, local.Y + _origin.Y, local.Width, local.Height);

    /// <summary>
    /// Whether the pointer reaches this rectangle: inside it, inside the innermost clip and under
    /// no later window. Outside windows _window is -1, so any of last frame's windows covers the
    /// control; in window 1 of 0 to 2 only window 2 does. This expects windows to be drawn in the
    /// same order from frame to frame.
    /// </summary>
    private bool Hot(RectF abs)
    {
        if (!abs.Contains(_pointer)) return false;
        if (_clips.Count > 0 && !_clips.Peek().Clip.Contains(_pointer)) return false;
        // Windows drawn later last frame lie on top of this control.
        for (var i = _window + 1; i < _windowsLast.Count; i++)
            if (_windowsLast[i].Contains(_pointer)) return false;
        return true;
    }

    /// <summary>Press-and-release on the same control; a press and release inside one frame counts too.</summary>
    private bool Clicked(int id, RectF abs, out bool hot)
    {
        hot = Hot(abs);
        _hitsNow.Add(abs);
        // Among overlapping controls the one drawn later takes the press over, as it sets the id
        // again.
        if (hot && _down) _active = id;
        return _active == id && _up && hot;
    }

    // ---- drawing helpers ----

    private Color TextTint(Color c) => c * ContentColor;

    private void PushClip(RectF abs)
    {
        var clip = abs;
        if (_clips.Count > 0)
        {
            var o = _clips.Peek().Clip;
            var x0 = Math.Max(o.X, abs.X);
            var y0 = Math.Max(o.Y, abs.Y);
            var x1 = Math.Min(o.XMax, abs.XMax);
            var y1 = Math.Min(o.YMax, abs.YMax);
            // An outer clip spanning x 0 to 100 and an inner one spanning 80 to 150 leave 80 to
            // 100, a width of 20. Areas that do not meet give a size of zero rather than a
            // negative one.
            clip = new RectF(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        // Saves the origin as it was, so callers must set their new _origin after this call, not
        // before.
        _clips.Push((clip, _origin));
        List.PushClip(clip);
    }

    private void PopClip()
    {
        var (_, origin) = _clips.Pop();
        _origin = origin;
        List.PopClip();
    }

    private void DrawLines(IReadOnlyList<string> lines, RectF abs, float size, Color color, bool centre)
    {
        var lh = LineHeight(size);
        var y = abs.Y + (centre ? (abs.Height - lh * lines.Count) / 2 : 0);
        foreach (var line in lines)
        {
            DrawLine(line, abs, y, lh, size, color, centre);
            y += lh;
        }
    }

    private void DrawLine(string line, RectF abs, float size, Color color, bool centre)
    {
        var lh = LineHeight(size);
        DrawLine(line, abs, abs.Y + (centre ? (abs.Height - lh) / 2 : 0), lh, size, color, centre);
    }

    private void DrawLine(string line, RectF abs, float y, float lh, float size, Color color, bool centre)
    {
        if (line.Length == 0) return;
        var w = TextLayout.Width(line, size);
        var x = centre ? abs.X + (abs.Width - w) / 2 : abs.X;
        List.DrawText(line, new RectF(x, y, w, lh), size, color);
    }

    /// <summary>
    /// Label measuring in GuiLayout and the drawing here share this spacing, so a placed label is
    /// as tall as its lines.
    /// </summary>
    internal static float LineHeight(float fontSize) => TextLayout.LineHeight(fontSize) * 1.15f;

    private void DrawTooltip(string text)
    {
        var size = Style.FontSize * 0.9f;
        var w = TextLayout.Width(text, size) + 2 * Style.Padding;
        var h = LineHeight(size) + Style.Padding;
        var screen = _runtime.ScreenSize;
        // The inner Max keeps the upper bound from dropping below 0, where Math.Clamp would throw;
        // a tooltip wider than the screen starts at its left edge.
        var x = Math.Clamp(_pointer.X + 14, 0, Math.Max(0, screen.X - w));
        // On a 600 pixel high screen with the pointer at 580 and a height of 24, 626 would run off
        // the bottom, so it goes above the pointer, at 550.
        var y = _pointer.Y + 22 + h > screen.Y ? _pointer.Y - h - 6 : _pointer.Y + 22;
        List.FillRect(new RectF(x, y, w, h), Style.TooltipColor, Style.CornerRadius / 2);
        List.DrawText(text, new RectF(x + Style.Padding, y + Style.Padding / 2, w, h), size, Style.TooltipTextColor);
    }

    // ---- controls at rectangles ----

    internal bool Button(RectF rect, string text, string? tooltip)
    {
        var id = NextId();
        var abs = Absolute(rect);
        var clicked = Clicked(id, abs, out var hot);
        var hover = hot && !_touchLifted;
        if (hover && tooltip is not null) _tooltip = tooltip;
        // The pressed colour needs both the press and the pointer: dragging off the button drops
        // it, and coming back before the release brings it back.
        var fill = _active == id && hot ? Style.ButtonPressedColor : hover ? Style.ButtonHoverColor : Style.ButtonColor;
        List.FillRect(abs, fill, Style.CornerRadius);
        DrawLine(text, abs, Style.FontSize, TextTint(Style.TextColor), centre: true);
        return clicked;
    }

    internal bool Toggle(RectF rect, bool value, string text, string? tooltip)
    {
        var id = NextId();
        var abs = Absolute(rect);
        var clicked = Clicked(id, abs, out var hot);
        var hover = hot && !_touchLifted;
        if (hover && tooltip is not null) _tooltip = tooltip;
        // Flipped before the box is drawn, so the check mark shows the new state in the frame of
        // the click.
        if (clicked) value = !value;
        var box = Math.Min(abs.Height, Style.FontSize + Style.Padding);
        var boxRect = new RectF(abs.X, abs.Y + (abs.Height - box) / 2, box, box);
        List.FillRect(boxRect, hover ? Style.ButtonHoverColor : Style.ButtonColor, Style.CornerRadius / 2);
        if (value)
        {
            var inset = box * 0.22f;
            List.FillRect(new RectF(boxRect.X + inset, boxRect.Y + inset, box - 2 * inset, box - 2 * inset), Style.CheckColor, Style.CornerRadius / 3);
        }
        var label = new RectF(abs.X + box + Style.Padding, abs.Y, Math.Max(0, abs.Width - box - Style.Padding), abs.Height);
        var lh = LineHeight(Style.FontSize);
        DrawLine(text, label with { Y = label.Y + (label.Height - lh) / 2, Height = lh }, Style.FontSize, TextTint(Style.TextColor), centre: false);
        return value;
    }

    /// <summary>
    /// Takes no id and adds no hit area, so adding or removing a label leaves the ids of other
    /// controls alone.
    /// </summary>
    internal void Label(RectF rect, string text, bool wrap)
    {
        var abs = Absolute(rect);
        var lines = TextLayout.Lines(text ?? "", Style.FontSize, wrap ? abs.Width : 0);
        DrawLines(lines, abs, Style.FontSize, TextTint(Style.TextColor), centre: false);
    }

    internal RectF Window(int id, RectF rect, Action<int> contents, string title)
    {
        var pad = Style.Padding;
        var titleHeight = string.IsNullOrEmpty(title) ? pad : LineHeight(Style.TitleFontSize) + pad;
        var last = _windowSizes.GetValueOrDefault(id);
        var fixedWidth = rect.Width > 0;
        // A window sized by its contents has no width in its first frame: its contents run and are
        // measured under an empty clip, and it shows from the next frame. The height grows past
        // the given one when last frame's contents needed more.
        var abs = new RectF(rect.X, rect.Y, fixedWidth ? rect.Width : last.X, Math.Max(rect.Height, last.Y));
        var order = _windowsNow.Count;
        _windowsNow.Add(abs);
        _hitsNow.Add(abs);

        List.FillRect(abs, Style.WindowColor, Style.CornerRadius);
        if (!string.IsNullOrEmpty(title))
        {
            var tw = TextLayout.Width(title, Style.TitleFontSize);
            List.DrawText(title, new RectF(abs.X + (abs.Width - tw) / 2, abs.Y + pad / 2, tw, LineHeight(Style.TitleFontSize)),
                Style.TitleFontSize, Style.TitleColor);
        }

        var savedWindow = _window;
        // Set aside so that the contents cannot place items in the caller's groups. The array runs
        // from the innermost group outwards, hence the Reverse when they are pushed back.
        var savedGroups = _groups.ToArray();
        _groups.Clear();
        _window = order;
        // Lets the window close clips its contents left open, after an exception or a missing End
        // call, without touching the caller's.
        var clipDepth = _clips.Count;
        PushClip(abs);
        _origin = new Vector2(abs.X + pad, abs.Y + titleHeight);
        var screenRoom = Math.Max(40, _runtime.ScreenSize.X - rect.X - 2 * pad);
        // With padding 6, a given width of 300 leaves 288 for the contents. Without one, a window
        // at x 100 on an 800 pixel screen first gets 688, then last frame's width less the
        // padding.
        var inner = fixedWidth ? Math.Max(0, rect.Width - 2 * pad) : last.X > 0 ? Math.Min(last.X - 2 * pad, screenRoom) : screenRoom;
        var group = new GuiGroup { Key = NextId(), Horizontal = false, Origin = Vector2.Zero, Width = inner };
        _groups.Push(group);
        try { contents(id); }
        catch (Exception e) { Log.Exception(e, $"in the immediate interface of window {id}"); }
        while (_groups.Count > 1) _groups.Pop();
        _groups.Clear();
        foreach (var g in savedGroups.Reverse()) _groups.Push(g);
        while (_clips.Count > clipDepth) PopClip();
        _window = savedWindow;

        var width = fixedWidth ? rect.Width : Math.Min(group.ExtentWidth, screenRoom) + 2 * pad;
        var height = titleHeight + group.ExtentHeight + pad;
        _windowSizes[id] = new Vector2(width, height);
        // Uses the size just measured, which may differ from the rectangle drawn above until the
        // next frame.
        return new RectF(rect.X, rect.Y, width, Math.Max(rect.Height, height));
    }

    /// <summary>Opens a clipped, scrolled area; the content's size decides the range.</summary>
    internal Vector2 BeginScroll(RectF rect, Vector2 scroll, Vector2 content, bool contentKnown = true)
    {
        var id = NextId();
        var abs = Absolute(rect);
        _hitsNow.Add(abs);
        var bar = Style.ScrollBarWidth;
        var max = Math.Max(0, content.Y - abs.Height);
        var hot = Hot(abs);
        if (hot && _wheel != 0) scroll.Y -= _wheel * LineHeight(Style.FontSize) * 3;

        if (max > 0)
        {
            var track = new RectF(abs.XMax - bar, abs.Y, bar, abs.Height);
            // A view 100 high over content 400 high, with a bar of 12, gets a thumb of 25 and 75
            // pixels of travel; at scroll 150 of 300 the thumb sits 37.5 down.
            var thumbHeight = Math.Max(bar * 2, abs.Height * abs.Height / content.Y);
            // At least 1, because dragging divides by it.
            var room = Math.Max(1, track.Height - thumbHeight);
            var thumbY = track.Y + Math.Clamp(scroll.Y / max, 0, 1) * room;
            var thumb = new RectF(track.X, thumbY, bar, thumbHeight);
            if (Hot(track) && _down)
            {
                _active = id;
                // A press beside the thumb centres it on the pointer before dragging.
                _grab = thumb.Contains(_pointer) ? _pointer.Y - thumbY : thumbHeight / 2;
            }
            // The reverse of the thumb position above: 37.5 pixels into 75 of travel gives 150 of
            // 300. A drag past either end is brought back into range by the clamp below.
            if (_active == id && _held) scroll.Y = (_pointer.Y - _grab - track.Y) / room * max;
            List.FillRect(track, Style.ScrollTrackColor, bar / 2);
            // Worked out again, since a drag may have changed the scroll after the first thumb was
            // placed.
            var t = new RectF(track.X, track.Y + Math.Clamp(scroll.Y / max, 0, 1) * room, bar, thumbHeight);
            List.FillRect(t, _active == id ? Style.ButtonHoverColor : Style.ScrollThumbColor, bar / 2);
        }
        // Before its contents were measured once, a view keeps the position it was given.
        scroll = new Vector2(0, contentKnown ? Math.Clamp(scroll.Y, 0, max) : Math.Max(0, scroll.Y));
        PushClip(abs with { Width = Math.Max(0, abs.Width - (max > 0 ? bar : 0)) });
        // Moves the contents up by the scrolled distance; it follows PushClip, which saves the
        // origin EndScroll restores.
        _origin = new Vector2(abs.X, abs.Y - scroll.Y);
        return scroll;
    }

    internal void EndScroll() => PopClip();

    // ---- layout ----

    private GuiGroup Group => _groups.Count > 0
        ? _groups.Peek()
        : throw new InvalidOperationException("GuiLayout calls belong inside a window or a layout area.");

    internal RectF Place(float width, float height, bool expand, GuiOption[] options)
    {
        var (w, h, e) = GuiOption.Merge(options);
        // An ExpandWidth option decides if given; otherwise a fixed width turns stretching off.
        return Group.Place(w ?? width, h ?? height, e ?? (expand && w is null), Style.Spacing);
    }

    /// <summary>The width a laid-out label wraps at.</summary>
    internal float AvailableWidth(GuiOption[] options)
    {
        var (w, _, _) = GuiOption.Merge(options);
        if (w is { } fixedWidth) return fixedWidth;
        var g = Group;
        // In a row or a column without a bound there is no width to wrap at, and 0 stands for
        // that.
        return g.Horizontal || float.IsInfinity(g.Width) ? 0 : g.Width;
    }

    internal void BeginGroup(bool horizontal, GuiOption[] options)
    {
        var parent = Group;
        var key = NextId();
        var (w, _, e) = GuiOption.Merge(options);
        var last = _measured.GetValueOrDefault(key);
        float width;
        if (w is { } fixedWidth) width = fixedWidth;
        else if (parent.Horizontal) width = e == true ? parent.Share : float.PositiveInfinity;
        else width = parent.Width;
        // Next only reads where the parent's next item would start; the room is taken in EndGroup,
        // once the size is known.
        var group = new GuiGroup { Key = key, Horizontal = horizontal, Origin = parent.Next(Style.Spacing), Width = width, LastWidth = last.X };
        // A row 300 wide whose last frame held 100 of fixed widths and two stretching items among
        // four, with spacing 4, gives each (300 - 100 - 12) / 2 = 94. A row seen for the first
        // time has no entry, so its stretching items are 0 wide for that frame.
        if (horizontal && _rows.TryGetValue(key, out var row) && row.Expanding > 0)
            group.Share = Math.Max(0, (width - row.Fixed - Style.Spacing * (row.Items - 1)) / row.Expanding);
        _groups.Push(group);
    }

    internal void EndGroup()
    {
        // The bottom group belongs to the window or area around it and is not closed here.
        if (_groups.Count < 2) throw new InvalidOperationException("A layout group ended that was not begun.");
        var group = _groups.Pop();
        _measuring[group.Key] = group.Extent;
        if (group.Horizontal) _rows[group.Key] = (group.FixedWidth, group.Items, group.ExpandCount);
        var parent = _groups.Peek();
        parent.Place(group.ExtentWidth, group.ExtentHeight, expand: false, Style.Spacing);
    }

    internal void BeginArea(RectF rect)
    {
        var abs = Absolute(rect);
        PushClip(abs);
        _origin = new Vector2(abs.X, abs.Y);
        _groups.Push(new GuiGroup { Key = NextId(), Horizontal = false, Origin = Vector2.Zero, Width = abs.Width });
    }

    internal void EndArea()
    {
        if (_groups.Count == 0) throw new InvalidOperationException("EndArea without BeginArea.");
        // Nothing is measured or placed in a parent: an area has the rectangle it was given and
        // takes no room from a surrounding layout.
        _groups.Pop();
        PopClip();
    }

    internal Vector2 BeginLayoutScroll(Vector2 scroll, GuiOption[] options)
    {
        var key = NextId();
        // Unknown content reads as zero, so without a height option the view is 0 tall in its
        // first frame while its contents are measured. Passing known on keeps the caller's scroll
        // position from being clamped to 0 meanwhile.
        var known = _measured.TryGetValue(key, out var content);
        var (_, h, _) = GuiOption.Merge(options);
        var height = h ?? Math.Min(content.Y, _runtime.ScreenSize.Y / 2);
        var rect = Place(content.X + Style.ScrollBarWidth, height, expand: true, options);
        var result = BeginScroll(rect, scroll, content, known);
        // The same condition under which BeginScroll shows its bar, so the column is as wide as
        // the clip that is left.
        var inner = rect.Width - (content.Y > rect.Height ? Style.ScrollBarWidth : 0);
        _groups.Push(new GuiGroup { Key = key, Horizontal = false, Origin = Vector2.Zero, Width = Math.Max(0, inner) });
        return result;
    }

    internal void EndLayoutScroll()
    {
        if (_groups.Count < 2) throw new InvalidOperationException("EndScrollView without BeginScrollView.");
        var group = _groups.Pop();
        // Only the content size is stored, for the next frame's range; the view already took its
        // room in the parent when it began.
        _measuring[group.Key] = group.Extent;
        EndScroll();
    }
}
