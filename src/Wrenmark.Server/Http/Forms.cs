using System.Globalization;
using Microsoft.AspNetCore.Http.Features;
using Wrenmark.Server.Game;

namespace Wrenmark.Server.Http;

internal static class Forms
{
    public static readonly FormOptions Limits = new()
    {
        ValueCountLimit = 32,
        KeyLengthLimit = 128,
        ValueLengthLimit = 4096,
        MultipartBodyLengthLimit = Avatars.MaxRequestBytes,
        MultipartHeadersCountLimit = 8,
        MultipartHeadersLengthLimit = 4096,
        BufferBodyLengthLimit = Avatars.MaxRequestBytes,
    };

    /// <summary>The request's form; an empty form when the body is not one (the client posts some actions with none).</summary>
    public static async Task<IFormCollection> ReadAsync(HttpContext ctx)
    {
        if (!ctx.Request.HasFormContentType)
            return FormCollection.Empty;
        ctx.Features.Set<IFormFeature>(new FormFeature(ctx.Request, Limits));
        IFormCollection form;
        try
        {
            form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
        }
        // A body cut short surfaces as an IOException from the stream, not as bad form data.
        // A body over the limit is Kestrel's own kind of IOException and stays a 413.
        catch (Exception e) when (e is InvalidDataException or IOException and not BadHttpRequestException)
        {
            throw GameError.BadRequest("Malformed or oversized form");
        }
        // PostgreSQL text cannot hold a NUL; the URL-encoded reader refuses one already, a multipart form does not.
        foreach (var (_, values) in form)
            foreach (var value in values)
                if (value?.Contains('\0') == true)
                    throw GameError.BadRequest("The form holds characters that cannot be stored");
        return form;
    }

    public static string? Text(this IFormCollection form, string key) =>
        form.TryGetValue(key, out var values) ? values.ToString() : null;

    public static long Number(this IFormCollection form, string key) =>
        long.TryParse(form.Text(key)?.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw GameError.BadRequest($"{key} must be a whole number");

    public static int Int(this IFormCollection form, string key)
    {
        var n = form.Number(key);
        return n is >= int.MinValue and <= int.MaxValue ? (int)n : throw GameError.BadRequest($"{key} is out of range");
    }
}
