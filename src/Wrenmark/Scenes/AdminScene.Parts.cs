/*
 * Builds parts of the admin panel: the row of one report, the viewers for a message and a
 * screenshot, and the sign-in screen. BuildViewers and BuildSignIn link what they make to the
 * Portico_Administration object, whose methods close the viewers. The viewers start at scale zero,
 * and so does the sign-in screen when the session is already logged in; their objects exist either
 * way. Row cells and buttons are laid out by a running x that each helper moves on.
 */
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.UI;

namespace Wrenmark.Scenes;

public static partial class AdminScene
{
    /// <summary>One report: id, date and reporter, the message and screenshot buttons, the done toggle and the removal mark.</summary>
    public static readonly Template ReportRow = new("ReportRow", root =>
    {
        root.Rect!.Size = new Vector2(RowWidth, 110);
        var back = root.AddComponent<Image>();
        back.CornerRadius = 22;
        back.Color = Portico_Administration.RemoveCleared;
        // Positions count from the row's centre, so the left edge is minus half the width. The
        // parts below take 1000 in all, which RowWidth has to hold.
        var x = -RowWidth / 2;
        Cell(root, "ReportId", ref x, 60, 34, bold: true);
        Cell(root, "ReportDate", ref x, 190, 26, bold: false);
        Cell(root, "Reporter", ref x, 190, 28, bold: false);
        RowButton(root, "ShowMessage", "Admin.Message", UiKit.Primary, ref x, 110);
        RowButton(root, "ShowScreenshot", "Admin.Screenshot", UiKit.Primary, ref x, 110);
        // Placed by its centre: 85 is half of its width of 170, and the 180 added afterwards
        // leaves a gap of 10.
        var done = UiKit.Toggle(root.Transform, "", false, new Vector2(x + 85, 0), 170);
        done.GameObject.Name = "IsDone";
        var doneLabel = done.GetComponentInChildren<Text>()!;
        doneLabel.FontSize = 26;
        WindowParts.Localized(doneLabel, "Admin.Done");
        x += 180;
        RowButton(root, "Remove", "Admin.Remove", UiKit.Danger, ref x, 110);
    }, rect: true);

    /// <summary>
    /// Puts the gap of 10 before the cell: at width 60 it spans x + 10 to x + 70, and x ends at its
    /// right edge. The name goes on the outer node, and the text sits in a child of it.
    /// </summary>
    private static void Cell(GameObject row, string name, ref float x, float width, float size, bool bold)
    {
        var cell = UiKit.Node(row.Transform, name, new Vector2(x + width / 2 + 10, 0), new Vector2(width, 100));
        UiKit.Label(cell.Transform, "", size, UiKit.TextColor, bold, TextAnchor.MiddleLeft, new Vector2(width, 100)).Wrap = true;
        x += width + 10;
    }

    /// <summary>
    /// Unlike a cell, a button starts right at x and leaves its gap of 10 behind it: at width 110
    /// it spans x to x + 110, and x moves on by 120.
    /// </summary>
    private static void RowButton(GameObject row, string name, string term, Color color, ref float x, float width)
    {
        var button = UiKit.SolidButton(row.Transform, "", "", color, new Vector2(x + width / 2, 0), new Vector2(width, 80));
        WindowParts.Named(button, name, term);
        button.GetComponentInChildren<Text>()!.FontSize = 26;
        x += width + 10;
    }

    private static void BuildViewers(Transform canvas, Portico_Administration admin)
    {
        var (message, messageBody) = Viewer(canvas, "DisplayMessage", new Vector2(1000, 760), "Admin.MessageTitle", admin.HideMessageWindow);
        var text = UiKit.Label(messageBody, "", UiKit.BodySize, UiKit.TextColor, bold: false, TextAnchor.UpperLeft, new Vector2(880, 520), new Vector2(0, -40));
        text.GameObject.Name = "Message";
        text.Wrap = true;
        admin.DisplayMessage = message;
        admin.MessageText = text;

        // Tall for a tall window's capture, wide for a wide one's.
        var (window, windowBody) = Viewer(canvas, "DisplayWindow", new Vector2(1040, 1400), "Admin.ScreenshotTitle", admin.HideScreenshotWindow,
            landscape: new Vector2(1760, 1000));
        var picture = UiKit.Node(windowBody, "Screenshot", new Vector2(0, -50), new Vector2(862, 415)).AddComponent<RawImage>();
        picture.RaycastTarget = false;
        admin.DisplayWindow = window;
        admin.ScreenshotImage = picture;
        // Sets the box for the upright size, so there is one before any resize is reported: 1040
        // by 1400 leaves 960 by 1160. The landscape size, 1760 by 1000, leaves 1680 by 760.
        admin.ScreenshotBox = ScreenshotBox(new Vector2(1040, 1400));
        // Viewer puts FitInCanvas on the very panel it returns as the body, so the lookup finds
        // it. The new box is stored before FitScreenshot is called.
        windowBody.GameObject.GetComponent<FitInCanvas>()!.Resized = size =>
        {
            admin.ScreenshotBox = ScreenshotBox(size);
            admin.FitScreenshot();
        };
    }

