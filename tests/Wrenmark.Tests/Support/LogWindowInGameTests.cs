/*
 * Follows the log window through the running game, with messages arriving by the platform log and
 * by a real server call. It checks that one window survives a scene load with its entries, and
 * that a server reply is logged in its own tint.
 */
using Wrenmark.Engine;
using Wrenmark.Engine.Media;
using Log = Wrenmark.Engine.Platform.Log;

namespace Wrenmark.Tests.Support;

public sealed class LogWindowInGameTests : GameTest
{
    /// <summary>
    /// Inactive windows count too, so a hidden second copy left by a reload fails here.
    /// </summary>
    private static RuntimeLogWindow Only() => Assert.Single(GameObject.FindAll<RuntimeLogWindow>(includeInactive: true));

    [Fact]
    public void The_window_and_its_entries_outlive_a_scene_reload()
    {
        StartGame();
        var window = Only();
        Log.Info("before the reload");

        Host.Runtime.Scenes.LoadScene(MainScene.Index);
        Host.Frames(2);
        Log.Info("after the reload");

        Assert.Same(window, Only());
        Assert.True(window.IsAlive);
        var messages = window.logs.Select(e => e.message).ToList();
        Assert.Contains("before the reload", messages);
        Assert.Contains("after the reload", messages);
        // A window that subscribed again on the reload would hold this message twice.
        Assert.Single(messages, m => m == "after the reload");
    }

    [Fact]
    public void A_password_reset_reaches_the_log_and_shows_in_cyan()
    {
        Server.On("POST", "/api/auth/forgot", 202, "successfully");
        StartGame();
        Host.Server.ResetPassword("hen@farm.test", null);
        Host.Frames(2);

        var line = $"ResetPassword; URL = {Server.BaseUrl}api/auth/forgot; Response: successfully;";
        // The whole captured log is the failure message, which shows how the real line differs.
        Assert.True(Host.Logged(line), string.Join("\n", Host.LogText));
        var entry = Assert.Single(Only().logs, e => e.message == line);
        Assert.Equal(Color.Cyan, entry.tint);
    }
}
