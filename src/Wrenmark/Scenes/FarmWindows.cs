/*
 * Defines the farm's pop-up windows as templates and registers each under its PopUpType. Every
 * template starts with Window<T>, which adds the window component, the panel, the title, the close
 * button and the loader, and returns the component with the panel's transform. The template then
 * places its content in that body, binds buttons to the component's methods and stores in its
 * fields the parts it has to update later. Small helpers below make the hens, icons, price
 * buttons, payment rows and localized labels that the windows share.
 */
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.UI;

namespace Wrenmark.Scenes;

// The farm's windows: buying a chicken, unlocking a cell, removing a chicken, the egg converter and the
// rating prompt. Each is a template the pop-up manager instantiates on first demand.
public static partial class FarmScene
{
    /// <summary>
    /// The order here is the order of the buttons from left to right. The labels are shown as
    /// written, without a localization term.
    /// </summary>
    private static readonly (string Label, DepositTypes Type)[] PaymentOffers =
        [("Test", DepositTypes.Test), ("Payeer", DepositTypes.Payeer), ("Perfect Money", DepositTypes.PerfectMoney)];

    /// <summary>
    /// The type used as the key here should equal the one the template passes to Window&lt;T&gt;,
    /// because the window also stores it as its own Type and nothing compares the two.
    /// </summary>
    private static void RegisterWindows(PopUpManager popUps, GameOptions options)
    {
        popUps.Register(PopUpType.BuyChicken, BuyChickenTemplate);
        popUps.Register(PopUpType.UnlockCell, UnlockCellTemplate);
        popUps.Register(PopUpType.RemoveChicken, RemoveChickenTemplate);
        popUps.Register(PopUpType.Converter, ConverterTemplate);
        // A missing store page becomes an empty string, so the rating window never receives null.
        // The value is read once here, and a later change to the options does not reach the
        // template.
        var storePage = options.StorePage ?? "";
        popUps.Register(PopUpType.RateUs, new Template("RateUs", root => BuildRateUs(root, storePage), rect: true));
    }

    internal static readonly Template BuyChickenTemplate = new("BuyChickenPopUp", root =>
    {
        // The window component comes first because the handlers below are methods bound to this
        // very instance.
        var (window, body) = Window<BuyChickenPopUp>(root, PopUpType.BuyChicken, new Vector2(920, 1000), "BuyChicken.Title");
        // Hen returns the jacket, which the window keeps so that it can be tinted; the hen beneath
        // it needs no reference.
        window.Jacket = Hen(body, new Vector2(0, 220), 240);
        window.Price = CoinButton(body, new Vector2(0, 10), window.OnGoldClick);
        TermLabel(body, "Pay.Or", 38, new Vector2(800, 60), new Vector2(0, -130));
        // The last arm takes Test and any type not named above it. An offer added to PaymentOffers
        // therefore needs its own arm here and in UnlockCellTemplate, or its button will call
        // OnTestClick.
        PaymentRow(body, -250, type => type switch
        {
            DepositTypes.Payeer => window.OnPayeerClick,
            DepositTypes.PerfectMoney => window.OnPMClick,
            _ => window.OnTestClick,
        });
    }, rect: true);

    internal static readonly Template UnlockCellTemplate = new("UnlockCellPopUp", root =>
    {
        var (window, body) = Window<UnlockCellPopUp>(root, PopUpType.UnlockCell, new Vector2(920, 1060), "UnlockCell.Title");
        var locked = UiKit.Node(body, "Cell", new Vector2(0, 250), new Vector2(200, 200)).AddComponent<Image>();
        locked.Sprite = GameArt.CellLocked;
        locked.RaycastTarget = false;
        TermLabel(body, "UnlockCell.Message", 38, new Vector2(800, 100), new Vector2(0, 90));
        var price = CoinButton(body, new Vector2(0, -40), window.OnGoldClick);
        // The cell price is a constant of the game, so it is written at build time, whereas the
        // chicken window is handed its price label to fill. The invariant culture keeps the text
        // the same on every device.
        price.Value = UnlockCellPopUp.CellPrice.ToString(System.Globalization.CultureInfo.InvariantCulture);
        TermLabel(body, "Pay.Or", 38, new Vector2(800, 60), new Vector2(0, -170));
        PaymentRow(body, -290, type => type switch
        {
            DepositTypes.Payeer => window.OnPayeerClick,
            DepositTypes.PerfectMoney => window.OnPMClick,
            _ => window.OnTestClick,
        });
    }, rect: true);

