using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.UI;

namespace Wrenmark.Scenes;

// The actions (build, converter, ads, buy coins, cash out: the bottom bar, or the column of a wide window) and
// the build mode's controls: the build menu with its dark back and entries, and the cancel strip. The layout
// places them for the window's shape.
public static partial class FarmScene
{
    public const float BottomBarHeight = MainLayout.BarHeight;

    /// <summary>
    /// Used for the menu's grid cells and for the root of both entry templates, so a change here
    /// moves all of them together. The positions inside the entries are fixed numbers and have to
    /// be adjusted by hand.
    /// </summary>
    private static readonly Vector2 EntrySize = new(440, 400);

    private static void BuildControls(Transform uiCanvas, MainScreenLayout layout)
    {
        var bar = BottomBar(uiCanvas, layout);

        var builderObject = new GameObject("Builder");
        var builder = builderObject.AddComponent<Builder>();

        var build = BarButton(bar, "BuildMenuButton", GameArt.IconBuild, "Build.Open", layout);
        build.OnClick.AddListener(builder.ShowBuildUI);
        builder.BuildMenuButton = build.GameObject;

        var converter = BarButton(bar, "ConverterButton", GameArt.IconConverter, "Converter.Open", layout);
        converter.GameObject.AddComponent<UniversalButton>().PopUpType = PopUpType.Converter;
        BarButton(bar, "WatchAdsButton", GameArt.IconVideo, "Ads.Open", layout).GameObject
            .AddComponent<UniversalButton>().PopUpType = PopUpType.WatchAds;
        BarButton(bar, "BuyCoinsButton", GameArt.IconBuyCoins, "CashIn.Open", layout).GameObject
            .AddComponent<UniversalButton>().PopUpType = PopUpType.CashIn;
        BarButton(bar, "CashOutButton", GameArt.IconCashOut, "CashOut.Open", layout).GameObject
            .AddComponent<UniversalButton>().PopUpType = PopUpType.CashOut;

        // Above the main canvas and the ad banner (the chicken list reaches down over it), below the windows.
        var canvas = new GameObject("FarmCanvas", rect: true);
        GameCanvas.Add(canvas, order: 8, fillsWindow: true);
        BuildMenu(canvas.Transform, builder, layout);
        builder.CancelButton = CancelStrip(canvas.Transform, builder, layout);
        builder.CancelButton.SetActive(false);
        builder.BuyChickenButton = BuyEntryTemplate;
        builder.RemoveButton = RemoveEntryTemplate;
    }

    private static Transform BottomBar(Transform uiCanvas, MainScreenLayout layout)
    {
        var bar = UiKit.Node(uiCanvas, "BottomBar", Vector2.Zero, new Vector2(GameCanvas.Reference.X, BottomBarHeight));
        var wood = bar.AddComponent<Image>();
        wood.Color = Palette.WoodDark;
        var lip = UiKit.Fill(bar.Transform, "Top", Vector2.Zero, new Vector2(GameCanvas.Reference.X, 12), Palette.WoodLight);
        lip.RaycastTarget = false;
        layout.Bar = bar.Rect;
        layout.BarLip = lip.GameObject.Rect;
        return bar.Transform;
    }

    private static Button BarButton(Transform bar, string name, Sprite icon, string term, MainScreenLayout layout)
    {
        var button = UiKit.RoundButton(bar, icon, Vector2.Zero, 132);
        button.GameObject.Name = name;
        var label = UiKit.Label(button.Transform, "", 30, Color.White, bold: true, TextAnchor.MiddleCenter, new Vector2(214, 40), new Vector2(0, -88));
        WindowParts.Localized(label, term);
        layout.BarButtons.Add(button.GameObject.Rect!);
        layout.BarLabels.Add(label);
        return button;
    }

