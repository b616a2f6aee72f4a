using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;

namespace Wrenmark.Ads;

/// <summary>
/// A banner ad showing a creative fetched at load, where it covers nothing: a strip just above the bottom bar of
/// a tall window (the field moves up clear of it), a card at the foot of the side panel in a wide one. It belongs
/// to the scene that made it.
/// </summary>
public sealed class BannerView
{
    public const float Height = 92;

    public readonly StaticEvent OnAdLoaded = new();
    public readonly StaticEvent<string> OnAdFailedToLoad = new();
    public readonly StaticEvent OnAdOpening = new();
    public readonly StaticEvent OnAdClosed = new();
    public readonly StaticEvent OnAdLeavingApplication = new();

    public string UnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public GameObject Strip { get; }
    /// <summary>
    /// Null until a load succeeds; a later failed load leaves the earlier creative in place.
    /// </summary>
    public AdCreative? Creative { get; private set; }

    private readonly Image _edge;
    private readonly Image _face;
    private readonly Image _picture;
    private readonly Text _headline;
    private readonly Text _sponsor;
    private readonly Image _tag;
    private readonly Canvas _canvas;

    public BannerView(string unitId, AdSize size, AdPosition position)
    {
        (UnitId, Size, Position) = (unitId, size, position);
        var root = new GameObject("BannerAd", rect: true);
        // Over the farm and the main controls, under the chicken list and the windows.
        _canvas = GameCanvas.Add(root, order: 7, fillsWindow: true);
        Strip = UiKit.Node(root.Transform, "Banner", Vector2.Zero, new Vector2(960, Height));
        _edge = UiKit.Fill(Strip.Transform, "Edge", Vector2.Zero, Vector2.Zero, Palette.WoodDark);
        _edge.RaycastTarget = false;
        _face = UiKit.Fill(Strip.Transform, "Face", Vector2.Zero, Vector2.Zero, Palette.Hay);
        _picture = UiKit.Node(Strip.Transform, "Picture", Vector2.Zero, new Vector2(72, 72)).AddComponent<Image>();
        _picture.PreserveAspect = true;
        _picture.RaycastTarget = false;
        _headline = UiKit.Label(Strip.Transform, "", 34, Palette.Text, bold: true, TextAnchor.MiddleLeft, new Vector2(600, 44));
        _headline.GameObject.Name = "Headline";
        _sponsor = UiKit.Label(Strip.Transform, "", 26, Palette.Text, bold: false, TextAnchor.MiddleLeft, new Vector2(600, 34));
        _sponsor.GameObject.Name = "Sponsor";
        _tag = UiKit.Fill(Strip.Transform, "AdTag", Vector2.Zero, new Vector2(150, 48), Palette.WoodDark.WithAlpha(0.85f), 24);
        _tag.RaycastTarget = false;
        WindowParts.Label(_tag.Transform, "Ads.Ad", 26, new Vector2(144, 44), Vector2.Zero).Color = Color.White;
        Strip.SetActive(false);
        _canvas.Resized += _ => Place();
        Place();
        Localization.LanguageChanged.Add(OnLanguageChanged);
    }

    /// <summary>The creative shown is in the language it was asked in: a new language asks for one in it.</summary>
    private void OnLanguageChanged()
    {
        if (!EngineObject.Exists(Strip))
        {
            Localization.LanguageChanged.Remove(OnLanguageChanged);
            return;
        }
        if (Creative is not null) LoadAd(new AdRequest());
    }

