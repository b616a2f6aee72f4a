using System.Security.Cryptography;
using System.Text;
using Wrenmark.Server.Portico;

namespace Wrenmark.Tests.Chat;

/// <summary>
/// An account server that speaks the encrypted form protocol for one client: it opens each request with
/// its own private key (or the key its login came with), records the action and items, and answers each
/// action as the test says. An answer that begins with "ERROR" goes back as plain text, as refusals do.
/// </summary>
public sealed class ScriptedAccountServer : IAsyncDisposable
{
    private const string Script = "/Portico_Server/Game/Server.php";
    private const string D = "<ENCRYPTED_DATA_DELIMITOR>";
    private const string S = "<DATA_SEPARATOR>";

    private readonly ScriptedServer _http = new();
    private readonly RSA _rsa = RSA.Create(2048);
    private readonly List<(string Action, string[] Items)> _received = new();
    private (byte[] Key, byte[] Iv) _conversation;

    public ScriptedAccountServer()
    {
        var p = _rsa.ExportParameters(false);
        Certificate = Convert.ToBase64String(p.Modulus!) + "<CERTIFICATE_SEPARATOR>" + Convert.ToBase64String(p.Exponent!);
        _http.Script = Answer;
    }

    /// <summary>The script's address as the client takes it, without the scheme.</summary>
    public string Url => _http.Origin["http://".Length..] + Script;

    public string Certificate { get; }

    /// <summary>Per action, the answer's items for the items received.</summary>
    public Dictionary<string, Func<string[], string[]>> Answers { get; } = new();

    public IReadOnlyList<(string Action, string[] Items)> Received
    {
        get
        {
            lock (_received) return _received.ToArray();
        }
    }

    private ScriptedReply Answer(RecordedRequest request)
    {
        var fields = request.Fields.ToDictionary(f => f.Key, f => f.Value);
        if (fields.TryGetValue("AESKeys", out var sealedKeys))
        {
            var keys = Encoding.UTF8.GetString(_rsa.Decrypt(Convert.FromBase64String(sealedKeys), RSAEncryptionPadding.OaepSHA1)).Split(S);
            _conversation = (Convert.FromBase64String(keys[0]), Convert.FromBase64String(keys[1]));
        }
        var (key, iv) = _conversation;
        var plain = PorticoWire.Decrypt(key, iv, fields["EncryptedInfo"]) ?? throw new InvalidOperationException("Unreadable request");
        var pieces = plain.Split(S);
        var (action, items, token) = (fields["Action"], pieces[..^1], pieces[^1]);
        lock (_received) _received.Add((action, items));
        var answer = Answers.TryGetValue(action, out var answerOf) ? answerOf(items) : ["ERROR: No such action in this test."];
        if (answer is [var refusal] && refusal.StartsWith("ERROR", StringComparison.Ordinal)) return new ScriptedReply(200, refusal);
        return new ScriptedReply(200, D + PorticoWire.Encrypt(key, iv, string.Join(S, [.. answer, token])) + D);
    }

    public async ValueTask DisposeAsync()
    {
        _rsa.Dispose();
        await _http.DisposeAsync();
    }
}
