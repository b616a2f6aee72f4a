/*
 * Sends broken, out-of-range or misleading input and checks that the server answers with a
 * controlled refusal and logs no failure. It also checks that links use the server's own base
 * address and that files in the data folder are readable by their owner only. The second test
 * class repeats the link check with a configured public address, which needs its own class because
 * PublicUrl is overridden for the whole class. Both classes run on each store through their nested
 * types.
 */
using System.Net;
using System.Text;
using System.Text.RegularExpressions;

namespace Wrenmark.Server.Tests;

public abstract class BadInputTests(StoreKind store) : ServerTest(store)
{
    public sealed class OnSqlite() : BadInputTests(StoreKind.Sqlite);

    public sealed class OnPostgres() : BadInputTests(StoreKind.Postgres);

    [SkippableFact]
    public async Task A_cut_short_multipart_body_to_the_account_script_is_unreadable_without_a_stack_trace()
    {
        // The body stops inside the value and has no closing boundary, so the form reader meets
        // the end too early.
        var content = new ByteArrayContent(Encoding.ASCII.GetBytes("--b\r\nContent-Disposition: form-data; name=\"Action\"\r\n\r\nLog"));
        content.Headers.TryAddWithoutValidation("content-type", "multipart/form-data; boundary=b");

        // This route reports the error as plain text, unlike the JSON replies in the next test.
        var reply = await Send(HttpMethod.Post, "Portico_Server/Game/Server.php", null, content, bearer: false);

        Assert.Equal("ERROR: The request could not be read.", reply.Body);
        Assert.DoesNotContain(Log.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    [SkippableTheory]
    [InlineData("api/auth/sign_in", false)]
    [InlineData("api/me/convert", true)]
    [InlineData("player/save-avatar", true)]
    [InlineData("admin/grant", false)]
    public async Task A_cut_short_multipart_body_is_a_bad_request_without_a_stack_trace(string path, bool asPlayer)
    {
        var (token, _) = await Registered();
        // The first part is complete and the second stops inside the file, so a reader that
        // accepted what it had so far would see a usable player_id.
        var content = new ByteArrayContent(Encoding.ASCII.GetBytes(
            "--b\r\nContent-Disposition: form-data; name=\"player_id\"\r\n\r\n1\r\n--b\r\nContent-Disposition: form-data; name=\"file\"; filename=\"a.png\"\r\n\r\n\x89PNG"));
        content.Headers.TryAddWithoutValidation("content-type", "multipart/form-data; boundary=b");

        // Player routes need the player's token to get as far as reading the form; without it they
        // would answer 401. The admin route needs the admin token for the same reason.
        var reply = await Send(HttpMethod.Post, path, asPlayer ? token : AdminToken, content);

        Assert.Equal(HttpStatusCode.BadRequest, reply.Status);
        Assert.Equal(400, (int)reply.Json["statusCode"]!);
        // The status alone is not enough: an exception caught and turned into a reply could still
        // leave a failure in the log.
        Assert.DoesNotContain(Log.Lines, l => l.Contains("Failure in", StringComparison.Ordinal));
    }

    [SkippableTheory]
    [InlineData("api/auth/sign_in", false, "email")]
    [InlineData("api/auth/sign_up", false, "email")]
    [InlineData("api/auth/incognito", false, "device_id")]
    [InlineData("api/auth/forgot", false, "email")]
    [InlineData("api/me/subscribe", true, "promo_code")]
    [InlineData("api/me/withdraw_coins", true, "payment_account")]
    public async Task A_nul_in_a_form_field_is_a_bad_request_on_either_store(string path, bool asPlayer, string field)
    {
        var (token, _) = await Registered();
        // Holds usable values for all the routes together, so that the NUL set below is the reason
        // for the refusal.
        var fields = new Dictionary<string, string>
        {
            ["email"] = "who@example.com", ["password"] = Password, ["device_id"] = "phone", ["promo_code"] = "ABCDEFGH",
            ["coins"] = "1", ["payment_system"] = "test",
        };
        // Replaces the listed value, or adds the field where it is not listed, as with
        // payment_account.
        fields[field] = "nul\0here";
        // A URL-encoded form with a NUL is already refused by the form reader; a multipart one is not.
        var form = new MultipartFormDataContent();
        foreach (var (key, value) in fields)
            form.Add(new StringContent(value), key);

        var reply = await Send(HttpMethod.Post, path, asPlayer ? token : null, form);

        Assert.Equal(HttpStatusCode.BadRequest, reply.Status);
        Assert.DoesNotContain(Log.Lines, l => l.Contains("Failure in", StringComparison.Ordinal));
    }

    /// <summary>
    /// The values fail in different ways. 99999999999999999999 does not fit in a 64-bit integer,
    /// 2147483647 fits in an int but is still refused, and 10000.01 and -1 are well-formed numbers
    /// outside the allowed range.
    /// </summary>
    [SkippableTheory]
    [InlineData("usd_price", "99999999999999999999999999")]
    [InlineData("usd_price", "10000.01")]
    [InlineData("coin_price", "1000000000000")]
    [InlineData("coin_price", "99999999999999999999")]
    [InlineData("spawn_eggs", "2147483647")]
    [InlineData("spawn_eggs", "-1")]
    public async Task A_chicken_type_out_of_range_is_a_bad_request(string field, string value)
    {
        // These defaults are in range, so the one field replaced below decides the outcome.
        var fields = new Dictionary<string, string>
        {
            ["name"] = "Giant Hen", ["coin_price"] = "4000", ["usd_price"] = "3.49", ["spawn_eggs"] = "4", ["color"] = "#3366CC",
        };
        fields[field] = value;

        var reply = await Post("admin/chicken-types", AdminToken, [.. fields.Select(f => (f.Key, f.Value))]);

        Assert.Equal(HttpStatusCode.BadRequest, reply.Status);
        // The public list is read back to show that the refused type was not stored.
        Assert.DoesNotContain((await Ok(Get("api/chickens")))["items"]!.AsArray(), t => (string)t!["name"]! == "Giant Hen");
    }

    [SkippableFact]
    public async Task Links_handed_out_ignore_the_host_the_request_names()
    {
        var (token, player) = await Registered("linked@example.com");
        // Built by hand because the Host header must be set. The connection still goes to the test
        // server through Url; only the name stated in the request is false.
        async Task<Response> WithHost(string path, HttpContent content)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, Url(path)) { Content = content };
            request.Headers.Host = "evil.example";
            request.Headers.TryAddWithoutValidation("authorization", "Bearer " + token);
            using var reply = await Http.SendAsync(request);
            return new Response(reply.StatusCode, await reply.Content.ReadAsStringAsync(), null, null);
        }
        FormUrlEncodedContent Form(params (string, string)[] f) => new(f.Select(p => new KeyValuePair<string, string>(p.Item1, p.Item2)));

        await WithHost("api/auth/forgot", Form(("email", "linked@example.com")));
        var payment = await WithHost("api/me/deposit_coins", Form(("coins", "500"), ("payment_system", "test")));
        // Must be a picture that the upload accepts, since a refusal would leave no src to check
        // below.
        var png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");
        var avatar = await WithHost("player/save-avatar", new MultipartFormDataContent
        {
            { new StringContent($"{player["id"]}"), "player_id" }, { new ByteArrayContent(png), "file", "a.png" },
        });

        // The three kinds of link are checked separately: the one in the mail, the invoice address
        // and the avatar address. The last assertion then searches the whole texts, so the false
        // host may not turn up in another field either.
        var mail = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(DataDir, "outbox"))));
        Assert.StartsWith(Server.BaseUrl + "reset/", Regex.Match(mail, @"http\S+").Value);
        Assert.StartsWith(Server.BaseUrl + "pay/", (string)payment.Json["data"]!["invoice_url"]!);
        Assert.StartsWith(Server.BaseUrl + "m/avatars/", (string)avatar.Json["src"]!);
        Assert.DoesNotContain("evil.example", mail + payment.Body + avatar.Body);
    }

    [SkippableFact]
    public async Task The_data_folder_and_the_files_with_secrets_are_for_the_owner_only()
    {
        // Unix file modes are not supported on Windows, so there the test ends early and counts as
        // passed.
        if (OperatingSystem.IsWindows()) return;
        await Registered("private@example.com");
        // Asking for a reset writes a mail, which ensures that the outbox folder exists and has a
        // file to check.
        await Post("api/auth/forgot", null, ("email", "private@example.com"));

        // Read and write for the owner is mode 600. Folders also need execute to be entered, which
        // makes them 700.
        const UnixFileMode file = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Assert.Equal(file | UnixFileMode.UserExecute, File.GetUnixFileMode(DataDir));
        Assert.Equal(file | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.Combine(DataDir, "outbox")));
        // Covers the files directly in both folders, and the message names the file with the wrong
        // mode.
        foreach (var path in Directory.GetFiles(DataDir).Concat(Directory.GetFiles(Path.Combine(DataDir, "outbox"))))
            Assert.True(File.GetUnixFileMode(path) == file, $"{Path.GetFileName(path)}: {File.GetUnixFileMode(path)}");
    }
}

public abstract class PublicUrlTests(StoreKind store) : ServerTest(store)
{
    public sealed class OnSqlite() : PublicUrlTests(StoreKind.Sqlite);

    public sealed class OnPostgres() : PublicUrlTests(StoreKind.Postgres);

    /// <summary>
    /// Has a path and no trailing slash, so the tests show that "/game" is kept and that a slash is
    /// added before the route.
    /// </summary>
    protected override string? PublicUrl => "https://farm.example.org/game";

    [SkippableFact]
    public async Task A_configured_public_address_is_the_base_of_every_link()
    {
        var (token, _) = await Registered("far@example.com");
        var payment = await Ok(Post("api/me/deposit_coins", token, ("coins", "500"), ("payment_system", "test")));
        Assert.StartsWith("https://farm.example.org/game/pay/", (string)payment["data"]!["invoice_url"]!);
        // The address handed out for the account script must follow the configured base too, not
        // only the payment links.
        var key = await Ok(Get("api/me/account-key", token));
        Assert.Equal("https://farm.example.org/game/Portico_Server/Game/Server.php", (string)key["account_url"]!);
    }
}
