using System.Net;
using System.Text.Json.Nodes;

namespace Wrenmark.Server.Tests;

public abstract class FarmTests(StoreKind store) : ServerTest(store)
{
    public sealed class OnSqlite() : FarmTests(StoreKind.Sqlite);

    public sealed class OnPostgres() : FarmTests(StoreKind.Postgres);
    [SkippableFact]
    public async Task The_catalogue_offers_distinct_types_and_one_withdrawn()
    {
        var list = await Ok(Get("/api/chickens"));
        var items = list["items"]!.AsArray().Select(i => i!).ToList();
        var offered = items.Where(i => (int)i["status"]! != 0).ToList();

        Assert.Equal(items.Count.ToString(), (string)list["meta"]!["count"]!);
        Assert.True(offered.Count >= 5);
        Assert.Single(items, i => (int)i["status"]! == 0);
        Assert.Equal(items.Count, items.Select(i => (int)i["ingame_id"]!).Distinct().Count());
        Assert.Contains(offered, i => (int)i["ingame_id"]! < 0);
        Assert.All(items, i =>
        {
            Assert.Matches("^#[0-9A-Fa-f]{6}$", (string)i["color"]!);
            Assert.True((int)i["coin_price"]! > 0 && (double)i["usd_price"]! > 0 && (int)i["spawn_eggs"]! > 0);
        });
    }

    [SkippableFact]
    public async Task Eggs_accrue_per_whole_interval_and_harvest_credits_them_once()
    {
        var (token, _) = await Registered();
        var chicken = (await Field(token)).Single(c => c!["chicken"] is not null)!["chicken"]!;
        var spawn = (int)chicken["chicken_type"]!["spawn_eggs"]!;
        var id = (long)chicken["id"]!;
        Assert.Equal(0, (int)chicken["eggs_laid"]!);

        Clock.Advance(LayInterval * 2.5);
        Assert.Equal(2 * spawn, (int)(await Field(token)).Single(c => c!["chicken"] is not null)!["chicken"]!["eggs_laid"]!);

        var harvest = await Ok(Post($"api/me/chickens/{id}/harvest?player_chicken_id={id}", token));
        Assert.Equal(id, (long)harvest["id"]!);
        Assert.Equal(0, (int)harvest["eggs_laid"]!);
        Assert.Equal((long)chicken["cell_id"]!, (long)harvest["cell"]!["id"]!);
        Assert.Equal(2 * spawn, (int)harvest["cell"]!["player"]!["balance_eggs"]!);

        var again = await Ok(Post($"api/me/chickens/{id}/harvest?player_chicken_id={id}", token));
        Assert.Equal(2 * spawn, (int)again["cell"]!["player"]!["balance_eggs"]!);

        // The count starts again from the harvest, not from the last whole interval.
        Clock.Advance(LayInterval * 0.6);
        Assert.Equal(0, (int)(await Field(token)).Single(c => c!["chicken"] is not null)!["chicken"]!["eggs_laid"]!);
        Clock.Advance(LayInterval * 0.4);
        Assert.Equal(spawn, (int)(await Field(token)).Single(c => c!["chicken"] is not null)!["chicken"]!["eggs_laid"]!);
    }

    [SkippableFact]
    public async Task The_field_reply_is_the_players_own_cells_byte_for_byte()
    {
        var (token, _) = await Registered();
        var (otherToken, other) = await Registered();
        await SetCoins(token, 30_000);
        Clock.Advance(TimeSpan.FromMilliseconds(1234));
        await Ok(Post("api/me/chickens", token, ("chicken_id", "5"), ("cell_id", "3")));
        Clock.Advance(LayInterval * 2.5);

        var reply = await Get("api/me/cells", token);
        Assert.Equal("application/json", reply.MediaType);
        Assert.Equal((
            """[{"id":1,"player_id":1,"pos_x":0,"pos_y":0,"created_at":"S","updated_at":"S","chicken":{"id":1,"cell_id":1,"chicken_id":1,"eggs_laid":2,"created_at":"S","updated_at":"S","chicken_type":{"id":1,"name":"Brown Hen","coin_price":1000,"usd_price":0.99,"spawn_eggs":1,"ingame_id":1,"color":"#C68642","status":1}}},""" +
            """{"id":2,"player_id":1,"pos_x":1,"pos_y":0,"created_at":"S","updated_at":"S"},""" +
            """{"id":3,"player_id":1,"pos_x":2,"pos_y":0,"created_at":"S","updated_at":"P","chicken":{"id":3,"cell_id":3,"chicken_id":5,"eggs_laid":70,"created_at":"P","updated_at":"P","chicken_type":{"id":5,"name":"Golden Hen","coin_price":25000,"usd_price":19.99,"spawn_eggs":35,"ingame_id":-1,"color":"#FFD700","status":1}}}]""")
                .Replace("\"S\"", "\"2030-03-10T10:00:00.000Z\"").Replace("\"P\"", "\"2030-03-10T10:00:01.234Z\""),
            reply.Body);
        Assert.All(await Field(otherToken), c => Assert.Equal((long)other["id"]!, (long)c!["player_id"]!));
    }

