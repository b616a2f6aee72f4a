/*
 * Runs units of work directly on the store of the running server and uses HTTP to create players
 * and to look at the result. The cases cover the undoing of a failed unit, the limit of a
 * one-statement read and a player row that has no cells.
 */
using Wrenmark.Server.Game;

namespace Wrenmark.Server.Tests;

/// <summary>What a store promises of its units, seen through the store the server runs on.</summary>
public abstract class StoreUnitTests(StoreKind store) : ServerTest(store)
{
    public sealed class OnSqlite() : StoreUnitTests(StoreKind.Sqlite);

    public sealed class OnPostgres() : StoreUnitTests(StoreKind.Postgres);

    [SkippableFact]
    public async Task A_unit_that_fails_leaves_nothing_behind_and_the_units_after_it_run()
    {
        var (token, player) = await Guest();
        var id = (long)player["id"]!;
        var coins = (long)player["balance_coins"]!;
        var units = Server.Game.Store;

        // More failures than a store keeps idle connections, so a reused one would be met below.
        for (var i = 0; i < 4 * Environment.ProcessorCount; i++)
        {
            await Assert.ThrowsAsync<GameError>(() => units.WriteAsync<int>(async s =>
            {
                // The change itself succeeds, so only undoing the unit can take the 100 coins
                // back.
                await s.ChangeBalanceAsync(id, 100, 0, "test", null, Clock.GetUtcNow());
                throw GameError.BadRequest("changed my mind");
            }));
            await Assert.ThrowsAsync<GameError>(() => units.ReadAsync<int>(async s =>
            {
                await s.GetPlayerAsync(id);
                throw GameError.BadRequest("read enough");
            }));
        }

        // Many reads at once draw on many connections, so one left inside a failed unit would show
        // up here.
        await Task.WhenAll(Enumerable.Range(0, 32).Select(_ => Field(token)));
        await units.WriteAsync(s => s.ChangeBalanceAsync(id, 1, 0, "test", null, Clock.GetUtcNow()));
        Assert.Equal(coins + 1, (long)(await Me(token))["balance_coins"]!);
        // A single "test" entry: the failed units left no ledger rows either.
        Assert.Equal(["starter", "test"], (await units.ReadAsync(s => s.ListLedgerAsync(id))).Select(r => r.Reason));
    }

    [SkippableFact]
    public async Task A_one_statement_read_refuses_a_second_statement()
    {
        var (_, player) = await Guest();
        var id = (long)player["id"]!;
        var units = Server.Game.Store;

        Assert.Equal(id, (await units.ReadStatementAsync(s => s.GetPlayerAsync(id)))!.Id);
        await Assert.ThrowsAsync<InvalidOperationException>(() => units.ReadStatementAsync(async s =>
        {
            await s.GetPlayerAsync(id);
            return await s.ListCellsAsync(id);
        }));
        // The refused read has not spoiled the store for the next one.
        Assert.Equal(id, (await units.ReadStatementAsync(s => s.GetPlayerAsync(id)))!.Id);
    }

    [SkippableFact]
    public async Task A_player_without_cells_has_an_empty_field()
    {
        var now = Clock.GetUtcNow();
        // The store is given the hash, while the request below sends the token itself.
        var hash = Security.Tokens.HashOf("token-of-a-bare-player");
        await Server.Game.Store.WriteAsync(async s =>
        {
            // Inserted directly because signing up would give the player cells as well.
            var id = await s.InsertPlayerAsync(new Storage.PlayerRow { DeviceId = "bare", Incognito = true, CreatedAt = now, UpdatedAt = now });
            await s.AddTokenAsync(hash, id, now);
            return id;
        });

        var reply = await Get("api/me/cells", "token-of-a-bare-player");
        Assert.Equal((System.Net.HttpStatusCode.OK, "[]"), (reply.Status, reply.Body));
    }
}
