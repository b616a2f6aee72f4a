/*
 * Checks how the Portico client builds, sends and reads its requests, with a local scripted server
 * at the other end. The constructor makes an RSA pair and hands the client the public half, so the
 * test can unseal what arrives. A test sets the server's replies through Answer, starts an
 * operation through Run and reads the recorded request with Open. A request that brings no key of
 * its own is opened with the session's, so the session must still hold the key it used. xUnit
 * builds a new instance for every case, so cases share no server, key pair or client.
 */
using System.Security.Cryptography;
using System.Text;
using Wrenmark.Server.Portico;

namespace Wrenmark.Tests.AccountServer;

/// <summary>The request routine against a scripted server that opens each request with its own private key.</summary>
public sealed class PorticoManagerTests : IAsyncLifetime
{
    private const string Script = "/Portico_Server/Game/Server.php";
    /// <summary>
    /// Stands on both sides of the encrypted piece of a reply, while the separator below splits the
    /// fields inside decrypted text and the key from the vector.
    /// </summary>
    private const string D = "<ENCRYPTED_DATA_DELIMITOR>";
    private const string S = "<DATA_SEPARATOR>";

    private readonly ScriptedServer _server = new();
    private readonly RSA _rsa = RSA.Create(2048);
    private readonly PorticoHarness _client;

    public PorticoManagerTests()
    {
        var p = _rsa.ExportParameters(false);
        var certificate = Convert.ToBase64String(p.Modulus!) + "<CERTIFICATE_SEPARATOR>" + Convert.ToBase64String(p.Exponent!);
        // The range cuts the scheme off the origin, so host and port are joined directly to the
        // script path, which begins with a slash.
        _client = new PorticoHarness(_server.Origin["http://".Length..] + Script, certificate);
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        _client.Dispose();
        _rsa.Dispose();
        await _server.DisposeAsync();
    }

    private PorticoHarness.Outcome Run(Action<Portico_Manager, Action<string[]>, Action<string>> operation) => _client.Run(operation);

    /// <summary>What the server sees: the key and vector (from the request, or the session's once logged in) and the plaintext.</summary>
    private (byte[] Key, byte[] Iv, string Plain) Open(RecordedRequest r)
    {
        var fields = r.Fields.ToDictionary(f => f.Key, f => f.Value);
        string keyText;
        // Presence of AESKeys, not the login flag, decides where the key comes from. Without it
        // the session's present key and vector are joined in the same form, key first, so that the
        // code below can split both cases alike.
        if (fields.TryGetValue("AESKeys", out var sealedKeys))
            keyText = Encoding.UTF8.GetString(_rsa.Decrypt(Convert.FromBase64String(sealedKeys), RSAEncryptionPadding.OaepSHA1));
        else keyText = _client.Session.AES_Key + S + _client.Session.AES_IV;
        var parts = keyText.Split(S);
        var (key, iv) = (Convert.FromBase64String(parts[0]), Convert.FromBase64String(parts[1]));
        return (key, iv, PorticoWire.Decrypt(key, iv, fields["EncryptedInfo"])!);
    }

    /// <summary>Answers each request with <paramref name="body"/>, given a sealer under the request's key and the request's token.</summary>
    private void Answer(Func<Func<string, string>, string, string> body) =>
        _server.Script = r =>
        {
            // The reply is sealed with the key the request itself used, as the client could not
            // open it otherwise. The token is the last piece of the plaintext: the third of "mail,
            // name, token", and the whole text when a request has no items.
            var (key, iv, plain) = Open(r);
            return new ScriptedReply(200, body(text => PorticoWire.Encrypt(key, iv, text), plain.Split(S)[^1]));
        };

    /// <summary>
    /// Builds the reply the client accepts: status, one value and the echoed token, sealed between
    /// two delimiters. The operation's callback gets only the first two, because the token is
    /// checked and taken off.
    /// </summary>
    private static string Good(Func<string, string> seal, string token) => D + seal("Success" + S + "42" + S + token) + D;

