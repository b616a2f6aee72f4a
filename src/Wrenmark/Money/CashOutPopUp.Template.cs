using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Money;

public sealed partial class CashOutPopUp
{
    private const float AccountPanelHeight = 420;

    public static Template Template(Offers offers) => new("CashOutPopUp", root =>
    {
        var height = 430 + Math.Max(1, offers.CashOut.Count) * OfferCards.Pitch + AccountPanelHeight;
        var (window, body) = WindowFrame.Build<CashOutPopUp>(root, PopUpType.CashOut, new Vector2(920, height), "CashOut.Title");
        WindowParts.Message(body, "CashOut.Message", new Vector2(0, height / 2 - 200), new Vector2(800, 150));
        OfferCards.Column<CashOutButton>(body, offers.CashOut, height / 2 - 370, card => card.CashOutPopUp = window);

        // The account panel covers this note once an offer is picked; until then the note holds its place.
        var slot = UiKit.Fill(body, "PickOfferSlot", new Vector2(0, -height / 2 + AccountPanelHeight / 2 + 30), new Vector2(820, AccountPanelHeight - 20),
            Palette.CreamDark with { A = 0.45f }, 30);
        slot.RaycastTarget = false;
        WindowParts.Message(slot.Transform, "CashOut.PickOffer", Vector2.Zero, new Vector2(740, 160));
        var panel = UiKit.Node(body, "PaymentInfo", new Vector2(0, -height / 2 + AccountPanelHeight / 2 + 30), new Vector2(820, AccountPanelHeight - 20));
        UiKit.Fill(panel.Transform, "Back", Vector2.Zero, new Vector2(820, AccountPanelHeight - 20), Palette.CreamDark, 30).RaycastTarget = false;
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