    /// <summary>The strip or the card, for the shape of the window the canvas has now.</summary>
    private void Place()
    {
        if (!EngineObject.Exists(Strip) || _canvas.RectTransform is not { } canvas) return;
        var layout = MainLayout.For(canvas.Size);
        var rt = Strip.Rect!;
        rt.Anchor = new Vector2(0.5f, 0.5f);
        if (layout.Wide)
        {
            // A card: the picture and the headline over two lines, the sponsor and the tag along its foot.
            var area = layout.Banner(Height);
            var w = area.Width;
            rt.Size = new Vector2(w, area.Height);
            rt.AnchoredPosition = area.Center;
            Set(_edge, Vector2.Zero, new Vector2(w, area.Height), 28);
            Set(_face, new Vector2(0, 3), new Vector2(w - 12, area.Height - 18), 22);
            Set(_picture, new Vector2(-w / 2 + 64, 30), new Vector2(84, 84));
            Set(_headline, new Vector2(52, 30), new Vector2(w - 160, 96));
            Set(_sponsor, new Vector2(-70, -56), new Vector2(w - 220, 40));
            Set(_tag, new Vector2(w / 2 - 92, -56), new Vector2(150, 48));
            return;
        }
        var width = Size == AdSize.SmartBanner ? canvas.Size.X : 960;
        var top = Position == AdPosition.Top;
        var y = top ? layout.Strip.Y - Height / 2 : layout.Actions.YMax + Height / 2;
        rt.Size = new Vector2(width, Height);
        rt.AnchoredPosition = new Vector2(0, y);
        Set(_edge, Vector2.Zero, new Vector2(width, Height), 0);
        Set(_face, new Vector2(0, -3), new Vector2(width, Height - 6), 0);
        Set(_picture, new Vector2(-width / 2 + 64, -3), new Vector2(72, 72));
        Set(_headline, new Vector2(-40, 14), new Vector2(width - 360, 44));
        Set(_sponsor, new Vector2(-40, -26), new Vector2(width - 360, 34));
        Set(_tag, new Vector2(width / 2 - 96, -3), new Vector2(150, 48));
    }

    private static void Set(Graphic part, Vector2 position, Vector2 size, float? radius = null)
    {
        var rt = part.GameObject.Rect!;
        rt.AnchoredPosition = position;
        rt.Size = size;
        if (radius is { } r && part is Image image) image.CornerRadius = r;
    }

    public void LoadAd(AdRequest request) => AdSource.Fetch("banner", (ad, why) =>
    {
        if (ad is null)
        {
            OnAdFailedToLoad.Raise(why);
            return;
        }
        Creative = ad;
        // A colour that cannot be parsed falls back to the same hay tone the strip was built with.
        _face.Color = Engine.Media.ColorUtility.TryParseHtmlString(ad.color, out var c) ? c : Palette.Hay;
        _picture.Sprite = AdOverlay.PictureOf(ad.picture);
        _headline.Value = ad.headline ?? "";
        _sponsor.Value = ad.sponsor ?? "";
        // Raised last, so a handler that calls Show reveals a completely filled strip.
        OnAdLoaded.Raise();
    });

    public void Show()
    {
        // The strip goes with its scene while this object may still be referenced; in that case
        // the field must not be moved. Otherwise a bottom banner claims 92 + 8 = 100 units below
        // the field.
        if (!EngineObject.Exists(Strip)) return;
        Strip.SetActive(true);
        // The strip would hide the bottom row: the field steps up above it instead.
        if (Position == AdPosition.Bottom) Game.GameManager.Instance?.Field?.LeaveRoomBelow(Height + Gap);
    }

    /// <summary>Grass between the banner and the field's frame.</summary>
    private const float Gap = 8;

    public void Hide()
    {
        if (EngineObject.Exists(Strip)) Strip.SetActive(false);
        // Runs even if the strip is already gone, so the field does not stay raised.
        Game.GameManager.Instance?.Field?.LeaveRoomBelow(0);
    }

    public void Destroy()
    {
        Localization.LanguageChanged.Remove(OnLanguageChanged);
        if (EngineObject.Exists(Strip)) EngineObject.Destroy(Strip.Transform.Root.GameObject);
        Game.GameManager.Instance?.Field?.LeaveRoomBelow(0);
    }
}
