using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.MainMenu;

public sealed partial class WriteUsPopUp
{
    public static Template Template(string supportEmail) => new("WriteUsPopUp", root =>
    {
        var (window, body) = WindowFrame.Build<WriteUsPopUp>(root, PopUpType.WriteUsPanel, new Vector2(900, 1020), "WriteUs.Title");
        var writeUs = root.AddComponent<WriteUs>();
        writeUs.SupportEmail = supportEmail;

        UiKit.Fill(body, "PictureBack", new Vector2(0, 260), new Vector2(200, 200), Palette.Hay, 100).RaycastTarget = false;
        WindowParts.Icon(body, "Picture", GameArt.IconChat, new Vector2(0, 260), new Vector2(130, 130));
        WindowParts.Message(body, "WriteUs.Message", new Vector2(0, 70), new Vector2(780, 160));

        var write = WindowParts.Named(UiKit.PrimaryButton(body, "", new Vector2(0, -90), new Vector2(640, UiKit.ButtonHeight)), "WriteButton", "WriteUs.Button");
        write.OnClick.AddListener(window.WriteUsClick);
        window.DefaultButton = write;

        WindowParts.LinkButton(body, "AddressButton", "WriteUs.ShowAddress", new Vector2(0, -215)).OnClick.AddListener(writeUs.OpenCloseWriteUsPanel);
        var panel = UiKit.Fill(body, "WriteUsPanel", new Vector2(0, -365), new Vector2(760, 200), Palette.CreamDark, 28);
        var address = UiKit.Label(panel.Transform, supportEmail, UiKit.BodySize - 2, Palette.Text, bold: true, TextAnchor.MiddleCenter, new Vector2(720, 80), new Vector2(0, 45));
        address.GameObject.Name = "Address";
        WindowParts.Named(UiKit.SolidButton(panel.Transform, "CopyButton", "", UiKit.Wood, new Vector2(0, -45), new Vector2(340, 84)), "CopyButton", "WriteUs.Copy")
            .OnClick.AddListener(writeUs.OnCopyAddressClick);
        writeUs.Address = address;
        writeUs.WriteUsPanel = panel.GameObject;
        panel.GameObject.SetActive(false);
    }, rect: true);
}
