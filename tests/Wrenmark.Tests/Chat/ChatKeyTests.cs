using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text.Json;
using Wrenmark.Chat;
using Wrenmark.Engine;
using Wrenmark.Engine.Data;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.UI;
using Wrenmark.Testing;

namespace Wrenmark.Tests.Chat;

/// <summary>
/// The chat against the standalone server in a process of its own, given nothing but the server's address,
/// as a player plays against a server elsewhere. The game's clock is fake; the server's is real.
/// </summary>
public sealed class ChatKeyTests : IAsyncLifetime
{
    private const string Window = "PopUpCanvas/PopUpsHolder/ChatPopUp(Clone)/Body/";

    private readonly string _serverData = Path.Combine(Path.GetTempPath(), "wrenmark-chatkey-" + Guid.NewGuid().ToString("N"));
    private ServerProcess _server = null!;

    public async Task InitializeAsync() => _server = await ServerProcess.StartAsync(_serverData, new Dictionary<string, string>());

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        try { Directory.Delete(_serverData, recursive: true); }
        catch (IOException) { }
    }

    private Task<string> SignUp(string mail) => SignUps.TokenAsync(_server.BaseUrl, mail);

    private async Task<string> ServedKey(string token)
    {
        using var http = new HttpClient();
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var json = JsonDocument.Parse(await http.GetStringAsync(_server.BaseUrl + "api/me/account-key"));
        return json.RootElement.GetProperty("account_key").GetString()!;
    }

    /// <summary>The game as the desktop program starts it with a server address alone: the account script at that address.</summary>
    private TestHost Play(string mail, string token, string? pins = null)
    {
        var host = new TestHost(_server.BaseUrl, "device-" + mail);
        host.Options = host.Options with { AccountUrl = _server.BaseUrl + "Portico_Server/Game/Server.php" };
        PlayerPrefs.SetString(GameManager.DeviceIdKey, "device-" + mail);
        PlayerPrefs.SetString(GameManager.UserTokenKey, token);
        if (pins is not null) File.WriteAllText(PinFile, pins);
        host.Start();
        return host;
    }

    private static string PinFile => Path.Combine(DataPaths.DataDir, AccountKeyPins.FileName);

    private string PinsOf(string certificate) => JsonSerializer.Serialize(new Dictionary<string, string> { [_server.BaseUrl] = certificate });

    private static string AnotherKey()
    {
        using var rsa = RSA.Create(2048);
        var key = rsa.ExportParameters(false);
        return Convert.ToBase64String(key.Modulus!) + Portico_Security.certificateSeparator + Convert.ToBase64String(key.Exponent!);
    }

    [Fact]
    public async Task Given_only_the_servers_address_the_chat_takes_its_key_from_it_pins_it_and_signs_in()
    {
        var token = await SignUp("ann@farm.test");
        var served = await ServedKey(token);

        string pins;
        using (var ann = Play("ann@farm.test", token))
        {
            Assert.True(ann.RunUntil(() => Chat_Manager.instance?.IsReady == true, 100), string.Join("\n", ann.LogText));
            Assert.True(ann.Logged("success join"));
            Assert.Equal(1, ann.Logs.Count(m => m.Message.StartsWith("Chat: the account key of " + _server.BaseUrl + " is pinned in ", StringComparison.Ordinal)));
            pins = File.ReadAllText(PinFile);
            using var json = JsonDocument.Parse(pins);
            Assert.Equal(served, json.RootElement.GetProperty(_server.BaseUrl).GetString());
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(PinFile));
        }

        // The next start finds the same key pinned and goes straight on.
        using var again = Play("ann@farm.test", token, pins);
        Assert.True(again.RunUntil(() => Chat_Manager.instance?.IsReady == true, 100), string.Join("\n", again.LogText));
        Assert.DoesNotContain(again.LogText, l => l.StartsWith("Chat: the account key of", StringComparison.Ordinal));
        Assert.Equal(pins, File.ReadAllText(PinFile));
    }

    [Fact]
    public async Task A_key_other_than_the_pinned_one_is_refused_said_in_the_window_and_logged_one_line_a_try_at_doubling_waits()
    {
        var token = await SignUp("bob@farm.test");
        using var bob = Play("bob@farm.test", token, PinsOf(AnotherKey()));
        bob.Frames();
        bob.PopUps.ShowPopUp(PopUpType.Chat, null);
        bob.Host.FrameSeconds = 0.25f;

        // Each try is told by one line; when each appeared tells the waits between them.
        var tries = new List<(double At, string Line)>();
        var seen = 0;
        while (Time.UnscaledSinceStart < 920)
        {
            bob.Frames();
            foreach (var m in bob.Logs.Skip(seen).Where(m => m.Message.StartsWith(Chat_Manager.NotConnected, StringComparison.Ordinal)))
                tries.Add((Time.UnscaledSinceStart, m.Message));
            seen = bob.Logs.Count;
        }

        // Read at frames a quarter of a second apart.
        var waits = tries.Zip(tries.Skip(1), (a, b) => b.At - a.At).ToList();
        int[] expected = [5, 10, 20, 40, 80, 160, 300, 300];
        Assert.True(waits.Count == expected.Length && waits.Zip(expected).All(w => Math.Abs(w.First - w.Second) <= 0.5),
            "waits between tries: " + string.Join(", ", waits));
        Assert.Equal(ChatProblem.KeyChanged, Chat_Manager.instance!.Problem);
        Assert.All(tries, t => Assert.Contains("now hands out another account key than the one pinned for it", t.Line));
        // What to do is said once, with the file and the entry to remove.
        Assert.Contains($"remove the entry \"{_server.BaseUrl}\" from {PinFile}, or pass --account-public-key FILE", tries[0].Line);
        Assert.All(tries.Skip(1), t => Assert.DoesNotContain("--account-public-key", t.Line));
        for (var i = 0; i < tries.Count; i++)
            Assert.EndsWith($"; next try in {(i < expected.Length ? expected[i] : 300)} s.", tries[i].Line);
        // One line a try and no stack traces (the log file writes those for exceptions): nothing else about the
        // chat is warned of, and nothing spans lines.
        Assert.Equal(tries.Select(t => t.Line), bob.Logs.Where(m => m.Level is LogLevel.Warning or LogLevel.Error or LogLevel.Exception
            && (m.Message.Contains("chat", StringComparison.OrdinalIgnoreCase) || m.Message.Contains("account", StringComparison.OrdinalIgnoreCase))).Select(m => m.Message));
        Assert.DoesNotContain(bob.Logs, m => m.Message.Contains('\n') || m.Level == LogLevel.Exception);
        // Nothing was sealed with either key.
        Assert.False(bob.Logged("try to log in"));

        var status = TestHost.Find(Window + "Status");
        Assert.True(status.ActiveSelf);
        Assert.Equal("Chat.KeyChanged", status.GetComponent<TermLabel>()!.Term);
        Assert.Equal("The chat server's key has changed, so the chat stays off.", status.GetComponent<Text>()!.Value);

        // Doing as the log says lets the served key in: the refresh button tries at once.
        File.Delete(PinFile);
        bob.Host.FrameSeconds = TestHost.FrameSeconds;
        bob.Press(Window + "RefreshButton");
        Assert.True(bob.RunUntil(() => Chat_Manager.instance?.IsReady == true, 100), string.Join("\n", bob.LogText));
        Assert.True(File.Exists(PinFile));
        Assert.False(status.ActiveSelf && status.GetComponent<TermLabel>()!.Term == "Chat.KeyChanged");
    }
}
