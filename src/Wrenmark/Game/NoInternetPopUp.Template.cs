/*
 * Builds the lost-connection window as a stacked body of emblem, message and one button, whose
 * click runs OnReconnectClick and so reloads the scene.
 */
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Game;

public sealed partial class NoInternetPopUp
{
    // Not closable: the only way on is to reconnect.
    public static readonly Template Template = new("NoInternetPopUp", root =>
    {
        var (window, body) = WindowFrame.Stacked<NoInternetPopUp>(root, PopUpType.NoInternet, 900, "NoInternet.Title", closable: false, gap: 40);
        WindowParts.Emblem(body, GameArt.Hen, 210, 170);
        WindowParts.Message(body, "NoInternet.Message", 780);
        var reconnect = WindowParts.Named(UiKit.PrimaryButton(body, "", Vector2.Zero, new Vector2(560, UiKit.ButtonHeight)),
            "ReconnectButton", "NoInternet.Reconnect");
        // Works without a live game manager too: the handler then loads scene 0 itself.
        reconnect.OnClick.AddListener(window.OnReconnectClick);
        window.DefaultButton = reconnect;
    }, rect: true);
}
