using System.Data.Common;
using System.Net;
using Microsoft.Data.Sqlite;
using Npgsql;
using Wrenmark.Server.Security;

namespace Wrenmark.Server.Tests;

/// <summary>A database as the server before e-mail normalisation, attempt expiry and withdrawable coins left it, opened by this one.</summary>
public abstract class MigrationTests(StoreKind store) : ServerTest(store)
{
    public sealed class OnSqlite() : MigrationTests(StoreKind.Sqlite);

    public sealed class OnPostgres() : MigrationTests(StoreKind.Postgres);

    /// <summary>Schema steps the older server had run.</summary>
    private const int OlderSteps = 7;

    private const long Bob = 1, Spent = 2, OlderAnn = 3, Ann = 4;
    private const long Payout = 1;
    private bool _twinRefused;

    protected override async Task BeforeStartAsync()
    {
        Directory.CreateDirectory(DataDir);
        await using DbConnection db = Store == StoreKind.Sqlite
            ? new SqliteConnection($"Data Source={Path.Combine(DataDir, "wrenmark.db")};Pooling=false")
            : new NpgsqlConnection(Storage.Postgres.DatabaseUrl.ToConnectionString(DatabaseUrl!));
        await db.OpenAsync();
        var steps = Store == StoreKind.Sqlite ? Storage.Sqlite.Migrations.Steps : Storage.Postgres.Migrations.Steps;
        await Run(db, "CREATE TABLE schema_version (version integer NOT NULL)");
        for (var i = 0; i < OlderSteps; i++)
        {
            await Run(db, steps[i]);
            await Run(db, $"INSERT INTO schema_version (version) VALUES ({i + 1})");
        }

        var now = Clock.GetUtcNow().ToUnixTimeMilliseconds();
        var (hash, salt, iterations) = new PasswordHasher(1000).Hash(Password);
        async Task AddPlayer(long id, string email, long coins)
        {
            await Run(db, "INSERT INTO players (id, email, password_hash, password_salt, password_iterations, incognito, balance_coins, " +
                $"ad_bonus_counter, created_at, updated_at) VALUES ({id}, '{email}', @h, @s, {iterations}, false, {coins}, 3, {now}, {now})",
                ("@h", hash), ("@s", salt));
        }
        async Task Ledger(long player, string reason, long coins, long after) =>
            await Run(db, "INSERT INTO ledger (player_id, coins_delta, eggs_delta, coins_after, eggs_after, reason, at) " +
                $"VALUES ({player}, {coins}, 0, {after}, 0, '{reason}', {now})");

        // Bob: 1000 to start, 500 bought, 30 earned, a gift of 100, and 200 withdrawn to a payout still pending.
        await AddPlayer(Bob, "Bob@Farm.test", 1430);
        await Ledger(Bob, "starter", 1000, 1000);
        await Ledger(Bob, "payment", 500, 1500);
        await Ledger(Bob, "convert", 30, 1530);
        await Ledger(Bob, "daily_gift", 100, 1630);
        await Ledger(Bob, "withdrawal", -200, 1430);
        await Run(db, "INSERT INTO withdrawals (id, player_id, coins, payment_system, account, status, created_at) " +
            $"VALUES ({Payout}, {Bob}, 200, 'test', 'bob', 'pending', {now})");
        // Spent everything he bought on a cell.
        await AddPlayer(Spent, "spent@farm.test", 0);
        await Ledger(Spent, "starter", 1000, 1000);
        await Ledger(Spent, "payment", 500, 1500);
        await Ledger(Spent, "cell", -1500, 0);

        // Twins by case: a PostgreSQL text column held both; SQLite's never could.
        await AddPlayer(OlderAnn, "ANN@farm.test", 0);
        try
        {
            await AddPlayer(Ann, "ann@farm.test", 0);
        }
        catch (DbException)
        {
            _twinRefused = true;
        }

        // A sign-in counter five minutes into its window, at its limit.
        await Run(db, $"INSERT INTO attempts (key, window_start, tries) VALUES ('sign-in email spent@farm.test', {now - 5 * 60_000}, 10)");
        if (Store == StoreKind.Postgres)
            await Run(db, "SELECT setval(pg_get_serial_sequence('players', 'id'), 10); SELECT setval(pg_get_serial_sequence('withdrawals', 'id'), 10)");
    }

