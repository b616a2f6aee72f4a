/*
 * Checks the gift, action and day countdowns against a scripted server and a test clock. Helpers
 * build the gift and action controllers on bare objects with their own labels. A test then hands a
 * controller a server time directly, or lets Host.Server.GetServerTime bring one in from the
 * "Date" header. Frames have to run between the server time and the asserts on a label, because
 * the asserts read the drawn text and the active flags. Scripted replies for the action are
 * registered before the time is given, since the action asks for its data only once it has a time.
 */
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Tests.Money;

public sealed class CountdownTests : GameTest
{
    private static Text Label(string name) => new GameObject(name, rect: true).AddComponent<Text>();

    /// <summary>
    /// Call it after StartGame, because it replaces the signed-in player. The record is in place
    /// before the first frame, so the controller sees the chosen flag from its start. The ready
    /// text begins hidden, so a test that finds it active knows the controller showed it.
    /// </summary>
    private BonusController Gift(bool available = false)
    {
        var gift = new GameObject("TestGift").AddComponent<BonusController>();
        gift.TimeLeft = Label("TestGiftLeft");
        gift.GetBonusTextObject = new GameObject("TestGiftReady");
        gift.GetBonusTextObject.SetActive(false);
        Host.Server.CurrentPlayer = new SignInResponse { token = "t", player = new Player { bonusAvaible = available } };
        Host.Frames();
        return gift;
    }

    private ActionController Action()
    {
        var action = new GameObject("TestAction").AddComponent<ActionController>();
        action.TimeLeft = Label("TestActionLeft");
        action.ActionButton = new GameObject("TestActionButton");
        Host.Frames();
        return action;
    }

    /// <summary>
    /// Writes count and both times as JSON strings, the times in Unix seconds: an end one minute
    /// after the epoch becomes "60". The start of "0" puts the beginning long before the tests'
    /// dates, and the invariant culture keeps a decimal point whatever the machine's language.
    /// </summary>
    private static string ActionBody(string count, DateTime end) =>
        "{\"count\":\"" + count + "\",\"action\":{\"title\":\"Spring fair\",\"descr\":\"Double eggs\",\"start_time\":\"0\",\"end_time\":\"" +
        (end - DateTime.UnixEpoch).TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\"}}";

    /// <summary>
    /// The Utc kind matters where GetUtcOffset converts the value. DateTime equality compares ticks
    /// alone, so an equal date in an assert says nothing about its kind.
    /// </summary>
    private static DateTime Utc(int y, int mo, int d, int h, int mi, int s) => new(y, mo, d, h, mi, s, DateTimeKind.Utc);

