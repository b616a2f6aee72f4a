/*
 * Reads the game's C# sources as text, collects the localization keys quoted in them and checks
 * these against the en and ru JSON tables. Both tests use the real files of the checkout, so they
 * need the repository around the test binaries and not just the built assemblies. Keys come from
 * two regexes joined by a fixed list; reflection over the game's assembly then drops dotted
 * literals that name code. The second test compares the two tables with each other and scans no
 * source.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Wrenmark.Tests.Accounts;

/// <summary>Every term the game's code asks for has a text in every language, and the languages agree on their terms.</summary>
public sealed class TermCoverageTests
{
    private static readonly string[] Languages = ["en", "ru"];

    // A dotted term key ("Menu.Logout") anywhere, or any literal handed straight to a lookup.
    private static readonly Regex DottedKey = new("\"([A-Z][A-Za-z0-9]*(?:\\.[A-Za-z0-9]+)+)\"");
    /// <summary>
    /// Catches keys without a dot, which DottedKey passes over: Tr("ChangeProfilePic") yields
    /// ChangeProfilePic. The \s* also spans a line break after the parenthesis, because the source
    /// lines are joined with \n before matching.
    /// </summary>
    private static readonly Regex LookedUp = new("(?:Localization\\.Tr|\\bTr|localization\\.Get|Localization\\.Instance\\??\\.Get)\\(\\s*\"([^\"]+)\"");
    private static readonly Regex Latin = new("[A-Za-z]");
    private static readonly Regex Cyrillic = new("[\\u0400-\\u04FF]");

    // Key names the account and money screens rely on, also before their windows exist.
    private static readonly string[] NamedTerms =
    [
        "Ads.Message", "Ads.Refresh", "Build.GoldPerMonth", "ChangeProfilePic", "Cloud.CashOutComplete", "Cloud.EmptyField",
        "Cloud.Error", "Cloud.WalletError", "Friends.Description", "Invite.Description2", "Invite.Description3", "Mail.Body",
        "Mail.Theme", "Main.NoCoins", "Menu.Logout", "Menu.SignInUp", "Promo.403", "Promo.404", "Promo.Success",
        "Reginstration.Error.IncorrectEmail", "Reginstration.Error.PassDifferent", "Reginstration.Error.PassEmpty",
    ];

    /// <summary>
    /// Climbs from the test output folder until a folder holds Wrenmark.slnx. Above the file system
    /// root Parent is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string Repo
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Wrenmark.slnx"))) return dir.FullName;
            throw new InvalidOperationException("Repository root not found");
        }
    }

    private static Dictionary<string, string> Table(string language)
    {
        var path = Path.Combine(Repo, "src", "Wrenmark", "Resources", "Localization", language + ".json");
        return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))!;
    }

    /// <summary>
    /// Gathers the terms of the whole source tree into one ordinal set, so a key used in several
    /// files counts once and failure messages list keys in a stable order.
    /// </summary>
    private static SortedSet<string> TermsInCode()
    {
        var terms = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Repo, "src", "Wrenmark"), "*.cs", SearchOption.AllDirectories))
        {
            // The build puts generated sources under obj. The separators on both sides make the
            // test match a whole folder name and not a part of one.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            // Comments name members in cref="Type.Member", which is no term.
            var code = string.Join("\n", File.ReadLines(file).Where(l => !l.TrimStart().StartsWith("//", StringComparison.Ordinal)));
            foreach (Match m in DottedKey.Matches(code))
                if (!NamesAMember(m.Groups[1].Value)) terms.Add(m.Groups[1].Value);
            // A literal handed to a lookup is a term by its use, so it skips the NamesAMember
            // filter.
            foreach (Match m in LookedUp.Matches(code)) terms.Add(m.Groups[1].Value);
        }
        return terms;
    }

    private static readonly Type[] GameTypes = typeof(ServerManager).Assembly.GetTypes();

    private static readonly string[] FileKinds = ["ttf", "json", "png", "log"];

    /// <summary>"Type.Member" of the game, a "Wrenmark." namespace path or a file name: code, not a term.</summary>
    private static bool NamesAMember(string literal)
    {
        // Only the first two parts are held against the game's types, and GetMember(string) finds
        // public members only. "Roboto.ttf" is dropped earlier, by its last part.
        var parts = literal.Split('.');
        if (parts[0] == "Wrenmark" || FileKinds.Contains(parts[^1])) return true;
        return GameTypes.Any(t => t.Name == parts[0] && t.GetMember(parts[1]).Length > 0);
    }

    [Fact]
    public void Every_term_the_code_uses_has_a_text_in_every_language()
    {
        var used = TermsInCode();
        // Proves that the scan found something, since an empty set would pass the loop below. The
        // second key has no dot, so only LookedUp can supply it.
        Assert.Contains("SignIn.Title", used);
        Assert.Contains("ChangeProfilePic", used);
        foreach (var language in Languages)
        {
            var table = Table(language);
            // A blank text counts as missing. Distinct is needed because a key may be both in the
            // code and in NamedTerms.
            var missing = used.Concat(NamedTerms).Where(t => !table.TryGetValue(t, out var text) || string.IsNullOrWhiteSpace(text)).Distinct().ToList();
            Assert.True(missing.Count == 0, $"{language}.json lacks: {string.Join(", ", missing)}");
        }
    }

    [Fact]
    public void The_languages_have_the_same_terms_and_russian_is_written_in_cyrillic()
    {
        var en = Table("en");
        var ru = Table("ru");
        // Must hold before the next check, which looks up ru by the keys of en and would throw on
        // a missing one.
        Assert.Equal(en.Keys.Order(StringComparer.Ordinal), ru.Keys.Order(StringComparer.Ordinal));
        // Texts without a Latin letter in English, such as "+10", are exempt, and a single
        // Cyrillic letter is enough to count as translated.
        var untranslated = en.Keys.Where(k => Latin.IsMatch(en[k]) && !Cyrillic.IsMatch(ru[k])).ToList();
        Assert.True(untranslated.Count == 0, "ru.json still in English: " + string.Join(", ", untranslated));
    }
}
