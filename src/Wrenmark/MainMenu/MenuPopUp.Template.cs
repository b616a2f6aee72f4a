using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.UI;

namespace Wrenmark.MainMenu;

public sealed partial class MenuPopUp
{
    /// <summary>Language codes with their names as their own speakers write them.</summary>
    public static readonly IReadOnlyList<(string Code, string Name)> Languages = [("en", "English"), ("ru", "Русский")];

    private const float ColumnWidth = 760;

    /// <summary>The window's width with one column, and with two side by side.</summary>
    public const float TallWidth = 960;
    public const float WideWidth = 2 * ColumnWidth + ColumnGap + 200;
    private const float ColumnGap = 80;

    public static Template Template(GameOptions options) => new("MenuPopUp", root => Build(root, options), rect: true);

    internal const float RowGap = 22;

    private static void Build(GameObject root, GameOptions options)
    {
        var (window, body) = WindowFrame.Stacked<MenuPopUp>(root, PopUpType.Menu, TallWidth, "Menu.Title", gap: RowGap);
        window.SupportEmail = options.SupportEmail ?? "";
        // Stacked in a tall window; side by side, the actions left and the settings right, where the window is
        // wide enough, so the longest menu needs no shrinking there.
        window.TallColumns = body.GameObject.GetComponent<VerticalLayoutGroup>();
        var side = body.GameObject.AddComponent<HorizontalLayoutGroup>();
        side.Padding = new Padding(0, 0, WindowFrame.TitleSpace, WindowFrame.BottomSpace);
        side.Spacing = ColumnGap;
        side.ChildAlignment = TextAnchor.UpperCenter;
        side.FitContentHeight = true;
        side.Enabled = false;
        window.WideColumns = side;

        // The rows a player does not see (a guest's invitations, the report without a chat session) close
        // up, and the window is as tall as the rows it shows.
        var column = WindowParts.Column(body, "Column", ColumnWidth, RowGap).GameObject;
        window.Actions = column.Rect;

        var row = new Vector2(ColumnWidth, 112);
        MenuButton(column, "SupportButton", "Menu.Support", row).OnClick.AddListener(window.OnSupportClick);
        MenuButton(column, "InstructionButton", "Menu.Instruction", row).OnClick.AddListener(window.OnInstructionClick);
        var invite = MenuButton(column, "InviteButton", "Menu.Invite", row);
        invite.OnClick.AddListener(window.OnInviteClick);
        window.InviteButton = invite.GameObject;
        var friends = MenuButton(column, "FriendsButton", "Menu.Friends", row);
        friends.OnClick.AddListener(window.OnInvitedFriendsClick);
        window.FriendsButton = friends.GameObject;

        var report = MenuButton(column, "ReportButton", "Menu.Report", row);
        report.OnClick.AddListener(window.OnReportClick);
        window.ReportButton = report.GameObject;
        window.ReportLabel = report.GetComponentInChildren<TermLabel>();

        var account = UiKit.SolidButton(column.Transform, "ExitAndSignInButton", "", UiKit.Confirm, Vector2.Zero, row);
        var accountButton = account.GameObject.AddComponent<ExitAndSignInButton>();
        accountButton.Text = account.GetComponentInChildren<Text>();
        account.OnClick.AddListener(accountButton.OnClick);

        var settings = WindowParts.Column(body, "Settings", ColumnWidth, RowGap).GameObject;
        window.Settings = settings.Rect;
        Caption(settings, "Menu.Theme");
        var themeRow = UiKit.Node(settings.Transform, "Themes", Vector2.Zero, new Vector2(ColumnWidth, 270));
        var themes = GameArt.Themes;
        for (var id = 0; id < themes.Count; id++)
        {
            var theme = id;
            var x = (id - (themes.Count - 1) / 2f) * 230;
            var button = ThemeButton(themeRow, themes[id], new Vector2(x, 0), theme);
            button.OnClick.AddListener(() => window.ChangeTheme(theme));
        }

        var motion = UiKit.SolidButton(settings.Transform, "MotionButton", "", UiKit.Wood, Vector2.Zero, new Vector2(ColumnWidth, 96));
        var motionToggle = motion.GameObject.AddComponent<MotionButton>();
        motionToggle.Text = motion.GetComponentInChildren<Text>();
        motion.OnClick.AddListener(motionToggle.OnClick);

        // Effects, music, and whether the game is heard while its window is in the background, in one row:
        // the longest menu has no room for another.
        const float gap = 20;
        var soundRow = WindowParts.Row(settings.Transform, "Sound", gap);
        const float shortLabel = 200;
        SoundSwitch(soundRow, "SoundsButton", SoundButton.Switch.Effects, shortLabel);
        SoundSwitch(soundRow, "MusicButton", SoundButton.Switch.Music, shortLabel);
        SoundSwitch(soundRow, "SoundInBackgroundButton", SoundButton.Switch.InBackground, ColumnWidth - 2 * (shortLabel + gap));

        Caption(settings, "Menu.Language");
        var languageRow = UiKit.Node(settings.Transform, "Languages", Vector2.Zero, new Vector2(ColumnWidth, 104));
        for (var i = 0; i < Languages.Count; i++)
        {
            var (code, name) = Languages[i];
            var x = (i - (Languages.Count - 1) / 2f) * 380;
            var button = UiKit.SolidButton(languageRow.Transform, "Language_" + code, name, UiKit.Wood, new Vector2(x, 0), new Vector2(340, 104));
            var language = button.GameObject.AddComponent<LanguageButton>();
            language.Language = code;
            language.Face = button.TargetGraphic;
            language.Chosen = UiKit.Confirm;
            language.Other = UiKit.Wood;
        }
    }

