using Wrenmark.Engine;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;

namespace Wrenmark.MainMenu;

/// <summary>The menu's switch for idle motion; its label says what the farm does now.</summary>
public sealed class MotionButton : Component
{
    public Text? Text;

    protected override void OnEnable()
    {
        Localization.LanguageChanged.Add(Show);
        Show();
    }

    protected override void OnDisable() => Localization.LanguageChanged.Remove(Show);

    public void OnClick()
    {
        Motion.SetReduced(!Motion.Reduced);
        Show();
    }

    private void Show()
    {
        if (Exists(Text)) Text!.Value = Localization.Tr(Motion.Reduced ? "Menu.MotionOff" : "Menu.MotionOn");
    }
}