    private static async Task Run(DbConnection db, string sql, params (string Name, object Value)[] parameters)
    {
        await using var command = db.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            (parameter.ParameterName, parameter.Value) = (name, value);
            command.Parameters.Add(parameter);
        }
        await command.ExecuteNonQueryAsync();
    }

    [SkippableFact]
    public async Task E_mails_are_kept_in_lower_case_and_twins_by_case_stay_and_are_named_to_the_operator()
    {
        var bob = await Server.Game.Store.ReadAsync(s => s.GetPlayerAsync(Bob));
        Assert.Equal("bob@farm.test", bob!.Email);
        Assert.Equal(Bob, (long)(await Ok(Post("api/auth/sign_in", null, ("email", "BOB@farm.test"), ("password", Password))))["player"]!["id"]!);

        var found = await Server.Game.Store.ReadAsync(s => s.FindPlayerByEmailAsync("Ann@Farm.TEST"));
        var twins = await Server.Game.Store.ReadAsync(s => s.ListEmailTwinsAsync());
        if (_twinRefused)
        {
            Assert.Equal(StoreKind.Sqlite, Store);
            Assert.Equal(OlderAnn, found!.Id);
            Assert.Empty(twins);
            Assert.Equal("ANN@farm.test".ToLowerInvariant(), found.Email);
            return;
        }
        // Both kept as they were; the one written in lower case is the one signing in reaches.
        Assert.Equal([(OlderAnn, "ANN@farm.test"), (Ann, "ann@farm.test")], twins);
        Assert.Equal(Ann, found!.Id);
        Assert.Single(Log.Lines, l => l.Contains($"Players {OlderAnn}, {Ann} have e-mail addresses that differ only in letter case"));
    }

    [SkippableFact]
    public async Task Players_from_before_may_withdraw_what_their_ledger_shows_earned_or_bought_and_still_held()
    {
        var (bob, spent) = await Server.Game.Store.ReadAsync(async s => ((await s.GetPlayerAsync(Bob))!, (await s.GetPlayerAsync(Spent))!));
        // 500 bought and 30 earned, less the 200 withdrawn, taken from the earned coins first.
        Assert.Equal((1430L, 0L, 330L), (bob.Coins, bob.EarnedCoins, bob.BoughtCoins));
        Assert.Equal((0L, 0L, 0L), (spent.Coins, spent.EarnedCoins, spent.BoughtCoins));

        var payout = Assert.Single((await Ok(Post("admin/payouts", AdminToken))).AsArray());
        Assert.Equal(Payout, (long)payout!["id"]!);
        Assert.Null(payout["earned_coins"]);
        Assert.Null(payout["bought_coins"]);
        // Refused, its coins come back; where they came from is not known, so they come back as coins that stay in the game.
        await Ok(Post($"admin/payouts/{Payout}/refuse", AdminToken));
        bob = (await Server.Game.Store.ReadAsync(s => s.GetPlayerAsync(Bob)))!;
        Assert.Equal((1630L, 0L, 330L), (bob.Coins, bob.EarnedCoins, bob.BoughtCoins));
    }

    [SkippableFact]
    public async Task An_attempt_counter_from_before_keeps_its_window()
    {
        Assert.Equal(HttpStatusCode.TooManyRequests,
            (await Post("api/auth/sign_in", null, ("email", "spent@farm.test"), ("password", Password))).Status);
        Clock.Advance(TimeSpan.FromMinutes(10));
        Assert.Equal(HttpStatusCode.OK, (await Post("api/auth/sign_in", null, ("email", "spent@farm.test"), ("password", Password))).Status);
    }
}
