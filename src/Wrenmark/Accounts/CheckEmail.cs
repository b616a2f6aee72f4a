using System.Text.RegularExpressions;

namespace Wrenmark.Accounts;

/// <summary>The e-mail address test shared by the account forms.</summary>
public static class CheckEmail
{
    // A word character here is a letter, a decimal digit or "_"; .NET's \w also takes combining marks
    // and connector punctuation such as U+203F.
    public const string MatchEmailPattern =
        @"^(([\p{L}\p{Nd}_-]+\.)+[\p{L}\p{Nd}_-]+|([a-zA-Z]{1}|[\p{L}\p{Nd}_-]{2,}))@((([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])){1}|([a-zA-Z]+[\p{L}\p{Nd}_-]+\.)+[a-zA-Z]{2,4})$";

    // Non-backtracking: the nested label groups could otherwise take exponential time on a long near-miss.
    private static readonly Regex Matcher = new(MatchEmailPattern, RegexOptions.CultureInvariant | RegexOptions.NonBacktracking);

    /// <summary>True when the whole text is an address; false for null.</summary>
    public static bool IsEmail(string? email)
    {
        if (email is null) return false;
        var match = Matcher.Match(email);
        // "$" also matches before a final newline; the address must be the whole text.
        return match.Success && match.Index == 0 && match.Length == email.Length;
    }
}
