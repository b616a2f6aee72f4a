using System.Text.Json;
using Wrenmark.Game;
using Wrenmark.Testing;

namespace Wrenmark.Desktop.Tests;

/// <summary>The program against the standalone server, each in a process of its own, as the README says to play against a running server.</summary>
public sealed class RunningServerTests
{
    [Fact]
    public async Task Given_only_the_servers_address_a_registered_players_chat_signs_in_and_pins_that_servers_key()
    {
        using var dir = new TempDir();
        await using var server = await ServerProcess.StartAsync(dir.File("server"), new Dictionary<string, string>());
        using var http = new HttpClient();
        var reply = await http.PostAsync(server.BaseUrl + "api/auth/sign_up", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["email"] = "ann@farm.test", ["password"] = "secret-ann", ["isFreeVersion"] = "true", ["device_id"] = "device-ann",
        }));
        using var signUp = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        // A machine where the player signed in before.
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, DesktopProgram.SettingsFile), JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["deviceId"] = "device-ann", ["user_token"] = signUp.RootElement.GetProperty("token").GetString()!,
        }));

        using var program = ProgramRun.Start(["--headless", "--seconds", "600", "--server-url", server.BaseUrl, "--data-dir", data, "--device-id", "device-ann"]);
        var log = Path.Combine(data, GameFiles.LogFileName);
        ProgramRun.WaitForLog(log, "success join", program);
        program.Interrupt();
        var (code, _, stderr) = program.WaitForExit();

        Assert.True(code == 0, stderr);
        var text = File.ReadAllText(log);
        Assert.DoesNotContain("Chat not connected", text);
        Assert.DoesNotContain("[exception]", text);
        using var pins = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "account-keys.json")));
        Assert.StartsWith(server.BaseUrl, pins.RootElement.EnumerateObject().Single().Name);
    }
}
