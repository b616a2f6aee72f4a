/*
 * Feeds OptionsReader a settings file, a dictionary of environment variables and arguments, then
 * checks the resulting ProgramOptions or the OptionError. The tests go through Read, which puts
 * the file in a temporary directory and names that directory to the reader. Variables come from
 * the dictionary given, not from the shell running the tests. xUnit creates a new instance for
 * each case, so a settings file does not carry over from one case to another.
 */
using Wrenmark.Desktop.Startup;

namespace Wrenmark.Desktop.Tests;

/// <summary>Layering of defaults, appsettings.json, WRENMARK_* variables and the command line.</summary>
public sealed class OptionsReaderTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private ProgramOptions Read(string? json, Dictionary<string, string> env, params string[] args)
    {
        // Null writes nothing, but a file written by an earlier call in the same test stays and is
        // read again.
        if (json is not null) File.WriteAllText(_dir.File("appsettings.json"), json);
        return OptionsReader.Read(args, env, _dir.Path);
    }

    [Theory]
    [InlineData(null, null, null, "en")]
    [InlineData("file", null, null, "file")]
    [InlineData("file", "env", null, "env")]
    [InlineData("file", "env", "cli", "cli")]
    [InlineData(null, "env", "cli", "cli")]
    public void Later_sources_win(string? file, string? env, string? cli, string expected)
    {
        // With no file value the file still says "en", so the first row reads that and the last
        // row overrides it.
        var json = file is null ? """{ "Language": "en" }""" : $$"""{ "Language": "{{file}}" }""";
        var vars = env is null ? new Dictionary<string, string>() : new() { ["WRENMARK_LANGUAGE"] = env };
        var args = cli is null ? Array.Empty<string>() : ["--language", cli];

        Assert.Equal(expected, Read(json, vars, args).Game.Language);
    }

    [Fact]
    public void Environment_names_with_underscores_map_to_settings_and_the_rest_passes_on_as_extra()
    {
        var options = Read("""{ "AdUnit": "ca-app-1", "Push": { "AppId": "42" } }""", new()
        {
            ["WRENMARK_SERVER_URL"] = "http://10.0.0.5:8080/",
            ["WRENMARK_BONUS_RESET_EMAIL"] = "bonus@example.org",
            ["WRENMARK_CHAT_KEY"] = "k",
            ["OTHER_SETTING"] = "ignored",
        });

        Assert.Equal("http://10.0.0.5:8080/", options.Game.ServerUrl);
        // No avatar address is given, so it follows the server's.
        Assert.Equal("http://10.0.0.5:8080/", options.Game.AvatarUrl);
        Assert.Equal("bonus@example.org", options.Game.BonusResetEmail);
        Assert.Equal("ca-app-1", options.Game.Extra["AdUnit"]);
        // Nested settings are flattened, with a colon joining the names.
        Assert.Equal("42", options.Game.Extra["Push:AppId"]);
        // An unmatched variable loses its prefix but keeps its capitals and underscore.
        Assert.Equal("k", options.Game.Extra["CHAT_KEY"]);
        Assert.False(options.Game.Extra.ContainsKey("OTHER_SETTING"));
    }

    [Fact]
    public void A_switch_does_not_swallow_the_next_option()
    {
        // "--headless" is followed directly by another option, so taking a value would eat
        // "--frames". The window size covers the form with an equals sign.
        var options = Read(null, new(), "--headless", "--frames", "3", "--window=800x600", "--scene", "gallery");

        Assert.True(options.Headless);
        Assert.Equal(3, options.Frames);
        Assert.Equal((800, 600), options.Window);
        Assert.Equal("gallery", options.Game.Scene);
    }

    [Theory]
    [InlineData(null, null, null, false)]
    [InlineData(null, null, "--log-window", true)]
    [InlineData(null, "1", null, true)]
    [InlineData("true", null, null, true)]
    [InlineData("true", "false", null, false)]
    public void The_log_windows_toggle_is_off_unless_an_option_or_a_setting_switches_it_on(string? file, string? env, string? cli, bool shown)
    {
        // The value goes in unquoted, so the file holds a JSON boolean, while the variable
        // supplies text such as "1".
        var json = file is null ? null : "{ \"LogWindow\": " + file + " }";
        var vars = env is null ? new Dictionary<string, string>() : new() { ["WRENMARK_LOG_WINDOW"] = env };
        Assert.Equal(shown, Read(json, vars, cli is null ? [] : [cli]).Game.LogWindow);
    }

    [Fact]
    public void The_render_scale_is_a_whole_number_from_1_to_4()
    {
        // Unset stays null, which keeps "not chosen" distinct from a scale of 1.
        Assert.Null(Read(null, new()).RenderScale);
        Assert.Equal(2, Read(null, new() { ["WRENMARK_RENDER_SCALE"] = "2" }).RenderScale);
        // One below the range, one above, a fraction and a word.
        foreach (var bad in new[] { "0", "5", "1.5", "two" })
            Assert.Throws<OptionError>(() => Read(null, new(), "--render-scale", bad));
    }

    [Fact]
    public void A_broken_settings_file_is_an_option_error()
    {
        // The JSON breaks off after the colon; the parse failure must surface as an OptionError
        // that names the file.
        var e = Assert.Throws<OptionError>(() => Read("{ \"Language\": ", new()));
        Assert.Contains("appsettings.json", e.Message);
    }

    [Fact]
    public void The_request_time_out_and_the_reply_limit_are_settings_and_must_be_positive()
    {
        var options = Read("""{ "MaxReplyMegabytes": 2.5 }""", new() { ["WRENMARK_REQUEST_TIMEOUT_SECONDS"] = "12" });
        Assert.Equal((12.0, 2.5), (options.Game.RequestTimeoutSeconds, options.Game.MaxReplyMegabytes));

        // The file with 2.5 is still there and valid, so the zero alone causes this error; the
        // next call overwrites it with -1.
        Assert.Throws<OptionError>(() => Read(null, new(), "--request-timeout-seconds", "0"));
        Assert.Throws<OptionError>(() => Read("""{ "MaxReplyMegabytes": -1 }""", new()));
    }

    /// <summary>
    /// Without a scheme, "chat.farm.test:8080" has a colon where a scheme would end, yet it must be
    /// accepted and kept unchanged. Of the addresses with a scheme, http and https pass and ftp is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("chat.farm.test:8080/Portico_Server/Game/Server.php", "chat.farm.test:8080/Portico_Server/Game/Server.php")]
    [InlineData("http://chat.farm.test/s.php", "http://chat.farm.test/s.php")]
    [InlineData("https://chat.farm.test/s.php", "https://chat.farm.test/s.php")]
    [InlineData("ftp://chat.farm.test/s.php", null)]
    [InlineData("::not an address", null)]
    public void The_account_address_may_come_without_a_scheme(string given, string? kept)
    {
        if (kept is null) Assert.Throws<OptionError>(() => Read(null, new(), "--account-url", given));
        else Assert.Equal(kept, Read(null, new(), "--account-url", given, "--account-public-key", "key.txt").Game.AccountUrl);
        // A relative key path is resolved against the current directory, not the temporary one
        // holding the settings.
        if (kept is not null)
            Assert.Equal(Path.GetFullPath("key.txt"), Read(null, new(), "--account-public-key", "key.txt").Game.AccountPublicKeyFile);
    }
}
