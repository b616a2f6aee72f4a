using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;
using Wrenmark.Server.Http;

namespace Wrenmark.Server.Portico;

/// <summary>
/// The account server's one script address. A request carries its action, then either a fresh key and
/// vector under our RSA key (not logged in) or a session id, and its items with a token under that key.
/// Refusals go back as plain "ERROR: ..." text; everything else under the conversation's key.
/// </summary>
internal static class PorticoRoutes
{
    public const string Path = "/Portico_Server/Game/Server.php";

    /// <summary>
    /// A report carries a screenshot of up to 1.5 MiB, as Base64 inside the Base64 of the sealed items and
    /// then form-encoded: about 2.85 MiB, so this body may be larger than the game's.
    /// </summary>
    public const long MaxRequestBytes = 3 * 1024 * 1024;

    // One text for every key, vector, token or cipher failure, so a reply tells an attacker nothing about which.
    private const string Unreadable = "ERROR: The request could not be read.";
    private const string Expired = "ERROR: Your session has expired, please log in again.";
    private const string Failed = "ERROR: The server could not complete this action, try again later.";

    private static readonly FormOptions Limits = new()
    {
        ValueCountLimit = 16,
        KeyLengthLimit = 64,
        ValueLengthLimit = (int)MaxRequestBytes,
        BufferBodyLengthLimit = MaxRequestBytes,
        MultipartBodyLengthLimit = MaxRequestBytes,
    };

    public static bool IsScript(PathString path) => path.Equals(Path, StringComparison.OrdinalIgnoreCase);

    public static void Map(WebApplication app, PorticoKeys keys, PorticoService service, ILoggerFactory loggers)
    {
        var log = loggers.CreateLogger("Wrenmark.Server.Portico");
        app.MapPost(Path, async ctx =>
        {
            string reply;
            try
            {
                reply = await AnswerAsync(ctx, keys, service);
            }
            catch (PorticoRefusal refusal)
            {
                reply = refusal.Reply;
            }
            catch (Storage.StoreUnavailableException)
            {
                // The protocol answers failures as text; the outage is logged by the store once, not per request.
                reply = Failed;
            }
            catch (Exception e) when (e is not OperationCanceledException and not BadHttpRequestException)
            {
                log.LogError(e, "Account action failed");
                reply = Failed;
            }
            await Reply.TextAsync(ctx, reply);
        });
    }

    private static async Task<string> AnswerAsync(HttpContext ctx, PorticoKeys keys, PorticoService service)
    {
        if (!ctx.Request.HasFormContentType)
            return Unreadable;
        ctx.Features.Set<IFormFeature>(new FormFeature(ctx.Request, Limits));
        IFormCollection form;
        try
        {
            form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
        }
        // A body cut short surfaces as an IOException from the stream, not as bad form data; a body
        // over the limit is Kestrel's own kind of IOException and stays a 413.
        catch (Exception e) when (e is InvalidDataException or IOException and not BadHttpRequestException)
        {
            return Unreadable;
        }

        var action = form.Text("Action") ?? "";
        if (action.Length == 0)
            return "ERROR: No action has been set.";
        var encrypted = form.Text("EncryptedInfo") ?? "";

        PorticoSession? session = null;
        byte[] key, iv;
        string? plain;
        if (form.Text("NotConnectedYet") == "true")
        {
            if (!TryReadKeys(keys, form.Text("AESKeys"), out key, out iv))
                return Unreadable;
            plain = PorticoWire.Decrypt(key, iv, encrypted);
        }
        else
        {
            var sid = form.Text("SID");
            if (string.IsNullOrEmpty(sid))
                return Unreadable;
            session = await service.Sessions.FindAsync(sid);
            if (session is null)
                return Expired;
            (key, iv) = (session.Key, session.Iv);
            plain = PorticoWire.Decrypt(key, iv, encrypted);
        }
        if (plain is null)
            return Unreadable;

        var pieces = plain.Split(PorticoWire.Separator);
        var token = pieces[^1];
        if (token.Length is 0 or > 256 || (session is not null && !FixedTimeEquals(token, session.Token)))
            return Unreadable;

        var address = ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        var request = new PorticoRequest(action, pieces[..^1], key, iv, session?.Token ?? token, session, address);
        return PorticoWire.Answer(key, iv, request.Token, await service.RunAsync(request));
    }

    /// <summary>The key and vector a not-logged-in request brings: both Base64 of 32 bytes, joined by the separator, under our RSA key.</summary>
    private static bool TryReadKeys(PorticoKeys keys, string? sealedKeys, out byte[] key, out byte[] iv)
    {
        key = iv = [];
        if (string.IsNullOrEmpty(sealedKeys) || keys.Decrypt(sealedKeys) is not { } text)
            return false;
        var parts = text.Split(PorticoWire.Separator);
        if (parts.Length != 2)
            return false;
        try
        {
            key = Convert.FromBase64String(parts[0]);
            iv = Convert.FromBase64String(parts[1]);
        }
        catch (FormatException)
        {
            return false;
        }
        return key.Length == PorticoWire.KeyBytes && iv.Length == PorticoWire.BlockBytes;
    }

    private static bool FixedTimeEquals(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));
}
