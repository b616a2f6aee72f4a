using System.Numerics;
using Wrenmark.Engine.Platform;

namespace Wrenmark.Engine.UI;

/// <summary>
/// Root of an interface tree. A root canvas spans its <see cref="ReferenceResolution"/>, scaled to fit the
/// window and centred with bars on the long side, or, with <see cref="FillsWindow"/>, the whole window;
/// canvases draw by <see cref="SortingOrder"/>, later on top. Canvas units have their origin at the canvas's
/// pivot (the centre by default), y up.
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 _reference;

    /// <summary>
    /// The area, in canvas units, a root canvas lays out for. Zero, the default, is the window itself at one unit
    /// a pixel; a canvas inside another uses its root's.
    /// </summary>
    public Vector2 ReferenceResolution
    {
        get => _reference;
        set
        {
            _reference = Vector2.Max(value, Vector2.Zero);
            FitReference();
        }
    }

    /// <summary>Canvases with a higher order draw later (on top) and take the pointer first.</summary>
    public int SortingOrder { get; set; }

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>Raised when this root canvas's rectangle takes a new size (the window changed under it), before anything is laid out in it.</summary>
    public event Action<Canvas>? Resized;

    protected internal override void Awake()
    {
        UiSystem.Install(Runtime.Current);
        if (RectTransform is null) Log.Warning($"Canvas '{Name}' has no rect transform; create its object with rect: true.");
        FitReference();
    }

    protected internal override void OnEnable() => UiSystem.Install(Runtime.Current).Register(this);
    protected internal override void OnDisable() => UiSystem.Find(Runtime.Current)?.Unregister(this);

    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>The outermost canvas above (or this one); its space is the one canvas units refer to.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    /// <summary>Window pixels per canvas unit when a reference is fitted into a window of this size (1 for no reference).</summary>
    public static float ScaleFor(Vector2 reference, Vector2 screenSize)
    {
        if (reference.X <= 0 || reference.Y <= 0) return 1;
        return MathF.Max(0, MathF.Min(screenSize.X / reference.X, screenSize.Y / reference.Y));
    }

    /// <summary>The window pixels a reference covers: scaled to fit and centred (the whole window for no reference).</summary>
    public static RectF LetterboxFor(Vector2 reference, Vector2 screenSize)
    {
        if (reference.X <= 0 || reference.Y <= 0) return new RectF(0, 0, screenSize.X, screenSize.Y);
        var s = ScaleFor(reference, screenSize);
        var w = reference.X * s;
        var h = reference.Y * s;
        return new RectF((screenSize.X - w) / 2, (screenSize.Y - h) / 2, w, h);
    }

    /// <summary>
    /// When set, this root canvas takes the window's shape: its reference turns with the window (its long side
    /// along the window's), is scaled to fit it, and the canvas's rectangle grows along the spare length to the
    /// window's edges. For screens laid out against the window's edges, with a layout for each shape.
    /// </summary>
    public bool FillsWindow { get; set; }

    /// <summary>
    /// For a canvas that fills the window: the area of canvas units the window must hold, upright whatever the
    /// window's shape, instead of the reference turned with the window. Content laid out from the canvas's centre
    /// then keeps one scale in wide and tall windows alike, as large as the area allows.
    /// </summary>
    public Vector2? FitArea { get; set; }

    /// <summary>Window pixels per canvas unit never exceed this, so a large window does not blow the content up.</summary>
    public float MaxScale { get; set; } = float.PositiveInfinity;

    /// <summary>The reference as this root canvas fits it into a window of this size: turned with the window when it fills it.</summary>
    private Vector2 ReferenceIn(Vector2 screenSize)
    {
        var r = _reference;
        if (FillsWindow && r.X != r.Y && screenSize.X != screenSize.Y && (screenSize.X > screenSize.Y) != (r.X > r.Y))
            return new Vector2(r.Y, r.X);
        return r;
    }

    /// <summary>Window pixels per canvas unit for a window of this size, as this root canvas scales.</summary>
    private float ScaleIn(Vector2 screenSize)
    {
        if (!FillsWindow) return ScaleFor(_reference, screenSize);
        return MathF.Min(ScaleFor(FitArea ?? ReferenceIn(screenSize), screenSize), MaxScale);
    }

    public float ScaleFactor => RootCanvas.ScaleIn(Runtime.Current.ScreenSize);

    /// <summary>The window pixels this canvas covers (its root's letterboxed area, or the window when it fills it).</summary>
    public RectF PixelRect
    {
        get
        {
            var root = RootCanvas;
            var screen = Runtime.Current.ScreenSize;
            return root.FillsWindow ? new RectF(0, 0, screen.X, screen.Y) : LetterboxFor(root._reference, screen);
        }
    }

    /// <summary>
    /// When set, what lies outside the reference area still draws and takes the pointer, so a veil or
    /// backdrop can reach the window's edges; a root canvas clips to its reference area by default.
    /// </summary>
    public bool ReachesWindowEdges { get; set; }

    /// <summary>The window pixels this canvas draws into and takes the pointer in.</summary>
    internal RectF DrawRect => ReachesWindowEdges
        ? new RectF(0, 0, Runtime.Current.ScreenSize.X, Runtime.Current.ScreenSize.Y)
        : PixelRect;

    /// <summary>Maps canvas units of the root canvas to window pixels (y down).</summary>
    internal Matrix3x2 CanvasToPixel
    {
        get
        {
            var root = RootCanvas;
            root.FitReference();
            var size = root.RectTransform?.Size ?? root.UnitsIn(Runtime.Current.ScreenSize);
            var r = root.RectTransform?.LocalRect ?? new RectF(-size.X / 2, -size.Y / 2, size.X, size.Y);
            var box = root.PixelRect;
            var s = root.ScaleIn(Runtime.Current.ScreenSize);
            return Matrix3x2.CreateScale(s, -s) * Matrix3x2.CreateTranslation(box.X - r.X * s, box.Y + r.YMax * s);
        }
    }

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => Vector2.Transform(canvasPoint, CanvasToPixel);

    public Vector2 ScreenToCanvas(Vector2 windowPixel)
    {
        Matrix3x2.Invert(CanvasToPixel, out var inv);
        return Vector2.Transform(windowPixel, inv);
    }

    /// <summary>The size of this root canvas in its units for a window of this size.</summary>
    private Vector2 UnitsIn(Vector2 screen)
    {
        var scale = ScaleIn(screen);
        if (scale <= 0) return ReferenceIn(screen);
        if (FillsWindow || _reference.X <= 0 || _reference.Y <= 0) return screen / scale;
        return _reference;
    }

    /// <summary>Sizes a root canvas's rectangle: the reference, or the window in canvas units when it fills the window.</summary>
    internal void FitReference()
    {
        if (RectTransform is not { } rt || !IsRootCanvas) return;
        rt.Stretch = false;
        var size = UnitsIn(Runtime.Current.ScreenSize);
        if (rt.SizeValue == size) return;
        rt.SizeValue = size;
        if (Resized is { } resized)
        {
            try { resized(this); }
            catch (Exception e) { Log.Exception(e, $"resizing '{Name}'"); }
        }
    }
}