    [Fact]
    public void The_gift_counts_down_to_the_next_day_and_then_refreshes_and_offers_the_gift()
    {
        StartGame();
        var gift = Gift();

        // Two seconds before midnight, so the next gift is due at 00:00 on 2 March and the label
        // starts at two seconds.
        gift.SetCurrentDateTme(Utc(2026, 3, 1, 23, 59, 58));
        Host.Frames(0);
        Assert.Equal("00h 00m 02s", gift.TimeLeft!.Value);
        Host.RunSeconds(1);
        Assert.Equal("00h 00m 01s", gift.TimeLeft.Value);
        Assert.False(gift.GetBonusTextObject!.ActiveSelf);

        // Leaves out the requests made so far, so the /api/me found below was sent as the
        // countdown ran out. One second is gone already, and another 2.5 carry the clock past zero
        // with time for the reply.
        var mark = Server.Requests.Count;
        Host.RunSeconds(2.5);
        Assert.Contains(Since(mark), r => r.Path == "/api/me");
        Assert.True(gift.GetBonusTextObject.ActiveSelf);
        Assert.False(gift.TimeLeft.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The rows cross a month's end, a year's end and 28 February of a leap year, where the next
    /// day is the 29th and not 1 March. The 10:00 start must not leak into NextBonus, which is
    /// midnight.
    /// </summary>
    [Theory]
    [InlineData(2026, 1, 31, 2026, 2, 1)]
    [InlineData(2026, 12, 31, 2027, 1, 1)]
    [InlineData(2028, 2, 28, 2028, 2, 29)]
    public void The_next_gift_day_rolls_over_month_and_year(int y, int m, int d, int ny, int nm, int nd)
    {
        StartGame();
        var gift = Gift();
        gift.SetCurrentDateTme(Utc(y, m, d, 10, 0, 0));
        Assert.Equal(Utc(ny, nm, nd, 0, 0, 0), gift.NextBonus);
    }

    [Fact]
    public void An_available_gift_is_offered_at_once_and_later_server_times_are_ignored_until_it_is_taken()
    {
        StartGame();
        var gift = Gift(available: true);

        gift.SetCurrentDateTme(Utc(2026, 3, 1, 12, 0, 0));
        Assert.True(gift.GetBonusTextObject!.ActiveSelf);
        Assert.False(gift.TimeLeft!.GameObject.ActiveSelf);

        // Clearing the flag on the record is not enough: the controller drops server times,
        // leaving CurrentDateTime at its default, until ResetCurrentDateTime ends the offer. After
        // that 12:00:01 is accepted, and 11h 59m 59s remain to midnight.
        Host.Server.CurrentPlayer.player!.bonusAvaible = false;
        gift.SetCurrentDateTme(Utc(2026, 3, 1, 12, 0, 1));
        Assert.Equal(default, gift.CurrentDateTime);

        gift.ResetCurrentDateTime();
        Assert.False(gift.GetBonusTextObject.ActiveSelf);
        gift.SetCurrentDateTme(Utc(2026, 3, 1, 12, 0, 1));
        Host.Frames(0);
        Assert.Equal("11h 59m 59s", gift.TimeLeft.Value);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void The_gift_is_asked_for_only_when_the_player_record_offers_it(bool available, int asked)
    {
        StartGame();
        var gift = Gift(available);
        var mark = Server.Requests.Count;

        gift.GetBonus();
        Host.Frames();

        // The path is compared exactly, double slash included. Without an offered gift the call
        // must end before any request is sent.
        Assert.Equal(asked, Since(mark).Count(r => r.Path == "//api/players/set-bonus-100"));
    }

    [Fact]
    public void An_action_shows_only_the_hours_of_its_last_day_and_hides_its_button_when_over()
    {
        var now = Utc(2026, 3, 1, 12, 0, 0);
        // A day and a half is 36 hours. The label shows only the hours part of the span, 36 - 24 =
        // 12, and gives no sign of the whole day.
        Server.On("GET", "//api/get-action", 200, ActionBody("1", now.AddDays(1.5)));
        StartGame();
        var action = Action();

        action.SetCurrentDateTime(now);
        Host.Frames();
        Assert.Equal("12h 00m 00s", action.TimeLeft!.Value);
        Assert.True(action.ActionButton!.ActiveSelf);
        Assert.Equal("Spring fair", action.ActionInfo!.action!.title);

        // Registering the route again changes what the next fetch gets, and the new server time
        // triggers that fetch. The end is now three seconds away, so four seconds of running pass
        // it.
        Server.On("GET", "//api/get-action", 200, ActionBody("1", now.AddSeconds(3)));
        action.SetCurrentDateTime(now);
        Host.Frames();
        Host.RunSeconds(4);
        Assert.False(action.ActionButton.ActiveSelf);
    }

    [Fact]
    public void Each_server_time_corrects_a_running_action_countdown_without_starting_another()
    {
        var now = Utc(2026, 3, 1, 12, 0, 0);
        Server.On("GET", "//api/get-action", 200, ActionBody("1", now.AddHours(1)));
        StartGame();
        var action = Action();
        action.SetCurrentDateTime(now);
        Host.Frames();

        // Three refreshes, each with the server's time twenty seconds on.
        for (var refresh = 1; refresh <= 3; refresh++)
        {
            Host.RunSeconds(20);
            // The time handed over matches what the test clock has run, so a correction should not
            // move the countdown.
            action.SetCurrentDateTime(now.AddSeconds(20 * refresh));
            Host.Frames();
        }
        Host.RunSeconds(10);

        // Three times 20 seconds and 10 more make 70, and 3600 - 70 = 3530 seconds, or 58m 50s.
        // Countdowns running side by side could still show the right text, so the log line written
        // at a start is counted too.
        Assert.Equal("00h 58m 50s", action.TimeLeft!.Value);
        Assert.Equal(1, Host.LogCount("count down AC start"));
    }

    [Fact]
    public void An_action_counts_down_when_fields_it_never_reads_come_as_numbers()
    {
        var now = Utc(2026, 3, 1, 12, 0, 0);
        // Slips three bare numbers in ahead of the title, while the fields the countdown uses stay
        // strings. A reply rejected over them would leave the label unset and log "Unreadable
        // reply".
        Server.On("GET", "//api/get-action", 200,
            ActionBody("1", now.AddHours(2)).Replace("\"title\"", "\"id\":17,\"status\":1,\"created_at\":1767225600,\"title\""));
        StartGame();
        var action = Action();

        action.SetCurrentDateTime(now);
        Host.Frames();

        Assert.Equal("02h 00m 00s", action.TimeLeft!.Value);
        Assert.DoesNotContain(Host.LogText, l => l.Contains("Unreadable reply"));
    }

    /// <summary>
    /// Either there is no action object at all, or there is one that ended two seconds after the
    /// epoch. Both come with a count of "0".
    /// </summary>
    [Theory]
    [InlineData("{\"count\":\"0\",\"action\":null}")]
    [InlineData("{\"count\":\"0\",\"action\":{\"start_time\":\"1\",\"end_time\":\"2\"}}")]
    public void No_running_action_hides_its_button_at_once(string body)
    {
        Server.On("GET", "//api/get-action", 200, body);
        StartGame();
        var action = Action();

        action.SetCurrentDateTime(Utc(2026, 3, 1, 12, 0, 0));
        Host.Frames();

        Assert.False(action.ActionButton!.ActiveSelf);
        Assert.False(action.timerRefresh);
    }

    /// <summary>The server's clock comes only from the "date" header, as a UTC instant, whatever this machine's zone.</summary>
    [Theory]
    [InlineData("Asia/Tokyo")]
    [InlineData("America/Los_Angeles")]
    public void Both_countdowns_agree_with_the_server_in_a_zone_east_or_west_of_utc(string zone)
    {
        // Two seconds before the month ends in UTC. In Tokyo it is already 08:59:58 on 1 February,
        // in Los Angeles still 15:59:58 on 31 January, so a local time slipping in would change
        // the date or the countdown.
        var server = Utc(2026, 1, 31, 23, 59, 58);
        Server.On("GET", "/api/get-time", _ => new ScriptedReply(200) { Headers = { ["Date"] = server.ToString("R") } });
        Server.On("GET", "//api/get-action", 200, ActionBody("1", server.AddHours(1)));
        var previous = Environment.GetEnvironmentVariable("TZ");
        Environment.SetEnvironmentVariable("TZ", zone);
        // The runtime caches the local zone, so the new TZ value is read only after the cache is
        // dropped.
        TimeZoneInfo.ClearCachedData();
        try
        {
            // Proves the switch took hold. With a zero offset the test would pass without testing
            // anything.
            Assert.NotEqual(TimeSpan.Zero, TimeZoneInfo.Local.GetUtcOffset(server));
            StartGame();
            var gift = Gift();
            var action = Action();

            Host.Server.GetServerTime();
            Host.Frames(2);

            Assert.Equal(server, gift.CurrentDateTime);
            Assert.Equal("00h 00m 02s", gift.TimeLeft!.Value);
            Assert.Equal("01h 00m 00s", action.TimeLeft!.Value);
        }
        finally
        {
            // The variable and the cached zone belong to the whole process, so both are put back
            // even when an assert fails, or later tests would run in this zone.
            Environment.SetEnvironmentVariable("TZ", previous);
            TimeZoneInfo.ClearCachedData();
        }
    }

    /// <summary>
    /// The gift, the day and an action all end at the server's midnight; the clock jumps five minutes with no frame
    /// drawn (the window in the background, or frames slower than their cap) and then runs on.
    /// </summary>
    [Fact]
    public void Countdowns_to_one_moment_keep_the_clocks_time_through_lost_frames_and_read_alike()
    {
        // Three separate sources name the same moment: the gift's next day, the 14400 seconds of
        // the day timer and the action's end four hours on.
        var server = Utc(2026, 3, 1, 20, 0, 0);
        Server.On("GET", "/api/get-time", _ => new ScriptedReply(200) { Headers = { ["Date"] = server.ToString("R") } });
        Server.On("GET", "/api/get-time-to", 200, "{\"time\":14400}");
        Server.On("GET", "//api/get-action", 200, ActionBody("1", server.AddHours(4)));
        StartGame();
        var gift = Gift();
        var action = Action();
        var day = new GameObject("TestTimer").AddComponent<TimerScript>();
        day.TimerCounter = Label("TestTimerText");
        Host.Server.GetServerTime();
        Host.Frames(2);
        string[] Shown() => [gift.TimeLeft!.Value, action.TimeLeft!.Value, day.TimerCounter!.Value];
        Assert.Equal(["04h 00m 00s", "04h 00m 00s", "04h 00m 00s"], Shown());

        // Moves the clock without a frame. After 301.5 seconds 03h 54m 58.5s remain, while a
        // countdown adding up frame times would still stand near 03h 59m. The prefix accepts any
        // second from 50 to 59, so the exact frame does not matter.
        Host.Clock.Advance(TimeSpan.FromMinutes(5));
        Host.RunSeconds(1.5);
        var now = Shown();
        Assert.All(now, t => Assert.Equal(now[0], t));
        Assert.StartsWith("03h 54m 5", now[0]);

        Host.RunSeconds(60);
        Assert.All(Shown(), t => Assert.StartsWith("03h 53m 5", t));
    }

    [Theory]
    [InlineData("not a date")]
    [InlineData("")]
    // The last day there is: no next day to count to.
    [InlineData("Fri, 31 Dec 9999 23:59:59 GMT")]
    public void A_server_time_reply_without_a_date_to_count_from_reaches_neither_countdown_and_a_later_one_still_does(string header)
    {
        // The reply reads this variable when it is asked for, so assigning it later changes the
        // header without registering the route again.
        var date = header;
        Server.On("GET", "/api/get-time", _ => new ScriptedReply(200) { Headers = { ["Date"] = date } });
        StartGame();
        var gift = Gift();
        var action = Action();
        var mark = Server.Requests.Count;

        Host.Server.GetServerTime();
        Host.Frames(2);

        Assert.Equal(default, gift.CurrentDateTime);
        // The action fetches its data only after receiving a time, so no request shows that the
        // bad header never reached it.
        Assert.DoesNotContain(Since(mark), r => r.Path == "//api/get-action");
        Assert.Null(action.ActionInfo);

        date = "Sun, 01 Mar 2026 23:00:00 GMT";
        Host.Server.GetServerTime();
        Host.Frames(2);
        Assert.Equal("01h 00m 00s", gift.TimeLeft!.Value);
        Assert.NotNull(action.ActionInfo);
        // The bad header must be turned away without throwing: adding a day to the last date a
        // DateTime can hold raises an exception.
        Assert.DoesNotContain(Host.Logs, l => l.Level == Engine.Platform.LogLevel.Exception);
    }

    /// <summary>
    /// 100000 seconds are 27h 46m 40s, shown without the full day as 03h. 59.9996 rounds up to a
    /// whole minute, which must carry over and not read as 60 seconds.
    /// </summary>
    [Theory]
    [InlineData(3725f, "01h 02m 05s")]
    [InlineData(100000f, "03h 46m 40s")]
    [InlineData(59.9996f, "00h 01m 00s")]
    public void The_server_countdown_shows_hours_minutes_and_seconds_of_the_day(float seconds, string text) =>
        Assert.Equal(text, TimerScript.Format(seconds));

    [Fact]
    public void The_server_countdown_takes_the_servers_value_and_hides_the_timer_the_frame_after_it_reaches_zero()
    {
        Server.On("GET", "/api/get-time-to", 200, "{\"time\":0}");
        StartGame();
        var display = new GameObject("TestTimer");
        // The object carrying the script is also the game's timer, set before the script is added,
        // so the object hidden at zero is the one checked.
        Host.Game.timer = display;
        var script = display.AddComponent<TimerScript>();
        script.TimerCounter = Label("TestTimerText");

        // The first frame brings the server's zero into totalTime, within 0.2 seconds, and the
        // second hides the display.
        Host.Frames();
        Assert.Equal(0f, script.totalTime, 0.2f);
        Host.Frames();
        Assert.False(display.ActiveSelf);
    }
}
