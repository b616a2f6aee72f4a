/*
 * Makes the template for a window that needs only a message and one button, so such a window class
 * needs no layout of its own.
 */
using System.Numerics;
using Wrenmark.Engine;

namespace Wrenmark.Windows;

/// <summary>The layout of a notice: a title, a message and an OK button.</summary>
public static class NoticeWindow
{
    /// <summary>
    /// The window does not exist yet when this is called, so onOk is a function that gets the built
    /// window and returns its click handler.
    /// </summary>
    public static Template Template<T>(PopUpType type, string titleTerm, string messageTerm, Func<T, Action> onOk) where T : PopUpBase, new() =>
        new(typeof(T).Name, root =>
        {
            var (window, body) = WindowFrame.Build<T>(root, type, new Vector2(900, 680), titleTerm);
            WindowParts.Message(body, messageTerm, new Vector2(0, 60), new Vector2(780, 280));
            var ok = WindowParts.Named(UiKit.PrimaryButton(body, "", new Vector2(0, -210), new Vector2(420, UiKit.ButtonHeight)), "OkButton", "Notice.Ok");
            ok.OnClick.AddListener(onOk(window));
            window.DefaultButton = ok;
        }, rect: true);
}
