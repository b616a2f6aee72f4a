using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;

namespace Wrenmark.MainMenu;

/// <summary>How to play, on a page that scrolls; the menu comes back when it closes if it opened it.</summary>
public sealed partial class InstructionPopUp : PopUpBase
{
    public bool ReturnToMenu;

    /// <summary>The page (scene reference; the code does not move it).</summary>
    public ScrollRect? ScrollView;

    /// <summary>The support address from the program's settings.</summary>
    public string SupportEmail = "";

    public override void Init(object? args)
    {
        base.Init(args);
        if (args is bool returnToMenu) ReturnToMenu = returnToMenu;
    }

    public override void Show()
    {
        base.Show();
        // Each showing starts at the top of the page.
        if (Exists(ScrollView)) ScrollView!.VerticalNormalizedPosition = 1;
    }

    public override void Hide()
    {
        var open = IsActive() && !IsClosing;
        base.Hide();
        if (open && ReturnToMenu) PopUpManager.Instance?.ShowPopUp(PopUpType.Menu, null);
    }

    public void OnMailToClick() => SupportMail.Write(SupportEmail);

    /// <summary>The page's texts are its terms.</summary>
    public void LoadText() { }
}
