namespace Wrenmark.Windows;

/// <summary>Every window of the game; the pop-up manager finds templates and windows by it.</summary>
public enum PopUpType
{
    SignInUp = 0,
    Converter = 1,
    Menu = 2,
    WatchAds = 3,
    NoInternet = 4,
    RemoveChicken = 5,
    CashIn = 6,
    BuyChicken = 7,
    UnlockCell = 8,
    CashOut = 9,
    Instruction = 10,
    RegistrationRequired = 11,
    RateUs = 12,
    Invite = 13,
    InvitedFriends = 14,
    EmailCheck = 15,
    ResetPassword = 16,
    ResetPasswordError = 17,
    ResetPasswordSuccess = 18,
    Avatar = 19,
    PasswordError = 20,
    PlayerNotFound = 21,
    EmailNoUnique = 22,
    Timer = 23,
    WriteUsPanel = 24,
    Profile = 25,
    /// <summary>A link the system could not open, shown with a way to copy it.</summary>
    Link = 26,
    /// <summary>The in-game picture browser, where the system has no file chooser.</summary>
    PictureBrowser = 27,
    /// <summary>The players' chat.</summary>
    Chat = 28,
    /// <summary>An abuse report: the player's message sent with a capture of the game.</summary>
    Report = 29,
}
