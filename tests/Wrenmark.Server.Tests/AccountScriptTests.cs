/*
 * Drives the account script over HTTP as a game client would, against a running server on either
 * store, and checks its answers, its stored rows, its log and its mail. The nested Conversation is
 * the client: Send seals the items and the conversation's token into a form post, and Items
 * decrypts an answer and checks that the token came back. A test starts from Talk for an unsigned
 * conversation or from LoggedIn for one holding a session id, which has to be set before actions
 * that need a session. Raw posts hand-built fields where a request must be malformed. Time moves
 * only through the shared Clock, so stamps, limits and expiries can be compared exactly.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Wrenmark.Io;
using Wrenmark.Server.Portico;
using Wrenmark.Testing;

namespace Wrenmark.Server.Tests;

/// <summary>The account script on the wire, spoken by a small client of the tests' own.</summary>
public abstract class AccountScriptTests(StoreKind store) : ServerTest(store)
{
    /// <summary>
    /// The base class is abstract, so the test runner picks up its tests only through this class
    /// and the next, which run the whole set once per store.
    /// </summary>
    public sealed class OnSqlite() : AccountScriptTests(StoreKind.Sqlite);

    public sealed class OnPostgres() : AccountScriptTests(StoreKind.Postgres);

    /// <summary>
    /// Several different failures are compared with this one text, so an answer that gave away
    /// which step failed would break the test that uses it.
    /// </summary>
    private const string Unreadable = "ERROR: The request could not be read.";

    /// <summary>
    /// Gives a new key, vector and token with no session id, so requests carry the RSA-sealed keys
    /// until a test sets Sid.
    /// </summary>
    private Conversation Talk() => new(Http, Url(PorticoRoutes.Path.TrimStart('/')), Server.AccountCertificate);

    /// <summary>
    /// The script is sent the SHA-256 of a password as 64 lowercase hex characters, not the
    /// password. Tests that look for a leak therefore search for this text.
    /// </summary>
    private static string Hex(string password) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(password)));

    /// <summary>
    /// Registers the name as both mail address and account name, with "pw-" plus the name as
    /// password, then logs in. A login answer holds "Success", the session id, the role and a name,
    /// so item 1 becomes Sid. From then on Send names the session instead of sealing the keys
    /// again, while key, vector and token stay the same.
    /// </summary>
    private async Task<Conversation> LoggedIn(string name)
    {
        var c = Talk();
        Assert.Equal("Success", c.Items(await c.Send("Register", name, name, Hex("pw-" + name), "N"))[0]);
        var login = c.Items(await c.Send("Login", name, Hex("pw-" + name)));
        c.Sid = login[1];
        return c;
    }

    /// <summary>
    /// Fetches the key from the signed-in route and then registers with that key and address alone,
    /// which proves that the two belong together. A made-up token and a missing one both get 401.
    /// </summary>
    [SkippableFact]
    public async Task A_signed_in_player_gets_the_key_the_script_answers_to_and_nobody_else_gets_it()
    {
        Assert.Equal(HttpStatusCode.Unauthorized, (await Get("api/me/account-key", "not-a-token")).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Send(HttpMethod.Get, "api/me/account-key", null, bearer: false)).Status);

        var (token, _) = await Registered("kay@farm.test");
        var reply = await Ok(Get("//api/me/account-key", token));
        Assert.Equal(Server.AccountCertificate, (string)reply["account_key"]!);
        Assert.Equal(Server.BaseUrl + "Portico_Server/Game/Server.php", (string)reply["account_url"]!);

        // What the route hands out is what the script decrypts with.
        var c = new Conversation(Http, new Uri((string)reply["account_url"]!), (string)reply["account_key"]!);
        Assert.Equal("Success", c.Items(await c.Send("Register", "kay2@farm.test", "kay2@farm.test", Hex("pw"), "Kay"))[0]);
    }

    [SkippableFact]
    public async Task Passwords_are_kept_under_a_salted_slow_hash_and_names_are_unique_whatever_their_case()
    {
        var c = Talk();
        // The first item is the mail address and the second the account name. The next two
        // attempts each collide on just one of them, in other letter case, and so get different
        // errors.
        Assert.Equal("Success", c.Items(await c.Send("Register", "ann@farm.test", "Ann@Farm.test", Hex("pw"), "Ann"))[0]);
        Assert.Equal("ERROR: Registration failed! This NAME is already in use.",
            await c.Send("Register", "other@farm.test", "ann@farm.TEST", Hex("pw"), "x"));
        Assert.Equal("ERROR: Registration failed! This EMAIL is already in use.",
            await c.Send("Register", "ANN@farm.test", "someone", Hex("pw"), "x"));

        var row = await Server.Game.Store.ReadAsync(s => s.FindAccountByNameAsync("ann@farm.test"));
        Assert.NotNull(row);
        // The salt is 16 bytes and the hash 32. The hash makes 64 hex characters, as long as the
        // text the client sends, so the check below amounts to saying that the client's hash was
        // not stored as it came.
        Assert.Equal(32, row.PasswordHash.Length);
        Assert.Equal(16, row.PasswordSalt.Length);
        Assert.DoesNotContain(Hex("pw"), Convert.ToHexStringLower(row.PasswordHash));

        var login = c.Items(await c.Send("Login", "ANN@farm.test", Hex("pw")));
        Assert.Equal(["Success", "Player", "ann@farm.test"], [login[0], login[2], login[3]]);
        // The session id is 256 random bits.
        Assert.Matches("^[0-9a-f]{64}$", login[1]);
        // Neither the password hash, the session id nor the conversation's token may reach the
        // log, since any of them would help someone act as the player.
        Assert.DoesNotContain(Log.Lines, l => l.Contains(Hex("pw")) || l.Contains(login[1]) || l.Contains(c.Token));
    }

    [SkippableFact]
    public async Task A_game_players_email_in_other_letter_case_still_belongs_to_that_player()
    {
        // Creates the account on the game's side first. The address is then taken before the
        // account script has seen it, and the returned token is what proves ownership further
        // down.
        var token = (string)(await Ok(Post("api/auth/sign_up", null, ("email", "ann@farm.test"), ("password", Password))))["token"]!;

        // Eve writes Ann's address in capitals, with a password of her own.
        var eve = Talk();
        Assert.Equal("ERROR: Registration failed! This EMAIL belongs to a game account: sign in to the game to chat.",
            await eve.Send("Register", "ANN@farm.test", "ANN@farm.test", Hex("eve's own"), "ANN"));
        Assert.StartsWith("ERROR: Login failed!", await eve.Send("Login", "ANN@Farm.Test", Hex("eve's own")));

        // Ann's chat, with the hash of her token, in whatever case: one account, hers.
        var ann = Talk();
        Assert.Equal("Success", ann.Items(await ann.Send("Register", "Ann@Farm.test", "Ann@Farm.test", Hex(token), "Ann"))[0]);
        Assert.Equal("Success", ann.Items(await ann.Send("Login", "ANN@FARM.TEST", Hex(token)))[0]);
        var account = await Server.Game.Store.ReadAsync(s => s.FindAccountByNameAsync("ann@farm.test"));
        // The name is "Ann" and not the "ANN" of the refused registration, so that attempt left no
        // account behind. The game sign-in that follows shows the original password still works
        // too.
        Assert.Equal("Ann", account!.Name);
        Assert.Equal(HttpStatusCode.OK, (await Post("api/auth/sign_in", null, ("email", "ANN@FARM.test"), ("password", Password))).Status);
    }

    [SkippableFact]
    public async Task Every_key_token_or_cipher_failure_gets_the_same_answer()
    {
        var member = await LoggedIn("bob@farm.test");
        var fresh = Talk();
        var stranger = Talk();
        // Sealed keys and items come from the same conversation, so they fit together. Each case
        // that uses them spoils one thing only, and its refusal can be put down to that.
        var sealedKeys = fresh.SealedKeys();
        var good = fresh.Seal("bob@farm.test" + PorticoWire.Separator + fresh.Token);
        // Flips the lowest bit of the last ciphertext byte. Length and Base64 stay valid, so the
        // request gets past those checks and the damage shows only once it is decrypted.
        var flipped = Convert.FromBase64String(good);
        flipped[^1] ^= 1;

        // Forgot needs no session, so those cases exercise the sealed keys and the items. The
        // GetChat case has a live session id and the right key, and only its token is wrong.
        var cases = new (string Case, (string, string)[] Fields)[]
        {
            ("keys not Base64", [("Action", "Forgot"), ("AESKeys", "%%%"), ("NotConnectedYet", "true"), ("EncryptedInfo", good)]),
            ("keys under another RSA key", [("Action", "Forgot"), ("AESKeys", OtherRsa(fresh)), ("NotConnectedYet", "true"), ("EncryptedInfo", good)]),
            ("items not Base64", [("Action", "Forgot"), ("AESKeys", sealedKeys), ("NotConnectedYet", "true"), ("EncryptedInfo", "not base64!")]),
            ("bad padding", [("Action", "Forgot"), ("AESKeys", sealedKeys), ("NotConnectedYet", "true"), ("EncryptedInfo", Convert.ToBase64String(flipped))]),
            ("items under another key", [("Action", "Forgot"), ("AESKeys", sealedKeys), ("NotConnectedYet", "true"), ("EncryptedInfo", stranger.Seal("x" + PorticoWire.Separator + "t"))]),
            ("session with a wrong token", [("Action", "GetChat"), ("SID", member.Sid!), ("EncryptedInfo", member.Seal("wrong-token"))]),
            ("no body fields", [("Action", "Login")]),
        };
        // The case name sits on both sides of the comparison, so a failing assertion says which
        // case it was.
        foreach (var (name, fields) in cases)
            Assert.Equal((name, Unreadable), (name, await Raw(fields)));
        // An unknown session id gets the expiry answer instead of the unreadable one, although the
        // items are well sealed: the server has no key for them without a session.
        Assert.Equal("ERROR: Your session has expired, please log in again.",
            await Raw(("Action", "GetChat"), ("SID", "00"), ("EncryptedInfo", member.Seal(member.Token))));
        Assert.Equal("ERROR: No action has been set.", await Raw(("Action", "")));

        // The member's own session still works after all that.
        Assert.Equal("Success", member.Items(await member.Send("News"))[0]);
    }

    [SkippableFact]
    public async Task The_key_pair_is_made_once_readable_by_its_owner_only_and_survives_a_restart()
    {
        // The mode check is skipped on Windows, where Unix file modes do not apply. Elsewhere the
        // key file must have exactly read and write for its owner, with no group or other bits.
        var path = Path.Combine(DataDir, PorticoKeys.FileName);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        var certificate = Server.AccountCertificate;
        // The certificate is the RSA modulus and exponent in Base64 with a separator between them.
        // A modulus of 256 bytes means a 2048-bit key, the size OtherRsa also uses.
        var parts = certificate.Split(PorticoWire.CertificateSeparator);
        Assert.Equal(256, Convert.FromBase64String(parts[0]).Length);
        Assert.Equal("AQAB", parts[1]);

        // The first server is stopped before the second starts with the same options. An equal
        // certificate then means that the key was read back from the data folder and not made
        // anew.
        await Server.StopAsync();
        await using var again = await ReferenceServer.StartAsync(Options());
        Assert.Equal(certificate, again.AccountCertificate);
    }

    /// <summary>
    /// The order of the logins matters here. The old password must be tried before the mailed one
    /// is used, because the first login with the mailed password is what retires the old one.
    /// </summary>
    [SkippableFact]
    public async Task Logins_are_throttled_and_a_mailed_password_replaces_the_old_one_only_once_used()
    {
        var c = Talk();
        c.Items(await c.Send("Register", "cat@farm.test", "cat@farm.test", Hex("old"), "Cat"));
        c.Items(await c.Send("Forgot", "cat@farm.test"));
        // An unknown address also gets "Success", so the answer does not tell whether an account
        // exists. The single file in the outbox shows that no mail was written for it.
        Assert.Equal("Success", c.Items(await c.Send("Forgot", "nobody@farm.test"))[0]);

        var mail = Assert.Single(Directory.GetFiles(Path.Combine(DataDir, "outbox")));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(mail));
        // Takes the password out of the mail as the text between "is: " and the next carriage
        // return. A change to the mail's wording or line endings would break this parsing.
        var sent = File.ReadAllText(mail).Split("is: ")[1].Split('\r')[0];
        Assert.Equal("Success", c.Items(await c.Send("Login", "cat@farm.test", Hex("old")))[0]);
        Assert.Equal("Success", c.Items(await c.Send("Login", "cat@farm.test", Hex(sent)))[0]);
        Assert.StartsWith("ERROR: Login failed!", await c.Send("Login", "cat@farm.test", Hex("old")));
        Assert.DoesNotContain(Log.Lines, l => l.Contains(sent));

        // With the old password refused just above, these seven guesses make eight failures in a
        // row. The next login is turned away although its password is right, and the same login
        // passes once the clock is 16 minutes on.
        for (var i = 0; i < 7; i++)
            Assert.StartsWith("ERROR: Login failed!", await c.Send("Login", "cat@farm.test", Hex("guess " + i)));
        Assert.Equal("ERROR: Too many attempts, try again later.", await c.Send("Login", "cat@farm.test", Hex(sent)));
        Clock.Advance(TimeSpan.FromMinutes(16));
        Assert.Equal("Success", c.Items(await c.Send("Login", "cat@farm.test", Hex(sent)))[0]);
    }

    [SkippableFact]
    public async Task Texts_that_would_break_an_answer_apart_and_oversized_bodies_are_refused()
    {
        var c = await LoggedIn("dan@farm.test");
        c.Items(await c.Send("JoinLobby", "3"));
        // Items are joined with the separator, so a message holding one arrives as two items. The
        // count check refuses it before it could shift the fields of a room answer.
        Assert.Equal("ERROR: SendChatMessage expects 1 item(s).", await c.Send("SendChatMessage", "a" + PorticoWire.Separator + "b"));
        Assert.StartsWith("ERROR: The message", await c.Send("SendChatMessage", "   "));
        var emptyRoom = c.Items(await c.Send("GetChat"));
        // A room answer is "Success" and then eight slots of three items: stamp, sender and text.
        // Slots fill from the end, so the newest message is at 22 to 24, the one before it at 19
        // to 21, and unused slots at the front are empty.
        Assert.Equal(["Success", .. Enumerable.Repeat("", 24)], emptyRoom);

        // The value alone is one character over the limit, so the body is too large whatever the
        // field names add.
        var big = new string('A', (int)PorticoRoutes.MaxRequestBytes + 1);
        // Asking before sending the body: the refusal then comes first, instead of racing a body the server stopped reading.
        using var request = new HttpRequestMessage(HttpMethod.Post, Url(PorticoRoutes.Path.TrimStart('/')))
        {
            Content = new FormUrlEncodedContent([new("Action", "Report"), new("EncryptedInfo", big)]),
        };
        request.Headers.ExpectContinue = true;
        // A client of its own is needed for the long wait. By default the handler waits only
        // briefly for the server's go-ahead and then sends the body anyway, which would bring the
        // race back.
        using var patient = new HttpClient(new SocketsHttpHandler { Expect100ContinueTimeout = TimeSpan.FromMinutes(1) });
        using var reply = await patient.SendAsync(request);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, reply.StatusCode);
    }

    /// <summary>
    /// PostgreSQL text cannot hold a NUL while SQLite can store one, so without a check ahead of
    /// the store the two would behave differently. The cases put the NUL in mail addresses, names,
    /// a room and a news title.
    /// </summary>
    [SkippableFact]
    public async Task A_nul_in_any_item_is_refused_as_bad_text_on_either_store()
    {
        var member = await LoggedIn("hal@farm.test");
        var admin = await LoggedIn("root@farm.test");
        // Root is made an administrator so that the role check cannot be what refuses the three
        // administration cases below.
        Assert.True(await Server.Accounts.SetRoleByMailAsync("root@farm.test", PorticoRole.Admin));
        var fresh = Talk();
        var cases = new (Conversation Who, string Action, string[] Items)[]
        {
            (fresh, "Login", ["hal\0@farm.test", Hex("pw-hal@farm.test")]),
            (fresh, "Register", ["x\0@farm.test", "x\0@farm.test", Hex("pw"), "X"]),
            (fresh, "Forgot", ["hal\0@farm.test"]),
            (member, "Modify", ["Hal\0", "hen-1"]),
            (member, "JoinLobby", ["barn\0"]),
            (admin, "AddNew", ["Fair\0", "Sunday"]),
            (admin, "BanUser", ["hal\0@farm.test"]),
            (admin, "UnBanUser", ["hal\0@farm.test"]),
        };
        foreach (var (who, action, items) in cases)
            Assert.Equal((action, "ERROR: The request holds characters that cannot be stored."), (action, await who.Send(action, items)));
        // Shows that the refusal is a deliberate answer and not an action that failed in the store
        // and was logged.
        Assert.DoesNotContain(Log.Lines, l => l.Contains("Account action failed", StringComparison.Ordinal));
        Assert.Equal("Success", member.Items(await member.Send("News"))[0]);
    }

    /// <summary>
    /// The answer when this second and the two after it are already taken in the room. It depends
    /// on the room and not the sender, so a player who has posted nothing can get it too.
    /// </summary>
    private const string RoomBusy = "ERROR: Another message was just posted in this room. Send yours again in a moment.";

    /// <summary>A room answer's stamp as the clock reads <paramref name="seconds"/> from now.</summary>
    private string At(int seconds) =>
        Clock.GetUtcNow().AddSeconds(seconds).ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Two limits meet here, one per session and one per room. A second player who has not posted
    /// yet is needed to tell their answers apart.
    /// </summary>
    [SkippableFact]
    public async Task A_flood_of_posts_is_refused_and_no_message_is_stamped_more_than_two_seconds_ahead()
    {
        const string tooFast = "ERROR: You are sending messages too fast. Wait a few seconds and try again.";
        var flooder = await LoggedIn("flo@farm.test");
        var other = await LoggedIn("oli@farm.test");
        flooder.Items(await flooder.Send("JoinLobby", "3"));
        other.Items(await other.Send("JoinLobby", "3"));

        // All twenty are sent at the same clock reading. Three are posted, two get past the
        // session limit but find the room full, and fifteen stop at the session limit: 3 + 2 + 15
        // = 20.
        var answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => flooder.Send("SendChatMessage", "flood " + i)));

        // Five in ten seconds for the session; of those the room stamps this second and the two after it.
        Assert.Equal(3, answers.Count(a => !a.StartsWith("ERROR", StringComparison.Ordinal)));
        Assert.Equal(2, answers.Count(a => a == RoomBusy));
        Assert.Equal(15, answers.Count(a => a == tooFast));
        var room = other.Items(await other.Send("GetChat"));
        Assert.Equal([At(0), At(1), At(2)], [room[16], room[19], room[22]]);
        // This is the other player's first message, so only the room can be the reason for the
        // refusal.
        Assert.Equal(RoomBusy, await other.Send("SendChatMessage", "me too"));

        // A second on, the next free second is two ahead again; the flooder waits out its ten seconds.
        Clock.Advance(TimeSpan.FromSeconds(1));
        // The newest flood message was stamped two seconds ahead, which is one second ahead now.
        // The next free second is therefore At(2), in the newest slot.
        Assert.Equal(At(2), other.Items(await other.Send("SendChatMessage", "me too"))[22]);
        Assert.Equal(tooFast, await flooder.Send("SendChatMessage", "still here"));
        // The flood is now eleven seconds old and "me too", the newest message, is in the past, so
        // the post takes the clock's own time.
        Clock.Advance(TimeSpan.FromSeconds(10));
        room = flooder.Items(await flooder.Send("SendChatMessage", "calm again"));
        Assert.Equal((At(0), "calm again"), (room[22], room[24]));
        Assert.Equal(("me too", "oli"), (room[21], room[20]));
        // The posts ran in parallel, so which number came last is not known and only the beginning
        // of the text can be checked.
        Assert.StartsWith("flood ", room[18]);
    }

    /// <summary>
    /// Uses four sessions with few posts each, which keeps the session limit out of play and leaves
    /// only the room's rule of one message per second.
    /// </summary>
    [SkippableFact]
    public async Task Posts_that_meet_in_one_second_take_the_next_free_seconds_in_order_up_to_two_ahead()
    {
        var players = new List<Conversation>();
        foreach (var name in new[] { "ann", "bob", "cat", "dan" })
        {
            var c = await LoggedIn(name + "@farm.test");
            c.Items(await c.Send("JoinLobby", "barn"));
            players.Add(c);
        }

        // Three players at once land in this second and the two after it, in the order they came.
        for (var i = 0; i < 3; i++)
            Assert.Equal(At(i), players[i].Items(await players[i].Send("SendChatMessage", "hello " + i))[22]);
        Assert.Equal(RoomBusy, await players[3].Send("SendChatMessage", "hello 3"));
        var room = players[3].Items(await players[3].Send("GetChat"));
        // From 16 on, the answer holds the last three slots, oldest first. The sender appears as
        // the part of the name before the at sign.
        Assert.Equal([At(0), "ann", "hello 0", At(1), "bob", "hello 1", At(2), "cat", "hello 2"], room[16..]);

        // Sent again a second later, the fourth takes the second after the third's.
        Clock.Advance(TimeSpan.FromSeconds(1));
        room = players[3].Items(await players[3].Send("SendChatMessage", "hello 3"));
        Assert.Equal((At(2), "hello 3"), (room[22], room[24]));

        // A newest message further ahead than any post is stamped (left by a flood from before, or another
        // instance's clock) does not shut the room until the clock gets there: the post takes the clock's time.
        var ann = await Server.Game.Store.ReadAsync(async s => (await s.FindAccountByNameAsync("ann@farm.test"))!);
        // Written straight to the store, because a post through the script could not get a stamp
        // ten minutes ahead.
        await Server.Game.Store.WriteAsync(s => s.InsertChatMessageAsync("barn", ann.Id, "from ahead", Clock.GetUtcNow().AddMinutes(10)));
        room = players[1].Items(await players[1].Send("SendChatMessage", "still open"));
        Assert.Equal((At(0), "still open"), (room[22], room[24]));
        // The message from ahead stands before the new post although its stamp is later, so the
        // room is listed in the order of posting and not by stamp.
        Assert.Equal("from ahead", room[21]);
    }

    /// <summary>
    /// One story whose steps build on each other: the report is listed, marked and deleted, then
    /// the player is promoted, banned and let back in. A step moved or removed changes what the
    /// later ones find.
    /// </summary>
    [SkippableFact]
    public async Task Reports_news_achievements_and_account_changes_are_stored()
    {
        var player = await LoggedIn("eve@farm.test");
        var admin = await LoggedIn("boss@farm.test");
        // The role is given after the login, and the open session can use it at once, so it is not
        // fixed when the session starts.
        Assert.True(await Server.Accounts.SetRoleByMailAsync("boss@farm.test", PorticoRole.Admin));

        // A value of 62.6 comes back as 63, so it is rounded and not cut off.
        player.Items(await player.Send("UnlockAchievement", "First egg", "62.6"));
        Assert.Equal(["Success", "First egg", "63"], player.Items(await player.Send("Achievements")));
        player.Items(await player.Send("Report", "Rude hen names", Convert.ToBase64String(ImageCodec.EncodePng(new byte[4 * 4 * 4], 4, 4))));
        Assert.StartsWith("ERROR: The screenshot", await player.Send("Report", "Rude hen names", Convert.ToBase64String("not a picture"u8)));
        // The signature alone is no picture an administrator could open.
        Assert.StartsWith("ERROR: The screenshot", await player.Send("Report", "Rude hen names", Convert.ToBase64String([0x89, .. "PNG\r\n\x1A\n"u8, 0, 0])));

        // The list is "Success" and five items per report, so a length of 6 means one report: the
        // two with bad pictures were not stored. Item 1 is the id the next calls use, and the last
        // three are reporter, message and done flag.
        var listed = admin.Items(await admin.Send("Administration"));
        Assert.Equal(6, listed.Length);
        Assert.Equal(["eve@farm.test", "Rude hen names", "False"], listed[3..]);
        Assert.StartsWith("iVBORw0KGgo", admin.Items(await admin.Send("GetScreenshot", listed[1]))[1]);
        // After the id come the done flag and then the delete flag. The first call only marks the
        // report. The second deletes it, leaving "Success" as the only item in the list.
        admin.Items(await admin.Send("SaveAdministration", listed[1], "True", "False"));
        Assert.Equal("True", admin.Items(await admin.Send("Administration"))[5]);
        admin.Items(await admin.Send("SaveAdministration", listed[1], "False", "True"));
        Assert.Single(admin.Items(await admin.Send("Administration")));

        admin.Items(await admin.Send("AddNew", "Fair", "Sunday"));
        Assert.Equal(["Fair", "Sunday"], player.Items(await player.Send("News"))[2..]);
        Assert.Equal(["Fair", "Sunday"], player.Items(await player.Send("Notice"))[2..]);
        // This answer is the sentence alone, with no "Success" in front, and the role name is
        // accepted in any letter case.
        Assert.Equal(["eve@farm.test is now Moderator."], admin.Items(await admin.Send("ChangeUserRole", "eve@farm.test", "MODERATOR")));
        Assert.StartsWith("ERROR: Administrators cannot", await admin.Send("BanUser", "boss@farm.test"));
        // A ban ends the open session at once, so the player's next request reads as expired.
        // Lifting it lets the player log in anew, still with the Moderator role given before the
        // ban.
        admin.Items(await admin.Send("BanUser", "eve@farm.test"));
        Assert.StartsWith("ERROR: Your session has expired", await player.Send("News"));
        admin.Items(await admin.Send("UnBanUser", "eve@farm.test"));
        var back = Talk();
        Assert.Equal("Moderator", back.Items(await back.Send("Login", "eve@farm.test", Hex("pw-eve@farm.test")))[2]);
    }

    [SkippableFact]
    public async Task Reports_are_limited_per_account_and_their_screenshots_pass_the_picture_bounds_before_any_decode()
    {
        var player = await LoggedIn("gil@farm.test");
        var costly = Convert.ToBase64String(HostilePictures.EmptyScans(2048, 8000));
        Assert.Equal("ERROR: The screenshot is not a JPEG or PNG picture.", await player.Send("Report", "A slow picture", costly));
        // No decode was started, so the costly picture was refused by checks that come before it.
        // An answer alone would not show this, since a failed decode could give the same text.
        Assert.Equal(0, Server.Game.Pictures.Started);

        var shot = Convert.ToBase64String(ImageCodec.EncodePng(new byte[4 * 4 * 4], 4, 4));
        // Four reports pass after the refused one and the next is turned away. The count of
        // decodes stays at 4, so the limit applies before the picture is worked on.
        for (var i = 0; i < 4; i++)
            Assert.Equal("Success", player.Items(await player.Send("Report", "Rude hen names " + i, shot))[0]);
        Assert.Equal("ERROR: Too many reports, try again later.", await player.Send("Report", "One more", shot));
        Assert.Equal(4, Server.Game.Pictures.Started);

        Clock.Advance(TimeSpan.FromMinutes(15));
        Assert.Equal("Success", player.Items(await player.Send("Report", "Later on", shot))[0]);
    }

    [SkippableTheory]
    [InlineData("Player")]
    [InlineData("Moderator")]
    public async Task Administration_is_refused_to_any_role_below_administrator_and_changes_nothing(string roleName)
    {
        var role = Enum.Parse<PorticoRole>(roleName);
        var reporter = await LoggedIn("ivy@farm.test");
        reporter.Items(await reporter.Send("Report", "Rude hen names", Convert.ToBase64String(ImageCodec.EncodePng(new byte[4 * 4 * 4], 4, 4))));
        // A banned account too, so an unban let through would show as much as a ban let through.
        await LoggedIn("kim@farm.test");
        // Sets the ban directly in the store, so the test needs no administrator. The returned 0
        // is unused and only gives the write a result.
        await Server.Game.Store.WriteAsync(async s =>
        {
            var kim = (await s.FindAccountByNameAsync("kim@farm.test"))!;
            kim.Banned = true;
            await s.UpdateAccountAsync(kim);
            return 0;
        });
        var member = await LoggedIn("joe@farm.test");
        if (role != PorticoRole.Player)
            Assert.True(await Server.Accounts.SetRoleByMailAsync("joe@farm.test", role));
        // Puts what the attempts could change into one text: the reports with their done flags,
        // the number of news items, and ban and role of the three accounts. Comparing it before
        // and after catches a change made in spite of a refusal.
        Task<string> State() => Server.Game.Store.ReadAsync(async s =>
        {
            var reports = (await s.ListReportsAsync()).Select(r => $"{r.Id} {r.Message} done={r.Done}");
            var news = (await s.ListNewsAsync(10)).Count;
            var accounts = new List<string>();
            foreach (var name in new[] { "ivy", "kim", "joe" })
            {
                var a = (await s.FindAccountByNameAsync(name + "@farm.test"))!;
                accounts.Add($"{name} banned={a.Banned} role={a.Role}");
            }
            return $"{string.Join("; ", reports)} | news={news} | {string.Join("; ", accounts)}";
        });
        var before = await State();
        var report = await Server.Game.Store.ReadAsync(async s => (await s.ListReportsAsync())[0].Id);

        // The last two cases differ in their target: one raises another player and the other the
        // caller, so a gap for one's own account would show as well.
        var attempts = new (string Action, string[] Items)[]
        {
            ("Administration", []),
            ("GetScreenshot", [$"{report}"]),
            ("SaveAdministration", [$"{report}", "True", "True"]),
            ("AddNew", ["Free coins", "Not really"]),
            ("BanUser", ["ivy@farm.test"]),
            ("UnBanUser", ["kim@farm.test"]),
            ("ChangeUserRole", ["ivy@farm.test", "Admin"]),
            ("ChangeUserRole", ["joe@farm.test", "Admin"]),
        };
        // Each refusal on its own: a second action could otherwise undo what a first one let through.
        foreach (var (action, items) in attempts)
        {
            Assert.Equal((action, "ERROR: Only administrators can execute this action."), (action, await member.Send(action, items)));
            Assert.Equal((action, before), (action, await State()));
        }
        // Guards the snapshot itself. If it did not really hold the ban and the role, the
        // comparisons above could match without proving anything.
        Assert.Contains("kim banned=True", before);
        Assert.Contains($"joe banned=False role={(int)role}", before);
    }

    [SkippableFact]
    public async Task Another_instance_on_the_same_store_and_key_answers_a_session_this_one_opened()
    {
        var member = await LoggedIn("ida@farm.test");
        member.Items(await member.Send("JoinLobby", "barn"));
        // The same data folder: the same SQLite file or PostgreSQL database, and the same account key.
        await using var other = await ReferenceServer.StartAsync(Options());
        // Moves the same conversation to the second server and keeps the first address for the
        // check after the logout.
        var here = member.Url;
        member.Url = new Uri(other.BaseUrl + PorticoRoutes.Path.TrimStart('/'));

        // The second server was never sent this conversation's keys and did not see it join the
        // room. It can only read and place the message because both are kept with the session in
        // the shared store.
        Assert.Contains("hello from the other side", member.Items(await member.Send("SendChatMessage", "hello from the other side")));
        // The stored session is found by the SHA-256 of the id's text, so the id itself is not the
        // lookup key. Latin-1 turns each sealed byte into one character, so a token or key left in
        // plain text would be found by the search.
        var stored = await Server.Game.Store.WriteAsync(s =>
            s.TouchAccountSessionAsync(SHA256.HashData(Encoding.ASCII.GetBytes(member.Sid!)), Clock.GetUtcNow(), TimeSpan.FromMinutes(5)));
        var sealedText = Encoding.Latin1.GetString(stored!.Sealed);
        Assert.DoesNotContain(member.Token, sealedText);
        Assert.DoesNotContain(member.KeyText.Split(PorticoWire.Separator)[0], sealedText);

        member.Items(await member.Send("Logout"));
        member.Url = here;
        // The logout went to the second server, yet the first refuses the session too, so it does
        // not go on from a copy of its own.
        Assert.StartsWith("ERROR: Your session has expired", await member.Send("News"));
    }

    /// <summary>
    /// Two requests sent together after ten minutes must not both add that gap, which would make
    /// 20. The 30 seconds that follow are not in the stored total either: it is 10.0 and not 10.5.
    /// An idle gap of ten minutes keeps the session, and one of thirty ends it.
    /// </summary>
    [SkippableFact]
    public async Task Time_between_requests_counts_as_play_time_once_and_an_idle_session_expires()
    {
        var member = await LoggedIn("kim@farm.test");
        Clock.Advance(TimeSpan.FromMinutes(10));
        await Task.WhenAll(member.Send("Achievements"), member.Send("Achievements"));
        Clock.Advance(TimeSpan.FromSeconds(30));
        member.Items(await member.Send("Achievements"));
        var account = await Server.Game.Store.ReadAsync(s => s.FindAccountByNameAsync("kim@farm.test"));
        Assert.Equal(10.0, account!.MinutesPlayed, precision: 6);

        Clock.Advance(TimeSpan.FromMinutes(30));
        Assert.StartsWith("ERROR: Your session has expired", await member.Send("Achievements"));
    }

    /// <summary>
    /// Posts exactly the fields it is given, without the keys, session or token that Send would
    /// add. It expects status 200 even for refusals, because the script reports errors in the body.
    /// </summary>
    private async Task<string> Raw(params (string Key, string Value)[] fields)
    {
        using var reply = await Http.PostAsync(Url(PorticoRoutes.Path.TrimStart('/')),
            new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value))));
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        return await reply.Content.ReadAsStringAsync();
    }

    /// <summary>
    /// Seals the right key text under a throwaway key of the same size, so the value looks well
    /// formed and fails only when the server tries to open it.
    /// </summary>
    private static string OtherRsa(Conversation c)
    {
        using var rsa = RSA.Create(2048);
        return Convert.ToBase64String(rsa.Encrypt(Encoding.UTF8.GetBytes(c.KeyText), RSAEncryptionPadding.OaepSHA1));
    }

    /// <summary>One client conversation: a key, vector and token of its own, and a session id once logged in.</summary>
    private sealed class Conversation(HttpClient http, Uri url, string certificate)
    {
        /// <summary>
        /// One key and vector serve the whole conversation, both to seal requests and to open
        /// answers, so they must not change once the server has been sent them.
        /// </summary>
        private readonly byte[] _key = RandomNumberGenerator.GetBytes(32);
        private readonly byte[] _iv = RandomNumberGenerator.GetBytes(32);

        /// <summary>
        /// Sent as the last item of a request and expected back as the last item of the answer,
        /// which ties an answer to this conversation. It is 128 characters drawn from a set of 64.
        /// </summary>
        public string Token { get; } = RandomNumberGenerator.GetString("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz1234567890?#", 128);
        /// <summary>
        /// Null until a login has been answered. Send chooses between sealed keys and session id by
        /// this value alone.
        /// </summary>
        public string? Sid { get; set; }
        public Uri Url { get; set; } = url;
        public string KeyText => Convert.ToBase64String(_key) + PorticoWire.Separator + Convert.ToBase64String(_iv);

        public string Seal(string plain) => PorticoWire.Encrypt(_key, _iv, plain);

        /// <summary>
        /// Needs only the public half that the certificate carries. The two Base64 texts make 88
        /// characters plus the separator, well within the 214 bytes that OAEP with SHA-1 leaves in
        /// a 2048-bit key.
        /// </summary>
        public string SealedKeys()
        {
            var parts = certificate.Split(PorticoWire.CertificateSeparator);
            using var rsa = RSA.Create();
            rsa.ImportParameters(new RSAParameters { Modulus = Convert.FromBase64String(parts[0]), Exponent = Convert.FromBase64String(parts[1]) });
            return Convert.ToBase64String(rsa.Encrypt(Encoding.UTF8.GetBytes(KeyText), RSAEncryptionPadding.OaepSHA1));
        }

        /// <summary>
        /// Returns the answer unread, so a test can compare an error text or hand a success to
        /// Items.
        /// </summary>
        public async Task<string> Send(string action, params string[] items)
        {
            var fields = new List<KeyValuePair<string, string>> { new("Action", action), new("GameName", "Wrenmark"), new("GameVersion", "1") };
            if (Sid is null)
            {
                fields.Add(new("AESKeys", SealedKeys()));
                fields.Add(new("NotConnectedYet", "true"));
            }
            else fields.Add(new("SID", Sid));
            // Each item is followed by a separator and the token comes last: JoinLobby with "3"
            // seals "3", the separator and the token. With no items the token stands alone, which
            // is what the hand-built GetChat request seals.
            fields.Add(new("EncryptedInfo", Seal(string.Concat(items.Select(i => i + PorticoWire.Separator)) + Token)));
            using var reply = await http.PostAsync(Url, new FormUrlEncodedContent(fields));
            return await reply.Content.ReadAsStringAsync();
        }

        /// <summary>The answer's items without the token, which must be this conversation's.</summary>
        public string[] Items(string reply)
        {
            // Errors come in plain text, so they must be caught before anything is split or
            // decrypted. This is also why many tests call Items and ignore its result: the call
            // itself asserts success.
            Assert.False(reply.StartsWith("ERROR", StringComparison.Ordinal), reply);
            // A good answer has the ciphertext between two delimiters, which makes three pieces
            // with the middle one to decrypt.
            var pieces = reply.Split(PorticoWire.Delimiter);
            Assert.Equal(3, pieces.Length);
            var items = PorticoWire.Decrypt(_key, _iv, pieces[1])!.Split(PorticoWire.Separator);
            Assert.Equal(Token, items[^1]);
            return items[..^1];
        }
    }
}
