/*
 * Builds the window that asks before a hen is removed, wiring one button to the handler that frees
 * the cell on the server and the other to one that only hides the window.
 */
using System.Numerics;
using Wrenmark.Engine;

namespace Wrenmark.Farm;

public sealed partial class RemoveChickenPopUp
{
    public static readonly Template Template = new("RemoveChickenPopUp", root =>
    {
        var (window, body) = WindowFrame.Stacked<RemoveChickenPopUp>(root, PopUpType.RemoveChicken, 900, "RemoveChicken.Title");
        // Left untinted here because the cell arrives later, through Init; Show then colours the
        // jacket by that chicken's type.
        window.Jacket = FarmWindowParts.Hen(body, 220);
        WindowParts.Label(body, "RemoveChicken.Message", 38, new Vector2(800, 100));
        var buttons = WindowParts.Row(body, "Buttons", 40);
        WindowParts.Named(UiKit.DangerButton(buttons, "", Vector2.Zero, new Vector2(360, 120)), "RemoveButton", "RemoveChicken.Remove")
            .OnClick.AddListener(window.OnRemoveButtonClick);
        var keep = WindowParts.Named(UiKit.ConfirmButton(buttons, "", Vector2.Zero, new Vector2(360, 120)), "KeepButton", "RemoveChicken.Keep");
        keep.OnClick.AddListener(window.OnCancelButtonClick);
        // Enter keeps the hen: a key press should not undo a purchase.
        window.DefaultButton = keep;
    }, rect: true);
}