    internal static readonly Template RemoveChickenTemplate = new("RemoveChickenPopUp", root =>
    {
        var (window, body) = Window<RemoveChickenPopUp>(root, PopUpType.RemoveChicken, new Vector2(900, 800), "RemoveChicken.Title");
        window.Jacket = Hen(body, new Vector2(0, 150), 220);
        TermLabel(body, "RemoveChicken.Message", 38, new Vector2(800, 120), new Vector2(0, -40));
        // The two buttons are 360 wide and centred at -200 and 200, so they span -380 to -20 and
        // 20 to 380 with a gap of 40.
        var remove = UiKit.DangerButton(body, "", new Vector2(-200, -230), new Vector2(360, 120));
        remove.GameObject.Name = "RemoveButton";
        Term(remove, "RemoveChicken.Remove");
        remove.OnClick.AddListener(window.OnRemoveButtonClick);
        var keep = UiKit.ConfirmButton(body, "", new Vector2(200, -230), new Vector2(360, 120));
        keep.GameObject.Name = "KeepButton";
        Term(keep, "RemoveChicken.Keep");
        // Keeping the chicken goes through the window's cancel handler, whereas the close button
        // made by Window<T> calls Hide directly.
        keep.OnClick.AddListener(window.OnCancelButtonClick);
    }, rect: true);

    internal static readonly Template ConverterTemplate = new("ConverterPopUp", root =>
    {
        var (window, body) = Window<ConverterPopUp>(root, PopUpType.Converter, new Vector2(920, 1000), "Converter.Title");
        TermLabel(body, "Converter.Rate", 38, new Vector2(800, 60), new Vector2(0, 320));

        Icon(body, "EggIcon", GameArt.Egg, new Vector2(-220, 190), new Vector2(90, 114));
        Icon(body, "CoinIcon", GameArt.Coin, new Vector2(220, 190), new Vector2(110, 110));
        var arrow = UiKit.Label(body, "→", 90, Palette.Wood, bold: true, TextAnchor.MiddleCenter, new Vector2(160, 120), new Vector2(0, 150));
        arrow.GameObject.Name = "Arrow";
        // Both counters start at "0" and are kept by the window, which can then show the eggs and
        // the coins for the current slider position.
        window.EggsCounter = Number(body, "EggsCounter", new Vector2(-220, 70));
        window.CoinCounter = Number(body, "CoinCounter", new Vector2(220, 70));
        TermLabel(body, "Converter.EggsLeft", 32, new Vector2(360, 50), new Vector2(-220, 10));
        TermLabel(body, "Converter.CoinsGot", 32, new Vector2(360, 50), new Vector2(220, 10));

        var slider = UiKit.Slider(body, new Vector2(0, -120), 720, 0, 0, 0);
        slider.WholeNumbers = true;
        // The listener is added after WholeNumbers is set, so a value change caused by that step
        // cannot reach the handler while window.Slider is still unset. The new value is dropped
        // because the handler takes no argument; it has to read the slider itself.
        slider.OnValueChanged.AddListener(_ => window.OnSliderValueChange());
        window.Slider = slider;

        var convert = UiKit.ConfirmButton(body, "", new Vector2(0, -300), new Vector2(420, 120));
        convert.GameObject.Name = "ConvertButton";
        Term(convert, "Converter.Convert");
        convert.OnClick.AddListener(window.OnConvertButtonClick);
        // With nothing to convert the button must look unusable, not merely paler.
        convert.Colors = UiKit.ButtonTints with { Disabled = new Color(0.62f, 0.62f, 0.62f, 0.7f) };
        // The window keeps the button so that it can switch it between usable and disabled.
        window.ConvertButton = convert;
    }, rect: true);

    /// <summary>
    /// A method instead of a static template, because the store page is known only when the windows
    /// are registered.
    /// </summary>
    private static void BuildRateUs(GameObject root, string storePage)
    {
        var (window, body) = Window<RateUs>(root, PopUpType.RateUs, new Vector2(900, 860), "RateUs.Title");
        window.StorePage = storePage;
        // The jacket has one fixed colour here, so it is tinted at once and no reference is kept.
        Hen(body, new Vector2(0, 180), 230).Color = Palette.Gold;
        TermLabel(body, "RateUs.Message", 38, new Vector2(800, 130), new Vector2(0, -40));
        var rate = UiKit.PrimaryButton(body, "", new Vector2(-200, -260), new Vector2(360, 120));
        rate.GameObject.Name = "RateButton";
        Term(rate, "RateUs.Rate");
        rate.OnClick.AddListener(window.OnRateUsClicked);
        var later = UiKit.SolidButton(body, "LaterButton", "", Palette.Wood, new Vector2(200, -260), new Vector2(360, 120));
        Term(later, "RateUs.Later");
        // Calls the same Hide as the close button, so choosing later and closing the window have
        // the same effect.
        later.OnClick.AddListener(window.Hide);
    }