    private static void BuildMenu(Transform canvas, Builder builder, MainScreenLayout layout)
    {
        var content = MainScene.Stretch("BuildMenu", canvas);
        builder.UIContent = content;

        // The dark back lives inside the menu, so it shows and hides with it.
        var dark = MainScene.Stretch("BuildMenuDarkBack", content.Transform);
        dark.AddComponent<Image>().Color = new Color(0.1f, 0.06f, 0.04f, 0.55f);
        builder.BuildMenuDarkBack = dark.AddComponent<BuildMenuDarkBack>();

        var panelSize = new Vector2(1000, 1480);
        var panel = UiKit.Panel(content.Transform, panelSize, "Build.Title", closable: true, position: new Vector2(0, -40), name: "Panel");
        WindowParts.Localized(panel.FindChild("Title")!.GetComponent<Text>()!, "Build.Title");
        panel.FindChild("CloseButton")!.GetComponent<Button>()!.OnClick.AddListener(builder.OnDarkBgClick);

        layout.BuildPanel = panel.Rect;
        var scroll = UiKit.Node(panel.Transform, "Scroll", new Vector2(0, -50), new Vector2(940, 1300));
        layout.BuildScroll = scroll.Rect;
        scroll.AddComponent<Image>().Color = Color.Clear;
        var scrollRect = scroll.AddComponent<ScrollRect>();
        var holder = UiKit.Node(scroll.Transform, "Entries", Vector2.Zero, new Vector2(940, 1300), new Vector2(0.5f, 1));
        holder.Rect!.Pivot = new Vector2(0.5f, 1);
        var grid = holder.AddComponent<GridLayoutGroup>();
        grid.CellSize = EntrySize;
        grid.Spacing = new Vector2(24, 24);
        grid.ConstraintCount = 2;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        grid.Padding = new Padding(0, 0, 8, 8);
        grid.FitContentHeight = true;
        scrollRect.Content = holder.Rect;
        scrollRect.Movement = ScrollRect.MovementType.Clamped;
        builder.ButtonHolder = holder.Transform;
        layout.BuildGrid = grid;
        // A server with more hens than the panel holds: the last row fades and a chevron says there is more.
        ScrollCue.Add(scrollRect, Palette.Cream);

        content.SetActive(false);
    }

    private static GameObject CancelStrip(Transform canvas, Builder builder, MainScreenLayout layout)
    {
        var strip = UiKit.Node(canvas, "CancelButton", Vector2.Zero, new Vector2(GameCanvas.Reference.X, BottomBarHeight));
        strip.AddComponent<Image>().Color = Palette.Cream;
        var lip = UiKit.Fill(strip.Transform, "Top", Vector2.Zero, new Vector2(GameCanvas.Reference.X, 12), Palette.Wood);
        lip.RaycastTarget = false;
        var hint = UiKit.Label(strip.Transform, "", 42, Palette.Text, bold: true, TextAnchor.MiddleLeft, new Vector2(620, 140), new Vector2(-180, -4));
        hint.GameObject.Name = "Hint";
        var modeHint = strip.AddComponent<FarmModeHint>();
        modeHint.Hint = hint;
        var cancel = UiKit.DangerButton(strip.Transform, "", new Vector2(330, -4), new Vector2(320, 120));
        cancel.GameObject.Name = "Cancel";
        WindowParts.Localized(cancel.GetComponentInChildren<Text>(includeInactive: true)!, "Build.Cancel");
        cancel.OnClick.AddListener(builder.OnCancel);
        (layout.CancelStrip, layout.CancelLip, layout.CancelHint, layout.Cancel) = (strip.Rect, lip.GameObject.Rect, hint, cancel.GameObject.Rect);
        return strip;
    }

