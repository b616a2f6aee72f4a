/*
 * Starts the whole game with the log window's option set and checks how its toggle button gets
 * along with the rest of the interface. The tests compare the toggle's rectangle with the game's
 * pictures and with the drawn texts, then press it and use keys while a pop-up is open. The option
 * goes in through the seed callback of StartGame, and frames must run before anything drawn can be
 * read.
 */
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;
using Wrenmark.Engine.Hosting;
using Wrenmark.Support;
using Wrenmark.Tests.Accounts;

namespace Wrenmark.Tests.Support;

public sealed class LogToggleTests : GameTest
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_log_toggle_covers_nothing_of_the_main_screen(int width, int height)
    {
        // With an action running, so its tag and countdown are on screen too.
        var end = (DateTimeOffset.UtcNow.AddHours(5) - DateTimeOffset.UnixEpoch).TotalSeconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
        // The replies are set before the game starts, so its first requests find them. Start time
        // 0 and an end five hours ahead, in whole Unix seconds, make the action a running one.
        Server.On("GET", "//api/get-action", 200, "{\"count\":\"1\",\"action\":{\"title\":\"Fair\",\"descr\":\"\",\"start_time\":\"0\",\"end_time\":\"" + end + "\"}}");
        Server.On("POST", "//api/auth/incognito", 200, Bodies.SignIn("guest-token", Bodies.Player(incognito: true)));
        StartGame(seed: () => Host.Options = Host.Options with { LogWindow = true });
        Host.Runtime.ScreenSize = new Vector2(width, height);
        // Waits at most 50 frames for the action button, the sign that the reply has been handled;
        // without it the check below could pass on a screen that lacks the button.
        Assert.True(Host.RunUntil(() => ActionController.Instance?.ActionButton?.ActiveSelf == true, 50));
        Host.Frames();
        var toggle = GameObject.FindFirst<RuntimeLogWindow>()!.ToggleRect;

        // Every picture the player sees on the main screen, backgrounds that fill the screen aside.
        var screen = width * height;
        // Invisible pictures are skipped, and so are those of a quarter of the screen or more,
        // which at 540 by 960 means 129,600 square pixels. Paths are collected so that a failure
        // names what is covered.
        var covered = GameObject.FindAll<Image>()
            .Where(i => i.GameObject.Path.StartsWith("UICanvas/", StringComparison.Ordinal) && i.Color.A > 0)
            .Where(i => i.GameObject.Rect!.ScreenRect is var r && r.Width * r.Height < screen / 4f && Overlap(r, toggle))
            .Select(i => i.GameObject.Path);
        Assert.Empty(covered);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_toggle_shows_only_when_the_log_window_is_switched_on(bool switchedOn)
    {
        StartGame(seed: () => Host.Options = Host.Options with { LogWindow = switchedOn });
        Host.Frames();
        var toggle = GameObject.FindFirst<RuntimeLogWindow>()!.ToggleRect;
        // The place is compared as well as the text, since a "+" drawn elsewhere would say nothing
        // about the toggle.
        Assert.Equal(switchedOn, Host.Host.Draw.Commands.Any(c => c.Kind == DrawKind.Text && c.Text == "+" && Overlap(c.Rect, toggle)));
    }

    [Fact]
    public void Over_an_open_window_the_toggle_stays_away_F10_opens_the_log_and_Escape_closes_the_log_before_the_window()
    {
        StartGame(seed: () => Host.Options = Host.Options with { LogWindow = true });
        Host.Frames();
        // A window whose corner lies clear of the toggle's place: a press there must reach nothing.
        Host.Open(PopUpType.Converter);
        var log = GameObject.FindFirst<RuntimeLogWindow>()!;
        var toggle = log.ToggleRect;
        // The press goes through the pointer at the toggle's usual centre; neither the log may
        // open nor the converter close.
        Host.Host.Click(new Vector2(toggle.X + toggle.Width / 2, toggle.Y + toggle.Height / 2));
        Host.Frames(2);
        Assert.False(log.isLogWindowOpenned);
        Assert.True(Host.IsOpen(PopUpType.Converter));

        Host.Host.PressKey(Key.F10);
        Host.Frames();
        Assert.True(log.isLogWindowOpenned);

        // The log is drawn over everything, so it is the one Escape closes.
        Host.Host.PressKey(Key.Escape);
        // A full second passes so that the converter, had it taken the key too, would have had
        // time to close.
        Host.RunSeconds(1);
        Assert.False(log.isLogWindowOpenned);
        Assert.True(Host.IsOpen(PopUpType.Converter));
        Host.Host.PressKey(Key.Escape);
        Host.RunSeconds(1);
        Assert.False(Host.IsOpen(PopUpType.Converter));
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at x = 10 is clear of one starting there.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
