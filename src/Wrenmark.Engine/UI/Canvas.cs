using System.Numerics;
using Wrenmark.Engine.Platform;

namespace Wrenmark.Engine.UI;

/// <summary>
/// Root of an interface tree. A root canvas spans the reference resolution (portrait), scaled to fit the
/// window and centred with bars on the long side, or, with <see cref="FillsWindow"/>, the whole window;
/// canvases draw by <see cref="SortingOrder"/>, later on top. Canvas units have their origin at the canvas's
/// pivot (the centre by default), y up.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    /// <summary>The reference turned on its side, for a canvas that fills a wide window.</summary>
    public static readonly Vector2 LandscapeReferenceResolution = new(ReferenceResolution.Y, ReferenceResolution.X);

    /// <summary>Canvases with a higher order draw later (on top) and take the pointer first.</summary>
    public int SortingOrder { get; set; }

    public RectTransform? RectTransform => Transform as RectTransform;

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

    /// <summary>Window pixels per canvas unit for a window of this size.</summary>
    public static float ScaleFor(Vector2 screenSize) =>
        MathF.Max(0, MathF.Min(screenSize.X / ReferenceResolution.X, screenSize.Y / ReferenceResolution.Y));

    /// <summary>The window pixels the reference area covers: scaled to fit and centred.</summary>
    public static RectF LetterboxFor(Vector2 screenSize)
    {
        var s = ScaleFor(screenSize);
        var w = ReferenceResolution.X * s;
        var h = ReferenceResolution.Y * s;
        return new RectF((screenSize.X - w) / 2, (screenSize.Y - h) / 2, w, h);
    }

    /// <summary>
    /// When set, this root canvas takes the window's shape: its reference turns with the window (upright in a
    /// tall window, on its side in a wide one), is scaled to fit it, and the canvas's rectangle grows along the
    /// spare length to the window's edges. For screens laid out in fractions of the canvas, with a layout for
    /// each orientation.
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

    /// <summary>Window pixels per canvas unit for a window of this size, as this root canvas scales.</summary>
    private float ScaleIn(Vector2 screenSize)
    {
        if (!FillsWindow) return ScaleFor(screenSize);
        var reference = FitArea ?? (screenSize.X > screenSize.Y ? LandscapeReferenceResolution : ReferenceResolution);
        return MathF.Max(0, MathF.Min(MathF.Min(screenSize.X / reference.X, screenSize.Y / reference.Y), MaxScale));
    }

    public float ScaleFactor => RootCanvas.ScaleIn(Runtime.Current.ScreenSize);

    /// <summary>The window pixels this canvas covers (its root's letterboxed area, or the window when it fills it).</summary>
    public RectF PixelRect
    {
        get
        {
            var screen = Runtime.Current.ScreenSize;
            return RootCanvas.FillsWindow ? new RectF(0, 0, screen.X, screen.Y) : LetterboxFor(screen);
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
            var r = root.RectTransform?.LocalRect ?? new RectF(-ReferenceResolution.X / 2, -ReferenceResolution.Y / 2, ReferenceResolution.X, ReferenceResolution.Y);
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

    /// <summary>Sizes a root canvas's rectangle: the reference, or the window in canvas units when it fills the window.</summary>
    internal void FitReference()
    {
        if (RectTransform is not { } rt || !IsRootCanvas) return;
        rt.Stretch = false;
        var screen = Runtime.Current.ScreenSize;
        var scale = ScaleIn(screen);
        rt.SizeValue = FillsWindow && scale > 0 ? screen / scale : ReferenceResolution;
    }
}