    /// <summary>
    /// Each row holds a label, the call and the text expected. The inputs sit just past a limit:
    /// "ab" has two characters where three are needed, and an empty password gets the message about
    /// missing fields, not the one about length.
    /// </summary>
    public static TheoryData<string, Action<Portico_Manager, Action<string[]>, Action<string>>, string> LocalRefusals => new()
    {
        { "short name", (m, ok, err) => m.Login("ab", "secret", ok, err), "Username must be at least 3 characters long." },
        { "empty password", (m, ok, err) => m.Login("abc", "", ok, err), "Please fill all the fields to log in." },
        { "short password", (m, ok, err) => m.Login("abc", "pw", ok, err), "Password must be at least 3 characters long." },
        { "register empty", (m, ok, err) => m.Register("abc", "", "secret", "n", ok, err), "Please fill all the fields to register." },
        { "register short name", (m, ok, err) => m.Register("ab", "a@b.c", "secret", "n", ok, err), "Your username must be at least 3 characters long." },
        { "register no @", (m, ok, err) => m.Register("abc", "farm.test", "secret", "n", ok, err), "Your email address is not valid." },
        { "register short password", (m, ok, err) => m.Register("abc", "a@b.c", "pw", "n", ok, err), "Your password must be at least 3 characters long." },
        { "forgot empty", (m, ok, err) => m.Forgot("", ok, err), "Please fill all the fields to generate a new password." },
        { "forgot no @", (m, ok, err) => m.Forgot("abc", ok, err), "Email address is not valid." },
        { "modify logged out", (m, ok, err) => m.Modify("n", "i", ok, err), "You must login before calling this action." },
        { "admin logged out", (m, ok, err) => m.BanUser("x", ok, err), "You must login before calling this action." },
    };

