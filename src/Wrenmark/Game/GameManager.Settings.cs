using Wrenmark.Engine.Text;

namespace Wrenmark.Game;

// The player's presentation settings, created when the game manager starts.
public sealed partial class GameManager
{
    public PlayerCustomSettings? PlayerSettings;

    /// <summary>Set by the scene from the command line (--language); applied and stored as if the player had chosen it.</summary>
    public string? LanguageOverride;

    partial void CreatePlayerSettings()
    {
        PlayerSettings = new PlayerCustomSettings();
        if (string.IsNullOrEmpty(LanguageOverride) || Localization.Instance is not { } localization) return;
        if (localization.SetLanguage(LanguageOverride)) PlayerSettings.Language = localization.CurrentLanguage;
    }
}
