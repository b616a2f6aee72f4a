/*
 * Builds the payout window and fills the fields its other half works with. The column stacks a
 * message, the withdrawable line, the offer cards and a note; the account panel lies over the
 * note, outside the column's layout. The panel starts inactive, and a card's press activates it
 * once the coins cover the offer.
 */
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Money;

public sealed partial class CashOutPopUp
{
    private const float AccountPanelHeight = 420;

    public static Template Template(Offers offers) => new("CashOutPopUp", root =>
    {
        // The gap is what a card leaves of its pitch: 146 - 128 = 18.
        var (window, body) = WindowFrame.Stacked<CashOutPopUp>(root, PopUpType.CashOut, 920, "CashOut.Title", gap: OfferCards.Pitch - OfferCards.Size.Y);
        WindowParts.Message(body, "CashOut.Message", 800);
        // Empty until ShowWithdrawable writes the figures or hides the line.
        window.WithdrawableInfo = UiKit.Label(body, "", UiKit.BodySize - 4, Palette.Text, bold: false, TextAnchor.MiddleCenter, new Vector2(800, 50));
        window.WithdrawableInfo.GameObject.Name = "Withdrawable";
        WindowParts.FitLines(window.WithdrawableInfo, 50);
        WindowParts.Gap(body, 8);
        OfferCards.Column<CashOutButton>(body, offers.CashOut, card => card.CashOutPopUp = window);
        WindowParts.Gap(body, 8);

        // The account panel covers this note once an offer is picked; until then the note holds its place, the
        // last row, where the panel hangs from the window's foot.
        var panelSize = new Vector2(820, AccountPanelHeight - 20);
        var slot = UiKit.Fill(body, "PickOfferSlot", Vector2.Zero, panelSize, Palette.CreamDark with { A = 0.45f }, 30);
        slot.RaycastTarget = false;
        WindowParts.Message(slot.Transform, "CashOut.PickOffer", Vector2.Zero, new Vector2(740, 160));
        var panel = UiKit.Node(body, "PaymentInfo", Vector2.Zero, panelSize);
        panel.Rect!.Anchor = new Vector2(0.5f, 0);
        // Adding half the height, 400 / 2 = 200, puts the panel's lower edge, not its centre,
        // BottomSpace above the foot.
        panel.Rect.AnchoredPosition = new Vector2(0, WindowFrame.BottomSpace + panelSize.Y / 2);
        // Without this the column would stack the panel as one more row instead of leaving it over
        // the note.
        panel.AddComponent<LayoutElement>().IgnoreLayout = true;
        UiKit.Fill(panel.Transform, "Back", Vector2.Zero, panelSize, Palette.CreamDark, 30).RaycastTarget = false;
        // Only a starting picture: OnButtonClick copies the picked card's sprite here.
        window.PaymentImage = WindowParts.Icon(panel.Transform, "PaymentImage", GameArt.PayTest, new Vector2(-340, 110), new Vector2(72, 72));
        WindowParts.Label(panel.Transform, "CashOut.Account", 36, new Vector2(600, 60), new Vector2(40, 110));
        var field = UiKit.InputRow(panel.Transform, "", password: false, new Vector2(0, 20), 740);
        field.GameObject.Name = "InputField";
        WindowParts.Localized((Text)field.Placeholder!, "CashOut.AccountHint");
        window.InputField = field;
        var confirm = WindowParts.Named(UiKit.ConfirmButton(panel.Transform, "", new Vector2(0, -120), new Vector2(480, UiKit.ButtonHeight)),
            "CashOutButton", "CashOut.Confirm");
        confirm.OnClick.AddListener(window.OnCashOutButtonClick);
        window.DefaultButton = confirm;
        window.PaymentInfoGO = panel;
        panel.SetActive(false);
    }, rect: true);
}