    [SkippableTheory]
    [InlineData(240, 2, HttpStatusCode.OK, 0)]
    [InlineData(250, 2, HttpStatusCode.OK, 10)]
    [InlineData(239, 2, HttpStatusCode.BadRequest, 239)]
    [InlineData(500, 0, HttpStatusCode.BadRequest, 500)]
    [InlineData(500, -1, HttpStatusCode.BadRequest, 500)]
    public async Task Conversion_takes_exactly_120_eggs_per_coin(int eggs, int coins, HttpStatusCode status, int eggsLeft)
    {
        var (token, player) = await Registered();
        var id = (long)player["id"]!;
        await Grant(id, eggs: eggs);
        var coinsBefore = (long)(await Me(token))["balance_coins"]!;

        var reply = await Post("api/me/convert", token, ("coins", coins.ToString()));

        Assert.Equal(status, reply.Status);
        var me = await Me(token);
        Assert.Equal(eggsLeft, (int)me["balance_eggs"]!);
        Assert.Equal(coinsBefore + (status == HttpStatusCode.OK ? coins : 0), (long)me["balance_coins"]!);
        if (status == HttpStatusCode.OK)
            Assert.Equal(eggsLeft, (int)reply.Json["balance_eggs"]!);
    }

    [SkippableFact]
    public async Task Guests_are_asked_to_register_before_changing_the_farm()
    {
        var (token, _) = await Guest();
        var field = await Field(token);
        var chicken = field.Single(c => c!["chicken"] is not null)!["chicken"]!;
        var free = field.First(c => c!["chicken"] is null)!;

        var refusals = new[]
        {
            await Post($"api/me/chickens/{chicken["id"]}/harvest", token),
            await Post("api/me/convert", token, ("coins", "1")),
            await Post("api/me/chickens", token, ("chicken_id", "1"), ("cell_id", free["id"]!.ToString())),
            await Post("api/me/cells", token, ("pos_x", "3"), ("pos_y", "0")),
            await Post("api/me/deposit_coins", token, ("coins", "100"), ("payment_system", "test")),
        };
        Assert.All(refusals, r => Assert.Equal(HttpStatusCode.Unauthorized, r.Status));
    }

    [SkippableFact]
    public async Task A_cell_costs_5000_coins_and_must_be_a_new_position_on_the_grid()
    {
        var (token, _) = await Registered();
        await SetCoins(token, 4999);
        Assert.Equal(HttpStatusCode.BadRequest, (await Post("api/me/cells", token, ("pos_x", "3"), ("pos_y", "2"))).Status);
        Assert.Equal(4999, (long)(await Me(token))["balance_coins"]!);

        await SetCoins(token, 5000);
        var cell = await Ok(Post("api/me/cells", token, ("pos_x", "3"), ("pos_y", "2")));
        Assert.Equal((3, 2), ((int)cell["pos_x"]!, (int)cell["pos_y"]!));
        Assert.Equal(0, (long)(await Me(token))["balance_coins"]!);
        Assert.Contains(await Field(token), c => (long)c!["id"]! == (long)cell["id"]!);
    }

    [SkippableTheory]
    [InlineData(0, 0)]
    [InlineData(-1, 0)]
    [InlineData(4, 0)]
    [InlineData(0, 6)]
    [InlineData(0, -1)]
    public async Task Owned_or_off_grid_positions_are_refused_and_cost_nothing(int x, int y)
    {
        var (token, _) = await Registered();
        await SetCoins(token, 20000);
        var reply = await Post("api/me/cells", token, ("pos_x", x.ToString()), ("pos_y", y.ToString()));
        Assert.Equal(HttpStatusCode.BadRequest, reply.Status);
        Assert.Equal(20000, (long)(await Me(token))["balance_coins"]!);
        Assert.Equal(3, (await Field(token)).Count);
    }

