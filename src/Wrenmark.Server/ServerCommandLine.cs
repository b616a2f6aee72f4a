using System.Collections;
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;

namespace Wrenmark.Server;

/// <summary>
/// The standalone server's command line: a command ("serve", the default, or "admin ..."), then
/// "--name value" or "--name=value" settings, each also taken from a WRENMARK_* variable where it has one.
/// Everything is checked before anything runs, so a mistake ends as one line naming it.
/// </summary>
internal static partial class ServerCommandLine
{
    public const int ExitUsage = 2;
    public const int ExitDataFolderInUse = 3;

    private enum Kind { Text, Url, Urls, Positive, Whole, Int, Decimal, Store, Switch, Ads, Addresses }

    private sealed record Setting(string Name, Kind Kind, string Value, bool FromEnvironment = false)
    {
        public string Variable => "WRENMARK_" + Name.Replace('-', '_').ToUpperInvariant();
    }

    // What every command reads: where the data is.
    private static readonly Setting[] StoreSettings =
    [
        new("data-dir", Kind.Text, "DIR", FromEnvironment: true),
        new("store", Kind.Store, "sqlite|postgres", FromEnvironment: true),
        new("database-url", Kind.Text, "URL", FromEnvironment: true),
        new("account-key", Kind.Text, "PEM_FILE", FromEnvironment: true),
    ];

    private static readonly Setting[] ServeSettings =
    [
        .. StoreSettings,
        new("urls", Kind.Urls, "URL[;URL...]", FromEnvironment: true),
        new("public-url", Kind.Url, "URL", FromEnvironment: true),
        new("lay-interval-seconds", Kind.Positive, "N", FromEnvironment: true),
        new("admin-token", Kind.Text, "TOKEN", FromEnvironment: true),
        new("account-session-minutes", Kind.Positive, "N", FromEnvironment: true),
        new("trusted-proxies", Kind.Addresses, "ADDRESS,...", FromEnvironment: true),
        new("ads", Kind.Ads, "ok|nofill|fail|slow", FromEnvironment: true),
        new("ad-seconds", Kind.Positive, "N", FromEnvironment: true),
        new("request-log", Kind.Switch, "on|off", FromEnvironment: true),
    ];

    private static readonly Dictionary<string, Setting[]> AdminSettings = new()
    {
        ["grant"] = [new("email", Kind.Text, "E"), new("player-id", Kind.Whole, "N"), new("coins", Kind.Whole, "N"), new("eggs", Kind.Whole, "N")],
        ["add-chicken"] =
        [
            new("name", Kind.Text, "N"), new("coin-price", Kind.Whole, "N"), new("usd-price", Kind.Decimal, "D"),
            new("spawn-eggs", Kind.Int, "N"), new("color", Kind.Text, "#RRGGBB"), new("ingame-id", Kind.Int, "N"), new("status", Kind.Int, "N"),
        ],
        ["role"] = [],
        ["account-public-key"] = [],
        ["start-action"] = [new("title", Kind.Text, "T"), new("descr", Kind.Text, "D"), new("minutes", Kind.Positive, "N"), new("start", Kind.Whole, "UNIX_SECONDS")],
        ["payouts"] = [],
        ["settle-payout"] = [new("id", Kind.Whole, "N")],
        ["refuse-payout"] = [new("id", Kind.Whole, "N")],
    };

