/*
 * Runs two server processes on one PostgreSQL database and checks that requests racing across them
 * leave the state a single server would leave. InitializeAsync gives each test its own database
 * and pair of processes, and Send and Get take the process to talk to, mostly picked by an index
 * modulo two. The money test prepares players and invoices one at a time, fires a shuffled batch
 * of requests all at once, and only after the last reply reads the ledgers straight from the store
 * and replays them. The other two tests race logins for one device id and spread failed sign-ins
 * over both processes.
 */
using System.Net;
using System.Text.Json.Nodes;
using Wrenmark.Server.Game;
using Wrenmark.Server.Storage;
using Wrenmark.Server.Storage.Postgres;
using Wrenmark.Testing;

namespace Wrenmark.Server.Tests;

/// <summary>Two server processes on one PostgreSQL database keep every invariant one instance keeps.</summary>
public sealed class TwoInstanceTests : IAsyncLifetime
{
    private const string AdminToken = "two-instance-operator";
    private const string Password = "correct horse";
    private const int Players = 8;
    /// <summary>
    /// More invoices than players: with ten and eight, players 0 and 1 own two each, so different
    /// payments to one balance also overlap.
    /// </summary>
    private const int Invoices = 10;

    private readonly string _root = Directory.CreateTempSubdirectory("wrenmark-two-").FullName;
    private readonly HttpClient _http = new();
    private readonly List<ServerProcess> _servers = [];
    /// <summary>
    /// Stays null until a database has been created, which is how DisposeAsync knows whether there
    /// is one to drop.
    /// </summary>
    private string? _databaseUrl;

    public async Task InitializeAsync()
    {
        _databaseUrl = await (await PostgresClusterTests.GetOrSkipAsync()).CreateDatabaseAsync();
        // Both processes get the same settings, so AdminToken is accepted by either one; only
        // their folders, a and b, differ.
        var environment = new Dictionary<string, string>
        {
            ["WRENMARK_STORE"] = "postgres",
            ["WRENMARK_DATABASE_URL"] = _databaseUrl,
            ["WRENMARK_ADMIN_TOKEN"] = AdminToken,
        };
        // Started together, so both find an empty database and only one may migrate it.
        _servers.AddRange(await Task.WhenAll(
            ServerProcess.StartAsync(Path.Combine(_root, "a"), environment),
            ServerProcess.StartAsync(Path.Combine(_root, "b"), environment)));
    }

    /// <summary>
    /// The processes stop first because they use both the database and the folders under _root;
    /// PostgreSQL refuses an ordinary drop while sessions are still connected.
    /// </summary>
    public async Task DisposeAsync()
    {
        _http.Dispose();
        foreach (var server in _servers)
            await server.DisposeAsync();
        if (_databaseUrl is not null)
            await (await PostgresCluster.GetAsync()).DropDatabaseAsync(_databaseUrl);
        Directory.Delete(_root, recursive: true);
    }

