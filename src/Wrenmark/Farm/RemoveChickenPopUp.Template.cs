using System.Numerics;
using Wrenmark.Engine;

namespace Wrenmark.Farm;

public sealed partial class RemoveChickenPopUp
{
    public static readonly Template Template = new("RemoveChickenPopUp", root =>
    {
        var (window, body) = WindowFrame.Build<RemoveChickenPopUp>(root, PopUpType.RemoveChicken, new Vector2(900, 800), "RemoveChicken.Title");
        window.Jacket = FarmWindowParts.Hen(body, new Vector2(0, 150), 220);
        WindowParts.Label(body, "RemoveChicken.Message", 38, new Vector2(800, 120), new Vector2(0, -40));
        WindowParts.Named(UiKit.DangerButton(body, "", new Vector2(-200, -230), new Vector2(360, 120)), "RemoveButton", "RemoveChicken.Remove")
            .OnClick.AddListener(window.OnRemoveButtonClick);
        var keep = WindowParts.Named(UiKit.ConfirmButton(body, "", new Vector2(200, -230), new Vector2(360, 120)), "KeepButton", "RemoveChicken.Keep");
        keep.OnClick.AddListener(window.OnCancelButtonClick);
        // Enter keeps the hen: a key press should not undo a purchase.
        window.DefaultButton = keep;
    }, rect: true);
}
