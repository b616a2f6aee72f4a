/*
 * Merges the command line, the environment and appsettings.json into one checked ProgramOptions.
 * Read stacks the sources in a configuration builder, where a later source overrides an earlier
 * one key by key, and Bind turns the merged strings into typed values. The CommandLine table
 * drives most of it: the help text, the accepted option names, the matching of environment names
 * and the split between known and extra keys all come from it. A value that fails its check leaves
 * as an OptionError worded for the user. Nothing is kept between calls.
 */
using System.Collections;
using System.Globalization;
using Microsoft.Extensions.Configuration;
using Wrenmark.Game;

namespace Wrenmark.Desktop.Startup;

/// <summary>
/// Layers the program's settings, lowest first: built-in defaults, appsettings.json beside the
/// program, WRENMARK_* environment variables, the command line.
/// </summary>
public static class OptionsReader
{
    public const string EnvPrefix = "WRENMARK_";

    /// <summary>
    /// Name is what is typed after the dashes, and Key is the configuration key under which every
    /// source meets. Value is the placeholder printed in the help; null there also marks a switch,
    /// which may stand without a value.
    /// </summary>
    private sealed record Option(string Name, string Key, string? Value, string Help);

    /// <summary>
    /// A new option needs a row here and a read in Bind. With the row alone it would be accepted
    /// and then dropped, because Extras leaves out known keys. The help lists the options in this
    /// order.
    /// </summary>
    private static readonly Option[] CommandLine =
    [
        new("server-url", "ServerUrl", "URL", "game server base URL (default: start one in-process)"),
        new("avatar-url", "AvatarUrl", "URL", "avatar server base URL (default: the game server's)"),
        new("lay-interval-seconds", "LayIntervalSeconds", "S", "seconds between eggs on the embedded server (default 300)"),
        new("ads", "Ads", "MODE", "the embedded server's ads: ok, nofill, fail or slow (default ok)"),
        new("ad-seconds", "AdSeconds", "S", "length of the embedded server's video ads (default 15)"),
        new("account-url", "AccountUrl", "URL", "account/chat server script address, with or without http:// (default: the game server's)"),
        new("account-public-key", "AccountPublicKey", "FILE", "the account server's public certificate (default: the embedded server's, else the one the game server hands out, pinned to it)"),
        new("data-dir", "DataDir", "DIR", "folder for settings, log and the embedded server's data"),
        new("request-timeout-seconds", "RequestTimeoutSeconds", "S", "longest wait for a server reply, body included (default 30)"),
        new("device-id", "DeviceId", "ID", "use this device identifier (development)"),
        new("language", "Language", "CODE", "interface language, e.g. en or ru"),
        new("scene", "Scene", "NAME", "show a test scene instead of the game (gallery, admin)"),
        new("window", "Window", "WxH", "window size in pixels, e.g. 540x960"),
        new("render-scale", "RenderScale", "N", "draw at least N render pixels per window pixel, 1 to 4 (default: the framebuffer's own, usually 1); 2 supersamples, for a fast GPU"),
        new("headless", "Headless", null, "run without a window (frames are still computed)"),
        new("log-window", "LogWindow", null, "show the developer log window's + button (F10 opens and closes the log window in any case)"),
        new("frames", "Frames", "N", "stop after N frames"),
        new("seconds", "Seconds", "S", "stop after S seconds"),
        new("until-field", "UntilField", null, "stop after the first frame that shows the player's field (start-up timing)"),
        new("screenshot", "Screenshot", "FILE", "write the last frame as PNG and exit (needs a window)"),
        new("dump-draw-list", "DumpDrawList", "FILE", "write the last frame's draw list as JSON, pictures and fonts beside it (benchmarks; needs a window)"),
        new("install-desktop-entry", "InstallDesktopEntry", null, "add this program to the Linux desktop's menu, with its icon, and exit"),
        new("version", "Version", null, "print the version and exit"),
        new("help", "Help", null, "show this help"),
    ];

    // Settings that come only from appsettings.json or the environment.
    private static readonly string[] FileOnlyKeys = ["SupportEmail", "StorePage", "BonusResetEmail", "MaxReplyMegabytes"];

    /// <summary>
    /// A default shows through only where no higher source holds the key. A blank StorePage in
    /// appsettings.json therefore hides the address here, and Text then reads it as null.
    /// </summary>
    private static readonly Dictionary<string, string?> Defaults = new()
    {
        ["SupportEmail"] = "support@wrenmark.example",
        ["StorePage"] = "https://wrenmark.example/",
    };

