using System.Globalization;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.Text;

namespace Wrenmark.Ui;

/// <summary>
/// How numbers and countdowns read in the current language: one digit grouping and one countdown form
/// per language, both taken from its texts, so every price, balance and timer on screen agrees.
/// </summary>
public static class Formats
{
    /// <summary>A thousand as the language writes it ("1,000"); the separator is read from it.</summary>
    public const string GroupTerm = "Format.Thousand";
    public const string CountdownTerm = "Format.Countdown";
    public const string MinutesTerm = "Format.CountdownMinutes";

    // Used when a language's text for the form is missing or malformed.
    private const string FallbackCountdown = "{0}h {1}m {2}s";
    private const string FallbackMinutes = "{0}m {1}s";

    /// <summary>Digits grouped by thousands with the language's separator: "5,000" or "5 000".</summary>
    public static string Number(long value)
    {
        var plain = value.ToString("N0", CultureInfo.InvariantCulture);
        if (Math.Abs(value) < 1000) return plain;
        return plain.Replace(",", Separator(), StringComparison.Ordinal);
    }

    /// <summary>A gain as the counters and notes show it: "+1,200".</summary>
    public static string Gain(long value) => "+" + Number(value);

    /// <summary>Hours of the day part (whole days are dropped), minutes and seconds, each two digits.</summary>
    public static string Countdown(TimeSpan left) => Fill(CountdownTerm, FallbackCountdown, Two(left.Hours), Two(left.Minutes), Two(left.Seconds));

    /// <summary>Minutes and seconds only, for a wait that never reaches an hour.</summary>
    public static string MinutesCountdown(TimeSpan left) => Fill(MinutesTerm, FallbackMinutes, Two(left.Minutes), Two(left.Seconds));

    /// <summary>
    /// The countdown with every digit replaced by <paramref name="digit"/>: with the widest digit of a
    /// face, the widest text the countdown can ever show, to size its box once.
    /// </summary>
    public static string CountdownSample(char digit, bool withHours = true)
    {
        var two = new string(digit, 2);
        return withHours ? Fill(CountdownTerm, FallbackCountdown, two, two, two) : Fill(MinutesTerm, FallbackMinutes, two, two);
    }

    private static string Separator()
    {
        // Without a language loaded, or with a thousand written oddly, the grouping still reads.
        var thousand = Localization.Instance?.HasTerm(GroupTerm) == true ? Localization.Tr(GroupTerm) : "";
        return thousand.Length >= 4 && thousand[0] == '1' && thousand.EndsWith("000", StringComparison.Ordinal) ? thousand[1..^3] : ",";
    }

    // A countdown formats three of these a second: the hundred there can be are made once.
    private static readonly string[] TwoDigits = Enumerable.Range(0, 100).Select(v => v.ToString("00", CultureInfo.InvariantCulture)).ToArray();

    private static string Two(int value) => value is >= 0 and < 100 ? TwoDigits[value] : value.ToString("00", CultureInfo.InvariantCulture);

    private static string Fill(string term, string fallback, params object[] parts)
    {
        var form = Localization.Instance?.HasTerm(term) == true ? Localization.Tr(term) : fallback;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, form, parts);
        }
        catch (FormatException)
        {
            Log.Warning("The text of " + term + " is not a countdown form: " + form);
            return string.Format(CultureInfo.InvariantCulture, fallback, parts);
        }
    }
}