    /// <summary>Room for the picture in a screenshot viewer of this size: below the title, a margin at the sides.</summary>
    private static Vector2 ScreenshotBox(Vector2 viewer) => viewer - new Vector2(80, 240);

    /// <summary>A viewer over the panel, shown by its scale: a veil that closes it when tapped and a framed panel.</summary>
    /// <param name="landscape">The panel's size in a wide window; its frame, title and close button follow it, as a panel's frame does.</param>
    private static (GameObject Root, Transform Body) Viewer(Transform canvas, string name, Vector2 size, string titleTerm, Action hide, Vector2? landscape = null)
    {
        var root = Veil(name, canvas);
        var veil = root.AddComponent<Image>();
        veil.Color = new Color(0.1f, 0.06f, 0.04f, 0.6f);
        var veilButton = root.AddComponent<Button>();
        // White for each state keeps the veil from changing its tint while it is pointed at or
        // pressed.
        veilButton.Colors = new ColorBlock(Color.White, Color.White, Color.White, Color.White);
        veilButton.OnClick.AddListener(hide);
        var panel = UiKit.Panel(root.Transform, size, "", closable: true);
        // Null for a viewer without a wide form, such as the message window.
        panel.AddComponent<FitInCanvas>().LandscapeSize = landscape;
        // The panel itself takes presses, so only the veil around it closes the viewer.
        panel.AddComponent<Image>().Color = Color.Clear;
        // Takes the first button found in the panel, which is its close button as long as nothing
        // else with a button has been added before this.
        panel.GetComponentInChildren<Button>()!.OnClick.AddListener(hide);
        var title = WindowParts.Label(panel.Transform, titleTerm, UiKit.TitleSize, new Vector2(size.X - 220, 92), Vector2.Zero);
        title.Bold = true;
        // Pinned to the top edge rather than placed from the size, so the title stays 70 below it
        // when the panel takes its landscape size.
        UiKit.Pin(title.GameObject, new Vector2(0.5f, 1), new Vector2(0, -70));
        // Hidden by scale, not switched off, so whoever shows the viewer has to restore its scale.
        root.Transform.LocalScale = new Vector3(0, 0, 1);
        return (root, panel.Transform);
    }

    /// <summary>An object over the whole canvas, whatever the window's shape.</summary>
    private static GameObject Veil(string name, Transform canvas)
    {
        var root = new GameObject(name, canvas, rect: true);
        root.Rect!.Stretch = true;
        // A stretched rect's size is added to its parent's, so zero makes the edges meet.
        root.Rect.SizeValue = Vector2.Zero;
        return root;
    }

    private static void BuildSignIn(Transform canvas, Portico_Administration admin)
    {
        var root = Veil("SignIn", canvas);
        root.AddComponent<Image>().Color = Palette.GrassDark;
        var size = new Vector2(900, 860);
        var panel = UiKit.Panel(root.Transform, size, "", closable: false);
        panel.AddComponent<FitInCanvas>();
        // Placed from the centre: 860 / 2 - 70 puts it at 360. This panel has no landscape size,
        // so a fixed offset will do.
        var title = WindowParts.Label(panel.Transform, "Admin.SignInTitle", UiKit.TitleSize, new Vector2(760, 92), new Vector2(0, size.Y / 2 - 70));
        title.Bold = true;
        var mail = WindowParts.Field(panel.Transform, "Mail", "Admin.Mail", password: false, 170);
        var password = WindowParts.Field(panel.Transform, "Password", "Admin.Password", password: true, 30);
        var status = UiKit.Label(panel.Transform, "", UiKit.BodySize - 6, Palette.Danger, bold: false, TextAnchor.MiddleCenter, new Vector2(760, 110), new Vector2(0, -110));
        status.GameObject.Name = "Status";
        var button = WindowParts.Named(UiKit.ConfirmButton(panel.Transform, "", new Vector2(0, -260), new Vector2(480, UiKit.ButtonHeight)), "SignInButton", "Admin.SignIn");
        var signIn = root.AddComponent<Portico_AdminSignIn>();
        (signIn.Mail, signIn.Password, signIn.Status, signIn.Administration) = (mail, password, status, admin);
        button.OnClick.AddListener(signIn.SignIn);
        // With a session already logged in the screen starts out of sight, hidden by scale as the
        // viewers are.
        if (Portico.Session.LoggedIn) root.Transform.LocalScale = new Vector3(0, 0, 1);
    }
}
