/*
 * Parses HTML colour texts into Color and formats colours back as hex digits. TryParseHtmlString
 * looks up texts without a leading '#' in Named and decodes the others with Short or Byte,
 * depending on their length. The formatting methods cut the '#' from Color.ToHex, so their output
 * needs it put back before it can be parsed here.
 */
using System.Globalization;

namespace Wrenmark.Engine.Media;

/// <summary>HTML colour texts: "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" and a fixed set of names.</summary>
public static class ColorUtility
{
    /// <summary>
    /// Lookup ignores case. Some names differ from the Color fields: "green" is (0, 128, 0) while
    /// Color.Green is (0, 255, 0), and "yellow" is not Color.Yellow.
    /// </summary>
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = Color.FromBytes(255, 0, 0),
        ["cyan"] = Color.FromBytes(0, 255, 255),
        ["blue"] = Color.FromBytes(0, 0, 255),
        ["darkblue"] = Color.FromBytes(0, 0, 160),
        ["lightblue"] = Color.FromBytes(173, 216, 230),
        ["purple"] = Color.FromBytes(128, 0, 128),
        ["yellow"] = Color.FromBytes(255, 255, 0),
        ["lime"] = Color.FromBytes(0, 255, 0),
        ["fuchsia"] = Color.FromBytes(255, 0, 255),
        ["white"] = Color.FromBytes(255, 255, 255),
        ["silver"] = Color.FromBytes(192, 192, 192),
        ["grey"] = Color.FromBytes(128, 128, 128),
        ["gray"] = Color.FromBytes(128, 128, 128),
        ["black"] = Color.FromBytes(0, 0, 0),
        ["orange"] = Color.FromBytes(255, 165, 0),
        ["brown"] = Color.FromBytes(165, 42, 42),
        ["maroon"] = Color.FromBytes(128, 0, 0),
        ["green"] = Color.FromBytes(0, 128, 0),
        ["olive"] = Color.FromBytes(128, 128, 0),
        ["navy"] = Color.FromBytes(0, 0, 128),
        ["teal"] = Color.FromBytes(0, 128, 128),
        ["aqua"] = Color.FromBytes(0, 255, 255),
        ["magenta"] = Color.FromBytes(255, 0, 255),
    };

    public static bool TryParseHtmlString(string? html, out Color color)
    {
        // On failure the caller gets all channels zero, alpha included, since default bypasses the
        // constructor's alpha of 1.
        color = default;
        if (string.IsNullOrEmpty(html)) return false;
        if (html[0] != '#') return Named.TryGetValue(html, out color);

        var hex = html.AsSpan(1);
        // Checking every digit up front means Short and Byte cannot throw on bad input. A lone "#"
        // passes this loop and is refused by the length switch.
        foreach (var c in hex)
            if (!char.IsAsciiHexDigit(c)) return false;
        switch (hex.Length)
        {
            case 3 or 4:
                color = Color.FromBytes(Short(hex[0]), Short(hex[1]), Short(hex[2]), hex.Length == 4 ? Short(hex[3]) : (byte)255);
                return true;
            case 6 or 8:
                // Without alpha digits the colour is opaque; "#FF800040" gives 255, 128, 0 and
                // alpha 64.
                color = Color.FromBytes(Byte(hex[0..2]), Byte(hex[2..4]), Byte(hex[4..6]), hex.Length == 8 ? Byte(hex[6..8]) : (byte)255);
                return true;
            default:
                return false;
        }
    }

    /// <summary>"RRGGBB", upper case, without the '#'.</summary>
    public static string ToHtmlStringRGB(Color color) => color.ToHex()[1..];

    /// <summary>"RRGGBBAA", upper case, without the '#'.</summary>
    public static string ToHtmlStringRGBA(Color color) => color.ToHex(alpha: true)[1..];

    private static byte Short(char c)
    {
        var v = Convert.ToByte(c.ToString(), 16);
        // Multiplying by 17 repeats the digit, as the short form requires: 8 becomes 136, which is
        // 0x88, and F becomes 255.
        return (byte)(v * 17);
    }

    private static byte Byte(ReadOnlySpan<char> two) => byte.Parse(two, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
}
