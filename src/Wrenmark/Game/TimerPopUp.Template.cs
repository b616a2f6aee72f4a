/*
 * Builds the promotional action window, taking the game options because the support address is
 * copied into the window here. Title and description start empty and are kept in the window's
 * fields, through which LoadText writes the current action's texts.
 */
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.UI;

namespace Wrenmark.Game;

public sealed partial class TimerPopUp
{
    public static Template Template(GameOptions options) => new("TimerPopUp", root =>
    {
        var (window, body) = WindowFrame.Stacked<TimerPopUp>(root, PopUpType.Timer, 920, "Timer.Title");
        // With no address configured this is an empty string, which OnMailToClick hands to
        // SupportMail unchanged.
        window.SupportEmail = options.SupportEmail ?? "";
        WindowParts.Emblem(body, GameArt.IconAction, 190, 140);

        var title = UiKit.Label(body, "", 50, Palette.Text, bold: true, TextAnchor.MiddleCenter, new Vector2(800, 70));
        title.GameObject.Name = "ActionTitle";
        WindowParts.FitLines(title, 70);
        window.Title = title;

        var scroll = UiKit.Node(body, "Scroll", Vector2.Zero, new Vector2(800, 300));
        UiKit.Fill(scroll.Transform, "Back", Vector2.Zero, new Vector2(800, 300), Palette.CreamDark, 24);
        window.ScrollView = scroll.AddComponent<ScrollRect>();
        var description = UiKit.Label(scroll.Transform, "", UiKit.BodySize, Palette.Text, bold: false, TextAnchor.UpperLeft, new Vector2(740, 260));
        description.GameObject.Name = "Description";
        // LoadText skips a missing label, so without this assignment the description would stay
        // blank with no error.
        window.Description = description;

        var mail = WindowParts.Named(UiKit.PrimaryButton(body, "", Vector2.Zero, new Vector2(520, UiKit.ButtonHeight)), "MailButton", "Timer.Mail");
        mail.OnClick.AddListener(window.OnMailToClick);
    }, rect: true);
}
