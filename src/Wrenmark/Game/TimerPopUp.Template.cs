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
        var size = new Vector2(920, 1060);
        var (window, body) = WindowFrame.Build<TimerPopUp>(root, PopUpType.Timer, size, "Timer.Title");
        window.SupportEmail = options.SupportEmail ?? "";
        UiKit.Fill(body, "PictureBack", new Vector2(0, 290), new Vector2(190, 190), Palette.Hay, 95).RaycastTarget = false;
        WindowParts.Icon(body, "Picture", GameArt.IconAction, new Vector2(0, 292), new Vector2(140, 140));

        var title = UiKit.Label(body, "", 50, Palette.Text, bold: true, TextAnchor.MiddleCenter, new Vector2(800, 80), new Vector2(0, 145));
        title.GameObject.Name = "ActionTitle";
        window.Title = title;

        var scroll = UiKit.Node(body, "Scroll", new Vector2(0, -60), new Vector2(800, 300));
        UiKit.Fill(scroll.Transform, "Back", Vector2.Zero, new Vector2(800, 300), Palette.CreamDark, 24);
        window.ScrollView = scroll.AddComponent<ScrollRect>();
        var description = UiKit.Label(scroll.Transform, "", UiKit.BodySize, Palette.Text, bold: false, TextAnchor.UpperLeft, new Vector2(740, 260));
        description.GameObject.Name = "Description";
        window.Description = description;

        var mail = WindowParts.Named(UiKit.PrimaryButton(body, "", new Vector2(0, -360), new Vector2(520, UiKit.ButtonHeight)), "MailButton", "Timer.Mail");
        mail.OnClick.AddListener(window.OnMailToClick);
    }, rect: true);
}
