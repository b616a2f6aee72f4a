/*
 * Builds the contact window, whose clicks go to two components: the mail button calls the pop-up
 * itself, while the address link and the copy button call a WriteUs component on the same root,
 * which holds the address and the panel it opens and closes.
 */
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.MainMenu;

public sealed partial class WriteUsPopUp
{
    public static Template Template(string supportEmail) => new("WriteUsPopUp", root =>
    {
        var (window, body) = WindowFrame.Stacked<WriteUsPopUp>(root, PopUpType.WriteUsPanel, 900, "WriteUs.Title");
        var writeUs = root.AddComponent<WriteUs>();
        writeUs.SupportEmail = supportEmail;

        WindowParts.Emblem(body, GameArt.IconChat, 200, 130);
        WindowParts.Message(body, "WriteUs.Message", 780);

        var write = WindowParts.Named(UiKit.PrimaryButton(body, "", Vector2.Zero, new Vector2(640, UiKit.ButtonHeight)), "WriteButton", "WriteUs.Button");
        write.OnClick.AddListener(window.WriteUsClick);
        window.DefaultButton = write;

        // The address opens below the link that shows it, and the window grows to hold it.
        WindowParts.LinkButton(body, "AddressButton", "WriteUs.ShowAddress").OnClick.AddListener(writeUs.OpenCloseWriteUsPanel);
        var panel = UiKit.Fill(body, "WriteUsPanel", Vector2.Zero, new Vector2(760, 200), Palette.CreamDark, 28);
        // The label and the copy button sit 90 apart by their centres; half of 80 and half of 84
        // leave a gap of 8.
        var address = UiKit.Label(panel.Transform, supportEmail, UiKit.BodySize - 2, Palette.Text, bold: true, TextAnchor.MiddleCenter, new Vector2(720, 80), new Vector2(0, 45));
        address.GameObject.Name = "Address";
        WindowParts.Named(UiKit.SolidButton(panel.Transform, "CopyButton", "", UiKit.Wood, new Vector2(0, -45), new Vector2(340, 84)), "CopyButton", "WriteUs.Copy")
            .OnClick.AddListener(writeUs.OnCopyAddressClick);
        writeUs.Address = address;
        writeUs.WriteUsPanel = panel.GameObject;
        // The link flips the panel's active state, so starting it inactive makes the first click
        // open it.
        panel.GameObject.SetActive(false);
    }, rect: true);
}
