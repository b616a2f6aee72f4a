/*
 * Pairs each window type with the template that builds it, as plain data for the caller to
 * register. Some templates are ready-made members, while others are made by a call that takes the
 * options, a single setting or the offers. A new window needs its own entry here, and each type is
 * listed once.
 */
using Wrenmark.Engine;
using Wrenmark.Engine.Hosting;

namespace Wrenmark.Scenes;

/// <summary>
/// Every window of the game with its template, in one list; the main scene registers them all. A
/// window's template lives beside its behaviour, in &lt;Window&gt;.Template.cs.
/// </summary>
public static class WindowTemplates
{
    /// <summary>
    /// Loads the offers itself, then hands over to the other overload; a caller that already holds
    /// an Offers instance should call that one directly.
    /// </summary>
    public static IReadOnlyList<(PopUpType Type, Template Template)> All(GameOptions options) => All(options, Offers.Load());

    /// <summary>
    /// The list is put together anew on each call, so the templates that take arguments follow the
    /// options and offers passed in. CashIn and CashOut get the same Offers instance. StorePage and
    /// SupportEmail may be null; they are replaced by an empty string, so those template methods
    /// are not handed null.
    /// </summary>
    public static IReadOnlyList<(PopUpType Type, Template Template)> All(GameOptions options, Offers offers) =>
    [
        (PopUpType.SignInUp, SignInUpPopUp.Template),
        (PopUpType.RegistrationRequired, RegistrationRequiredPopUp.Template),
        (PopUpType.ResetPassword, ResetPasswordPopUp.Template),
        (PopUpType.ResetPasswordError, ResetPasswordErrorPopUp.Template),
        (PopUpType.ResetPasswordSuccess, ResetPasswordSuccessPopUp.Template),
        (PopUpType.EmailCheck, EmailCheckPopUp.Template),
        (PopUpType.PlayerNotFound, PlayerNotFoundPopUp.Template),
        (PopUpType.PasswordError, PasswordErrorPopUp.Template),
        (PopUpType.EmailNoUnique, EmailNoUniquePopUp.Template),
        (PopUpType.NoInternet, NoInternetPopUp.Template),
        (PopUpType.Menu, MenuPopUp.Template(options)),
        (PopUpType.BuyChicken, BuyChickenPopUp.Template),
        (PopUpType.UnlockCell, UnlockCellPopUp.Template),
        (PopUpType.RemoveChicken, RemoveChickenPopUp.Template),
        (PopUpType.Converter, ConverterPopUp.Template),
        (PopUpType.RateUs, RateUs.Template(options.StorePage ?? "")),
        (PopUpType.CashIn, CashInPopUp.Template(offers)),
        (PopUpType.CashOut, CashOutPopUp.Template(offers)),
        (PopUpType.Timer, TimerPopUp.Template(options)),
        (PopUpType.Link, LinkPopUp.Template),
        (PopUpType.Instruction, InstructionPopUp.Template(options.SupportEmail ?? "")),
        (PopUpType.Invite, InvitePopUp.Template),
        (PopUpType.InvitedFriends, InvitedFriendsPopUp.Template),
        (PopUpType.Profile, ProfilePopUp.Template(options.SupportEmail ?? "")),
        (PopUpType.Avatar, AvatarPopUp.Template),
        (PopUpType.WriteUsPanel, WriteUsPopUp.Template(options.SupportEmail ?? "")),
        (PopUpType.PictureBrowser, PictureBrowserPopUp.Template),
        (PopUpType.Chat, ChatPopUp.Template),
        (PopUpType.WatchAds, WatchAdsPopUp.Template),
        (PopUpType.Report, ReportPopUp.Template),
    ];
}
