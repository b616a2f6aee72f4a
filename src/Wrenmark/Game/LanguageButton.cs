/*
 * A click hands the button's language to the localization and then to the player settings, which
 * store it. The face is coloured on enabling and on each language change, not by the click itself.
 */
using Wrenmark.Engine;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;

namespace Wrenmark.Game;

/// <summary>Switches the interface to <see cref="Language"/> and remembers the choice; its face marks the language in use.</summary>
public sealed class LanguageButton : Component, IPointerClickHandler
{
    public string Language = "";

    public Graphic? Face;
    public Color Chosen = Color.White;
    public Color Other = Color.White;

    protected override void OnEnable()
    {
        Localization.LanguageChanged.Add(ShowChoice);
        ShowChoice();
    }

    protected override void OnDisable() => Localization.LanguageChanged.Remove(ShowChoice);

    public void OnPointerClick(PointerEventData eventData)
    {
        Localization.Instance?.SetLanguage(Language);
        if (GameManager.Instance?.PlayerSettings is { } settings) settings.Language = Language;
    }

    private void ShowChoice()
    {
        if (!Exists(Face)) return;
        // Without a localization this is null, which matches no language code, so the face takes
        // Other; case is ignored, so "EN" matches "en".
        var current = Localization.Instance?.CurrentLanguage;
        Face!.Color = string.Equals(current, Language, StringComparison.OrdinalIgnoreCase) ? Chosen : Other;
    }
}
