/*
 * Builds the shared notice layout for any PopUpBase type, with the caller supplying the terms and
 * the OK action.
 */
using System.Numerics;
using Wrenmark.Engine;

namespace Wrenmark.Windows;

/// <summary>The layout of a notice: a title, a message and an OK button.</summary>
public static class NoticeWindow
{
    public static Template Template<T>(PopUpType type, string titleTerm, string messageTerm, Func<T, Action> onOk) where T : PopUpBase, new() =>
        new(typeof(T).Name, root =>
        {
            var (window, body) = WindowFrame.Stacked<T>(root, type, 900, titleTerm, gap: 48);
            WindowParts.Message(body, messageTerm, 780);
            var ok = WindowParts.Named(UiKit.PrimaryButton(body, "", Vector2.Zero, new Vector2(420, UiKit.ButtonHeight)), "OkButton", "Notice.Ok");
            // onOk is called here, during the build, with the new window; the Action it returns is
            // what runs on each press.
            ok.OnClick.AddListener(onOk(window));
            window.DefaultButton = ok;
        }, rect: true);
}