    /// <summary>The help text, for the program started as <paramref name="command"/>.</summary>
    public static string Usage(string command)
    {
        var lines = new List<string>
        {
            $"Usage: {command} [options]",
            "",
            "Options (also WRENMARK_<NAME> environment variables and appsettings.json keys):",
        };
        static string Left(Option o) => o.Value is null ? $"--{o.Name}" : $"--{o.Name} {o.Value}";
        // The longest left side sets the column: "--request-timeout-seconds S" has 27 characters,
        // so each left side is padded to 29 and the help text starts after 31, counting the indent
        // of two.
        var width = CommandLine.Max(o => Left(o).Length) + 2;
        foreach (var o in CommandLine)
            lines.Add("  " + Left(o).PadRight(width) + o.Help);
        lines.Add("");
        lines.Add("Exit codes: 0 done, 1 failed (no display, no window, screenshot not written), 2 bad options,");
        lines.Add("3 already running with its data in the same folder.");
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>Reads every source; throws <see cref="OptionError"/> for anything the program cannot run with.</summary>
    public static ProgramOptions Read(string[] args, IDictionary? environment = null, string? baseDir = null)
    {
        baseDir ??= AppContext.BaseDirectory;
        environment ??= Environment.GetEnvironmentVariables();

        var builder = new ConfigurationBuilder().AddInMemoryCollection(Defaults);
        var settingsFile = Path.Combine(baseDir, "appsettings.json");
        // The file is optional, so a missing one leaves the defaults in place.
        if (File.Exists(settingsFile))
        {
            try
            {
                // A throwaway build loads the file inside this try, so a syntax error can be
                // reported with the file's path. Without it the error would first appear in the
                // final Build below, outside the catch, and not as an OptionError.
                var probe = new ConfigurationBuilder().AddJsonFile(settingsFile, optional: true).Build();
                _ = probe.AsEnumerable().Count();
            }
            catch (Exception e) when (e is FormatException or InvalidDataException or System.Text.Json.JsonException)
            {
                throw new OptionError($"{settingsFile} is not valid JSON: {e.Message}");
            }
            builder.AddJsonFile(settingsFile, optional: true);
        }
        // The order of the Add calls is the precedence. With WRENMARK_LANGUAGE=ru and --language
        // en the result is en, because the command line is added last.
        builder.AddInMemoryCollection(FromEnvironment(environment));
        builder.AddCommandLine(Normalise(args));
        return Bind(builder.Build());
    }

    private static Dictionary<string, string?> FromEnvironment(IDictionary environment)
    {
        // Maps upper-cased keys to their real spelling, such as SERVERURL to ServerUrl.
        // ToDictionary throws on a repeated key, so no two option or file-only keys may differ in
        // letter case alone, or every Read would fail.
        var known = CommandLine.Select(o => o.Key).Concat(FileOnlyKeys)
            .ToDictionary(k => k.ToUpperInvariant(), k => k);
        var result = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        foreach (DictionaryEntry e in environment)
        {
            // The prefix must match in upper case, while the part after it is matched to known
            // keys in any case.
            if (e.Key is not string name || !name.StartsWith(EnvPrefix, StringComparison.Ordinal)) continue;
            var rest = name[EnvPrefix.Length..];
            if (rest.Length == 0) continue;
            // WRENMARK_SERVER_URL names ServerUrl; names the program does not know pass on as they are.
            var key = known.TryGetValue(rest.Replace("_", "").ToUpperInvariant(), out var k) ? k : rest;
            // Two variables can reduce to one key, as WRENMARK_SERVER_URL and WRENMARK_SERVERURL
            // do; the one enumerated last wins. An unknown name keeps its underscores, so
            // WRENMARK_FOO_BAR becomes the key FOO_BAR and reaches the game through Extras.
            result[key] = e.Value as string;
        }
        return result;
    }

    /// <summary>Turns the arguments into "--Key=value" pairs, so a flag never swallows the next option.</summary>
    private static string[] Normalise(string[] args)
    {
        var result = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            // Only the long form exists: a bare word, a single-dash option and "--" alone are all
            // refused. A value that belongs to an option is not seen here, since the branch below
            // has already stepped over it.
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                throw new OptionError($"Unexpected argument '{arg}'.");
            var name = arg[2..];
            string? inline = null;
            var eq = name.IndexOf('=');
            if (eq >= 0)
            {
                inline = name[(eq + 1)..];
                name = name[..eq];
            }
            // Names must match in full and in lower case, so neither abbreviations nor
            // configuration keys such as --ServerUrl are accepted.
            var option = CommandLine.FirstOrDefault(o => o.Name == name)
                ?? throw new OptionError($"Unknown option '--{name}'.");
            string value;
            // A switch takes a value only after an equals sign: "--headless=false" can undo a
            // setting from the environment, while in "--headless false" the second word is refused
            // as unexpected. For other options a following argument that starts with two dashes
            // counts as the next option, so such a value has to be written inline.
            if (option.Value is null)
                value = inline ?? "true";
            else if (inline is not null)
                value = inline;
            else if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                value = args[++i];
            else
                throw new OptionError($"Option '--{name}' needs a value ({option.Value}).");
            // The pair carries Key rather than Name, so that it overrides the same key from the
            // lower sources. When an option is repeated, the last one wins.
            result.Add($"--{option.Key}={value}");
        }
        return result.ToArray();
    }

