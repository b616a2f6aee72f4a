using Wrenmark.Engine;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;

namespace Wrenmark.Ui;

/// <summary>Keeps a label on the text of its term in the current language, also while it is on screen.</summary>
public sealed class TermLabel : Component
{
    public string Term = "";
    public Text? Target;

    protected override void OnEnable()
    {
        Localization.LanguageChanged.Add(Refresh);
        Refresh();
    }

    protected override void OnDisable() => Localization.LanguageChanged.Remove(Refresh);

    public void Refresh()
    {
        var text = Exists(Target) ? Target : GetComponent<Text>();
        if (text is not null && !string.IsNullOrEmpty(Term)) text.Value = Localization.Tr(Term);
    }
}
