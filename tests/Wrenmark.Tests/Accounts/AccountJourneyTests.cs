/*
 * Plays one account through two client runs against a running reference server: guest,
 * registration in place, log-out, remembered sign-in, restart. The server and both clients share
 * one fake clock, and both clients read and write the same settings file, which is the only thing
 * handed from the first run to the second. InitializeAsync must have started the server before
 * Launch is called. The player id and the log lines are carried across in locals, so the end of
 * the test can compare identities and search both runs for secrets.
 */
using Microsoft.Extensions.Time.Testing;
using Wrenmark.Engine.Data;
using Wrenmark.Server;
using static Wrenmark.Tests.Accounts.AccountScreen;

namespace Wrenmark.Tests.Accounts;

/// <summary>The whole account life against the reference server, with the settings in a real file.</summary>
public sealed class AccountJourneyTests : IAsyncLifetime
{
    private const string Email = "meadow.hen@farm.test";
    private const string Password = "Corn & Clover 7";
    private const string Device = "device-journey";

    /// <summary>
    /// The GUID gives each test instance its own directory, so server data or settings from another
    /// run cannot leak in.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "wrenmark-journey-" + Guid.NewGuid().ToString("N"));
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
    private ReferenceServer? _server;

    /// <summary>
    /// Kept beside, not inside, the server's data directory; the path stays the same for both
    /// launches, which is what makes the second one a restart.
    /// </summary>
    private string SettingsFile => Path.Combine(_dir, "client", "settings.json");

    public async Task InitializeAsync() =>
        _server = await ReferenceServer.StartAsync(new ServerOptions { DataDir = Path.Combine(_dir, "server"), Clock = _clock, PasswordIterations = 1000 });

    /// <summary>
    /// The server stops before its data directory is deleted. A directory that was never created is
    /// no failure.
    /// </summary>
    public async Task DisposeAsync()
    {
        if (_server is not null) await _server.DisposeAsync();
        try { Directory.Delete(_dir, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// PlayerPrefs is pointed at the settings file before Start, so that the start already sees a
    /// token saved by an earlier launch.
    /// </summary>
    private TestHost Launch()
    {
        var host = new TestHost(_server!.BaseUrl, Device, _clock);
        PlayerPrefs.Use(new SettingsStore(SettingsFile), host.Runtime);
        host.Start();
        return host;
    }

    [Fact]
    public void Guest_registers_in_place_logs_out_signs_in_remembered_and_is_signed_in_again_after_a_restart()
    {
        var logs = new List<string>();
        uint playerId;
        using (var host = Launch())
        {
            Assert.True(host.RunUntil(() => host.Server.CurrentPlayer.player?.Incognito == true));
            var guest = host.Server.CurrentPlayer.player!;
            // Kept outside the using block, because the second launch must be compared with the
            // same account.
            playerId = guest.id;
            var (coins, eggs) = (guest.balance_coins, guest.balance_eggs);

            // Register in place from the menu.
            host.PressAndSettle(MenuButton);
            host.PressAndSettle(Menu + "/Body/Column/ExitAndSignInButton");
            host.Fill(SignIn, "EmailField", Email);
            host.Fill(SignIn, "PasswordField", Password);
            host.Press(SignIn + "/Body/SignUpButton");
            Assert.True(host.RunUntil(() => host.IsOpen(PopUpType.EmailCheck)));
            var registered = host.Server.CurrentPlayer.player!;
            // Registering keeps id and balances and only ends the guest state, which proves an
            // upgrade and not a new account.
            Assert.Equal((playerId, coins, eggs, false), (registered.id, registered.balance_coins, registered.balance_eggs, registered.Incognito));
            Assert.False(string.IsNullOrEmpty(PlayerPrefs.GetString("user_token")));
            // Lets the window's intro finish, so the press on OkButton lands where the button ends
            // up.
            host.RunSeconds(0.6);
            host.PressAndSettle(Holder + "EmailCheckPopUp(Clone)/Body/OkButton");

            // Log out: the device's account is no longer a guest, so the start asks to sign in, without a way out.
            host.PressAndSettle(MenuButton);
            Assert.Equal(ExitAndSignInButton.ExitOrSignIn.Exit, TestHost.Find(Menu + "/Body/Column/ExitAndSignInButton").GetComponent<ExitAndSignInButton>()!.state);
            host.Press(Menu + "/Body/Column/ExitAndSignInButton");
            Assert.False(PlayerPrefs.HasKey("user_token"));
            Assert.True(host.RunUntil(() => host.IsOpen(PopUpType.SignInUp)));
            host.RunSeconds(0.6);
            // The account is registered now, so no guest session is left to fall back to and the
            // window must refuse to close.
            Assert.False(host.Window<SignInUpPopUp>(PopUpType.SignInUp).CanClose());

            // Sign in, remembered (the toggle starts on).
            host.Fill(SignIn, "EmailField", Email);
            host.Fill(SignIn, "PasswordField", Password);
            host.Press(SignIn + "/Body/SignInButton");
            Assert.True(host.RunUntil(() => !host.IsOpen(PopUpType.SignInUp)));
            Assert.Equal(playerId, host.Server.CurrentPlayer.player!.id);
            // Copied before the host is disposed, since the search for secrets happens at the end
            // of the second run.
            logs.AddRange(host.LogText);
        }

        using (var host = Launch())
        {
            Assert.True(host.RunUntil(() => host.Server.CurrentPlayer.player?.email == Email));
            Assert.True(host.Logged("User already logged in!"));
            Assert.Equal(playerId, host.Server.CurrentPlayer.player!.id);
            Assert.False(host.Server.CurrentPlayer.player.Incognito);
            Assert.Equal(0, host.PopUps.ActivePopUps());
            logs.AddRange(host.LogText);

            // The token lives in the private settings file and nowhere in the log.
            var token = PlayerPrefs.GetString("user_token");
            Assert.False(string.IsNullOrEmpty(token));
            Assert.Contains(token, File.ReadAllText(SettingsFile));
            // Unix file modes do not exist on Windows, where GetUnixFileMode throws; elsewhere the
            // file must be readable and writable by its owner alone.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SettingsFile));
            Assert.DoesNotContain(logs, line => line.Contains(token) || line.Contains(Password));
        }
    }
}