    [SkippableFact]
    public async Task Concurrent_money_requests_on_both_instances_keep_every_balance_equal_to_its_ledger()
    {
        var players = new List<(long Id, string Token, long Chicken, long FreeCell)>();
        for (var i = 0; i < Players; i++)
        {
            // Even-numbered players sign up on the first process and odd ones on the second. The
            // field is then read from the other process, so the token has to work on the one that
            // did not issue it.
            var server = _servers[i % 2];
            var signUp = await Ok(Send(server, "api/auth/sign_up", null,
                ("email", $"farmer{i}@example.com"), ("password", Password), ("isFreeVersion", "true")));
            var (id, token) = ((long)signUp["player"]!["id"]!, (string)signUp["token"]!);
            await Ok(Send(server, "admin/grant", AdminToken, ("player_id", $"{id}"), ("coins", "20000"), ("eggs", "18000")));
            // Granted coins cannot be withdrawn; converted eggs can.
            await Ok(Send(server, "api/me/convert", token, ("coins", "100")));
            var field = (await Ok(Get(_servers[(i + 1) % 2], "api/me/cells", token))).AsArray();
            // A new field must hold at least one chicken and one empty cell, or First throws here.
            // The chicken is harvested in the race, and both place requests aim at the one empty
            // cell.
            var chicken = (long)field.First(c => c!["chicken"] is not null)!["chicken"]!["id"]!;
            var freeCell = (long)field.First(c => c!["chicken"] is null)!["id"]!;
            players.Add((id, token, chicken, freeCell));
        }
        var invoices = new List<(int Player, string Path)>();
        for (var i = 0; i < Invoices; i++)
        {
            var deposit = await Ok(Send(_servers[i % 2], "api/me/deposit_coins", players[i % Players].Token,
                ("coins", "100"), ("payment_system", "test")));
            // Only the path of the invoice address is kept, so the payment can go to either
            // process. The leading slash is cut to match the other paths, which Send appends
            // directly to BaseUrl.
            invoices.Add((i % Players, new Uri((string)deposit["data"]!["invoice_url"]!).AbsolutePath.TrimStart('/')));
        }

        // Writes to the database without going through either server. Each player gets one view,
        // stamped twenty seconds in the past and completed now, under a random ticket that cannot
        // collide with another player's.
        using (var views = await PostgresGameStore.OpenAsync(_databaseUrl!))
            foreach (var (id, _, _, _) in players)
                await views.WriteAsync(async s =>
                {
                    var ticket = System.Security.Cryptography.RandomNumberGenerator.GetBytes(32);
                    await s.InsertAdViewAsync(ticket, id, 15, DateTimeOffset.UtcNow.AddSeconds(-20));
                    await s.CompleteAdViewAsync(ticket, DateTimeOffset.UtcNow);
                    return 0;
                });

        // Pairs that race for the same thing go one to each instance.
        var calls = new List<(string Kind, int Player, Func<Task<(HttpStatusCode, string)>> Send)>();
        // Stores a delegate instead of a started task, so no request leaves while the list is
        // still being built. A negative player sends no token.
        void Add(string kind, int player, int instance, string path, params (string, string)[] fields) =>
            calls.Add((kind, player, () => Send(_servers[instance % 2], path, player < 0 ? null : players[player].Token, fields)));
        for (var p = 0; p < Players; p++)
        {
            var me = players[p];
            // Harvest and convert touch the same player's balances from opposite processes: player
            // 7 harvests on instance 1 and converts on instance 8 % 2 = 0.
            Add("harvest", p, p, $"api/me/chickens/{me.Chicken}/harvest");
            Add("convert", p, p + 1, "api/me/convert", ("coins", "10"));
            Add("withdraw", p, p, "api/me/withdraw_coins", ("coins", "100"), ("payment_system", "test"), ("payment_account", "farmer"));
            for (var side = 0; side < 2; side++)
            {
                // One watched ad between two bonus requests: one bonus.
                Add("ad", p, side, "api/me/take_ad_bonus");
                Add("place", p, side, "api/me/chickens", ("chicken_id", "1"), ("cell_id", $"{me.FreeCell}"));
                Add("cell", p, side, "api/me/cells", ("pos_x", "3"), ("pos_y", "3"));
                Add("gift", p, side, "api/players/set-bonus-100");
            }
        }
        // The index -1 - owner is negative even for owner 0, so payments go out without a token,
        // while the owner can still be told from the result.
        foreach (var (owner, path) in invoices)
            for (var side = 0; side < 2; side++)
                Add("pay", -1 - owner, side, path + "/pay");
        // Guards against a race silently left out: eight players make 3 + 2 * 4 = 11 calls each,
        // 88 in all, and ten invoices paid twice add 20, giving 108.
        Assert.Equal(100 + Players, calls.Count);

        // ToList fixes the random order once. Zip below pairs calls with replies by position, and
        // a lazy query would shuffle again and match replies to the wrong calls.
        var order = calls.OrderBy(_ => Random.Shared.Next()).ToList();
        var replies = await Task.WhenAll(order.Select(c => c.Send()));
        var results = order.Zip(replies, (c, r) => (c.Kind, c.Player, Status: r.Item1, Body: r.Item2)).ToList();
        // The losers of a race may be refused with a client error; a status of 500 or above means
        // a conflict between the processes leaked out as a failure.
        Assert.All(results, r => Assert.True((int)r.Status < 500, $"{r.Kind}: {(int)r.Status} {r.Body}"));

        using var store = await PostgresGameStore.OpenAsync(_databaseUrl!);
        var ledgers = new List<LedgerRow>();
        foreach (var (id, token, _, _) in players)
        {
            var (ledger, row, withdrawals) = await store.ReadAsync(async s =>
                (await s.ListLedgerAsync(id), (await s.GetPlayerAsync(id))!, await s.ListWithdrawalsAsync(id)));
            // The replay starts from zero, so every coin needs a ledger row, and rows must come
            // oldest first. Deltas of +20000 and +100, for example, must record balances of 20000
            // and 20100. The final sums must also equal the player row.
            long coins = 0, eggs = 0;
            foreach (var entry in ledger)
            {
                coins += entry.CoinsDelta;
                eggs += entry.EggsDelta;
                Assert.Equal((coins, eggs), (entry.CoinsAfter, entry.EggsAfter));
            }
            Assert.Equal((coins, eggs), (row.Coins, row.Eggs));
            Assert.InRange(row.EarnedCoins + row.BoughtCoins, 0, row.Coins);
            // Both processes are asked, because one that kept its own copy of a balance would
            // disagree with the ledger here.
            foreach (var server in _servers)
            {
                var seen = (await Ok(Get(server, "api/me", token)))["player"]!;
                Assert.Equal((coins, eggs), ((long)seen["balance_coins"]!, (long)seen["balance_eggs"]!));
            }
            Assert.Equal(withdrawals.Count, ledger.Count(l => l.Reason == "withdrawal"));
            ledgers.AddRange(ledger);
        }

        // Each race has one winner per player, each invoice credits once, and every other movement is one request's.
        var price = await store.ReadAsync(async s => (await s.GetChickenTypeAsync(1))!.CoinPrice);
        long Coins(string reason) => ledgers.Where(l => l.Reason == reason).Sum(l => l.CoinsDelta);
        Assert.Equal(Invoices * 100, Coins("payment"));
        // The sum alone could hide one invoice credited twice and another not at all; ten distinct
        // references rule that out.
        Assert.Equal(Invoices, ledgers.Where(l => l.Reason == "payment").Select(l => l.Reference).Distinct().Count());
        Assert.Equal(Players * Rules.DailyGiftCoins, Coins("daily_gift"));
        // Winning gift requests are counted by the body "true", not by status, unlike place and
        // cell below.
        Assert.Equal(Players, results.Count(r => r is { Kind: "gift", Body: "true" }));
        Assert.Equal(-Players * Rules.CellCoinPrice, Coins("cell"));
        Assert.Equal(-Players * price, Coins("chicken"));
        Assert.Equal(-Players * 100, Coins("withdrawal"));
        Assert.Equal(Players * Rules.AdBonusCoins, Coins("ad_bonus"));
        // Each player converted 100 coins during set-up and 10 in the race, so eight players give
        // 880, with the matching eggs taken in the next check.
        Assert.Equal(Players * 110, Coins("convert"));
        Assert.Equal(-Players * 110 * Rules.EggsPerCoin, ledgers.Where(l => l.Reason == "convert").Sum(l => l.EggsDelta));
        foreach (var kind in (string[])["place", "cell"])
            Assert.Equal(Players, results.Count(r => r.Kind == kind && r.Status == HttpStatusCode.OK));
    }

