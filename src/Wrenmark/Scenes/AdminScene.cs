using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.UI;
using Wrenmark.Engine.World;

namespace Wrenmark.Scenes;

/// <summary>
/// The administration scene (scene 1): reports on the left, news and account actions on the right in a
/// wide window, stacked in a tall one; the message and screenshot viewers over them.
/// </summary>
public static partial class AdminScene
{
    public const int Index = 1;
    /// <summary>
    /// Shared by the report rows, their list and the status label. The parts of ReportRow fill it
    /// exactly: 470 for three cells, 240 for two buttons, 180 for the toggle and 110 for the
    /// removal button. Widening one part means raising this or narrowing another.
    /// </summary>
    private const float RowWidth = 1000;
    private const float FieldWidth = 480;

    /// <param name="signInHere">Opened straight from the command line: offer a sign-in instead of going back.</param>
    public static void Register(Runtime runtime, GameOptions options, bool signInHere) =>
        runtime.Scenes.Register(Index, () => Build(options, signInHere));

    public static void Build(GameOptions options, bool signInHere)
    {
        new GameObject("Portico_Manager").AddComponent<Portico_Manager>();
        Portico_LocalSettings.Configure(options);
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = GameCanvas.Reference.Y / 2;
        camera.BackgroundColor = Palette.GrassDark;

        var canvasObject = new GameObject("AdminCanvas", rect: true);
        // The canvas takes the window's shape, so a wide window gets the side-by-side layout.
        GameCanvas.Add(canvasObject, fillsWindow: true);
        var placeObject = new GameObject("PlaceCanvas", canvasObject.Transform, rect: true);
        placeObject.SetActive(false);
        var place = placeObject.AddComponent<PlaceCanvas>();
        place.AllowScreenRotation = true;
        // Placed elements count from the top left corner of the whole canvas.
        var rt = placeObject.Rect!;
        rt.Pivot = new Vector2(0, 1);
        rt.Stretch = true;
        rt.SizeValue = Vector2.Zero;

        var admin = placeObject.AddComponent<Portico_Administration>();
        admin.PreviousScene = signInHere ? -1 : MainScene.Index;
        admin.reportRowPrefab = ReportRow;

        var header = Region(place, "Header", (0, 0, 100, 9), (0, 0, 100, 7));
        Backdrop(header, Palette.WoodDark, 0);
        var title = UiKit.Label(header.Transform, "", UiKit.TitleSize, Color.White, bold: true, TextAnchor.MiddleLeft, new Vector2(700, 100));
        Anchor(title.Transform, new Vector2(0, 0.5f), new Vector2(380, 0));
        WindowParts.Localized(title, "Admin.Title");
        var back = WindowParts.Named(UiKit.SolidButton(header.Transform, "", "", UiKit.Wood, Vector2.Zero, new Vector2(400, 80)), "BackButton", "Admin.Back");
        Anchor(back.Transform, new Vector2(1, 0.5f), new Vector2(-230, 4));
        back.OnClick.AddListener(() => Runtime.Current.Scenes.LoadScene(MainScene.Index));

        var reportsPanel = Region(place, "Reports", (1.25f, 11, 60, 87), (2, 8.5f, 96, 55));
        Backdrop(reportsPanel, Palette.Cream, UiKit.PanelRadius);
        var caption = UiKit.Label(reportsPanel.Transform, "", UiKit.BodySize + 8, UiKit.TextColor, bold: true, TextAnchor.MiddleLeft, new Vector2(500, 90));
        Anchor(caption.Transform, new Vector2(0, 1), new Vector2(290, -70));
        WindowParts.Localized(caption, "Admin.Reports");
        var save = WindowParts.Named(UiKit.ConfirmButton(reportsPanel.Transform, "", Vector2.Zero, new Vector2(260, 100)), "SaveButton", "Admin.Save");
        Anchor(save.Transform, new Vector2(1, 1), new Vector2(-160, -70));
        save.OnClick.AddListener(admin.SaveReports);
        var refresh = WindowParts.Named(UiKit.PrimaryButton(reportsPanel.Transform, "", Vector2.Zero, new Vector2(260, 100)), "RefreshButton", "Admin.Refresh");
        Anchor(refresh.Transform, new Vector2(1, 1), new Vector2(-440, -70));
        refresh.OnClick.AddListener(admin.RefreshReports);
        var status = UiKit.Label(reportsPanel.Transform, "", UiKit.BodySize - 6, Palette.WoodDark, bold: false, TextAnchor.MiddleLeft, new Vector2(RowWidth, 60));
        Anchor(status.Transform, new Vector2(0.5f, 1), new Vector2(0, -150));
        status.GameObject.Name = "AlertField";
        admin.AlertField = status;
        var (scroll, grid) = ScrollPage.Column(reportsPanel.Transform, "ReportsList", Vector2.Zero, new Vector2(RowWidth, 400), 14, new Padding(0, 0, 10, 10));
        scroll.Transform.LocalPosition = new Vector3(0, -90, 0);
        var view = (RectTransform)scroll.Transform;
        view.Stretch = true;
        view.SizeValue = new Vector2(-40, -220);
        view.GameObject.AddComponent<RectMask>();
        admin.ReportsGrid = grid;

        var tools = Region(place, "Tools", (62.5f, 11, 36.25f, 87), (2, 65, 96, 33.5f));
        var news = Region(tools, "News", (0, 0, 100, 48.85f), (0, 0, 48, 100));
        Backdrop(news, Palette.Cream, UiKit.PanelRadius);
        var newsColumn = Column(news, "Admin.News");
        admin.NewTitle = Field(newsColumn, "NewTitle", "Admin.NewsTitle", 120);
        admin.NewText = Field(newsColumn, "NewText", "Admin.NewsText", 1000);
        Button(newsColumn, "AddNewButton", "Admin.Publish", UiKit.Confirm, new Vector2(FieldWidth, 100)).OnClick.AddListener(admin.AddNew);

        var users = Region(tools, "Users", (0, 44.5f, 100, 48.85f), (48.5f, 0, 48, 100));
        Backdrop(users, Palette.Cream, UiKit.PanelRadius);
        var usersColumn = Column(users, "Admin.Users");
        admin.Username = Field(usersColumn, "Username", "Admin.Username", 64);
        admin.Role = Field(usersColumn, "Role", "Admin.Role", 16);
        var actions = UiKit.Node(usersColumn.Transform, "Actions", Vector2.Zero, new Vector2(FieldWidth, 100));
        var third = (FieldWidth - 20) / 3;
        Button(actions, "BanButton", "Admin.Ban", UiKit.Danger, new Vector2(third, 100), new Vector2(-third - 10, 0)).OnClick.AddListener(admin.BanUser);
        Button(actions, "UnBanButton", "Admin.Unban", UiKit.Wood, new Vector2(third, 100)).OnClick.AddListener(admin.UnBanUser);
        Button(actions, "ChangeRoleButton", "Admin.ChangeRole", UiKit.Primary, new Vector2(third, 100), new Vector2(third + 10, 0))
            .OnClick.AddListener(admin.ChangeUserRole);

        BuildViewers(canvasObject.Transform, admin);
        if (signInHere) BuildSignIn(canvasObject.Transform, admin);
        placeObject.SetActive(true);
    }

