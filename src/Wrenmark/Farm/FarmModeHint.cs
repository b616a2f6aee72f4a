using Wrenmark.Engine;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;

namespace Wrenmark.Farm;

/// <summary>Tells the player, on the cancel strip, what a press on a cell will do in the current mode.</summary>
public sealed class FarmModeHint : Component
{
    public Text? Hint;

    protected override void OnEnable()
    {
        if (Hint is null) return;
        var removing = Builder.Instance?.IsRemoving ?? false;
        Hint.Value = Localization.Tr(removing ? "Build.PickChicken" : "Build.PickCell");
    }
}