    [Theory]
    [MemberData(nameof(LocalRefusals))]
    public void Checks_before_sending_answer_at_once_and_send_nothing(string name, Action<Portico_Manager, Action<string[]>, Action<string>> call, string text)
    {
        Assert.True(text == Run(call).Error, name);
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void Logged_in_checks_come_in_order_login_then_role_then_fields()
    {
        // Sets only the login flag and leaves the role at its start value, which is not
        // administrator. ReportsList therefore gets past the login check and stops at the role.
        _client.Session.LoggedIn = true;
        Assert.Equal("Only administrators get execute this action.", Run((m, ok, err) => m.ReportsList(ok, err)).Error);
        Assert.Equal("Please set the name of the achievement you want to unlock.", Run((m, ok, err) => m.UpdateAchievement("", 5, ok, err)).Error);
        // Two characters of explanation are refused although a screenshot is given; with a longer
        // text in the next call the empty screenshot is what stops it.
        Assert.Equal("Please explain the situation to report an abuse.", Run((m, ok, err) => m.Report("ab", "shot", ok, err)).Error);
        Assert.Equal("No screenshot taken.", Run((m, ok, err) => m.Report("rude hens", "", ok, err)).Error);
        Assert.Empty(_server.Requests);
    }

    /// <summary>Every operation only an administrator may send.</summary>
    private static readonly Action<Portico_Manager, Action<string[]>, Action<string>>[] AdministratorsOperations =
    [
        (m, ok, err) => m.ReportsList(ok, err),
        (m, ok, err) => m.GetScreenshot("1", ok, err),
        (m, ok, err) => m.SaveReportsList(["1", "True", "False"], ok, err),
        (m, ok, err) => m.AddNew("News", "Eggs", ok, err),
        (m, ok, err) => m.BanUser("eve", ok, err),
        (m, ok, err) => m.UnBanUser("eve", ok, err),
        (m, ok, err) => m.ChangeUserRole("eve", "Player", ok, err),
    ];

    /// <summary>
    /// Runs the same seven operations under each role. The number of requests that reach the server
    /// shows whether a refusal came before sending, which the error text alone would not.
    /// </summary>
    [Theory]
    [InlineData(Portico_UserRole.Trial)]
    [InlineData(Portico_UserRole.Player)]
    [InlineData(Portico_UserRole.Moderator)]
    [InlineData(Portico_UserRole.Admin)]
    public void Only_an_administrator_has_the_administrators_operations_sent(Portico_UserRole role)
    {
        Answer(Good);
        // The login must come first: it gives the session the key and token that later requests
        // use once LoggedIn is set. Id, flag and role are then set by hand.
        Run((m, ok, err) => m.Login("hen", "secret", ok, err)).Answer.ToString();
        (_client.Session.Session_id, _client.Session.LoggedIn, _client.Session.Role) = ("sid-1", true, role);
        var before = _server.Requests.Count;

        var outcomes = AdministratorsOperations.Select(Run).ToList();

        var admin = role == Portico_UserRole.Admin;
        // SingleOrDefault gives null for no error and throws for more than one, so the line also
        // proves that a refusal is reported once.
        Assert.All(outcomes, o => Assert.Equal(admin ? null : Portico_Manager.AdminRequired, o.Errors.SingleOrDefault()));
        Assert.Equal(admin ? AdministratorsOperations.Length : 0, _server.Requests.Count - before);
    }

    [Fact]
    public void A_request_carries_its_fields_in_order_and_its_items_then_the_token_under_a_fresh_key()
    {
        Answer(Good);
        // The call takes the name before the address, but the plaintext checked below has the
        // address first and the password only as its hash.
        Assert.Equal(["Success", "42"], Run((m, ok, err) => m.Register("hen", "hen@farm.test", "secret", "Henny", ok, err)).Answer);

        var request = _server.Single();
        Assert.Equal(Script, request.Path);
        Assert.Equal(["Action", "GameName", "GameVersion", "AESKeys", "NotConnectedYet", "EncryptedInfo"], request.Fields.Select(f => f.Key));
        Assert.Equal(["Register", "Wrenmark", "1"], request.Fields.Take(3).Select(f => f.Value));
        Assert.Equal("true", request.Fields[4].Value);
        var (_, _, plain) = Open(request);
        var token = _client.Session.Session_token;
        Assert.Equal($"hen@farm.test{S}hen{S}{Portico_Security.hash("secret")}{S}Henny{S}{token}", plain);

        // No items: only the token (the end marker is taken off by the decryption).
        var firstKey = _client.Session.AES_Key;
        // The second request is opened with the keys it carries, so its plaintext can be read
        // although the first key is gone.
        Run((m, ok, err) => m.ExecuteOnServer("News", ok, err)).Answer.ToString();
        Assert.Equal(_client.Session.Session_token, Open(_server.Requests[1]).Plain);
        Assert.NotEqual(firstKey, _client.Session.AES_Key);
        Assert.NotEqual(token, _client.Session.Session_token);
    }

    [Fact]
    public void Once_logged_in_a_request_sends_the_session_id_and_keeps_the_logins_key_and_token()
    {
        Answer(Good);
        Run((m, ok, err) => m.Login("hen", "secret", ok, err)).Answer.ToString();
        var (key, token) = (_client.Session.AES_Key, _client.Session.Session_token);
        _client.Session.Session_id = "sid-1";
        _client.Session.LoggedIn = true;

        Run((m, ok, err) => m.ExecuteOnServer("GetChat", ok, err)).Answer.ToString();
        var request = _server.Requests[1];
        // SID stands where AESKeys and NotConnectedYet were. As no key travels, Open has to use
        // the session's, and a correct plaintext shows that the request was sealed with the
        // login's key.
        Assert.Equal(["Action", "GameName", "GameVersion", "SID", "EncryptedInfo"], request.Fields.Select(f => f.Key));
        Assert.Equal("sid-1", request.Fields[3].Value);
        Assert.Equal((key, token), (_client.Session.AES_Key, _client.Session.Session_token));
        Assert.Equal(token, Open(request).Plain);
    }

    /// <summary>
    /// Each row gives a reply and the error it must lead to. The first five break in different
    /// ways, from missing delimiters to a token short of its first character, yet share one
    /// message. An empty expected text marks the row whose error contains sealed text that is not
    /// known beforehand, so the test compares only its start.
    /// </summary>
    public static TheoryData<string, Func<Func<string, string>, string, string>, string> Replies => new()
    {
        { "another token", (seal, token) => D + seal("Success" + S + "42" + S + token[1..]) + D, "Session tokens don't match!" },
        { "no delimiter", (_, _) => "Everything went fine", "Session tokens don't match!" },
        { "not Base64", (_, _) => D + "***" + D, "Session tokens don't match!" },
        { "under another key", (_, token) => D + PorticoWire.Encrypt(new byte[32], new byte[32], "Success" + S + token) + D, "Session tokens don't match!" },
        { "empty piece", (_, _) => D + D, "Session tokens don't match!" },
        { "ERROR", (_, _) => "ERROR: Registration failed! This NAME is already in use.", "ERROR: Registration failed! This NAME is already in use." },
        { "Error beside an answer", (seal, token) => "Error " + Good(seal, token), "" },
        { "error", (_, _) => "an error happened", "an error happened" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void A_bad_or_refused_reply_ends_in_exactly_one_error(string name, Func<Func<string, string>, string, string> reply, string error)
    {
        Answer(reply);
        var text = Run((m, ok, err) => m.ExecuteOnServer("GetChat", ok, err)).Error;
        // A refusal goes to the caller whole, even with an encrypted part beside it.
        if (error.Length == 0) Assert.StartsWith("Error " + D, text);
        else Assert.True(error == text, name + ": " + text);
    }

    /// <summary>
    /// For the second row, taking out what stands between the delimiters leaves "Error ", which is
    /// a refusal; for the fourth nothing is left, so the letters inside do not count. The word is
    /// matched in capitals, small letters and mixed case.
    /// </summary>
    [Theory]
    [InlineData("ERROR: Registration failed!", true)]
    [InlineData("Error " + D + "c2VhbGVk" + D, true)]
    [InlineData(D + "c2VhbGVk" + D + " error", true)]
    // Base64 has every letter: an encrypted piece spells the word now and then.
    [InlineData(D + "xyErrorAbcerror+ERROR/" + D, false)]
    [InlineData(D + "c2VhbGVk", false)]
    public void Only_the_plain_text_around_the_encrypted_piece_can_report_an_error(string reply, bool refused) =>
        Assert.Equal(refused, Portico_Manager.ReportsError(reply));

    [Fact]
    public void A_server_that_cannot_be_reached_or_a_missing_certificate_each_give_one_error()
    {
        _server.On("POST", Script, 500, "oops");
        Assert.Equal("Server can't be reached: HTTP/1.1 500 Internal Server Error", Run((m, ok, err) => m.News(ok, err)).Error);
        // A body the server would not read is no unreachable server.
        _server.On("POST", Script, 413, "");
        Assert.Equal(Portico_Manager.TooLarge, Run((m, ok, err) => m.News(ok, err)).Error);

        Portico_LocalSettings.URLtoServer = ScriptedServer.ClosedPortUrl() + "x.php";
        Assert.StartsWith("Server can't be reached: ", Run((m, ok, err) => m.News(ok, err)).Error);

        // The address still leads to the closed port, so getting the certificate's message shows
        // that this check comes ahead of connecting.
        Portico_LocalSettings.PublicCertificate = "";
        Assert.Equal(Portico_Manager.CertificateProblem, Run((m, ok, err) => m.News(ok, err)).Error);
        // Only the replies with 500 and 413 came from the server; neither the closed port nor the
        // missing certificate added a request.
        Assert.Equal(2, _server.Requests.Count);

        // An empty action calls neither callback, so the caller gets no answer at all; only the
        // log tells.
        Assert.Equal(0, Run((m, ok, err) => m.ExecuteOnServer("", ok, err)).Calls);
        Assert.Contains(_client.Logs, l => l.Message == "createForm: No action has been set.");
        Assert.DoesNotContain(_client.Logs, l => l.Message.Contains(_client.Session.AES_Key) || l.Message.Contains(_client.Session.Session_token));
    }
}
