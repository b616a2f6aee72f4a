/*
 * Flips one of three sound settings, picked by Kind, and writes the outcome on its label. The
 * state stays in SoundSettings: a click sets the opposite of what IsOn reads, then Show reads it
 * again.
 */
using Wrenmark.Engine;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;

namespace Wrenmark.MainMenu;

/// <summary>One of the menu's sound switches; its label says what the game does now.</summary>
public sealed class SoundButton : Component
{
    public enum Switch { Effects, Music, InBackground }

    public Switch Kind;
    public Text? Text;

    protected override void OnEnable()
    {
        Localization.LanguageChanged.Add(Show);
        // No language change reaches the label while the button is disabled, so each enabling
        // writes it anew.
        Show();
    }

    protected override void OnDisable() => Localization.LanguageChanged.Remove(Show);

    public bool IsOn => Kind switch
    {
        Switch.Effects => SoundSettings.Effects,
        Switch.Music => SoundSettings.Music,
        _ => SoundSettings.InBackground,
    };

    public void OnClick()
    {
        // With music on, IsOn is true, so SetMusic(false) runs and the label becomes the text of
        // Menu.MusicOff.
        switch (Kind)
        {
            case Switch.Effects: SoundSettings.SetEffects(!IsOn); break;
            case Switch.Music: SoundSettings.SetMusic(!IsOn); break;
            default: SoundSettings.SetInBackground(!IsOn); break;
        }
        Show();
    }

    private void Show()
    {
        if (!Exists(Text)) return;
        var (on, off) = Kind switch
        {
            Switch.Effects => ("Menu.SoundsOn", "Menu.SoundsOff"),
            Switch.Music => ("Menu.MusicOn", "Menu.MusicOff"),
            _ => ("Menu.SoundInBackgroundOn", "Menu.SoundInBackgroundOff"),
        };
        Text!.Value = Localization.Tr(IsOn ? on : off);
    }
}