    /// <summary>One buy entry: the hen in the type's jacket, the income a month, the dollar price and the coin button.</summary>
    internal static readonly Template BuyEntryTemplate = new("BuyChickenButton", root =>
    {
        root.Rect!.Size = EntrySize;
        var entry = root.AddComponent<BuyChickenButton>();
        Card(root.Transform);

        var glow = UiKit.Node(root.Transform, "Glow", new Vector2(0, 78), new Vector2(300, 300)).AddComponent<Image>();
        glow.Sprite = GameArt.Glow;
        glow.Color = Palette.Gold;
        glow.RaycastTarget = false;
        glow.GameObject.SetActive(false);
        entry.Glow = glow.GameObject;

        var hen = UiKit.Node(root.Transform, "Hen", new Vector2(0, 78), new Vector2(200, 200)).AddComponent<Image>();
        hen.Sprite = GameArt.Hen;
        hen.RaycastTarget = false;
        var jacket = UiKit.Node(root.Transform, "Jacket", new Vector2(0, 78), new Vector2(200, 200)).AddComponent<Image>();
        jacket.Sprite = GameArt.HenJacket;
        jacket.RaycastTarget = false;
        entry.Jacket = jacket;

        entry.Name = UiKit.Label(root.Transform, "", 34, Palette.Text, bold: true, TextAnchor.MiddleLeft, new Vector2(300, 50), new Vector2(-50, 168));
        entry.Name.GameObject.Name = "Name";

        var money = UiKit.Fill(root.Transform, "Dollar", new Vector2(148, 168), new Vector2(120, 52), Palette.Confirm, 26);
        var dollar = money.GameObject.AddComponent<Button>();
        dollar.TargetGraphic = money;
        dollar.Colors = UiKit.ButtonTints;
        dollar.OnClick.AddListener(entry.OnBuyForMoneyClick);
        entry.CostMoney = UiKit.Label(money.Transform, "", 32, Color.White, bold: true, TextAnchor.MiddleCenter, new Vector2(120, 52));
        entry.CostMoney.GameObject.Name = "CostMoney";

        entry.CoinsPerMonth = UiKit.Label(root.Transform, "", 32, Palette.Text, bold: false, TextAnchor.MiddleCenter, new Vector2(400, 48), new Vector2(0, -70));
        entry.CoinsPerMonth.GameObject.Name = "CoinsPerMonth";

        var buy = UiKit.PrimaryButton(root.Transform, "", new Vector2(0, -142), new Vector2(340, 100));
        buy.GameObject.Name = "BuyForGold";
        var price = buy.GetComponentInChildren<Text>(includeInactive: true)!;
        price.GameObject.Name = "CostGold";
        price.Rect().AnchoredPosition = new Vector2(26, 0);
        entry.CostGold = price;
        var coin = UiKit.Node(buy.Transform, "Coin", new Vector2(-110, 0), new Vector2(64, 64)).AddComponent<Image>();
        coin.Sprite = GameArt.Coin;
        coin.RaycastTarget = false;
        buy.OnClick.AddListener(entry.OnBuyForGoldClick);
    }, rect: true);

    /// <summary>The remove entry: takes a chicken off its cell after a confirmation.</summary>
    internal static readonly Template RemoveEntryTemplate = new("RemoveChickenButton", root =>
    {
        root.Rect!.Size = EntrySize;
        var entry = root.AddComponent<RemoveChickenButton>();
        Card(root.Transform);
        var badge = UiKit.Fill(root.Transform, "Badge", new Vector2(0, 78), new Vector2(170, 170), Palette.Danger, 85);
        badge.RaycastTarget = false;
        var bin = UiKit.Node(badge.Transform, "Icon", Vector2.Zero, new Vector2(110, 110)).AddComponent<Image>();
        bin.Sprite = GameArt.IconRemove;
        bin.RaycastTarget = false;
        var text = UiKit.Label(root.Transform, "", 32, Palette.Text, bold: false, TextAnchor.MiddleCenter, new Vector2(400, 48), new Vector2(0, -70));
        // This wording does not depend on a chicken type, so it is bound to a term here, while the
        // texts of the buy entry are left for its component to fill.
        WindowParts.Localized(text, "Build.RemoveHint");
        var start = UiKit.DangerButton(root.Transform, "", new Vector2(0, -142), new Vector2(340, 100));
        start.GameObject.Name = "StartRemoving";
        WindowParts.Localized(start.GetComponentInChildren<Text>(includeInactive: true)!, "Build.Remove");
        start.OnClick.AddListener(entry.StartRemoving);
    }, rect: true);

    private static void Card(Transform root)
    {
        // The edge is lowered by 4 and the card above it is 4 units shorter. For a height of 400
        // the edge reaches from -204 to 196 and the card from -198 to 198, so 6 units of the dark
        // colour show along the bottom and none at the top.
        UiKit.Fill(root, "CardEdge", new Vector2(0, -4), EntrySize, Palette.HayDark, 28).RaycastTarget = false;
        UiKit.Fill(root, "Card", Vector2.Zero, EntrySize - new Vector2(0, 4), Palette.HayLight, 28).RaycastTarget = false;
    }

    /// <summary>
    /// Works for objects created with a RectTransform. On any other object the result is null in
    /// spite of the return type, because ! does no check.
    /// </summary>
    private static RectTransform Rect(this Component c) => c.GameObject.Rect!;
}
