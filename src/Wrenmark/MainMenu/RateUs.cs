using Wrenmark.Engine.Platform;

namespace Wrenmark.MainMenu;

/// <summary>Asks for a store rating once, after the first chicken was placed; its button opens the store page.</summary>
public sealed partial class RateUs : PopUpBase
{
    /// <summary>Store identifiers of the phone builds; not read.</summary>
    public string AndroidID = "";
    public string IosID = "";

    /// <summary>The game's store page (a setting).</summary>
    public string StorePage = "";

    public void OnRateUsClicked()
    {
        Links.Open(StorePage, webOnly: true);
        Hide();
    }
}
