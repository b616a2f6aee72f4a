using Wrenmark.Engine.Data;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Text;
using static Wrenmark.Tests.Accounts.AccountScreen;

namespace Wrenmark.Tests.Accounts;

public sealed class SignInWindowTests : GameTest
{
    private const string Email = "hen@farm.test";
    private const string Password = "Tr0ub4dor&3";

    /// <summary>
    /// Counts sign-in and sign-up together and ignores other traffic, such as the guest request
    /// made at the start.
    /// </summary>
    private int SignRequests => Server.Requests.Count(r => r.Path is "/api/auth/sign_in" or "/api/auth/sign_up");

    [Theory]
    [InlineData("SignInButton", "not-an-email", "", "Pass cannot be empty", "Reginstration.Error.PassEmpty")]
    [InlineData("SignUpButton", "not-an-email", "", "Pass cannot be empty", "Reginstration.Error.PassEmpty")]
    [InlineData("SignInButton", "hen@farm", Password, "email is not correct", "Reginstration.Error.IncorrectEmail")]
    [InlineData("SignUpButton", "hen@farm", Password, "email is not correct", "Reginstration.Error.IncorrectEmail")]
    public void Invalid_input_is_logged_and_said_and_sends_nothing(string button, string email, string password, string logged, string said)
    {
        StartGame();
        Host.Open(PopUpType.SignInUp);
        Host.Fill(SignIn, "EmailField", email);
        if (password.Length > 0) Host.Fill(SignIn, "PasswordField", password);

        Host.PressAndSettle(SignIn + "/Body/" + button);

        Assert.True(Host.Logged(logged));
        Assert.Equal(Localization.Tr(said), Host.Cloud());
        // An empty password stops before the address is even looked at.
        if (password.Length == 0) Assert.False(Host.Logged("email is not correct"));
        Assert.Equal(0, SignRequests);
        Assert.Equal(1, Host.PopUps.ActivePopUps());
        Assert.False(Host.Window<SignInUpPopUp>(PopUpType.SignInUp).IsLoading);
    }