    /// <summary>
    /// Twelve simultaneous logins, six per process, must all succeed and name the same player id. A
    /// process that looked the device up and then inserted it without regard to the other could
    /// create a second account.
    /// </summary>
    [SkippableFact]
    public async Task A_device_logging_in_on_both_instances_at_once_gets_one_account()
    {
        var replies = await Task.WhenAll(Enumerable.Range(0, 12).Select(i =>
            Send(_servers[i % 2], "api/auth/incognito", null, ("device_id", "shared-phone"))));
        Assert.All(replies, r => Assert.True(r.Item1 == HttpStatusCode.OK, r.Item2));
        Assert.Single(replies.Select(r => (long)JsonNode.Parse(r.Item2)!["player"]!["id"]!).Distinct());
    }

    /// <summary>
    /// Five wrong guesses land on each process and all ten must get Forbidden. After that even the
    /// correct password gets TooManyRequests on both, which shows that the refusal comes from the
    /// shared count and not from the password.
    /// </summary>
    [SkippableFact]
    public async Task Sign_in_attempts_are_counted_across_instances()
    {
        await Ok(Send(_servers[0], "api/auth/sign_up", null, ("email", "guess@example.com"), ("password", Password), ("isFreeVersion", "true")));
        for (var i = 0; i < 10; i++)
        {
            var (status, _) = await Send(_servers[i % 2], "api/auth/sign_in", null, ("email", "guess@example.com"), ("password", "wrong guess"));
            Assert.Equal(HttpStatusCode.Forbidden, status);
        }
        foreach (var server in _servers)
        {
            var (status, _) = await Send(server, "api/auth/sign_in", null, ("email", "guess@example.com"), ("password", Password));
            Assert.Equal(HttpStatusCode.TooManyRequests, status);
        }
    }

    /// <summary>
    /// Posts a form and returns the status and body whatever they are, since many racing calls are
    /// meant to be refused; callers that need success wrap it in Ok.
    /// </summary>
    private async Task<(HttpStatusCode, string)> Send(ServerProcess server, string path, string? token, params (string Key, string Value)[] fields)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, server.BaseUrl + path)
        {
            Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value))),
        };
        if (token is not null)
            request.Headers.TryAddWithoutValidation("authorization", "Bearer " + token);
        using var reply = await _http.SendAsync(request);
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    private async Task<(HttpStatusCode, string)> Get(ServerProcess server, string path, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, server.BaseUrl + path);
        request.Headers.TryAddWithoutValidation("authorization", "Bearer " + token);
        using var reply = await _http.SendAsync(request);
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Puts the reply body into the assertion message, so a refused set-up step shows the server's
    /// own reason.
    /// </summary>
    private static async Task<JsonNode> Ok(Task<(HttpStatusCode Status, string Body)> call)
    {
        var (status, body) = await call;
        Assert.True(status == HttpStatusCode.OK, $"{(int)status}: {body}");
        return JsonNode.Parse(body)!;
    }
}
