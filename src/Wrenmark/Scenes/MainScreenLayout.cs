using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.UI;
using Wrenmark.Engine.World;

namespace Wrenmark.Scenes;

/// <summary>
/// Places the main screen's parts for the window's shape (<see cref="MainLayout"/>) whenever the main canvas
/// changes size, moving the objects the scene made rather than making new ones, so nothing a player has open or
/// under way is lost; and fits the field's frame into the room the interface leaves, every frame, so a banner
/// that comes or goes moves the field with it. The cells' colliders are in the world and follow the camera.
/// </summary>
public sealed class MainScreenLayout : Component
{
    public static MainScreenLayout? Instance => CurrentSingle<MainScreenLayout>();

    public Canvas? Canvas;
    public Camera? Camera;
    public Field? Field;

    public RectTransform? Strip;
    public RectTransform? EggChip;
    public RectTransform? CoinChip;
    /// <summary>Beside the avatar; only a wide strip has room for it.</summary>
    public GameObject? PlayerName;

    public RectTransform? Tags;
    /// <summary>Gift, day and action, in that order.</summary>
    public readonly List<RectTransform> TagParts = [];

    public RectTransform? Bar;
    /// <summary>The light lip along the bar's inner edge: its top in a tall layout, its left side in a wide one.</summary>
    public RectTransform? BarLip;
    public readonly List<RectTransform> BarButtons = [];
    public readonly List<Text> BarLabels = [];

    public RectTransform? ChatTab;
    public Text? ChatLabel;

    public RectTransform? BuildPanel;
    public RectTransform? BuildScroll;
    public GridLayoutGroup? BuildGrid;

    public RectTransform? CancelStrip;
    public RectTransform? CancelLip;
    public Text? CancelHint;
    public RectTransform? Cancel;

    /// <summary>The layout last placed.</summary>
    public MainLayout Layout { get; private set; }

    private bool _placed;

    protected override void Awake()
    {
        ClaimSingle<MainScreenLayout>();
        if (Canvas is null) return;
        Canvas.Resized += OnResized;
        Place();
    }

    protected override void OnDestroy()
    {
        if (Canvas is not null) Canvas.Resized -= OnResized;
    }

    private void OnResized(Canvas canvas) => Place();

    protected override void LateUpdate()
    {
        FrameField();
        FitBuildMenu();
    }

    /// <summary>Puts every part where the canvas's current shape wants it.</summary>
    public void Place()
    {
        if (Canvas?.RectTransform is not { } rt) return;
        var layout = MainLayout.For(rt.Size);
        var turned = !_placed || layout.Wide != Layout.Wide;
        Layout = layout;
        _placed = true;
        if (turned)
        {
            var screen = Runtime.Current.ScreenSize;
            Log.Info($"Main screen laid out {(layout.Wide ? "wide" : "tall")} for a {screen.X:0} × {screen.Y:0} window");
        }
        PlaceStrip(layout, turned);
        PlaceTags(layout);
        PlaceActions(layout, turned);
        PlaceChat(layout, turned);
        PlaceBuildMenu(layout);
        PlaceCancel(layout);
        FrameField();
    }

    /// <summary>The field's frame, as large as it fits in the room the interface leaves it.</summary>
    public void FrameField()
    {
        if (Camera is null || Field is null || Canvas is null || !_placed) return;
        Camera.Frame(Field.Frame, ToPixels(Layout.FieldArea(Field.RoomBelow)));
    }

    /// <summary>Where the log window's toggle of this size goes: on grass the field leaves, away from every countdown.</summary>
    public RectF LogToggle(Vector2 size, float margin)
    {
        var area = ToPixels(Layout.FieldArea(Field?.RoomBelow ?? 0));
        if (Layout.Wide) return new RectF(area.XMax - size.X, area.Y, size.X, size.Y);
        var screen = Runtime.Current.ScreenSize;
        return new RectF(screen.X - margin - size.X, area.YMax - size.Y, size.X, size.Y);
    }

    /// <summary>
    /// Window pixels from the top a toast keeps clear of: a wide window's strip, so a gain's toast never hides the
    /// counter it is about. A tall window's toast hangs over its strip as it always has; under it sit the countdowns.
    /// </summary>
    public float ToastClearance() => _placed && Layout.Wide ? ToPixels(Layout.Strip).YMax : 0;