    /// <summary>The frame every farm window shares: the panel as "Body" with a title and a close button that hides the window.</summary>
    private static (T Window, Transform Body) Window<T>(GameObject root, PopUpType type, Vector2 size, string titleTerm) where T : PopUpBase, new()
    {
        // The root takes the panel's size, so both cover the same area and can be scaled together
        // by the intro and the outro.
        root.Rect!.Size = size;
        var window = root.AddComponent<T>();
        window.Type = type;
        window.Intro = IntroAnimationType.ScaleUp;
        window.Outro = OutroAnimationType.ScaleDown;
        // The panel gets an empty title because the localized one is added by the Title call that
        // follows.
        var body = UiKit.Panel(root.Transform, size, "", closable: true, name: "Body");
        Title(body.Transform, titleTerm, size);
        // The child exists because the panel is made with closable: true. Without it the lookup
        // would give null and the next line would throw.
        var close = body.FindChild("CloseButton")!;
        close.GetComponent<Button>()!.OnClick.AddListener(window.Hide);
        window.Body = body;
        window.CloseButton = close;
        // The loader hangs under the root, beside the body and not inside it, so hiding the body
        // alone would not hide the loader.
        window.Loader = MainScene.Loader(root.Transform);
        return (window, body.Transform);
    }

    /// <summary>An orange button with a coin and a price; returns the price label.</summary>
    private static Text CoinButton(Transform parent, Vector2 position, Action onClick)
    {
        // The button's built-in label is reused as the price and moved 30 units to the right,
        // clear of the coin, which spans -166 to -94. It is returned blank, for the caller to fill
        // or to hand to its window.
        var button = UiKit.PrimaryButton(parent, "", position, new Vector2(420, 120));
        button.GameObject.Name = "GoldButton";
        var price = button.GetComponentInChildren<Text>(includeInactive: true)!;
        price.GameObject.Name = "Price";
        price.GameObject.Rect!.AnchoredPosition = new Vector2(30, 0);
        Icon(button.Transform, "Coin", GameArt.Coin, new Vector2(-130, 0), new Vector2(72, 72));
        button.OnClick.AddListener(onClick);
        return price;
    }

    /// <summary>
    /// The handler function runs while the row is built, once for each offer, and returns the
    /// action bound to that button; it is not called again on a click.
    /// </summary>
    private static void PaymentRow(Transform parent, float y, Func<DepositTypes, Action> handler)
    {
        for (var i = 0; i < PaymentOffers.Length; i++)
        {
            var (label, type) = PaymentOffers[i];
            // Centres fall at -284, 0 and 284, which leaves 14 units between buttons 270 wide. The
            // i - 1 centres a row of exactly three, so a different number of offers needs another
            // offset. The object's name comes from the enum value, for example "PayeerButton".
            var button = UiKit.SolidButton(parent, type + "Button", label, Palette.Confirm, new Vector2((i - 1) * 284, y), new Vector2(270, 110));
            button.GetComponentInChildren<Text>(includeInactive: true)!.FontSize = 32;
            button.OnClick.AddListener(handler(type));
        }
    }

    /// <summary>A hen in a jacket; returns the jacket to tint.</summary>
    private static Image Hen(Transform parent, Vector2 position, float size)
    {
        // The hen is created before the jacket so that the jacket lies on top, and equal boxes
        // keep the two pictures aligned.
        Icon(parent, "Hen", GameArt.Hen, position, new Vector2(size, size));
        return Icon(parent, "Jacket", GameArt.HenJacket, position, new Vector2(size, size));
    }

    /// <summary>
    /// The size is a box to fit into: PreserveAspect keeps the picture's proportions inside it.
    /// Icons ignore the pointer, so one placed on a button does not block the press.
    /// </summary>
    private static Image Icon(Transform parent, string name, Sprite sprite, Vector2 position, Vector2 size)
    {
        var image = UiKit.Node(parent, name, position, size).AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    private static Text Number(Transform parent, string name, Vector2 position)
    {
        var text = UiKit.Label(parent, "0", 72, Palette.Text, bold: true, TextAnchor.MiddleCenter, new Vector2(360, 90), position);
        text.GameObject.Name = name;
        return text;
    }

    private static Text TermLabel(Transform parent, string term, float size, Vector2 box, Vector2 position)
    {
        var text = UiKit.Label(parent, "", size, Palette.Text, bold: false, TextAnchor.MiddleCenter, box, position);
        // The object is named after its term, so a label can be found in the scene by the text it
        // shows.
        text.GameObject.Name = term;
        // As a type argument, TermLabel means the component class, not this method of the same
        // name. The label is blank until that component supplies the text.
        text.GameObject.AddComponent<TermLabel>().Term = term;
        return text;
    }

    /// <summary>
    /// The component goes on the label's own object, not on the button's. Inactive children are
    /// included in the search, so it also works while the button is hidden; a button without a Text
    /// would make it throw.
    /// </summary>
    private static void Term(Button button, string term) =>
        button.GetComponentInChildren<Text>(includeInactive: true)!.GameObject.AddComponent<TermLabel>().Term = term;
}
