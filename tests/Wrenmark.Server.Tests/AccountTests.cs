/*
 * Drives the account routes over HTTP: guest login by device id, sign-up, sign-in, password reset,
 * throttling, bearer checks and what reaches the log. The cases sit in an abstract class, and two
 * nested classes run them once per store kind, so a difference between the stores shows as one
 * class failing. A test builds its accounts with Guest or Registered, then judges the result
 * through other routes, not by reading tables. Mails are read as files from the outbox folder
 * under DataDir, and time limits are crossed by moving Clock instead of waiting.
 */
using System.Net;
using System.Text.RegularExpressions;

namespace Wrenmark.Server.Tests;

/// <summary>
/// Being abstract, this class is not run by xUnit itself; its tests run through the nested classes
/// that inherit them. Several tests expect exactly one outbox file or fixed request counts, so they
/// rely on starting with fresh data and unused limits.
/// </summary>
public abstract class AccountTests(StoreKind store) : ServerTest(store)
{
    public sealed class OnSqlite() : AccountTests(StoreKind.Sqlite);

    public sealed class OnPostgres() : AccountTests(StoreKind.Postgres);
    /// <summary>
    /// Unlike a plain Fact, a SkippableFact can be reported as skipped while running, so a run
    /// without a usable store need not count as a failure.
    /// </summary>
    [SkippableFact]
    public async Task A_device_keeps_one_guest_account_with_a_starter_farm()
    {
        var (firstToken, first) = await Guest("phone-1");
        var (secondToken, second) = await Guest("phone-1");
        var (_, other) = await Guest("phone-2");

        // The casts matter: ids from separate replies are separate JSON nodes, and only their
        // numbers can be compared.
        Assert.Equal((long)first["id"]!, (long)second["id"]!);
        Assert.NotEqual((long)first["id"]!, (long)other["id"]!);
        Assert.True((bool)second["incognito"]!);
        // A guest has no promo code yet; the next test sees one appear on registration.
        Assert.Null(first["promo_code"]);
        Assert.True((long)first["balance_coins"]! > 0);

        // Both logins stay valid: the device may still hold the older one.
        Assert.Equal((long)first["id"]!, (long)(await Me(firstToken))["id"]!);
        // Read with the second token, so a starter farm granted again on the repeat login would
        // show up here as six cells instead of three.
        var field = await Field(secondToken);
        Assert.Equal(3, field.Count);
        Assert.Single(field, c => c!["chicken"] is not null);
        Assert.All(field, c => Assert.InRange((int)c!["pos_x"]!, 0, 3));
    }

    [SkippableFact]
    public async Task Registering_a_guest_upgrades_it_in_place()
    {
        var (guestToken, guest) = await Guest("phone-9");
        // The balance is read only after this call, so the figure compared after registration
        // includes whatever the call did to it. The reply is the bare text true.
        Assert.Equal("true", (await Post("/api/players/set-bonus-100", guestToken)).Body);
        var before = await Me(guestToken);
        // Sorted, because the comparison is about which cells exist and not their order. Equal ids
        // show that the cells were carried over and not created anew.
        var cellsBefore = (await Field(guestToken)).Select(c => (long)c!["id"]!).Order().ToList();

        // The shared device id is what ties this sign-up to the guest; without it a separate
        // account is opened, as the next test shows.
        var (token, player) = await Registered("farmer@example.com", device: "phone-9");

        Assert.Equal((long)guest["id"]!, (long)player["id"]!);
        Assert.False((bool)player["incognito"]!);
        Assert.Equal("farmer@example.com", (string)player["email"]!);
        Assert.Equal((long)before["balance_coins"]!, (long)player["balance_coins"]!);
        Assert.Matches("^[A-Z0-9]{8}$", (string)player["promo_code"]!);
        Assert.Equal(cellsBefore, (await Field(token)).Select(c => (long)c!["id"]!).Order().ToList());

        // The device id no longer opens the account: it must sign in with e-mail and password.
        var expired = await Ok(Post("/api/auth/incognito", null, ("device_id", "phone-9")));
        // The request still succeeds, but the reply has no token. It tells the client that the
        // account is no longer a guest one and leaves the e-mail out.
        Assert.Null(expired["token"]);
        Assert.False((bool)expired["player"]!["incognito"]!);
        Assert.Null(expired["player"]!["email"]);

        // The account was registered in lower case, so this sign-in works only if the e-mail
        // lookup ignores case.
        var signedIn = await Ok(Post("api/auth/sign_in", null, ("email", "FARMER@example.com"), ("password", Password)));
        Assert.Equal((long)guest["id"]!, (long)signedIn["player"]!["id"]!);
    }

