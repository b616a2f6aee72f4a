/*
 * Builds a hidden strip on its own canvas, fills it with a fetched creative and reveals it on
 * request. The expected order is constructor, event handlers, LoadAd, then Show, usually from an
 * OnAdLoaded handler. Showing a bottom banner also asks the farm field to leave room for it, and
 * Hide and Destroy give that room back.
 */
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.UI;

namespace Wrenmark.Ads;

/// <summary>
/// A banner ad: a strip along the bottom of the screen, just above the bottom bar so it hides no
/// button, showing a creative fetched at load. It belongs to the scene that made it.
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

    private readonly Image _face;
    private readonly Image _picture;
    private readonly Text _headline;
    private readonly Text _sponsor;

    public BannerView(string unitId, AdSize size, AdPosition position)
    {
        (UnitId, Size, Position) = (unitId, size, position);
        var root = new GameObject("BannerAd", rect: true);
        // Over the farm and the main controls, under the chicken list and the windows.
        root.AddComponent<Canvas>().SortingOrder = 7;
        var width = size == AdSize.SmartBanner ? Canvas.ReferenceResolution.X : 960;
        var top = position == AdPosition.Top;
        // The extra half height, 46, places the strip's centre so that its edge meets the bar
        // instead of overlapping it. The offset is negative at the top because it runs down from
        // the upper anchor.
        var y = top ? -TopPanelScene.StripHeight - Height / 2 : FarmScene.BottomBarHeight + Height / 2;
        Strip = UiKit.Node(root.Transform, "Banner", new Vector2(0, y), new Vector2(width, Height), new Vector2(0.5f, top ? 1 : 0));
        UiKit.Fill(Strip.Transform, "Edge", Vector2.Zero, new Vector2(width, Height), Palette.WoodDark).RaycastTarget = false;
        // Six units shorter than the dark edge and shifted down by 3, so it spans -46 to 40 and
        // leaves a 6-unit dark line along the top.
        _face = UiKit.Fill(Strip.Transform, "Face", new Vector2(0, -3), new Vector2(width, Height - 6), Palette.Hay);
        _picture = UiKit.Node(Strip.Transform, "Picture", new Vector2(-width / 2 + 64, -3), new Vector2(72, 72)).AddComponent<Image>();
        _picture.PreserveAspect = true;
        _picture.RaycastTarget = false;
        // Sized to fit between picture and tag. At width 960 the text runs from -340 to 260, the
        // picture ends at -380 and the tag begins at 309.
        _headline = UiKit.Label(Strip.Transform, "", 34, Palette.Text, bold: true, TextAnchor.MiddleLeft, new Vector2(width - 360, 44), new Vector2(-40, 14));
        _headline.GameObject.Name = "Headline";
        _sponsor = UiKit.Label(Strip.Transform, "", 26, Palette.Text, bold: false, TextAnchor.MiddleLeft, new Vector2(width - 360, 34), new Vector2(-40, -26));
        _sponsor.GameObject.Name = "Sponsor";
        var tag = UiKit.Fill(Strip.Transform, "AdTag", new Vector2(width / 2 - 96, -3), new Vector2(150, 48), Palette.WoodDark.WithAlpha(0.85f), 24);
        tag.RaycastTarget = false;
        WindowParts.Label(tag.Transform, "Ads.Ad", 26, new Vector2(144, 44), Vector2.Zero).Color = Color.White;
        // Stays hidden until Show, as there is no creative to display yet.
        Strip.SetActive(false);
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
        // Removes the root object with the canvas, not just the strip inside it.
        if (EngineObject.Exists(Strip)) EngineObject.Destroy(Strip.Transform.Root.GameObject);
        Game.GameManager.Instance?.Field?.LeaveRoomBelow(0);
    }
}
