/*
 * Checks the farm's server operations from both ends: the request each one sends and what the game
 * does with the reply. One table drives the request test and the lost-connection test, with
 * Perform turning an operation's name into the call. The remaining tests script a reply, call the
 * server manager directly and then compare balances, cells, windows and log lines. Routes needed
 * during start-up must be scripted before StartFarm, and a mark taken after it keeps start-up
 * requests out of the checks.
 */
using Wrenmark.Engine.Platform;

namespace Wrenmark.Tests.Farm;

public sealed class FarmRequestTests : FarmTest
{
    /// <summary>
    /// The numbers must match the arguments in Perform. FreeCell and HarvestEggs repeat their id in
    /// the query and send no form fields. Paying with money uses the same address as paying with
    /// coins and differs by the payment_system field.
    /// </summary>
    public static TheoryData<string, string, string> Table => new()
    {
        // operation, raw target, form fields in order
        { "PlaceChicken", "/api/me/chickens", "chicken_id=3&cell_id=41" },
        { "PlaceChickenWithMoney", "/api/me/chickens", "chicken_id=3&cell_id=41&payment_system=perfect-money" },
        { "FreeCell", "/api/me/cells/12/free?cell_id=12", "" },
        { "HarvestEggs", "/api/me/chickens/77/harvest?player_chicken_id=77", "" },
        { "ConvertEggs", "/api/me/convert", "coins=2" },
        { "BuyCell", "/api/me/cells", "pos_x=1&pos_y=4&payment_system=payeer" },
        { "BuyCellWithGold", "/api/me/cells", "pos_x=1&pos_y=4" },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_farm_operation_posts_its_url_with_the_current_token_and_its_fields(string operation, string target, string fields)
    {
        StartFarm();
        // Requests made while the farm started lie before this mark and are not examined.
        var mark = Server.Requests.Count;
        var sm = Host.Server;
        Perform(sm, operation);
        Host.Frames();

        AssertFirstSentSince(mark, "POST", target, "Bearer player-token", fields);
        // The server address ends in a slash, so the leading one of the target is cut before
        // joining.
        Assert.True(Host.Logged(Host.Server.SERVER_URL + target.TrimStart('/')));
    }

    /// <summary>
    /// An unknown name calls nothing, and the tests then fail for want of a request or an error. A
    /// new table row therefore needs its case here.
    /// </summary>
    private static void Perform(ServerManager sm, string operation)
    {
        switch (operation)
        {
            case "PlaceChicken": sm.PlaceChicken(3, 41, null); break;
            case "PlaceChickenWithMoney": sm.PlaceChickenWithMoney(3, 41, DepositTypes.PerfectMoney, null); break;
            case "FreeCell": sm.FreeCell(12, null); break;
            case "HarvestEggs": sm.HarvestEggs(77, null); break;
            case "ConvertEggs": sm.ConvertEggs(2, null); break;
            case "BuyCell": sm.BuyCell(1, 4, DepositTypes.Payeer, null); break;
            case "BuyCellWithGold": sm.BuyCellWithGold(1, 4, null); break;
        }
    }

    /// <summary>
    /// Taken from the first column of the table, so a new operation gets the connection test as
    /// well.
    /// </summary>
    public static TheoryData<string> Operations => new(Table.Select(row => (string)row[0]));

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_farm_operation_without_a_reply_raises_the_connection_error_once(string operation)
    {
        StartFarm();
        var sm = Host.Server;
        // The address is changed only after the farm has started, so the operation under test is
        // the one that fails.
        sm.SERVER_URL = ScriptedServer.ClosedPortUrl();
        var errors = 0;
        Action<string> onError = _ => errors++;
        // The event is static, so the handler must come off again even when an assertion or call
        // throws.
        ServerManager.OnConnectionError.Add(onError);
        try
        {
            Perform(sm, operation);
            Host.Frames();
        }
        finally { ServerManager.OnConnectionError.Remove(onError); }

        Assert.Equal(1, errors);
        Assert.True(Host.PopUps.IsPopUpActive(PopUpType.NoInternet));
    }

    [Theory]
    [InlineData("place")]
    [InlineData("harvest")]
    [InlineData("convert")]
    [InlineData("free")]
    public void A_refusal_with_401_asks_the_player_to_register_and_changes_nothing(string operation)
    {
        Server.On("POST", "/api/me/chickens", 401);
        Server.On("POST", "/api/me/chickens/5/harvest", 401);
        Server.On("POST", "/api/me/convert", 401);
        Server.On("POST", "/api/me/cells/2/free", 401);
        // Hen 5 stands on cell 2 with 4 eggs, which matches the ids used in the routes and calls.
        // Coins, eggs and laid eggs have distinct nonzero values, so a change to any of them would
        // show.
        StartFarm(FarmBodies.List(FarmBodies.Cell(2, 0, 0, FarmBodies.Chicken(5, 2, eggs: 4))), coins: 300, eggs: 500);
        StandInWindow(PopUpType.RegistrationRequired);

        switch (operation)
        {
            case "place": Host.Server.PlaceChicken(1, 2, null); break;
            case "harvest": Host.Server.HarvestEggs(5, null); break;
            case "convert": Host.Server.ConvertEggs(1, null); break;
            case "free": Host.Server.FreeCell(2, null); break;
        }
        Host.Frames();

        Assert.True(Host.PopUps.IsPopUpActive(PopUpType.RegistrationRequired));
        Assert.Equal((300, 500), (Host.Game.Coins, Host.Game.Eggs));
        Assert.Equal(4, CellAt(0, 0).LayedEggs);
    }

    [Fact]
    public void A_placement_reply_fills_the_cell_and_rereads_the_player_for_the_coins_it_cost()
    {
        Server.On("POST", "/api/me/chickens", 200, FarmBodies.List(FarmBodies.Placed(chickenId: 90, cellId: 3, x: 1, y: 0, eggs: 2)));
        StartFarm(FarmBodies.List(FarmBodies.Cell(3, 1, 0)));
        var mark = Server.Requests.Count;
        // Replaces the start-up reply, so the 0 coins can only come from the reread. Its token is
        // null, and the last assertion shows that the stored token survives such a reply.
        Server.On("GET", "/api/me", 200, Bodies.SignIn(null, Bodies.Player(coins: 0)));

        Host.Server.PlaceChicken(1, 3, null);
        // Two frames, because the reread is sent only after the placement reply has been handled.
        Host.Frames(2);

        var cell = CellAt(1, 0);
        Assert.Equal(90, cell.ChickenResponse!.id);
        Assert.Equal(2, cell.LayedEggs);
        Assert.Single(Since(mark), r => r.Path == "/api/me" && r.Method == "GET");
        Assert.Equal(0, Host.Game.Coins);
        Assert.Equal("player-token", Host.Server.CurrentPlayer.token);
    }

    [Fact]
    public void A_harvest_updates_the_balances_before_the_cell()
    {
        // The cell's 6 eggs added to the balance of 124 give the 130 in the reply.
        Server.On("POST", "/api/me/chickens/5/harvest", 200, FarmBodies.Harvested(5, 2, 0, 0, coins: 77, eggs: 130));
        StartFarm(FarmBodies.List(FarmBodies.Cell(2, 0, 0, FarmBodies.Chicken(5, 2, eggs: 6))), eggs: 124);
        // Starts as null so that an event that never fires cannot pass for a cell with 0 eggs.
        int? eggsOnCellWhenBalanceChanged = null;
        // Reads the cell from inside the balance event. Finding the old 6 eggs there proves that
        // the cell is cleared afterwards; listeners may rely on that order.
        Action<int> onEggs = _ => eggsOnCellWhenBalanceChanged = CellAt(0, 0).LayedEggs;
        GameManager.OnEggsCountChanges.Add(onEggs);
        try
        {
            Host.Server.HarvestEggs(5, null);
            Host.Frames();
        }
        finally { GameManager.OnEggsCountChanges.Remove(onEggs); }

        Assert.Equal(6, eggsOnCellWhenBalanceChanged);
        Assert.Equal((77, 130), (Host.Game.Coins, Host.Game.Eggs));
        Assert.Equal(0, CellAt(0, 0).LayedEggs);
        Assert.False(CellAt(0, 0).Collectable!.GameObject.ActiveSelf);
        // Harvesting takes the eggs and leaves the hen.
        Assert.NotNull(CellAt(0, 0).ChickenResponse);
    }

    [Fact]
    public void Freeing_a_cell_applies_the_reply_and_a_refused_free_is_logged()
    {
        // Cell 2 is freed by a reply without a chicken, while the refused cell 4 must keep its
        // hen.
        Server.On("POST", "/api/me/cells/2/free", 200, FarmBodies.Cell(2, 0, 0));
        Server.On("POST", "/api/me/cells/4/free", 500);
        StartFarm(FarmBodies.List(FarmBodies.Cell(2, 0, 0, FarmBodies.Chicken(5, 2)), FarmBodies.Cell(4, 1, 0, FarmBodies.Chicken(6, 4))));

        Host.Server.FreeCell(2, null);
        Host.Server.FreeCell(4, null);
        Host.Frames();

        Assert.Null(CellAt(0, 0).ChickenResponse);
        Assert.NotNull(CellAt(1, 0).ChickenResponse);
        Assert.True(Host.Logged("cell_id: 4"));
        Assert.True(Host.Logged("HTTP/1.1 500 Internal Server Error"));
    }

    [Fact]
    public void Buying_a_cell_with_coins_rereads_player_and_field()
    {
        // The reply says nothing about the cell, so the game has to fetch the player and the field
        // again to learn the outcome.
        Server.On("POST", "/api/me/cells", 200, "{\"ok\":true}");
        StartFarm();
        var mark = Server.Requests.Count;

        Host.Server.BuyCellWithGold(2, 5, null);
        Host.Frames(2);

        var after = Since(mark).Select(r => r.Method + " " + r.Path).ToList();
        Assert.Contains("GET /api/me", after);
        Assert.Contains("GET /api/me/cells", after);
        Assert.True(Host.Logged("{\"ok\":true}"));
    }

    /// <summary>
    /// A null in the second column means that no address is opened. The two accepted rows cover
    /// http and https, the latter with a query that must arrive unchanged.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:1/pay/abc", "http://127.0.0.1:1/pay/abc")]
    [InlineData("https://pay.example/i/9?x=1", "https://pay.example/i/9?x=1")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void A_payment_reply_opens_only_an_http_or_https_invoice_and_keeps_its_key_out_of_the_log(string? invoice, string? opened)
    {
        Server.On("POST", "/api/me/cells", 200, FarmBodies.Deposit(invoice));
        Server.On("POST", "/api/me/chickens", 200, FarmBodies.Deposit(invoice));
        StartFarm();
        var urls = new List<string>();
        using var capture = FarmInput.CaptureUrls(urls);

        Host.Server.BuyCell(0, 3, DepositTypes.Test, null);
        Host.Server.PlaceChickenWithMoney(1, 9, DepositTypes.Test, null);
        Host.Frames();

        // Both paid operations get the same invoice, so an accepted address is opened twice.
        Assert.Equal(opened is null ? [] : [opened, opened], urls);
        // Null and empty invoices are left out, because every string contains the empty one and
        // the check would fail on any log line.
        if (!string.IsNullOrEmpty(invoice)) Assert.DoesNotContain(Host.LogText, l => l.Contains(invoice));
        // The refusal message is expected for an address with the wrong scheme; a missing or empty
        // one is not required to log it.
        if (invoice is not null && opened is null && invoice.Length > 0) Assert.Contains(Host.LogText, l => l.StartsWith("Could not open the link", StringComparison.Ordinal) && l.EndsWith("not an http or https address", StringComparison.Ordinal));
    }
}
