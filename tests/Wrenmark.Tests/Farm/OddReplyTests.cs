/*
 * Feeds the game replies with nulls, missing objects, wrong types, cut-off JSON or huge bodies,
 * and checks the state that results. Most replies sit in a table of named cases, each with an
 * Arrange, Act and Check step that a single theory runs in that order, with three frames before
 * the check. The remaining tests cover payment pages, the refresh period, a null player and the
 * length of logged replies. Several also require that no exception was logged.
 */
using Wrenmark.Engine.Data;
using static Wrenmark.Api.ServerManager;

namespace Wrenmark.Tests.Farm;

/// <summary>Replies a server should not send but might: the game stays correct, not only alive.</summary>
public sealed class OddReplyTests : FarmTest
{
    /// <summary>
    /// A hen with id 5 and three eggs on (0, 0), for the harvest case.
    /// </summary>
    private const string HenOnFirstCell = "{\"id\":2,\"player_id\":7,\"pos_x\":0,\"pos_y\":0,\"chicken\":{\"id\":5,\"cell_id\":2,\"chicken_id\":1,\"eggs_laid\":3}}";

    /// <summary>
    /// The steps receive the test instance as an argument because the table is static and has no
    /// instance of its own to use.
    /// </summary>
    private sealed record Case(Action<OddReplyTests> Arrange, Action<OddReplyTests> Act, Action<OddReplyTests> Check);

