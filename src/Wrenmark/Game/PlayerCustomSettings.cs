using Wrenmark.Engine.Data;
using Wrenmark.Engine.Text;

namespace Wrenmark.Game;

/// <summary>The player's interface language: chosen at creation from the stored value or the system, applied, stored.</summary>
public sealed class PlayerCustomSettings
{
    public const string LanguageKey = "Language";
    public const string FallbackLanguage = "en";
    private const string UnknownLanguage = "Unknown";

    private string _language = "";

    public PlayerCustomSettings()
    {
        var language = PlayerPrefs.GetString(LanguageKey, "");
        var localization = Localization.Instance;
        if (string.IsNullOrEmpty(language))
        {
            var system = localization?.SystemLanguage ?? UnknownLanguage;
            language = string.IsNullOrEmpty(system) || system == UnknownLanguage ? FallbackLanguage : system;
        }
        localization?.SetLanguage(language);
        Language = language;
    }

    /// <summary>Setting it also stores it under "Language".</summary>
    public string Language
    {
        get => _language;
        set
        {
            _language = value ?? "";
            PlayerPrefs.SetString(LanguageKey, _language);
        }
    }
}
