using System.Text;

namespace Wrenmark.Windows;

/// <summary>Percent-encoding for mail links, with "%20" for a space (mail programs show a "+" as it is).</summary>
public static class MyEscapeURL
{
    /// <summary>The UTF-8 bytes of <paramref name="text"/> percent-encoded as for a URL query; a space is "%20", a "+" is "%2B".</summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(text.Length * 3);
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            if (IsUnreserved(b)) sb.Append((char)b);
            else sb.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>"mailto:" + address + "?subject=" + E(subject), and "&amp;body=" + E(body) when a body is given.</summary>
    public static string MailTo(string address, string subject, string? body = null)
    {
        var url = "mailto:" + address + "?subject=" + Escape(subject);
        return body is null ? url : url + "&body=" + Escape(body);
    }

    private static bool IsUnreserved(byte b) =>
        b is (>= (byte)'a' and <= (byte)'z') or (>= (byte)'A' and <= (byte)'Z') or (>= (byte)'0' and <= (byte)'9')
            or (byte)'-' or (byte)'_' or (byte)'.' or (byte)'~';
}