    private static ProgramOptions Bind(IConfiguration config)
    {
        // Blank counts as not set, but only after the sources are merged: an empty
        // WRENMARK_LANGUAGE hides a language from appsettings.json and gives null, not the file's
        // value.
        string? Text(string key)
        {
            var v = config[key];
            return string.IsNullOrWhiteSpace(v) ? null : v.Trim();
        }

        var serverUrl = Url(Text("ServerUrl"), "server-url");
        // With neither address given both stay null, which stands for "not set" rather than an
        // error.
        var avatarUrl = Url(Text("AvatarUrl"), "avatar-url") ?? serverUrl;
        // Relative paths, here and in the options below, are resolved against the current working
        // directory, even when they come from appsettings.json. Numbers no source sets stay null,
        // so whoever reads them can tell "not set" from a chosen value.
        var game = new GameOptions
        {
            ServerUrl = serverUrl,
            AvatarUrl = avatarUrl,
            AccountUrl = AccountAddress(Text("AccountUrl")),
            AccountPublicKeyFile = Text("AccountPublicKey") is { } key ? Path.GetFullPath(key) : null,
            DataDir = Text("DataDir") is { } dir ? Path.GetFullPath(dir) : null,
            DeviceId = Text("DeviceId"),
            Language = Text("Language"),
            SupportEmail = Text("SupportEmail"),
            StorePage = Text("StorePage"),
            BonusResetEmail = Text("BonusResetEmail"),
            Scene = Text("Scene"),
            RequestTimeoutSeconds = Text("RequestTimeoutSeconds") is { } timeout ? PositiveNumber(timeout, "request-timeout-seconds") : null,
            MaxReplyMegabytes = Text("MaxReplyMegabytes") is { } mb ? PositiveNumber(mb, "MaxReplyMegabytes") : null,
            LogWindow = Flag(Text("LogWindow"), "log-window"),
            Extra = Extras(config),
        };

        var options = new ProgramOptions
        {
            Game = game,
            Help = Flag(Text("Help"), "help"),
            Version = Flag(Text("Version"), "version"),
            InstallDesktopEntry = Flag(Text("InstallDesktopEntry"), "install-desktop-entry"),
            Headless = Flag(Text("Headless"), "headless"),
            Frames = Text("Frames") is { } f ? PositiveInt(f, "frames") : null,
            Seconds = Text("Seconds") is { } s ? PositiveNumber(s, "seconds") : null,
            UntilField = Flag(Text("UntilField"), "until-field"),
            Screenshot = Text("Screenshot") is { } shot ? Path.GetFullPath(shot) : null,
            DumpDrawList = Text("DumpDrawList") is { } dump ? Path.GetFullPath(dump) : null,
            Window = Text("Window") is { } w ? WindowSize(w) : null,
            RenderScale = Text("RenderScale") is { } scale ? RenderScale(scale) : null,
            LayIntervalSeconds = Text("LayIntervalSeconds") is { } lay ? PositiveInt(lay, "lay-interval-seconds") : null,
            Ads = Text("Ads") is { } ads ? AdsMode(ads) : null,
            AdSeconds = Text("AdSeconds") is { } adSeconds ? PositiveInt(adSeconds, "ad-seconds") : null,
        };
        // Headless and Screenshot may come from different sources, so the clash can only be judged
        // on the merged result. Runs that only print help or the version, or install the menu
        // entry, are exempt, as they draw no frame.
        if (options is { Headless: true, Screenshot: not null, Help: false, Version: false, InstallDesktopEntry: false })
            throw new OptionError("--screenshot needs a window and cannot be used with --headless.");
        if (options is { Headless: true, DumpDrawList: not null, Help: false, Version: false, InstallDesktopEntry: false })
            throw new OptionError("--dump-draw-list needs a window and cannot be used with --headless.");
        return options;
    }

