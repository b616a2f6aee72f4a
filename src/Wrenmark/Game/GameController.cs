using Wrenmark.Engine;

namespace Wrenmark.Game;

/// <summary>Opens the profile window from a control.</summary>
public sealed class GameController : Component
{
    public void ShowProfile() => PopUpManager.Instance?.ShowPopUp(PopUpType.Profile, false);
}
