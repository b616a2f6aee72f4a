using Wrenmark.Engine;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;

namespace Wrenmark.Scene;

/// <summary>Keeps a label in the current language: looked up whenever it is shown and when the language changes.</summary>
public sealed class FarmTermText : Component
{
    public string Term = "";
    private Action? _onLanguage;

    protected override void OnEnable()
    {
        Apply();
        _onLanguage ??= Apply;
        Localization.LanguageChanged.Add(_onLanguage);
    }

    protected override void OnDisable()
    {
        if (_onLanguage is not null) Localization.LanguageChanged.Remove(_onLanguage);
    }

    private void Apply()
    {
        if (GetComponent<Text>() is { } text) text.Value = Localization.Tr(Term);
    }
}