    private static void SoundSwitch(Transform parent, string name, SoundButton.Switch kind, float width)
    {
        var button = UiKit.SolidButton(parent, name, "", UiKit.Wood, Vector2.Zero, new Vector2(width, 96));
        var sound = button.GameObject.AddComponent<SoundButton>();
        sound.Kind = kind;
        // Two lines, what and whether, a little under the other buttons' size to fit the row.
        sound.Text = button.GetComponentInChildren<Text>();
        sound.Text!.FontSize = 38;
        button.OnClick.AddListener(sound.OnClick);
    }

    private static Button MenuButton(GameObject column, string name, string term, Vector2 size)
    {
        return WindowParts.Named(UiKit.PrimaryButton(column.Transform, "", Vector2.Zero, size), name, term);
    }

    private static void Caption(GameObject column, string term)
    {
        var text = UiKit.Label(column.Transform, "", UiKit.BodySize, UiKit.TextColor, bold: true, TextAnchor.MiddleCenter, new Vector2(ColumnWidth, 60));
        text.GameObject.Name = "Caption";
        WindowParts.Localized(text, term);
    }

    /// <summary>A small picture of the theme in a wooden frame that turns green while the theme is in use.</summary>
    private static Button ThemeButton(GameObject row, Sprite picture, Vector2 position, int id)
    {
        var frameSize = new Vector2(170, 270);
        var root = UiKit.Node(row.Transform, "Theme" + id, position, frameSize);
        var frame = root.AddComponent<Image>();
        frame.Color = UiKit.WoodDark;
        frame.CornerRadius = 24;
        var thumb = UiKit.Node(root.Transform, "Picture", Vector2.Zero, frameSize - new Vector2(20, 20)).AddComponent<Image>();
        thumb.Sprite = picture;
        thumb.CornerRadius = 16;
        thumb.RaycastTarget = false;
        var mark = root.AddComponent<MenuThemeMark>();
        mark.Theme = id;
        mark.Frame = frame;
        mark.Chosen = UiKit.Confirm;
        mark.Other = UiKit.WoodDark;
        return UiKit.Pressable(root, thumb);
    }
}
