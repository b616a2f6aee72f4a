using Wrenmark.Engine;

namespace Wrenmark;

/// <summary>Opens the account menu that fits the login state, once until it is flagged closed.</summary>
public sealed class Portico_ShowLogin : Component
{
    private sealed class State
    {
        public bool MenuShown;
    }

    public UIAnimation? AnimationWhenLoggedIn;
    public UIAnimation? AnimationWhenNotLoggedIn;

    /// <summary>Shared by every instance in the runtime, so two buttons cannot open two menus.</summary>
    public static bool MenuShown
    {
        get => Runtime.Current.Item<State>().MenuShown;
        private set => Runtime.Current.Item<State>().MenuShown = value;
    }

    protected override void Awake() => MenuShown = false;

    public static void FlagMenuAsClosed() => MenuShown = false;

    public void ShowLoginMenu()
    {
        if (MenuShown) return;
        var animation = Portico.Session.LoggedIn ? AnimationWhenLoggedIn : AnimationWhenNotLoggedIn;
        if (animation is null) return;
        animation.Launch();
        MenuShown = true;
    }
}
