using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;

namespace Wrenmark.Game;

/// <summary>The running promotional action: its title and description, and a way to write to support about it.</summary>
public sealed partial class TimerPopUp : PopUpBase
{
    public bool ReturnToMenu;
    public ScrollRect? ScrollView;
    public Text? Title;
    public Text? Description;
    public string SupportEmail = "";

    public override void Init(object? args)
    {
        base.Init(args);
        if (args is bool back) ReturnToMenu = back;
    }

    public override void Hide()
    {
        base.Hide();
        if (ReturnToMenu) PopUpManager.Instance?.ShowPopUp(PopUpType.Menu, null);
    }

    public void OnMailToClick() => SupportMail.Write(SupportEmail);

    /// <summary>Fills the window from the action the action controller received last.</summary>
    public void LoadText()
    {
        var action = ActionController.Instance?.ActionInfo?.action;
        if (Exists(Title)) Title!.Value = action?.title ?? "";
        // Opened before any action arrived, the window says so rather than showing nothing.
        if (Exists(Description)) Description!.Value = action is null ? Localization.Tr("Timer.NoAction") : action.descr ?? "";
    }
}