    /// <summary>
    /// Rows hold button, status, body and the notice expected, where null means none. The rows
    /// without a notice differ in the message, by a single trailing newline or by an empty body, so
    /// the status alone is not enough to open one.
    /// </summary>
    public static TheoryData<string, int, string, PopUpType?> Refusals => new()
    {
        { "SignInButton", 404, SignInUpPopUp.PlayerNotFoundBody, PopUpType.PlayerNotFound },
        { "SignInButton", 403, SignInUpPopUp.IncorrectPasswordBody, PopUpType.PasswordError },
        { "SignUpButton", 400, SignInUpPopUp.EmailNotUniqueBody, PopUpType.EmailNoUnique },
        // Same status, another text: no notice.
        { "SignInButton", 404, "{\"statusCode\":404,\"error\":\"Not Found\",\"message\":\"No such player\"}", null },
        { "SignUpButton", 400, SignInUpPopUp.EmailNotUniqueBody + "\n", null },
        { "SignInButton", 500, "", null },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refusal_opens_its_notice_only_for_the_exact_body(string button, int status, string body, PopUpType? notice)
    {
        Server.On("POST", "/api/auth/sign_in", status, body);
        Server.On("POST", "/api/auth/sign_up", status, body);
        StartGame();
        Host.Open(PopUpType.SignInUp);
        Host.Fill(SignIn, "EmailField", Email);
        Host.Fill(SignIn, "PasswordField", Password);

        Host.PressAndSettle(SignIn + "/Body/" + button);

        var window = Host.Window<SignInUpPopUp>(PopUpType.SignInUp);
        Assert.False(window.IsLoading);
        Assert.True(window.Body!.ActiveSelf);
        Assert.True(Host.IsOpen(PopUpType.SignInUp));
        var notices = new[] { PopUpType.PlayerNotFound, PopUpType.PasswordError, PopUpType.EmailNoUnique };
        Assert.Equal(notice is null ? [] : [notice.Value], notices.Where(Host.IsOpen));
        // Only an address with no account behind it is taken away; a wrong password or a taken address keeps it.
        Assert.Equal(notice == PopUpType.PlayerNotFound ? "" : Email, window.EmailField!.Text);
        Assert.Equal(notice is null ? Password : "", window.PasswordField!.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_guest_signing_up_from_the_menu_upgrades_the_device_account_and_a_window_without_argument_does_not(bool fromMenu)
    {
        Server.On("POST", "//api/auth/incognito", 200, Bodies.SignIn("guest-token", Bodies.Player(id: 3, incognito: true)));
        Server.On("POST", "/api/auth/sign_up", 200, Bodies.SignIn("new-token", Bodies.Player(id: 3)));
        StartGame();
        Host.RunSeconds(0.2);
        // The upgrade only makes sense for a guest, so the start must have ended as one before the
        // window is opened.
        Assert.True(Host.Server.CurrentPlayer.player!.Incognito);
        // The two ways of opening differ in the argument the window receives. The menu passes one,
        // while a plain Open passes null, and that alone decides whether the device id is sent.
        if (fromMenu)
        {
            Host.PressAndSettle(MenuButton);
            Host.PressAndSettle(Menu + "/Body/Column/ExitAndSignInButton");
            Assert.False(Host.IsOpen(PopUpType.Menu));
            // A guest already has an account to play with, so the window opened from the menu can
            // be closed again.
            Assert.True(Host.Window<SignInUpPopUp>(PopUpType.SignInUp).CanClose());
        }
        else Host.Open(PopUpType.SignInUp);
        Host.Fill(SignIn, "EmailField", Email);
        Host.Fill(SignIn, "PasswordField", Password);

        Host.PressAndSettle(SignIn + "/Body/SignUpButton");

        var sent = Server.To("/api/auth/sign_up").Single();
        // Only the request from the menu carries device_id. The other is an ordinary sign-up,
        // although the same guest is signed in.
        Assert.Equal(fromMenu ? $"email={Email}&password={Password}&isFreeVersion=true&device_id=device-a" : $"email={Email}&password={Password}&isFreeVersion=true", sent.FieldList);
        Assert.True(Host.IsOpen(PopUpType.EmailCheck));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_sign_in_saves_the_token_only_when_remember_me_is_on(bool remember)
    {
        Server.On("POST", "/api/auth/sign_in", 200, Bodies.SignIn("signed-token", Bodies.Player()));
        StartGame();
        Host.Open(PopUpType.SignInUp);
        Host.Fill(SignIn, "EmailField", Email);
        Host.Fill(SignIn, "PasswordField", Password);
        var window = Host.Window<SignInUpPopUp>(PopUpType.SignInUp);
        // Presses the toggle only if it is not yet in the wanted position, so the test does not
        // depend on its starting state.
        if (window.RememberMe!.IsOn != remember) Host.Press(SignIn + "/Body/RememberMe");
        Assert.Equal(remember, window.RememberMe.IsOn);

        Host.PressAndSettle(SignIn + "/Body/SignInButton");

        // The running game holds the token in both cases; remembering decides only whether it also
        // reaches the settings.
        Assert.Equal("signed-token", Host.Server.CurrentPlayer.token);
        // Reads a missing key as null, so that an empty token stored by mistake would not pass for
        // no token.
        Assert.Equal(remember ? "signed-token" : null, PlayerPrefs.HasKey("user_token") ? PlayerPrefs.GetString("user_token") : null);
        Assert.False(Host.IsOpen(PopUpType.SignInUp));
        Assert.False(window.IsLoading);
        Assert.DoesNotContain(Host.LogText, line => line.Contains(Password) || line.Contains("signed-token"));
    }

    [Fact]
    public void Tab_moves_to_the_password_Enter_submits_and_what_is_drawn_is_masked()
    {
        Server.On("POST", "/api/auth/sign_in", 403, SignInUpPopUp.IncorrectPasswordBody);
        StartGame();
        Host.Open(PopUpType.SignInUp);
        Host.Type(SignIn + "/Body/EmailField", Email);

        // Keys go to the engine's host and not to a path, so the text below reaches whichever
        // field has the focus. It lands in the password field only if Tab moved there.
        Host.Host.PressKey(Key.Tab);
        Host.Host.Type(Password);
        // Lets the frame be drawn with the new text before the draw commands are inspected.
        Host.Frames();

        Assert.True(Field(SignIn, "PasswordField").IsFocused);
        var drawn = Host.Host.Draw.Commands.Where(c => c.Text is not null).Select(c => c.Text!).ToList();
        // One bullet per character: the password has 11, so a run of 11 bullets must be drawn. The
        // next check makes sure the plain text is not drawn beside it.
        Assert.Contains(new string('\u2022', Password.Length), drawn);
        Assert.DoesNotContain(drawn, t => t.Contains(Password));

        // No button is pressed in this test, so the request checked below can only come from
        // Enter.
        Host.Host.PressKey(Key.Enter);
        Host.RunSeconds(0.6);

        Assert.Equal($"email={Email}&password={Password}", Server.To("/api/auth/sign_in").Single().FieldList);
        Assert.True(Host.IsOpen(PopUpType.PasswordError));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Escape_closes_the_sign_in_window_only_when_its_opener_allowed_it(bool canClose)
    {
        StartGame();
        // The first argument is what CanClose reports later, and Escape must respect it.
        Host.Open(PopUpType.SignInUp, new SignInUpArgs(canClose, false));
        Assert.Equal(canClose, Host.Window<SignInUpPopUp>(PopUpType.SignInUp).CanClose());

        Host.Host.PressKey(Key.Escape);
        // Gives a closing window time to finish, and a window that must stay the same time to go
        // wrong.
        Host.RunSeconds(0.6);

        Assert.Equal(!canClose, Host.IsOpen(PopUpType.SignInUp));
    }

    [Fact]
    public void Escape_over_a_notice_closes_the_notice_and_leaves_the_form_below()
    {
        StartGame();
        // The form itself may be closed here, so its staying open shows that Escape went to the
        // topmost window only, not that the form refused.
        Host.Open(PopUpType.SignInUp, new SignInUpArgs(true, false));
        Host.Open(PopUpType.PlayerNotFound);

        Host.Host.PressKey(Key.Escape);
        Host.RunSeconds(0.6);

        Assert.False(Host.IsOpen(PopUpType.PlayerNotFound));
        Assert.True(Host.IsOpen(PopUpType.SignInUp));
    }

    [Fact]
    public void The_reset_link_opens_the_reset_window_above_the_sign_in_window()
    {
        StartGame();
        Host.Open(PopUpType.SignInUp);

        Host.PressAndSettle(SignIn + "/Body/ResetButton");

        Assert.True(Host.Logged("Open dialog"));
        Assert.True(Host.IsOpen(PopUpType.ResetPassword));
        // The sign-in form stays open underneath, so closing the reset window leads back to it.
        Assert.True(Host.IsOpen(PopUpType.SignInUp));
        Assert.Equal(Localization.Instance!.Get("Reset.Title"), TestHost.Find(Reset + "/Body/Title").GetComponent<Wrenmark.Engine.UI.Text>()!.Value);
    }
}
