using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.UI;

namespace Wrenmark.MainMenu;

public sealed partial class InstructionPopUp
{
    private const float PageWidth = 860;

    /// <summary>The page's height in a window tall enough for it; a shorter window scrolls a shorter page.</summary>
    private const float PageHeight = 1280;

    /// <summary>The page: what a new player needs, one short section a step.</summary>
    private static readonly (string Key, Func<Sprite> Icon)[] Sections =
    [
        ("Place", () => GameArt.Hen),
        ("Harvest", () => GameArt.Egg),
        ("Exchange", () => GameArt.IconConverter),
        ("Unlock", () => GameArt.Padlock),
        ("Remove", () => GameArt.IconRemove),
        ("Rewards", () => GameArt.IconGift),
    ];

    public static Template Template(string supportEmail) => new("InstructionPopUp", root =>
    {
        var (window, body) = WindowFrame.Stacked<InstructionPopUp>(root, PopUpType.Instruction, 960, "Instruction.Title");
        window.SupportEmail = supportEmail;

        var (scroll, page) = ScrollPage.Column(body, "ScrollView", Vector2.Zero, new Vector2(PageWidth + 40, PageHeight), 24, new Padding(0, 0, 10, 30));
        WindowParts.TakesRoom(scroll.GameObject, 600, PageHeight);
        window.ScrollView = scroll;
        // A short window shows only the first steps: the cue says the rest is below.
        ScrollCue.Add(scroll, Palette.Cream);
        ScrollPage.Paragraph(page, "Instruction.Intro", UiKit.BodySize, PageWidth);
        foreach (var (key, icon) in Sections) Section(page, key, icon());

        var mail = WindowParts.Named(UiKit.PrimaryButton(body, "", Vector2.Zero, new Vector2(820, UiKit.ButtonHeight)),
            "MailButton", "Instruction.Mail");
        mail.OnClick.AddListener(window.OnMailToClick);
    }, rect: true);

    /// <summary>A card with an icon, a bold heading and its text; its height follows the text.</summary>
    private static void Section(Transform page, string key, Sprite icon)
    {
        var card = UiKit.Node(page, key, Vector2.Zero, new Vector2(PageWidth, 200));
        var back = card.AddComponent<Image>();
        back.Color = Palette.CreamDark;
        back.CornerRadius = 28;
        var layout = card.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new Padding(150, 28, 24, 28);
        layout.Spacing = 8;
        layout.FitContentHeight = true;

        var textWidth = PageWidth - 150 - 28;
        var title = ScrollPage.Paragraph(card.Transform, "Instruction." + key + ".Title", UiKit.BodySize + 2, textWidth, bold: true);
        ScrollPage.Paragraph(card.Transform, "Instruction." + key + ".Text", UiKit.BodySize - 4, textWidth);

        // Hung on the heading rather than the card, so the card's layout leaves it where it is.
        var badge = UiKit.Node(title.Transform, "Badge", new Vector2(-78, -36), new Vector2(110, 110), new Vector2(0, 1));
        var disc = badge.AddComponent<Image>();
        disc.Color = Palette.Hay;
        disc.CornerRadius = 55;
        disc.RaycastTarget = false;
        WindowParts.Icon(badge.Transform, "Icon", icon, Vector2.Zero, new Vector2(84, 84));
    }
}
