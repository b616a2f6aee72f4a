using Wrenmark.Engine;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;

namespace Wrenmark.MainMenu;

/// <summary>The main menu: support mail, instructions, invitations, friends, account, themes and language.</summary>
public sealed partial class MenuPopUp : PopUpBase
{
    public GameObject? InviteButton;
    public GameObject? FriendsButton;
    /// <summary>Report abuse for a player signed in to the account server; the administration for an administrator.</summary>
    public GameObject? ReportButton;
    public TermLabel? ReportLabel;

    /// <summary>The support address from the program's settings.</summary>
    public string SupportEmail = "";

    /// <summary>The body's two ways of laying out its columns: one under the other, or side by side.</summary>
    public VerticalLayoutGroup? TallColumns;
    public HorizontalLayoutGroup? WideColumns;

    /// <summary>The two columns: the actions, and the settings (theme, motion, sound, language).</summary>
    public RectTransform? Actions;
    public RectTransform? Settings;

    /// <summary>Whether the columns stand side by side; null until first placed.</summary>
    public bool? Wide { get; private set; }

    /// <summary>
    /// Puts the columns side by side where stacked they would not show at full size and the canvas has room for the
    /// wide window (a registered player's menu in a wide window); one under the other otherwise, so a short menu
    /// leaves no empty band beside its actions.
    /// </summary>
    protected override void LateUpdate()
    {
        if (Body?.Rect is not { } body || body.Canvas?.RectTransform is not { } canvas) return;
        var margin = Body.GetComponent<FitInCanvas>()?.Margin ?? 0;
        var stacked = WindowFrame.TitleSpace + WindowFrame.BottomSpace + RowGap + (Actions?.Size.Y ?? 0) + (Settings?.Size.Y ?? 0);
        var wide = canvas.Size.X >= WideWidth + 2 * margin && stacked > canvas.Size.Y - 2 * margin;
        if (wide == Wide) return;
        Wide = wide;
        if (TallColumns is not null) TallColumns.Enabled = !wide;
        if (WideColumns is not null) WideColumns.Enabled = wide;
        UiKit.WidenPanel(body, wide ? WideWidth : TallWidth);
    }

    private Themes? _themes;

    /// <summary>The theme component on the game manager's object, found on first use.</summary>
    public Themes? Themes
    {
        get
        {
            if (!Exists(_themes)) _themes = GameManager.Instance?.GetComponent<Themes>();
            return _themes;
        }
    }

    public override void Show()
    {
        base.Show();
        var registered = !(ServerManager.Instance?.CurrentPlayer.player?.Incognito ?? false);
        if (Exists(InviteButton)) InviteButton!.SetActive(registered);
        if (Exists(FriendsButton)) FriendsButton!.SetActive(registered);
        var session = Portico.Session;
        if (Exists(ReportButton)) ReportButton!.SetActive(session.LoggedIn);
        if (Exists(ReportLabel))
        {
            ReportLabel!.Term = session.Role == Portico_UserRole.Admin ? "Menu.Administration" : "Menu.Report";
            ReportLabel.Refresh();
        }
    }

    public void OnReportClick()
    {
        Hide();
        Portico_ShowReport.Instance?.Launch(AnimationSeconds + 0.1f);
    }

    public void OnSupportClick() => SupportMail.Write(SupportEmail, withBody: true);

    public void OnInstructionClick()
    {
        Hide();
        PopUpManager.Instance?.ShowPopUp(PopUpType.Instruction, true);
    }

    public void OnInviteClick()
    {
        Hide();
        PopUpManager.Instance?.ShowPopUp(PopUpType.Invite, null);
    }

    public void OnInvitedFriendsClick()
    {
        Hide();
        PopUpManager.Instance?.ShowPopUp(PopUpType.InvitedFriends, null);
    }

    public void OnLogOutClick() => GameManager.Instance?.RemoveUserTokenAndReloadScene();

    public void ChangeTheme(int id) => Themes?.ChangeTheme(id);
}
