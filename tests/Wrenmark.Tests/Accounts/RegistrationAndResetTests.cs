/*
 * Exercises the registration and password-reset windows: which mistakes are caught before sending,
 * what is sent, and how the window and the stored token look after success or refusal. Each test
 * opens a window in a started game, fills its fields, presses its button and reads the requests
 * the scripted server has recorded.
 */
using Wrenmark.Engine.Data;
using Wrenmark.Engine.Text;
using static Wrenmark.Tests.Accounts.AccountScreen;

namespace Wrenmark.Tests.Accounts;

public sealed class RegistrationAndResetTests : GameTest
{
    /// <summary>
    /// Rows combine several faults so that the order shows: the first has empty passwords and a bad
    /// address, yet only the password is reported. The address is reported only once the passwords
    /// are filled and equal.
    /// </summary>
    [Theory]
    [InlineData("", "", "bad", "Reginstration.Error.PassEmpty")]
    [InlineData("", "x", "hen@farm.test", "Reginstration.Error.PassEmpty")]
    [InlineData("seed", "grain", "bad", "Reginstration.Error.PassDifferent")]
    [InlineData("seed", "seed", "bad", "Reginstration.Error.IncorrectEmail")]
    public void Registration_checks_run_in_order_and_show_the_first_failure(string password, string confirm, string email, string term)
    {
        StartGame();
        Localization.Instance!.SetLanguage("en");
        Host.Open(PopUpType.RegistrationRequired);
        Host.Fill(Registration, "EmailField", email);
        if (password.Length > 0) Host.Fill(Registration, "PasswordField", password);
        if (confirm.Length > 0) Host.Fill(Registration, "PassConfirm", confirm);

        Host.Press(Registration + "/Body/RegistrationButton");

        Assert.Equal(Localization.Instance.Get(term), Host.Cloud());
        // If the lookup gave back the term itself for want of a text, the comparison above would
        // still pass; this line catches that.
        Assert.NotEqual(term, Host.Cloud());
        Assert.Empty(Server.To("/api/auth/sign_up"));
        Assert.True(Host.IsOpen(PopUpType.RegistrationRequired));
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(400, false)]
    public void Registration_always_upgrades_the_device_account_and_saves_the_token_on_success(int status, bool succeeds)
    {
        Server.On("POST", "/api/auth/sign_up", status, succeeds ? Bodies.SignIn("reg-token", Bodies.Player()) : SignInUpPopUp.EmailNotUniqueBody);
        StartGame();
        Host.Open(PopUpType.RegistrationRequired);
        Host.Fill(Registration, "EmailField", "hen@farm.test");
        Host.Fill(Registration, "PasswordField", "seed");
        Host.Fill(Registration, "PassConfirm", "seed");

        Host.PressAndSettle(Registration + "/Body/RegistrationButton");

        // The device id travels with the form whether the server accepts or refuses, as the fields
        // are compared in both cases.
        Assert.Equal("email=hen@farm.test&password=seed&isFreeVersion=true&device_id=device-a", Server.To("/api/auth/sign_up").Single().FieldList);
        var window = Host.Window<RegistrationRequiredPopUp>(PopUpType.RegistrationRequired);
        Assert.False(window.IsLoading);
        Assert.Equal(!succeeds, Host.IsOpen(PopUpType.RegistrationRequired));
        // An empty string means that no token is stored, since a refusal must not leave one.
        Assert.Equal(succeeds ? "reg-token" : "", PlayerPrefs.GetString("user_token"));
        // A refusal keeps what was typed, and a taken address is said.
        if (!succeeds) Assert.Equal(("hen@farm.test", "seed", "seed"), (window.EmailField!.Text, window.PasswordField!.Text, window.PassConfirm!.Text));
        Assert.Equal(!succeeds, Host.IsOpen(PopUpType.EmailNoUnique));
    }

    [Theory]
    [InlineData(200, "successfully", PopUpType.ResetPasswordSuccess)]
    [InlineData(404, "{\"statusCode\":404,\"error\":\"Not Found\",\"message\":\"Player not found\"}", PopUpType.ResetPasswordError)]
    public void A_reset_reports_its_outcome_in_a_notice(int status, string body, PopUpType notice)
    {
        Server.On("POST", "/api/auth/forgot", status, body);
        StartGame();
        Host.Open(PopUpType.ResetPassword, true);
        Host.Fill(Reset, "EmailField", "hen@farm");

        Host.PressAndSettle(Reset + "/Body/ResetButton");

        // Sent as typed: the form does not test the address.
        Assert.Equal("email=hen@farm", Server.To("/api/auth/forgot").Single().FieldList);
        Assert.True(Host.Logged("Send request"));
        Assert.True(Host.IsOpen(notice));
        var failed = notice == PopUpType.ResetPasswordError;
        // On failure the form stays open along with the notice; on success it is closed.
        Assert.Equal(failed, Host.IsOpen(PopUpType.ResetPassword));
        Assert.True(Host.Logged(failed ? "error 404" : "Succcess"));
        // The window object can still be read after closing, which is how the field is checked in
        // both cases: emptied after a failure, kept after success.
        var window = Host.Window<ResetPasswordPopUp>(PopUpType.ResetPassword);
        Assert.False(window.IsLoading);
        Assert.Equal(failed ? "" : "hen@farm", window.EmailField!.Text);
    }
}