    [SkippableFact]
    public async Task Sign_up_without_a_device_opens_a_new_account()
    {
        // This guest must exist before the sign-up, so that there is an account the sign-up could
        // wrongly take over.
        var (_, guest) = await Guest("phone-3");
        var (token, player) = await Registered("new@example.com");
        Assert.NotEqual((long)guest["id"]!, (long)player["id"]!);
        Assert.Equal(3, (await Field(token)).Count);
        // The device still opens a guest account, so the sign-up did not claim it.
        Assert.True((bool)(await Ok(Post("/api/auth/incognito", null, ("device_id", "phone-3"))))["player"]!["incognito"]!);
    }

    // The client compares these bodies as whole texts.
    [SkippableTheory]
    [InlineData("api/auth/sign_in", "nobody@example.com", Password, 404,
        """{"statusCode":404,"error":"Not Found","message":"Player not found"}""")]
    [InlineData("api/auth/sign_in", "taken@example.com", "wrong password", 403,
        """{"statusCode":403,"error":"Forbidden","message":"Incorrect password"}""")]
    [InlineData("api/auth/sign_up", "taken@example.com", Password, 400,
        """{"statusCode":400,"error":"Bad Request","message":"Validation error","errors":{"email":["email must be unique"]}}""")]
    [InlineData("api/auth/sign_up", "Taken@Example.com", Password, 400,
        """{"statusCode":400,"error":"Bad Request","message":"Validation error","errors":{"email":["email must be unique"]}}""")]
    [InlineData("api/auth/forgot", "nobody@example.com", "", 404,
        """{"statusCode":404,"error":"Not Found","message":"Player not found"}""")]
    public async Task Account_refusals_have_exact_bodies(string path, string email, string password, int status, string body)
    {
        // Created for each row, so "taken" leads to a wrong password or a duplicate, while
        // "nobody" stays unknown. The fourth row differs from this address only in case and must
        // still count as a duplicate.
        await Registered("taken@example.com");
        var reply = await Post(path, null, ("email", email), ("password", password), ("isFreeVersion", "true"));
        Assert.Equal((HttpStatusCode)status, reply.Status);
        // Compared as text, so a change in key order or spacing fails here even if the JSON means
        // the same.
        Assert.Equal(body, reply.Body);
    }

    /// <summary>
    /// Each row breaks one field and keeps the other valid, so the error must be listed under the
    /// broken one. The password "12345" is refused at five characters.
    /// </summary>
    [SkippableTheory]
    [InlineData("not-an-email", Password, "email")]
    [InlineData("", Password, "email")]
    [InlineData("short@example.com", "12345", "password")]
    public async Task Sign_up_validates_its_fields(string email, string password, string field)
    {
        var reply = await Post("api/auth/sign_up", null, ("email", email), ("password", password), ("isFreeVersion", "true"));
        Assert.Equal(HttpStatusCode.BadRequest, reply.Status);
        Assert.NotNull(reply.Json["errors"]![field]);
    }