    /// <summary>
    /// The keys serve as test names too, so they must be unique and say what is odd about the
    /// reply.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["a null in the field list"] = new(
            t => t.StartFarm(FarmBodies.List("null", FarmBodies.Cell(2, 0, 0, FarmBodies.Chicken(5, 2, eggs: 3)), FarmBodies.Cell(3, 1, 0))),
            t => t.Host.Game.UpdateAllInfo(),
            t =>
            {
                // The null comes first in the list, so these checks fail if reading stops there or
                // the later entries are lost.
                Assert.Equal(3, t.CellAt(0, 0).LayedEggs);
                Assert.False(t.CellAt(1, 0).IsLocked);
                // Said once, not on every refresh.
                Assert.Equal(1, t.Host.LogCount("The server sent 1 empty entries in the field; they were skipped"));
            }),
        ["a null in the placement reply"] = new(
            t =>
            {
                // The usable entry follows the null, and it must still reach cell (1, 0).
                t.Server.On("POST", "/api/me/chickens", 200, FarmBodies.List("null", FarmBodies.Placed(chickenId: 90, cellId: 3, x: 1, y: 0, eggs: 2)));
                t.StartFarm(FarmBodies.List(FarmBodies.Cell(3, 1, 0)));
            },
            t => t.CellAt(1, 0).PlaceChicken(t.Host.Game.ChickenTypeResponses![0]),
            t =>
            {
                Assert.Equal(90, t.CellAt(1, 0).ChickenResponse!.id);
                // The follow-ups still run: the player record is read again and the rate-us window opens.
                Assert.Equal(2, t.Server.To("/api/me").Count);
                Assert.True(t.Host.PopUps.IsPopUpActive(PopUpType.RateUs));
            }),
        ["a placement entry without its cell"] = new(
            t =>
            {
                // Hen 91 names its cell only by id and has no cell object, so the entry gives no
                // position; hen 92 is complete.
                t.Server.On("POST", "/api/me/chickens", 200,
                    FarmBodies.List("{\"id\":91,\"cell_id\":3,\"chicken_id\":1}", FarmBodies.Placed(chickenId: 92, cellId: 4, x: 2, y: 0)));
                t.StartFarm(FarmBodies.List(FarmBodies.Cell(3, 1, 0), FarmBodies.Cell(4, 2, 0)));
            },
            t =>
            {
                t.Host.Server.PlaceChicken(1, 3, null);
                // The field reply changes only after the farm has started, so hen 91 can appear on
                // (1, 0) only through a second read of the field.
                t.Server.On("GET", "/api/me/cells", 200,
                    FarmBodies.List(FarmBodies.Cell(3, 1, 0, FarmBodies.Chicken(91, 3)), FarmBodies.Cell(4, 2, 0, FarmBodies.Chicken(92, 4))));
            },
            t =>
            {
                // Nothing lands on (0, 0); the field read again shows where the chicken went.
                Assert.Null(t.CellAt(0, 0).ChickenResponse);
                Assert.Equal(91, t.CellAt(1, 0).ChickenResponse!.id);
                Assert.Equal(92, t.CellAt(2, 0).ChickenResponse!.id);
                // One read belongs to the start and one to the placement that could not be fully
                // applied.
                Assert.Equal(2, t.Server.To("/api/me/cells").Count);
            }),
        ["a null among the chicken types, the count as a number"] = new(
            t => t.StartFarm(types: "{\"meta\":{\"count\":3},\"items\":[null," + FarmBodies.Type(4) + "," + FarmBodies.Type(6) + "]}"),
            _ => { },
            t => Assert.Equal([4, 6], t.Host.Game.ChickenTypeResponses!.Select(c => c.id))),
        ["an id of null in the player record"] = new(
            t => t.StartFarm(),
            t =>
            {
                // The unusable id must not cost the rest of the record: 321 coins and 45 eggs
                // still apply.
                t.Server.On("GET", "/api/me", 200, "{\"player\":{\"id\":null,\"balance_coins\":321,\"balance_eggs\":45}}");
                t.Host.Server.GetUserInfo(null, UserInfoUpdateType.JustRefresh);
            },
            t => Assert.Equal((321, 45), (t.Host.Game.Coins, t.Host.Game.Eggs))),
        ["a harvest reply without its owner"] = new(
            t =>
            {
                // The status is a success, but the reply has no player object and so no new
                // balance. The harvest is then not applied by halves: the cell keeps its 3 eggs
                // and the balance stays at 10.
                t.Server.On("POST", "/api/me/chickens/5/harvest", 200,
                    "{\"id\":5,\"cell_id\":2,\"chicken_id\":1,\"cell\":{\"id\":2,\"player_id\":7,\"pos_x\":0,\"pos_y\":0}}");
                t.StartFarm(FarmBodies.List(HenOnFirstCell), eggs: 10);
            },
            t => t.Host.Server.HarvestEggs(5, null),
            t =>
            {
                Assert.Equal(3, t.CellAt(0, 0).LayedEggs);
                Assert.Equal(10, t.Host.Game.Eggs);
            }),
    };

    /// <summary>
    /// Only the names are handed to the test runner, since strings can be listed and serialised
    /// while delegates cannot; the theory looks the case up again by name.
    /// </summary>
    public static TheoryData<string> Names => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void An_odd_reply_is_applied_as_far_as_it_makes_sense_and_never_throws(string name)
    {
        var c = Cases[name];
        c.Arrange(this);
        c.Act(this);
        Host.Frames(3);
        c.Check(this);
        // An exception caught and logged inside the game would not reach the test by itself, so
        // the log is searched for it.
        Assert.DoesNotContain(Host.Logs, l => l.Level == Engine.Platform.LogLevel.Exception);
    }

    /// <summary>
    /// Wrong types in status, amount, id or currency do not stop the page from opening. A numeric
    /// fail_reason does, and so does a body cut off in the middle.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"pending\",\"amount\":\"4.99\",\"id\":null,\"data\":{\"invoice_url\":\"http://127.0.0.1:1/pay/KEY123\"}}", true)]
    [InlineData("{\"status\":7,\"currency\":[],\"data\":{\"invoice_url\":\"http://127.0.0.1:1/pay/KEY123\"}}", true)]
    [InlineData("{\"data\":{\"invoice_url\":\"http://127.0.0.1:1/pay/KEY123\",\"fail_reason\":7}}", false)]
    [InlineData("{\"data\":{\"invoice_url\":\"http://127.0.0.1:1/pay/KEY123", false)]
    public void A_payment_reply_opens_its_page_despite_odd_unread_fields_and_never_logs_the_key(string body, bool opens)
    {
        Server.On("POST", "/api/me/cells", 200, body);
        StartFarm();
        var urls = new List<string>();
        // Opened addresses are collected in the list, and the capture ends with the test.
        using var capture = FarmInput.CaptureUrls(urls);

        Host.Server.BuyCell(0, 3, DepositTypes.Test, null);
        Host.Frames();

        Assert.Equal(opens ? ["http://127.0.0.1:1/pay/KEY123"] : [], urls);
        // This matters most for the cut-off body, where a parse error could easily quote the raw
        // text.
        Assert.DoesNotContain(Host.LogText, l => l.Contains("KEY123"));
    }

    [Fact]
    public void A_refresh_period_of_zero_still_waits_the_shortest_period()
    {
        StartFarm();
        Host.Game.RefreshTime = 0;
        // Runs past any wait that began under the earlier period, so that the count starts when
        // the shortest period is already in force.
        Host.RunSeconds(GameManager.MinRefreshSeconds * 2 + 1);
        var mark = Server.To("/api/me/cells").Count;
        Host.RunSeconds(GameManager.MinRefreshSeconds * 3);
        // Three periods hold three refreshes, or two if the last falls just past the end; a period
        // of zero taken literally would give far more.
        Assert.InRange(Server.To("/api/me/cells").Count - mark, 2, 3);
    }

    [Fact]
    public void A_current_player_set_to_null_reads_as_the_empty_record()
    {
        StartFarm();
        // The property must still return a record afterwards, because callers read its token
        // without checking for null.
        Host.Server.CurrentPlayer = null!;
        Assert.Equal("", Host.Server.CurrentPlayer.token);
        Host.Game.UpdateAllInfo();
        Host.Server.PlaceChicken(1, 1, null);
        Host.Frames(2);
        Assert.DoesNotContain(Host.Logs, l => l.Level == Engine.Platform.LogLevel.Exception);
    }

    [Fact]
    public void A_huge_unreadable_reply_is_logged_by_its_start_only()
    {
        StartFarm();
        Server.On("GET", "/api/me/cells", 200, "<html>" + new string('x', 200_000));
        Host.Game.UpdateAllInfo();
        Host.Frames();

        var line = Assert.Single(Host.LogText, l => l.StartsWith("Unreadable reply where a List", StringComparison.Ordinal));
        // The range leaves room for about a thousand characters of the body plus the wording
        // around them.
        Assert.InRange(line.Length, 1000, 1200);
        // The full length is still reported: 6 characters of "<html>" plus 200,000 make 200006.
        Assert.EndsWith("(200006 characters)", line);
    }
}