    /// <summary>
    /// Returns the placed component so that it can be the parent of further regions, as the tools
    /// area is for news and users.
    /// </summary>
    private static PlaceUIElement Region(Component parent, string name, (float H, float V, float W, float Hh) landscape, (float H, float V, float W, float Hh) portrait)
    {
        var go = new GameObject(name, parent.Transform, rect: true);
        var e = go.AddComponent<PlaceUIElement>();
        (e.horizontalPosition, e.verticalPosition, e.horizontalSize, e.verticalSize) = landscape;
        e.AllowPortrait = true;
        (e.portraitHorizontalPosition, e.portraitVerticalPosition, e.portraitHorizontalSize, e.portraitVerticalSize) = portrait;
        return e;
    }

    private static void Backdrop(Component region, Color color, float radius)
    {
        var image = region.GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
    }

    /// <summary>
    /// The position is measured from the anchor, given as a fraction of the parent: (0, 1) is its
    /// top left corner, (1, 0.5) the middle of its right edge. The transform must be a
    /// RectTransform, or the cast throws.
    /// </summary>
    private static void Anchor(Transform t, Vector2 anchor, Vector2 position)
    {
        var rt = (RectTransform)t;
        rt.Anchor = anchor;
        rt.AnchoredPosition = position;
    }

    /// <summary>
    /// The layout group stacks children in the order they are added, so the caption comes first and
    /// callers add fields and buttons from top to bottom.
    /// </summary>
    private static GameObject Column(Component region, string captionTerm)
    {
        // A caption, two fields and a row of buttons: 426 units, so it fits the short panels of a wide window.
        var column = UiKit.Node(region.Transform, "Column", Vector2.Zero, new Vector2(FieldWidth, 426));
        var layout = column.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 12;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        var caption = UiKit.Label(column.Transform, "", UiKit.BodySize + 8, UiKit.TextColor, bold: true, TextAnchor.MiddleCenter, new Vector2(FieldWidth, 70));
        caption.GameObject.Name = "Caption";
        WindowParts.Localized(caption, captionTerm);
        return column;
    }

    private static InputField Field(GameObject column, string name, string placeholderTerm, int limit)
    {
        var field = UiKit.InputRow(column.Transform, "", password: false, Vector2.Zero, FieldWidth);
        field.GameObject.Name = name;
        field.CharacterLimit = limit;
        // The placeholder has to be a Text, since the cast throws for another graphic.
        WindowParts.Localized((Text)field.Placeholder!, placeholderTerm);
        return field;
    }

    private static Button Button(GameObject parent, string name, string term, Color color, Vector2 size, Vector2 position = default)
    {
        var button = WindowParts.Named(UiKit.SolidButton(parent.Transform, "", "", color, position, size), name, term);
        // Narrow buttons, such as the 153-unit account actions, get smaller lettering; the
        // 480-unit publish button keeps its own. The search includes inactive objects because the
        // whole layout is still switched off while it is built.
        if (size.X < 200) button.GetComponentInChildren<Text>(includeInactive: true)!.FontSize = 32;
        return button;
    }
}
