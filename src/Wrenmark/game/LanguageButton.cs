using Wrenmark.Engine;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;

namespace Wrenmark;

/// <summary>Switches the interface to <see cref="Language"/> and remembers the choice.</summary>
public sealed class LanguageButton : Component, IPointerClickHandler
{
    public string Language = "";

    public void OnPointerClick(PointerEventData eventData)
    {
        Localization.Instance?.SetLanguage(Language);
        if (GameManager.Instance?.PlayerSettings is { } settings) settings.Language = Language;
    }
}
