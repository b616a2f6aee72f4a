/*
 * Gives the account tests one vocabulary for finding windows by scene path and acting on them
 * through TestHost. Callers append "/Body/..." to a window constant. Steps that open or press with
 * settling run 0.6 seconds of game time, while Fill and Field act at once.
 */
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Tests.Accounts;

/// <summary>Paths of the account windows and the steps a player takes on them.</summary>
public static class AccountScreen
{
    /// <summary>
    /// Ends in a slash so a window name can follow directly; the window constants built on it do
    /// not.
    /// </summary>
    public const string Holder = "PopUpCanvas/PopUpsHolder/";
    public const string SignIn = Holder + "SignInUpPopUp(Clone)";
    public const string Registration = Holder + "RegistrationRequiredPopUp(Clone)";
    public const string Reset = Holder + "ResetPasswordPopUp(Clone)";
    public const string Menu = Holder + "MenuPopUp(Clone)";
    public const string MenuButton = "UICanvas/TopPanel/MenuButton";

    /// <summary>Opens a window and lets its intro finish, so presses land where the controls end up.</summary>
    public static void Open(this TestHost host, PopUpType type, object? args = null)
    {
        host.PopUps.ShowPopUp(type, args);
        host.RunSeconds(0.6);
    }

    public static void PressAndSettle(this TestHost host, string path)
    {
        host.Press(path);
        host.RunSeconds(0.6);
    }

    public static InputField Field(string window, string name) =>
        TestHost.Find(window + "/Body/" + name).GetComponent<InputField>()!;

    public static void Fill(this TestHost host, string window, string name, string text)
    {
        // Emptied first, so the field ends up with just the given text even if something was typed
        // before.
        Field(window, name).Text = "";
        host.Type(window + "/Body/" + name, text);
    }

    public static bool IsOpen(this TestHost host, PopUpType type) => host.PopUps.IsPopUpActive(type);

    public static string Cloud(this TestHost host) => host.PopUps.CloudText!.Value;

    /// <summary>
    /// A window that has closed again can still be fetched, which tests use to inspect its fields
    /// afterwards. One never opened throws here, and a T that does not match fails in the cast.
    /// </summary>
    public static T Window<T>(this TestHost host, PopUpType type) where T : PopUpBase =>
        (T)(host.PopUps.GetPopUp(type) ?? throw new InvalidOperationException(type + " was never opened"));
}