    /// <summary>
    /// The command's words (["serve"], ["admin", "role", EMAIL, ROLE], ...) and its settings, command line
    /// over environment; <see cref="Help"/> when help was asked for. Throws <see cref="UsageError"/>.
    /// </summary>
    public static Parsed Parse(string[] args, IDictionary environment)
    {
        if (args.Any(a => a is "--help" or "-h") || args is ["help", ..])
            return new Parsed([], new Dictionary<string, string>(), Help: true);

        var words = new List<string>();
        var given = new List<(string Name, string? Value)>();
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith('-'))
            {
                words.Add(arg);
                continue;
            }
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                throw new UsageError($"unknown option '{arg}'");
            var name = arg[2..];
            string? value = null;
            var eq = name.IndexOf('=');
            if (eq >= 0)
                (name, value) = (name[..eq], name[(eq + 1)..]);
            else if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                value = args[++i];
            given.Add((name, value));
        }

        var (command, allowed) = Command(words);
        var settings = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, value) in given)
        {
            var setting = allowed.FirstOrDefault(s => s.Name == name)
                ?? throw new UsageError(words.Count == 0 || words[0] == "serve" || !IsKnown(name)
                    ? $"unknown option '--{name}'"
                    : $"--{name} is not an option of '{string.Join(' ', command)}'");
            if (value is null)
                throw new UsageError($"--{name} needs a value ({setting.Value})");
            settings[name] = Check(setting, value, $"--{name}");
        }
        foreach (var setting in allowed.Where(s => s.FromEnvironment && !settings.ContainsKey(s.Name)))
            if (environment[setting.Variable] is string { Length: > 0 } value)
                settings[setting.Name] = Check(setting, value, setting.Variable);
        return new Parsed(command, settings, Help: false);
    }

    private static (List<string> Command, Setting[] Allowed) Command(List<string> words)
    {
        if (words.Count == 0 || words is ["serve"])
            return (["serve"], ServeSettings);
        if (words[0] == "serve")
            throw new UsageError($"unexpected argument '{words[1]}'");
        if (words[0] != "admin")
            throw new UsageError($"unknown command '{words[0]}'");
        if (words.Count == 1)
            throw new UsageError("admin needs a command: " + string.Join(", ", AdminSettings.Keys));
        if (!AdminSettings.TryGetValue(words[1], out var own))
            throw new UsageError($"unknown admin command '{words[1]}'");
        var arguments = words[1] == "role" ? 2 : 0;
        if (words.Count - 2 > arguments)
            throw new UsageError($"unexpected argument '{words[2 + arguments]}'");
        if (words.Count - 2 < arguments)
            throw new UsageError("admin role needs an e-mail and a role: admin role EMAIL Admin|Moderator|Player|Trial");
        return (words, [.. StoreSettings, .. own]);
    }

    private static bool IsKnown(string name) =>
        ServeSettings.Any(s => s.Name == name) || AdminSettings.Values.Any(list => list.Any(s => s.Name == name));

    private static string Check(Setting setting, string value, string source)
    {
        var text = value.Trim();
        var fine = setting.Kind switch
        {
            Kind.Text => text.Length > 0,
            Kind.Url => IsHttpUrl(text),
            Kind.Urls => text.Split(';', StringSplitOptions.TrimEntries).All(IsBinding),
            Kind.Positive => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0,
            Kind.Whole => long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _),
            Kind.Int => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _),
            Kind.Decimal => decimal.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out _),
            Kind.Store => text.ToLowerInvariant() is "sqlite" or "postgres" or "postgresql",
            Kind.Switch => text.ToLowerInvariant() is "on" or "off" or "true" or "false" or "1" or "0",
            Kind.Ads => text.ToLowerInvariant() is "ok" or "nofill" or "fail" or "slow",
            Kind.Addresses => text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).All(a => IPAddress.TryParse(a, out _)),
            _ => false,
        };
        if (fine)
            return text;
        var wanted = setting.Kind switch
        {
            Kind.Text => "a value",
            Kind.Url => "an http or https URL",
            Kind.Urls => "http:// or https:// addresses to listen on, separated by ';'",
            Kind.Positive => "a whole number above 0",
            Kind.Whole or Kind.Int => "a whole number",
            Kind.Decimal => "a number such as 3.49",
            Kind.Addresses => "IP addresses separated by commas",
            _ => setting.Value.Replace("|", " or "),
        };
        throw new UsageError($"{source} needs {wanted}, not '{value}'");
    }

    private static bool IsHttpUrl(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.Host.Length > 0;

    // "http://*:5080" and "http://+:5080" listen on every address, which Kestrel reads and a URL cannot
    // hold; anything else must be a plain URL, since Kestrel reads some broken ones as another address.
    private static bool IsBinding(string text)
    {
        var url = AnyHost().Replace(text, "${scheme}localhost");
        return Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.Host.Length > 0
            && uri.PathAndQuery == "/" && uri.Fragment.Length == 0 && uri.UserInfo.Length == 0;
    }

    [GeneratedRegex(@"^(?<scheme>https?://)[*+](?=[:/]|$)")]
    private static partial Regex AnyHost();

    public static string Usage() => """
        usage:
          Wrenmark.Server [serve] [--urls URL] [--public-url URL] [--data-dir DIR] [--lay-interval-seconds N] [--admin-token T]
                          [--store sqlite|postgres] [--database-url postgres://USER:PASSWORD@HOST:PORT/DB]
                          [--account-key PEM_FILE] [--account-session-minutes N]
                          [--trusted-proxies ADDRESS,...] [--ads ok|nofill|fail|slow] [--ad-seconds N]
                          [--request-log on|off]
          (each also as WRENMARK_<NAME> in the environment, e.g. WRENMARK_DATABASE_URL;
           every admin command takes --data-dir, --store, --database-url and --account-key as well)
          Wrenmark.Server admin grant --data-dir DIR (--email E | --player-id N) [--coins N] [--eggs N]
          Wrenmark.Server admin add-chicken --data-dir DIR --name N --coin-price N --usd-price D --spawn-eggs N --color #RRGGBB [--ingame-id N] [--status N]
          Wrenmark.Server admin role EMAIL Admin|Moderator|Player|Trial --data-dir DIR
          Wrenmark.Server admin account-public-key --data-dir DIR [--account-key PEM_FILE]
          Wrenmark.Server admin start-action --data-dir DIR --title T [--descr D] [--minutes N] [--start UNIX_SECONDS]
          Wrenmark.Server admin payouts --data-dir DIR
          Wrenmark.Server admin settle-payout --data-dir DIR --id N
          Wrenmark.Server admin refuse-payout --data-dir DIR --id N
          Wrenmark.Server help | --help | -h

        exit codes: 0 done; 1 failed (the message says why); 2 a command line it cannot run;
                    3 another server already uses the data folder
        """;

    public sealed record Parsed(List<string> Command, Dictionary<string, string> Settings, bool Help);

    /// <summary>A command line the server cannot run: one line, exit code 2.</summary>
    public sealed class UsageError(string message) : Exception(message);
}
