/*
 * Builds the window that shows a link to copy: a message, the link on a panel and a copy button.
 * The label starts empty and is handed to the window, whose Init writes the address into it, also
 * when Links passes a newer link to a window already open.
 */
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Windows;

public sealed partial class LinkPopUp
{
    public static readonly Template Template = new("LinkPopUp", root =>
    {
        var (window, body) = WindowFrame.Build<LinkPopUp>(root, PopUpType.Link, new Vector2(920, 860), "Link.Title");
        WindowParts.Message(body, "Link.Message", new Vector2(0, 200), new Vector2(800, 180));
        UiKit.Fill(body, "LinkBack", new Vector2(0, 0), new Vector2(800, 180), Palette.CreamDark, 24).RaycastTarget = false;
        var link = UiKit.Label(body, "", 32, Palette.WoodDark, bold: false, TextAnchor.MiddleCenter, new Vector2(760, 160), new Vector2(0, 0));
        link.GameObject.Name = "Link";
        window.LinkText = link;
        var copy = WindowParts.Named(UiKit.PrimaryButton(body, "", new Vector2(0, -230), new Vector2(480, UiKit.ButtonHeight)), "CopyButton", "Link.Copy");
        copy.OnClick.AddListener(window.OnCopyClick);
        window.DefaultButton = copy;
    }, rect: true);
}
