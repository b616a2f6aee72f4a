/*
 * Starts a real server, registers a player, then runs the program headless with that player's
 * saved sign-in and checks its log, exit code and pinned key. The settings must be written before
 * the program starts, and the log and pins are examined after it has exited.
 */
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
        var token = await SignUps.TokenAsync(server.BaseUrl, "ann@farm.test");
        // A machine where the player signed in before.
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        // The device id here matches the one passed on the command line below.
        File.WriteAllText(Path.Combine(data, DesktopProgram.SettingsFile), JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["deviceId"] = "device-ann@farm.test", ["user_token"] = token,
        }));

        // 600 seconds outlasts WaitForLog's limit of 120, so the interrupt ends a passing run.
        using var program = ProgramRun.Start(["--headless", "--seconds", "600", "--server-url", server.BaseUrl, "--data-dir", data, "--device-id", "device-ann@farm.test"]);
        var log = Path.Combine(data, GameFiles.LogFileName);
        ProgramRun.WaitForLog(log, "success join", program);
        program.Interrupt();
        var (code, _, stderr) = program.WaitForExit();

        Assert.True(code == 0, stderr);
        var text = File.ReadAllText(log);
        Assert.DoesNotContain("Chat not connected", text);
        Assert.DoesNotContain("[exception]", text);
        using var pins = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "account-keys.json")));
        // Single also fails if no key or more than one was pinned.
        Assert.StartsWith(server.BaseUrl, pins.RootElement.EnumerateObject().Single().Name);
    }
}