    [SkippableFact]
    public async Task Placing_and_freeing_a_chicken()
    {
        var (token, _) = await Registered();
        var (otherToken, _) = await Registered();
        await SetCoins(token, 10_000);
        var field = await Field(token);
        var free = (long)field.First(c => c!["chicken"] is null)!["id"]!;
        var occupied = (long)field.Single(c => c!["chicken"] is not null)!["id"]!;
        var othersCell = (long)(await Field(otherToken)).First(c => c!["chicken"] is null)!["id"]!;

        Assert.Equal(HttpStatusCode.NotFound, (await Post("api/me/chickens", token, ("chicken_id", "6"), ("cell_id", $"{free}"))).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await Post("api/me/chickens", token, ("chicken_id", "2"), ("cell_id", $"{occupied}"))).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await Post("api/me/chickens", token, ("chicken_id", "2"), ("cell_id", $"{othersCell}"))).Status);
        Assert.Equal(10_000, (long)(await Me(token))["balance_coins"]!);

        var placed = (await Ok(Post("api/me/chickens", token, ("chicken_id", "2"), ("cell_id", $"{free}")))).AsArray();
        var entry = Assert.Single(placed)!;
        Assert.Equal(free, (long)entry["cell_id"]!);
        Assert.Equal(free, (long)entry["cell"]!["id"]!);
        Assert.Equal(2, (long)entry["chicken_type"]!["id"]!);
        Assert.Equal(10_000 - 3000, (long)(await Me(token))["balance_coins"]!);

        // Freeing credits what the chicken has laid, then the cell is empty.
        Clock.Advance(LayInterval);
        var freed = await Ok(Post($"api/me/cells/{free}/free?cell_id={free}", token));
        Assert.Null(freed["chicken"]);
        Assert.Equal(3, (int)(await Me(token))["balance_eggs"]!);
        Assert.Null((await Field(token)).Single(c => (long)c!["id"]! == free)!["chicken"]);
        Assert.Equal(HttpStatusCode.NotFound, (await Post($"api/me/cells/{othersCell}/free", token)).Status);
    }

    [SkippableFact]
    public async Task Concurrent_harvests_and_conversions_keep_balance_and_ledger_exact()
    {
        var (token, player) = await Registered();
        var id = (long)player["id"]!;
        await Grant(id, eggs: 60 * 120);
        var chicken = (long)(await Field(token)).Single(c => c!["chicken"] is not null)!["chicken"]!["id"]!;
        Clock.Advance(LayInterval * 7);
        var coinsBefore = (long)(await Me(token))["balance_coins"]!;

        var calls = Enumerable.Range(0, 50).SelectMany(_ => new[]
        {
            Post("api/me/convert", token, ("coins", "1")),
            Post($"api/me/chickens/{chicken}/harvest", token),
        });
        var replies = await Task.WhenAll(calls);

        Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.Status));
        var me = await Me(token);
        Assert.Equal(coinsBefore + 50, (long)me["balance_coins"]!);
        Assert.Equal(10 * 120 + 7, (long)me["balance_eggs"]!);

        var ledger = await Server.Game.Store.ReadAsync(s => s.ListLedgerAsync(id));
        Assert.Equal((long)me["balance_coins"]!, ledger.Sum(l => l.CoinsDelta));
        Assert.Equal((long)me["balance_eggs"]!, ledger.Sum(l => l.EggsDelta));
        Assert.Equal(50, ledger.Count(l => l.Reason == "convert"));
        Assert.Single(ledger, l => l.Reason == "harvest");
        // Each row's running balance follows from the one before it.
        long coins = 0, eggs = 0;
        foreach (var row in ledger)
        {
            coins += row.CoinsDelta;
            eggs += row.EggsDelta;
            Assert.Equal((coins, eggs), (row.CoinsAfter, row.EggsAfter));
        }
    }

    [SkippableFact]
    public async Task Data_survives_a_restart_on_the_same_folder()
    {
        var (token, player) = await Registered("stays@example.com");
        await Server.StopAsync();
        await using var again = await ReferenceServer.StartAsync(Options());
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, again.BaseUrl + "api/me");
        request.Headers.TryAddWithoutValidation("authorization", "Bearer " + token);
        var reply = JsonNode.Parse(await (await http.SendAsync(request)).Content.ReadAsStringAsync())!;
        Assert.Equal((long)player["id"]!, (long)reply["player"]!["id"]!);
    }
}