    /// <summary>A rectangle of canvas units (y up) in window pixels (y down).</summary>
    public RectF ToPixels(RectF r)
    {
        if (Canvas is null) return default;
        var a = Canvas.CanvasToScreen(new Vector2(r.X, r.YMax));
        var b = Canvas.CanvasToScreen(new Vector2(r.XMax, r.Y));
        return new RectF(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    private void PlaceStrip(MainLayout layout, bool turned)
    {
        if (Strip is not null) Strip.Size = Strip.Size with { X = layout.Canvas.X };
        if (!turned) return;
        if (EggChip is not null) EggChip.AnchoredPosition = new Vector2(layout.Wide ? -170 : -110, 0);
        if (CoinChip is not null) CoinChip.AnchoredPosition = new Vector2(layout.Wide ? 170 : 220, 0);
        PlayerName?.SetActive(layout.Wide);
    }

    private void PlaceTags(MainLayout layout)
    {
        if (Tags is null) return;
        var area = layout.Tags;
        Center(Tags, area);
        for (var i = 0; i < TagParts.Count; i++) TagParts[i].AnchoredPosition = layout.TagCentre(i) - area.Center;
    }

    /// <summary>How much smaller the round buttons are in the wide layout's column.</summary>
    public const float WideButtonScale = 0.85f;

    private void PlaceActions(MainLayout layout, bool turned)
    {
        if (Bar is null) return;
        var area = layout.Actions;
        Center(Bar, area);
        Lip(BarLip, area, layout.Wide);
        for (var i = 0; i < BarButtons.Count; i++)
        {
            BarButtons[i].AnchoredPosition = layout.ActionCentre(i) - area.Center;
            if (!turned) continue;
            var scale = layout.Wide ? WideButtonScale : 1;
            BarButtons[i].LocalScale = new Vector3(scale, scale, 1);
            if (i < BarLabels.Count) SideLabel(BarLabels[i], BarButtons[i].Size.X, layout.Wide);
        }
    }

    /// <summary>
    /// Under its button in the bar; beside it, larger and pressable with it, in the column. The label is the
    /// button's child, so its sizes are in the button's own (scaled) units.
    /// </summary>
    private static void SideLabel(Text label, float diameter, bool wide)
    {
        var rt = label.GameObject.Rect!;
        if (wide)
        {
            var width = 300 / WideButtonScale;
            rt.Size = new Vector2(width, 60 / WideButtonScale);
            rt.AnchoredPosition = new Vector2(diameter / 2 + 24 / WideButtonScale + width / 2, 0);
            label.FontSize = 36 / WideButtonScale;
            label.Alignment = TextAnchor.MiddleLeft;
        }
        else
        {
            rt.Size = new Vector2(214, 40);
            rt.AnchoredPosition = new Vector2(0, -88);
            label.FontSize = 30;
            label.Alignment = TextAnchor.MiddleCenter;
        }
        label.RaycastTarget = wide;
    }

    /// <summary>A tab tucked at the right edge in a tall layout; the last round button of the column in a wide one.</summary>
    private void PlaceChat(MainLayout layout, bool turned)
    {
        if (ChatTab is null) return;
        if (!layout.Wide)
        {
            ChatTab.Anchor = new Vector2(1, 0.5f);
            ChatTab.AnchoredPosition = new Vector2(-TabSize.X / 2 + 30, MainScene.ChatTabY);
        }
        else
        {
            ChatTab.Anchor = new Vector2(0.5f, 0.5f);
            ChatTab.AnchoredPosition = layout.ActionCentre(BarButtons.Count);
        }
        if (!turned) return;
        var disc = 132 * WideButtonScale;
        var size = layout.Wide ? new Vector2(disc, disc) : TabSize;
        ChatTab.Size = size;
        var radius = layout.Wide ? disc / 2 : 40;
        foreach (var child in ChatTab.Children)
        {
            if (child is not RectTransform part) continue;
            var image = part.GameObject.GetComponent<Image>();
            switch (part.GameObject.Name)
            {
                case "Rim":
                    part.Size = size;
                    if (image is not null) image.CornerRadius = radius;
                    break;
                case "Face":
                    part.Size = size - new Vector2(16, 16);
                    if (image is not null) image.CornerRadius = radius - 7;
                    break;
                case "Icon":
                    part.AnchoredPosition = new Vector2(layout.Wide ? 0 : -14, 0);
                    break;
                default:
                    // The soft shadow's layers: each a little wider than the last.
                    if (part.GameObject.Name.StartsWith("Shadow", StringComparison.Ordinal) && int.TryParse(part.GameObject.Name.AsSpan(6), out var n))
                    {
                        part.Size = size + new Vector2(n * 6, n * 6);
                        if (image is not null) image.CornerRadius = radius + n * 3;
                    }
                    break;
            }
        }
        if (ChatLabel is null) return;
        ChatLabel.GameObject.SetActive(layout.Wide);
        var label = ChatLabel.GameObject.Rect!;
        label.Size = new Vector2(300, 60);
        label.AnchoredPosition = new Vector2(disc / 2 + 24 + 150, 0);
        ChatLabel.FontSize = 36;
    }

    /// <summary>The tab's size in a tall layout.</summary>
    public static readonly Vector2 TabSize = new(118, 150);

    /// <summary>
    /// Two columns of hens in a tall window; three in a wide one, in a panel as tall as its hens need and the window
    /// allows (the game's hens in two rows), so a window nearer square leaves no empty band under them.
    /// </summary>
    private void PlaceBuildMenu(MainLayout layout)
    {
        if (BuildPanel is null) return;
        var size = layout.Wide ? new Vector2(1440, WideBuildHeight(layout)) : new Vector2(1000, 1480);
        BuildPanel.AnchoredPosition = new Vector2(0, layout.Wide ? 0 : -40);
        ResizePanel(BuildPanel, size);
        if (BuildScroll is not null)
        {
            BuildScroll.Size = size - new Vector2(60, 180);
            BuildScroll.AnchoredPosition = new Vector2(0, -50);
        }
        if (BuildGrid is not null)
        {
            BuildGrid.ConstraintCount = layout.Wide ? 3 : 2;
            if (BuildGrid.RectTransform is { } holder) holder.Size = holder.Size with { X = size.X - 60 };
        }
    }

    /// <summary>Air above and below the wide build menu.</summary>
    public const float WideBuildMargin = 30;

    /// <summary>The panel's room round its list: the title strip above, air below.</summary>
    private const float BuildFrame = 180;

    private float WideBuildHeight(MainLayout layout)
    {
        var most = Math.Clamp(layout.Canvas.Y - 2 * WideBuildMargin, 600, 1480);
        var entries = BuildGrid?.RectTransform is { } holder && holder.Children.Count > 0 ? holder.Size.Y + BuildFrame : most;
        return Math.Clamp(entries, 600, most);
    }

    /// <summary>The hens arrive after the layout, and the list fits its height to them: the wide panel follows.</summary>
    private void FitBuildMenu()
    {
        if (!Layout.Wide || BuildPanel is not { } panel || !panel.GameObject.ActiveInHierarchy) return;
        if (MathF.Abs(WideBuildHeight(Layout) - panel.Size.Y) > 0.5f) PlaceBuildMenu(Layout);
    }

    /// <summary>A panel of the style kit takes a new size: its title takes the width, its frame follows by itself.</summary>
    private static void ResizePanel(RectTransform panel, Vector2 size)
    {
        UiKit.WidenPanel(panel, size.X);
        panel.Size = size;
    }

    /// <summary>The cancel strip covers the actions while a cell is being picked: the bottom bar, or the column.</summary>
    private void PlaceCancel(MainLayout layout)
    {
        if (CancelStrip is null) return;
        var area = layout.Actions;
        Center(CancelStrip, area);
        Lip(CancelLip, area, layout.Wide);
        if (CancelHint is not null)
        {
            var hint = CancelHint.GameObject.Rect!;
            // In the column the hint reads from the top, where the first action was, with the button under it.
            hint.Size = layout.Wide ? new Vector2(area.Width - 60, 300) : new Vector2(620, 140);
            hint.AnchoredPosition = layout.Wide ? new Vector2(0, area.Height / 2 - 36 - 150) : new Vector2(-180, -4);
            CancelHint.Alignment = layout.Wide ? TextAnchor.MiddleCenter : TextAnchor.MiddleLeft;
        }
        if (Cancel is not null) Cancel.AnchoredPosition = layout.Wide ? new Vector2(0, area.Height / 2 - 36 - 300 - 70) : new Vector2(330, -4);
    }

    /// <summary>The lip runs along the top of a bar or down the left side of a column.</summary>
    private static void Lip(RectTransform? lip, RectF area, bool wide)
    {
        if (lip is null) return;
        lip.Size = wide ? new Vector2(12, area.Height) : new Vector2(area.Width, 12);
        lip.AnchoredPosition = wide ? new Vector2(-area.Width / 2 + 6, 0) : new Vector2(0, area.Height / 2 - 6);
    }

    /// <summary>Puts a part over a rectangle of canvas units, its anchor and pivot at its centre.</summary>
    private static void Center(RectTransform part, RectF area)
    {
        part.Anchor = new Vector2(0.5f, 0.5f);
        part.Pivot = new Vector2(0.5f, 0.5f);
        part.Size = new Vector2(area.Width, area.Height);
        part.AnchoredPosition = area.Center;
    }
}
