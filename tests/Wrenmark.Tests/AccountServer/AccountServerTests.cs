/*
 * Drives the account-server client against a real reference server and checks the answers,
 * refusals and session rules that its callers depend on. The server and the client harness share
 * one fake clock, so idle times pass by advancing it rather than by waiting. Tests register
 * accounts, promote one where needed, switch the client's session between them, and pass each
 * operation to Run, which steps the client until a callback arrives. Reading Answer or Error on
 * the result is itself a check: it fails unless exactly one callback came, and of that kind.
 */
using Microsoft.Extensions.Time.Testing;
using Wrenmark.Engine.Media;
using Wrenmark.Server;
using Wrenmark.Server.Portico;

namespace Wrenmark.Tests.AccountServer;

/// <summary>The account-server client against the reference server's account script, on one fake clock.</summary>
public sealed class AccountServerTests : IAsyncLifetime
{
    // The head of a JPEG without its picture: it passes a look at the first bytes, not a decode.
    private const string CutJpeg = "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAgGBgcGBQgHBwcJCQgKDBQNDAsLDBkSEw8UHR8eHR0f";
    /// <summary>
    /// A complete picture, encoded once for the class. Reports accept it where CutJpeg is refused,
    /// and GetScreenshot must return this same Base64 text.
    /// </summary>
    private static readonly string Jpeg = Convert.ToBase64String(TextureCodec.EncodeJpeg(new Texture2D(8, 6)));

    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 3, 1, 9, 0, 0, TimeSpan.Zero));
    private readonly string _serverData = Path.Combine(Path.GetTempPath(), "wrenmark-portico-" + Guid.NewGuid().ToString("N"));
    private ReferenceServer _server = null!;
    private PorticoHarness _client = null!;

    /// <summary>
    /// The server has to start first, because the harness needs its address and certificate. The
    /// idle limit of 30 minutes is what the 29 and 31 minute steps in the expiry test are measured
    /// against.
    /// </summary>
    public async Task InitializeAsync()
    {
        _server = await ReferenceServer.StartAsync(new ServerOptions
        {
            DataDir = _serverData, Clock = _clock, PasswordIterations = 1000, AccountSessionIdleMinutes = 30,
        });
        // Without a scheme, as the setting is usually given; the client puts "http://" in front.
        _client = new PorticoHarness(_server.AccountUrl["http://".Length..], _server.AccountCertificate, _clock);
    }

    /// <summary>
    /// The client goes before the server it talks to, and the folder is deleted only once the
    /// server has let go of it. An IOException there is ignored, so leftover files do not fail a
    /// test.
    /// </summary>
    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _server.DisposeAsync();
        try { Directory.Delete(_serverData, recursive: true); }
        catch (IOException) { }
    }

    private PorticoHarness.Outcome Run(Action<Portico_Manager, Action<string[]>, Action<string>> operation) => _client.Run(operation);

    /// <summary>
    /// Uses the name as the mail address too and derives the password as "secret-" plus the name;
    /// SwitchTo builds the same password, so the two must change together.
    /// </summary>
    private void Register(string name) =>
        Assert.Equal("Success", Run((m, ok, err) => m.Register(name, name, "secret-" + name, "Name " + name, ok, err)).Answer[0]);

    /// <summary>
    /// Sets the role directly on the server, as no administrator exists yet to do it through the
    /// client. Call it before SwitchTo, because the client takes its role from the login answer.
    /// </summary>
    private async Task MakeAdmin(string mail) =>
        Assert.True(await _server.Accounts.SetRoleByMailAsync(mail, PorticoRole.Admin));

    /// <summary>
    /// Clears the old session before logging in, so that the new login does not go out as a request
    /// of the previous account.
    /// </summary>
    private void SwitchTo(string name)
    {
        _client.Session.ClearSession();
        _client.LogIn(name, "secret-" + name);
    }

    [Fact]
    public void Registers_logs_in_and_a_taken_name_gets_the_text_the_chat_looks_for()
    {
        Register("ann@farm.test");
        Assert.Equal("ERROR: Registration failed! This NAME is already in use.",
            Run((m, ok, err) => m.Register("ann@farm.test", "ann@farm.test", "another", "x", ok, err)).Error);
        Assert.StartsWith("ERROR: Login failed!", Run((m, ok, err) => m.Login("ann@farm.test", "wrong password", ok, err)).Error);

        var login = _client.LogIn("ann@farm.test", "secret-ann@farm.test");
        // The harness copies items 1, 2 and 3 into the session as id, role and mail, so their
        // positions matter. Item 5 is empty on a first login and filled on the next one.
        Assert.Equal(7, login.Length);
        Assert.Equal("Success", login[0]);
        Assert.Equal(64, login[1].Length);
        Assert.Equal("Player", login[2]);
        Assert.Equal("ann@farm.test", login[3]);
        Assert.Equal("2026-03-01", login[4][..10]);
        Assert.Equal("", login[5]);
        Assert.Equal("0", login[6]);

        // Once logged in, requests carry the session id and reuse the login's key.
        var key = _client.Session.AES_Key;
        Assert.Equal("Success", Run((m, ok, err) => m.Modify("Ann", "hen-1", ok, err)).Answer[0]);
        Assert.Equal(key, _client.Session.AES_Key);

        _clock.Advance(TimeSpan.FromHours(2));
        _client.Session.ClearSession();
        var again = _client.LogIn("ann@farm.test", "secret-ann@farm.test");
        // The second login happens at about 11:00 but reports 09:00, the time of the earlier one.
        // Only the first 16 characters are compared, down to the minute, because stepping the
        // client can move the shared clock a little.
        Assert.Equal("2026-03-01 09:00", again[5][..16]);
    }

    /// <summary>
    /// Walks through the actions in one sequence, first as bob and then as an administrator. Later
    /// steps rely on earlier ones: the report list needs bob's report, and the last login needs the
    /// role change, the ban and the unban.
    /// </summary>
    [Fact]
    public async Task Every_action_answers_what_its_caller_reads()
    {
        Register("admin@farm.test");
        Register("bob@farm.test");
        await MakeAdmin("admin@farm.test");

        SwitchTo("bob@farm.test");
        // The room sees account names without their mail domain.
        Assert.Equal(["Success", "3", "bob"], Run((m, ok, err) => m.ExecuteOnServer("JoinLobby", ok, err, "3")).Answer);
        // Nine messages are one more than a reply holds, since 25 items are "Success" plus eight
        // groups of time, name and text. The ninth pushes out the first, so GetChat below starts
        // at message 2.
        for (var i = 1; i <= 9; i++)
        {
            // A room takes one message a second, a session five in ten seconds.
            _clock.Advance(TimeSpan.FromSeconds(2));
            var said = Run((m, ok, err) => m.ExecuteOnServer("SendChatMessage", ok, err, "message " + i)).Answer;
            // A young room is padded in front, so the newest message is always items 22 to 24.
            Assert.Equal(25, said.Length);
            Assert.Equal(["bob", "message " + i], said[23..25]);
            // For i = 3 the padding is 3 * (8 - 3) = 15 empty items, at 1 to 15, and the real ones
            // fill 16 to 24. From i = 8 on the range is empty and the check passes trivially.
            Assert.All(said[1..(1 + 3 * (8 - Math.Min(i, 8)))], item => Assert.Equal("", item));
        }
        var chat = Run((m, ok, err) => m.ExecuteOnServer("GetChat", ok, err)).Answer;
        Assert.Equal(25, chat.Length);
        Assert.Equal(["bob", "message 2"], chat[2..4]);
        Assert.Equal(["bob", "message 9"], chat[23..25]);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d$", chat[22]);

        Assert.Equal(["Success"], Run((m, ok, err) => m.UpdateAchievement("First egg", 40, ok, err)).Answer[..1]);
        Assert.Equal(["Success", "First egg", "40"], Run((m, ok, err) => m.GetAchievements(ok, err)).Answer);
        Assert.Equal("ERROR: The screenshot is not a JPEG or PNG picture.", Run((m, ok, err) => m.Report("He called my hens names", CutJpeg, ok, err)).Error);
        Assert.Equal("Success", Run((m, ok, err) => m.Report("He called my hens names", Jpeg, ok, err)).Answer[0]);
        Assert.Equal("Success", Run((m, ok, err) => m.CreateTables(ok, err)).Answer[0]);
        Assert.Equal("Success", Run((m, ok, err) => m.Forgot("bob@farm.test", ok, err)).Answer[0]);

        SwitchTo("admin@farm.test");
        Assert.Equal(Portico_UserRole.Admin, _client.Session.Role);
        var reports = Run((m, ok, err) => m.ReportsList(ok, err)).Answer;
        // "Success" plus five items for one report, so the refused CutJpeg report left nothing
        // behind.
        Assert.Equal(6, reports.Length);
        Assert.Equal(["bob@farm.test", "He called my hens names", "False"], reports[3..6]);
        var id = reports[1];
        Assert.Equal(Jpeg, Run((m, ok, err) => m.GetScreenshot(id, ok, err)).Answer[1]);
        // Reading Answer is the check here; ToString only turns the property read into a valid
        // statement. The same form is used below wherever the content of the answer does not
        // matter.
        Run((m, ok, err) => m.SaveReportsList([id, "True", "False"], ok, err)).Answer.ToString();
        Assert.Equal("True", Run((m, ok, err) => m.ReportsList(ok, err)).Answer[5]);
        // The second value marks a report as done and the third removes it: after True and False
        // it is still listed with "True", after True and True only "Success" is left.
        Run((m, ok, err) => m.SaveReportsList([id, "True", "True"], ok, err)).Answer.ToString();
        Assert.Single(Run((m, ok, err) => m.ReportsList(ok, err)).Answer);

        Run((m, ok, err) => m.AddNew("Spring fair", "Hens half price", ok, err)).Answer.ToString();
        var news = Run((m, ok, err) => m.News(ok, err)).Answer;
        Assert.Equal(["Spring fair", "Hens half price"], news[2..4]);
        // The role is sent in lower case, and bob's login at the end must still read as Moderator,
        // so it also has to survive the ban and the unban.
        Run((m, ok, err) => m.ChangeUserRole("bob@farm.test", "moderator", ok, err)).Answer.ToString();
        Run((m, ok, err) => m.BanUser("bob@farm.test", ok, err)).Answer.ToString();

        _client.Session.ClearSession();
        Assert.Equal("ERROR: Login failed! This account is banned.",
            Run((m, ok, err) => m.Login("bob@farm.test", "secret-bob@farm.test", ok, err)).Error);
        SwitchTo("admin@farm.test");
        Run((m, ok, err) => m.UnBanUser("bob@farm.test", ok, err)).Answer.ToString();
        SwitchTo("bob@farm.test");
        Assert.Equal(Portico_UserRole.Moderator, _client.Session.Role);
        // Notice must return the same three items for the entry as News did, this time to a
        // moderator instead of an administrator.
        Assert.Equal(news[1..4], Run((m, ok, err) => m.Notice(ok, err)).Answer[1..4]);
    }

    [Fact]
    public async Task The_server_refuses_every_administration_action_to_a_player_who_skips_the_client_check()
    {
        // Others to act on, one of them banned, so an unban let through shows as much as a ban.
        Register("ivy@farm.test");
        Register("kim@farm.test");
        // Bans kim through the store, so this test needs no administrator account. The returned 0
        // is not used.
        await _server.Game.Store.WriteAsync(async s =>
        {
            var kim = (await s.FindAccountByNameAsync("kim@farm.test"))!;
            kim.Banned = true;
            await s.UpdateAccountAsync(kim);
            return 0;
        });
        Register("eve@farm.test");
        SwitchTo("eve@farm.test");
        Assert.Equal("Success", Run((m, ok, err) => m.Report("He called my hens names", Jpeg, ok, err)).Answer[0]);
        // Changes only the client's own copy of the role. That gets the calls past the client's
        // check, so any refusal has to come from the server, where eve is still a player.
        _client.Session.Role = Portico_UserRole.Admin;
        // Condenses whatever the refused actions could change, namely reports, news, bans and
        // roles, into one string, so a single comparison covers them all.
        Task<string> State() => _server.Game.Store.ReadAsync(async s =>
        {
            var reports = (await s.ListReportsAsync()).Select(r => $"{r.Message} done={r.Done}");
            var accounts = new List<string>();
            foreach (var name in new[] { "ivy", "kim", "eve" })
            {
                var a = (await s.FindAccountByNameAsync(name + "@farm.test"))!;
                accounts.Add($"{name} banned={a.Banned} role={a.Role}");
            }
            return $"{string.Join("; ", reports)} | news={(await s.ListNewsAsync(10)).Count} | {string.Join("; ", accounts)}";
        });
        var before = await State();
        // Pins the starting state, so the later comparisons cannot pass on an empty or half-made
        // set-up.
        Assert.Equal("He called my hens names done=False | news=0 | ivy banned=False role=1; kim banned=True role=1; eve banned=False role=1", before);

        var refusals = new (string Name, Action<Portico_Manager, Action<string[]>, Action<string>> Call)[]
        {
            ("ReportsList", (m, ok, err) => m.ReportsList(ok, err)),
            ("GetScreenshot", (m, ok, err) => m.GetScreenshot("1", ok, err)),
            ("SaveReportsList", (m, ok, err) => m.SaveReportsList(["1", "True", "True"], ok, err)),
            ("AddNew", (m, ok, err) => m.AddNew("Free coins", "Not really", ok, err)),
            ("BanUser", (m, ok, err) => m.BanUser("ivy@farm.test", ok, err)),
            ("UnBanUser", (m, ok, err) => m.UnBanUser("kim@farm.test", ok, err)),
            ("ChangeUserRole", (m, ok, err) => m.ChangeUserRole("ivy@farm.test", "Admin", ok, err)),
            ("ChangeUserRole self", (m, ok, err) => m.ChangeUserRole("eve@farm.test", "Admin", ok, err)),
        };
        // Each on its own: a later call could undo what an earlier one let through.
        foreach (var (name, call) in refusals)
        {
            // The action's name sits on both sides of the comparison only so that a failure shows
            // which call got through.
            Assert.Equal((name, "ERROR: Only administrators can execute this action."), (name, Run(call).Error));
            Assert.Equal((name, before), (name, await State()));
        }
        // Only the LoggedIn flag is cleared, inside the operation just before the call; the
        // session id and key stay, so the flag alone causes this error.
        Assert.Equal("ERROR: You must login before calling this action.",
            Run((m, ok, err) => { _client.Session.LoggedIn = false; m.ExecuteOnServer("GetChat", ok, err); }).Error);
    }

    /// <summary>
    /// Covers two ways a session ends: first by idling past the 30 minute limit, then by a ban
    /// while it is still fresh.
    /// </summary>
    [Fact]
    public async Task An_idle_session_expires_and_a_banned_account_loses_its_session_at_once()
    {
        Register("cat@farm.test");
        Register("boss@farm.test");
        await MakeAdmin("boss@farm.test");
        SwitchTo("cat@farm.test");
        Run((m, ok, err) => m.ExecuteOnServer("JoinLobby", ok, err, "3")).Answer.ToString();

        _clock.Advance(TimeSpan.FromMinutes(29));
        Assert.Equal("Success", Run((m, ok, err) => m.ExecuteOnServer("GetChat", ok, err)).Answer[0]);
        // The previous GetChat came after 29 idle minutes and succeeded. These 31 minutes exceed
        // the limit even when counted from that call.
        _clock.Advance(TimeSpan.FromMinutes(31));
        Assert.Equal("ERROR: Your session has expired, please log in again.", Run((m, ok, err) => m.ExecuteOnServer("GetChat", ok, err)).Error);

        // A fresh session, well inside its idle time, ends the moment an administrator bans the account.
        SwitchTo("cat@farm.test");
        // Keeps the session values before SwitchTo replaces them, so the same session can be
        // presented again after the ban. The JoinLobby that follows proves it worked until then.
        var cat = (_client.Session.Session_id, _client.Session.Session_token, _client.Session.AES_Key, _client.Session.AES_IV);
        Assert.Equal("Success", Run((m, ok, err) => m.ExecuteOnServer("JoinLobby", ok, err, "3")).Answer[0]);
        SwitchTo("boss@farm.test");
        Run((m, ok, err) => m.BanUser("cat@farm.test", ok, err)).Answer.ToString();

        // Puts cat's saved session back without a new login, which the ban would refuse anyway.
        // The test has not advanced the clock since that session was made, so idling cannot
        // explain the expiry message; the ban must have ended it.
        _client.Session.ClearSession();
        (_client.Session.LoggedIn, _client.Session.Session_id, _client.Session.Session_token, _client.Session.AES_Key, _client.Session.AES_IV) =
            (true, cat.Session_id, cat.Session_token, cat.AES_Key, cat.AES_IV);
        Assert.Equal("ERROR: Your session has expired, please log in again.", Run((m, ok, err) => m.ExecuteOnServer("GetChat", ok, err)).Error);
    }
}
