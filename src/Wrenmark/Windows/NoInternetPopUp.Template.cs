/*
 * Builds the lost-connection window: a hen on a round backing, a message and a single button. The
 * button goes to the window's OnReconnectClick, which reloads the scene, so nothing here needs to
 * close the window or to keep any state for it.
 */
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Windows;

public sealed partial class NoInternetPopUp
{
    // Not closable: the only way on is to reconnect.
    public static readonly Template Template = new("NoInternetPopUp", root =>
    {
        var (window, body) = WindowFrame.Build<NoInternetPopUp>(root, PopUpType.NoInternet, new Vector2(900, 860), "NoInternet.Title", closable: false);
        // Radius 105 is half of 210, which makes a circle; it is added before the hen, which
        // belongs on top.
        UiKit.Fill(body, "PictureBack", new Vector2(0, 185), new Vector2(210, 210), Palette.Hay, 105).RaycastTarget = false;
        WindowParts.Icon(body, "Picture", GameArt.Hen, new Vector2(0, 190), new Vector2(170, 170));
        WindowParts.Message(body, "NoInternet.Message", new Vector2(0, -45), new Vector2(780, 200));
        var reconnect = WindowParts.Named(UiKit.PrimaryButton(body, "", new Vector2(0, -270), new Vector2(560, UiKit.ButtonHeight)),
            "ReconnectButton", "NoInternet.Reconnect");
        reconnect.OnClick.AddListener(window.OnReconnectClick);
        window.DefaultButton = reconnect;
    }, rect: true);
}