    private static IReadOnlyDictionary<string, string> Extras(IConfiguration config)
    {
        // Ignores case, as configuration keys do; otherwise "serverurl" in appsettings.json would
        // set the option and turn up as an extra too.
        var known = new HashSet<string>(CommandLine.Select(o => o.Key).Concat(FileOnlyKeys), StringComparer.OrdinalIgnoreCase);
        var extra = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (key, value) in config.AsEnumerable())
        {
            // Enumeration also yields the section nodes, which have no value of their own. For
            // {"Foo":{"Bar":"1"}} the node Foo is skipped and Foo:Bar is kept under its full path.
            if (value is null) continue;
            var root = key.Split(':')[0];
            if (!known.Contains(root)) extra[key] = value;
        }
        return extra;
    }

    private static string? Url(string? value, string option)
    {
        if (value is null) return null;
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new OptionError($"--{option} must be an http or https URL, not '{value}'.");
        // The text is returned as written, not in the form Uri would give it, so a trailing slash
        // stays or stays missing.
        return value;
    }

    /// <summary>The account script may be given without a scheme; the client then speaks plain http to it.</summary>
    private static string? AccountAddress(string? value)
    {
        if (value is null) return null;
        if (value.Contains("://", StringComparison.Ordinal)) return Url(value, "account-url");
        if (Uri.TryCreate("http://" + value, UriKind.Absolute, out var uri) && uri.Host.Length > 0) return value;
        throw new OptionError($"--account-url must be an address like host:port/path, with or without http://, not '{value}'.");
    }

    /// <summary>
    /// A missing value means off, but an unknown word is an error, so a typo such as "ture" cannot
    /// quietly leave a switch off.
    /// </summary>
    private static bool Flag(string? value, string option) => value?.ToLowerInvariant() switch
    {
        null or "false" or "0" or "no" => false,
        "true" or "1" or "yes" => true,
        _ => throw new OptionError($"--{option} is a switch; '{value}' is not true or false."),
    };

    private static Wrenmark.Server.Game.AdsMode AdsMode(string value) => value.Trim().ToLowerInvariant() switch
    {
        "ok" => Wrenmark.Server.Game.AdsMode.Ok,
        "nofill" => Wrenmark.Server.Game.AdsMode.NoFill,
        "fail" => Wrenmark.Server.Game.AdsMode.Fail,
        "slow" => Wrenmark.Server.Game.AdsMode.Slow,
        _ => throw new OptionError($"--ads must be ok, nofill, fail or slow, not '{value}'."),
    };

    /// <summary>
    /// NumberStyles.None admits digits only, so "+5", "1,000" and "5.0" fail. So do 0 and anything
    /// above int.MaxValue.
    /// </summary>
    private static int PositiveInt(string value, string option) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new OptionError($"--{option} needs a whole number above 0, not '{value}'.");

    /// <summary>
    /// Takes "0.5" and "1e3" with a point whatever the system's culture. NaN fails the comparison
    /// with 0, and IsFinite stops infinity, which "1e999" parses to.
    /// </summary>
    private static double PositiveNumber(string value, string option) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && n > 0 && double.IsFinite(n)
            ? n
            : throw new OptionError($"--{option} needs a number above 0, not '{value}'.");

    /// <summary>
    /// LargestRenderScale sits in a pattern, so it must remain a compile-time constant.
    /// </summary>
    private static int RenderScale(string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= RaylibHost.RaylibBackend.LargestRenderScale
            ? n
            : throw new OptionError($"--render-scale needs a whole number from 1 to {RaylibHost.RaylibBackend.LargestRenderScale}, not '{value}'.");

    internal static (int, int) WindowSize(string value)
    {
        // Lower-casing lets "540X960" through. "540x960x2" splits into three parts and "540 x 960"
        // keeps its spaces, so both fail; 160 and 16384 themselves are allowed.
        var parts = value.ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 160 and <= 16384 && h is >= 160 and <= 16384)
            return (w, h);
        throw new OptionError($"--window needs WIDTHxHEIGHT between 160 and 16384 pixels, e.g. 540x960, not '{value}'.");
    }
}
