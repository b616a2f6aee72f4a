using Wrenmark.Engine;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;

namespace Wrenmark.Profile;

/// <summary>The player's name beside the avatar: the e-mail up to its "@" for a registered player, the guest's word for a guest.</summary>
public sealed class PlayerNameLabel : Component
{
    public Text? Label;

    public const int MaxLength = 18;

    private string? _shownFor;
    private bool _shown;

    protected override void OnEnable()
    {
        Localization.LanguageChanged.Add(Forget);
        _shown = false;
    }

    protected override void OnDisable() => Localization.LanguageChanged.Remove(Forget);

    private void Forget() => _shown = false;

    protected override void LateUpdate()
    {
        if (Label is null) return;
        var player = ServerManager.Instance?.CurrentPlayer.player;
        var mail = player is { Incognito: false } ? player.email : null;
        // Compared by reference: a new player record brings a new string, and a settled frame makes none.
        if (_shown && ReferenceEquals(mail, _shownFor)) return;
        (_shownFor, _shown) = (mail, true);
        Label.Value = NameOf(mail) ?? Localization.Tr("Profile.Guest");
    }

    /// <summary>The part of an address before its "@"; null for none.</summary>
    public static string? NameOf(string? mail)
    {
        if (string.IsNullOrWhiteSpace(mail)) return null;
        var at = mail.IndexOf('@');
        var name = (at > 0 ? mail[..at] : mail).Trim();
        if (name.Length == 0) return null;
        // One line beside the avatar: a long name ends in an ellipsis.
        return name.Length > MaxLength ? name[..(MaxLength - 1)] + "…" : name;
    }
}