    /// <summary>
    /// Follows one link through its life: mailed, opened, used, then refused. The order matters,
    /// because the later checks need the password to have been changed already.
    /// </summary>
    [SkippableFact]
    public async Task A_reset_link_from_the_outbox_sets_a_new_password_once_and_ends_old_sessions()
    {
        var (oldToken, _) = await Registered("forgetful@example.com");

        var reply = await Post("api/auth/forgot", null, ("email", "forgetful@example.com"));
        Assert.Equal("successfully", reply.Body);
        // Assert.Single returns the only element, so this line also proves that exactly one mail
        // was written.
        var mail = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(DataDir, "outbox"))));
        Assert.Contains("To: forgetful@example.com", mail);
        // The link ends at the first white space. BaseUrl already ends with a slash, so cutting
        // its length off leaves a relative path of the form "reset/...", which the request helpers
        // expect.
        var link = Regex.Match(mail, @"http\S+/reset/(\S+)");
        Assert.StartsWith(Server.BaseUrl, link.Value);

        // Opening the page must not use up the link, since the POST that follows still has to
        // succeed.
        Assert.Equal(HttpStatusCode.OK, (await Get(link.Value[Server.BaseUrl.Length..])).Status);
        var path = link.Value[Server.BaseUrl.Length..];
        Assert.Equal(HttpStatusCode.OK, (await Post(path, null, ("password", "brand new secret"))).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await Post(path, null, ("password", "another secret"))).Status);

        // This token was valid before the reset, so 401 shows that the reset ended the session.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Get("api/me", oldToken)).Status);
        // 403 is the answer for a known account with a wrong password; 404 would mean that the
        // account was lost.
        Assert.Equal(HttpStatusCode.Forbidden,
            (await Post("api/auth/sign_in", null, ("email", "forgetful@example.com"), ("password", Password))).Status);
        await Ok(Post("api/auth/sign_in", null, ("email", "forgetful@example.com"), ("password", "brand new secret")));
    }

    [SkippableFact]
    public async Task A_reset_link_expires_after_an_hour()
    {
        await Registered("late@example.com");
        await Post("api/auth/forgot", null, ("email", "late@example.com"));
        var mail = File.ReadAllText(Directory.GetFiles(Path.Combine(DataDir, "outbox")).Single());
        var path = Regex.Match(mail, @"reset/\S+").Value;
        // One minute past the hour. The test above covers a link used at once.
        Clock.Advance(TimeSpan.FromMinutes(61));
        Assert.Equal(HttpStatusCode.BadRequest, (await Post(path, null, ("password", "brand new secret"))).Status);
    }

    [SkippableFact]
    public async Task A_forwarded_address_from_a_peer_that_is_no_proxy_of_ours_changes_no_limit()
    {
        // Each try claims a new forwarded address and uses a new e-mail, so no single claimed
        // address or e-mail repeats. All 50 pass the limiter and end in 404. The next one is
        // refused although its address and e-mail are new too, which shows that the tries were
        // counted against the real peer. If the header were believed, each try would have its own
        // allowance.
        for (var i = 0; i < 50; i++)
            Assert.Equal(HttpStatusCode.NotFound, await SignInVia($"203.0.113.{i}", $"nobody{i}@example.com"));
        Assert.Equal(HttpStatusCode.TooManyRequests, await SignInVia("203.0.113.200", "one-more@example.com"));
    }

    /// <summary>
    /// The second value is how many tries one e-mail gets: with 10, the loop sends guess0 to guess9
    /// and the eleventh request is refused.
    /// </summary>
    [SkippableTheory]
    [InlineData("api/auth/sign_in", 10)]
    [InlineData("api/auth/forgot", 5)]
    public async Task Guessing_is_throttled_per_email_until_the_window_passes(string path, int allowed)
    {
        await Registered("target@example.com");
        for (var i = 0; i < allowed; i++)
            Assert.NotEqual(HttpStatusCode.TooManyRequests,
                (await Post(path, null, ("email", "target@example.com"), ("password", "guess" + i))).Status);

        // Carries the correct password, so the refusal comes from the limit and not from a failed
        // guess.
        var refused = await Post(path, null, ("email", "target@example.com"), ("password", Password));
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.Status);
        Assert.Equal(429, (int)refused.Json["statusCode"]!);
        // Another e-mail from the same address is not yet limited.
        Assert.Equal(HttpStatusCode.NotFound, (await Post(path, null, ("email", "other@example.com"), ("password", "x"))).Status);

        Clock.Advance(TimeSpan.FromMinutes(15));
        // Only the absence of 429 is checked, because the two routes answer differently once they
        // let the request through.
        Assert.NotEqual(HttpStatusCode.TooManyRequests,
            (await Post(path, null, ("email", "target@example.com"), ("password", Password))).Status);
    }

    [SkippableFact]
    public async Task Every_bearer_token_is_256_random_bits()
    {
        var (guest, _) = await Guest();
        var (registered, _) = await Registered("bits@example.com");
        var signedIn = (string)(await Ok(Post("api/auth/sign_in", null, ("email", "bits@example.com"), ("password", Password))))["token"]!;

        // 32 bytes in base64 take 43 characters and one "=" of padding. The tokens use the URL
        // alphabet without padding, so both are restored before decoding, and 32 bytes are 256
        // bits. A token of 33 bytes would already have 44 characters, and the extra "=" would make
        // decoding throw.
        foreach (var token in new[] { guest, registered, signedIn })
            Assert.Equal(32, Convert.FromBase64String(token.Replace('-', '+').Replace('_', '/') + "=").Length);
        Assert.Equal(3, new[] { guest, registered, signedIn }.Distinct().Count());
    }

    [SkippableFact]
    public async Task Sign_ups_are_throttled_per_address_until_the_window_passes()
    {
        Task<Response> SignUp(string email) => Post("api/auth/sign_up", null, ("email", email), ("password", Password), ("isFreeVersion", "true"));
        // The e-mails all differ, so a limit per e-mail cannot be what stops the twenty-first
        // sign-up.
        for (var i = 0; i < 20; i++)
            Assert.Equal(HttpStatusCode.OK, (await SignUp($"farmer{i}@example.com")).Status);

        var refused = await SignUp("one-more@example.com");
        Assert.Equal((HttpStatusCode.TooManyRequests, 429), (refused.Status, (int)refused.Json["statusCode"]!));
        // 404 shows that the refused sign-up left no account behind, which also keeps the address
        // free for the retry below.
        Assert.Equal(HttpStatusCode.NotFound, (await Post("api/auth/sign_in", null, ("email", "one-more@example.com"), ("password", Password))).Status);

        Clock.Advance(TimeSpan.FromMinutes(15));
        Assert.Equal(HttpStatusCode.OK, (await SignUp("one-more@example.com")).Status);
    }

    /// <summary>
    /// The ids in these paths need not exist, since the token check has to answer first. The same
    /// goes for the unknown route, which must give 401 and not 404.
    /// </summary>
    public static TheoryData<string, string> MeRoutes => new()
    {
        { "GET", "api/me" },
        { "GET", "api/me/cells" },
        { "POST", "api/me/cells" },
        { "POST", "api/me/cells/1/free?cell_id=1" },
        { "POST", "api/me/chickens" },
        { "POST", "api/me/chickens/1/harvest?player_chicken_id=1" },
        { "POST", "api/me/convert" },
        { "POST", "api/me/deposit_coins" },
        { "POST", "api/me/withdraw_coins" },
        { "POST", "api/me/take_ad_bonus" },
        { "GET", "api/me/subscribers" },
        { "POST", "api/me/subscribe" },
        { "GET", "api/me/ads/banner" },
        { "POST", "api/me/ads/complete" },
        { "GET", "api/me/no-such-route" },
        // Signed-in routes outside "api/me", behind the same check.
        { "POST", "api/players/set-bonus-100" },
    };

    [SkippableTheory]
    [MemberData(nameof(MeRoutes))]
    public async Task Every_route_under_me_needs_a_valid_token(string method, string path)
    {
        await Guest();
        // Covers an empty token, an unknown one and the scheme word used as a token. The request
        // after the loop covers a missing header.
        foreach (var token in new[] { "", "not-a-token", "Bearer" })
        {
            var reply = await Send(new HttpMethod(method), path, token, method == "POST" ? new FormUrlEncodedContent([]) : null);
            Assert.Equal(HttpStatusCode.Unauthorized, reply.Status);
            Assert.Equal("""{"statusCode":401,"error":"Unauthorized","message":"Unauthorized"}""", reply.Body);
        }
        Assert.Equal(HttpStatusCode.Unauthorized, (await Send(new HttpMethod(method), path, null, bearer: false)).Status);
    }

    /// <summary>
    /// The first row is one value of 102400 characters. The second adds 40 fields of 100
    /// characters, about 4 KB in all, so it is refused for the number of fields and not for their
    /// size.
    /// </summary>
    [SkippableTheory]
    [InlineData(100 * 1024, 1)]
    [InlineData(100, 40)]
    public async Task Oversized_forms_are_refused(int valueLength, int fieldCount)
    {
        var fields = new List<(string, string)> { ("email", "big@example.com"), ("password", Password) };
        fields.AddRange(Enumerable.Range(0, fieldCount).Select(i => ($"pad{i}", new string('x', valueLength))));
        var reply = await Post("api/auth/sign_up", null, [.. fields]);
        Assert.True(reply.Status is HttpStatusCode.BadRequest or HttpStatusCode.RequestEntityTooLarge, $"{reply.Status}");
        // An unknown account here means that the form was dropped whole, although its e-mail and
        // password were valid.
        Assert.Equal(HttpStatusCode.NotFound, (await Post("api/auth/sign_in", null, ("email", "big@example.com"), ("password", Password))).Status);
    }

    [SkippableFact]
    public async Task Passwords_and_tokens_never_reach_the_log()
    {
        var (guestToken, _) = await Guest("logged-phone");
        var (token, _) = await Registered("logged@example.com", device: "logged-phone");
        var signedIn = await Ok(Post("api/auth/sign_in", null, ("email", "logged@example.com"), ("password", Password)));
        await Get("api/me", token);
        await Post("api/auth/forgot", null, ("email", "logged@example.com"));
        var resetPath = Regex.Match(File.ReadAllText(Directory.GetFiles(Path.Combine(DataDir, "outbox")).Single()), @"reset/\S+").Value;
        await Post(resetPath, null, ("password", "secret after reset"));

        var log = string.Join("\n", Log.Lines);
        // Shows that requests do get logged; with an empty log the checks below would pass without
        // proving anything.
        Assert.Contains("/api/me", log);
        // Dropping the six characters of "reset/" leaves the secret part of the link, so a log
        // line naming only the route would not fail the test.
        foreach (var secret in new[] { Password, "secret after reset", guestToken, token, (string)signedIn["token"]!, resetPath[6..] })
            Assert.DoesNotContain(secret, log);
    }
}
