using Wrenmark.Engine;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;

namespace Wrenmark.Accounts;

/// <summary>The menu's account button: a guest is offered to sign in or up, a registered player to log out.</summary>
public sealed class ExitAndSignInButton : Component
{
    public enum ExitOrSignIn
    {
        Exit = 0,
        SignUp = 1,
    }

    public Text? Text;
    public ExitOrSignIn state;

    private Localization? _localization;

    protected override void Start()
    {
        _localization = Localization.Instance;
        Localization.LanguageChanged.Add(OnChangeLanguage);
        OnChangeLanguage();
    }

    protected override void OnEnable() => OnChangeLanguage();

    // Start subscribes whether or not a package was loaded, so the removal cannot depend on it either.
    protected override void OnDestroy()
    {
        Localization.LanguageChanged.Remove(OnChangeLanguage);
        _localization = null;
    }

    public void OnChangeLanguage()
    {
        if (Localization.Instance is not { } localization) return;
        state = IsGuest() ? ExitOrSignIn.SignUp : ExitOrSignIn.Exit;
        if (Exists(Text)) Text!.Value = localization.Get(state == ExitOrSignIn.SignUp ? "Menu.SignInUp" : "Menu.Logout");
        // Green invites; leaving is no reward, so it wears the quiet wood.
        if (GetComponent<Button>() is { } button) UiKit.SetColour(button, state == ExitOrSignIn.SignUp ? UiKit.Confirm : UiKit.Wood);
    }

    public void OnClick()
    {
        if (state == ExitOrSignIn.SignUp)
        {
            PopUpManager.Instance?.HideIfPosible(PopUpType.Menu);
            PopUpManager.Instance?.ShowPopUp(PopUpType.SignInUp, new SignInUpArgs(true, IsGuest()));
            return;
        }
        GameManager.Instance?.RemoveUserTokenAndReloadScene();
    }

    private static bool IsGuest() => ServerManager.Instance?.CurrentPlayer.player?.Incognito ?? false;
}
