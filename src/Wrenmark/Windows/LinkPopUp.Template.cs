/*
 * Lays out the link window and wires its instance: Init later fills the label set here, and both
 * the copy button and Enter lead to OnCopyClick.
 */
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Windows;

public sealed partial class LinkPopUp
{
    public static readonly Template Template = new("LinkPopUp", root =>
    {
        var (window, body) = WindowFrame.Stacked<LinkPopUp>(root, PopUpType.Link, 920, "Link.Title");
        WindowParts.Message(body, "Link.Message", 800);
        var back = UiKit.Fill(body, "LinkBack", Vector2.Zero, new Vector2(800, 180), Palette.CreamDark, 24);
        back.RaycastTarget = false;
        var link = UiKit.Label(back.Transform, "", 32, Palette.WoodDark, bold: false, TextAnchor.MiddleCenter, new Vector2(760, 160));
        link.GameObject.Name = "Link";
        // Left without a term, unlike the other texts, because Init writes the address into it and
        // a language change must not replace that.
        window.LinkText = link;
        var copy = WindowParts.Named(UiKit.PrimaryButton(body, "", Vector2.Zero, new Vector2(480, UiKit.ButtonHeight)), "CopyButton", "Link.Copy");
        copy.OnClick.AddListener(window.OnCopyClick);
        window.DefaultButton = copy;
    }, rect: true);
}
