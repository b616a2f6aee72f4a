/*
 * Runs a player's field: reading it, placing and removing chickens, collecting eggs, turning eggs
 * into coins and buying cells. The changing methods first refuse guests, then take the time once
 * and do the rest inside one store write that begins by locking the player's row. Balances and
 * ownership are checked after that lock, and a failed check throws out of the write. Balance
 * changes go through ChangeBalanceAsync with a reason and, where there is one, a reference to the
 * chicken or cell concerned.
 */
using System.Globalization;
using Wrenmark.Server.Storage;
using Wrenmark.Server.Wire;

namespace Wrenmark.Server.Game;

/// <summary>Cells, chickens, harvests and conversions. Eggs are derived from time on every read, never stored per tick.</summary>
internal sealed class FarmService(GameContext game)
{
    /// <summary>Guests may look and collect gifts; changing the farm asks them to register (the client shows its window on 401).</summary>
    public static void RequireRegistered(PlayerRow player)
    {
        if (player.Incognito)
            throw GameError.Unauthorized("Registration required");
    }

    /// <summary>
    /// The bearer token's field, the token checked in the same statement that reads the field: the client
    /// asks for it on every refresh. Null when the token is not a player's.
    /// </summary>
    public async Task<List<CellJson>?> FieldAsync(string? token)
    {
        // A token that yields no hash ends here, before the store is asked.
        if (AccountService.HashOfToken(token) is not { } hash)
            return null;
        var now = game.Now;
        // Null rows mean the token matched no player, whereas an empty list is a valid answer and
        // gives an empty field.
        if (await game.Store.ReadStatementAsync(s => s.FindFieldByTokenAsync(hash)) is not { } rows)
            return null;
        var cells = new List<CellJson>(rows.Count);
        // All rows share one "now", so every chicken's eggs are counted up to the same instant. A
        // cell without a chicken gets null in its place.
        foreach (var row in rows)
            cells.Add(Views.Cell(row.Cell, row.Chicken is { } chicken ? Views.Chicken(game, chicken, row.ChickenType!, now) : null));
        return cells;
    }

    public Task<ListOfChickenTypesJson> ChickenTypesAsync() =>
        game.Store.ReadStatementAsync(async s =>
        {
            var items = (await s.ListChickenTypesAsync()).Select(Views.ChickenType).ToList();
            return new ListOfChickenTypesJson(new MetaJson(items.Count.ToString(CultureInfo.InvariantCulture)), items);
        });

    public Task<List<PlaceChickenJson>> PlaceForCoinsAsync(PlayerRow player, long chickenTypeId, long cellId)
    {
        RequireRegistered(player);
        var now = game.Now;
        return game.Store.WriteAsync(async s =>
        {
            // The lock comes before the checks so that the coins compared with the price are still
            // there when they are charged.
            var current = (await s.LockPlayerAsync(player.Id))!;
            var (type, cell) = await CheckPlacementAsync(s, player.Id, chickenTypeId, cellId);
            if (current.Coins < type.CoinPrice)
                throw GameError.BadRequest("Not enough coins");
            // Inserted before the charge because the balance entry refers to the new chicken's id.
            var id = await s.InsertChickenAsync(cell.Id, type.Id, now);
            await s.TouchCellAsync(cell.Id, now);
            await s.ChangeBalanceAsync(player.Id, -type.CoinPrice, 0, "chicken", $"chicken:{id}", now);
            // Read back so that the answer carries the stored timestamps; the cell is read again
            // below for the same reason, having just been touched.
            var chicken = (await s.GetChickenAsync(id))!;
            return new List<PlaceChickenJson>
            {
                new(chicken.Id, chicken.CellId, chicken.ChickenTypeId, 0, Views.Stamp(chicken.CreatedAt),
                    Views.Stamp(chicken.UpdatedAt), Views.CellOnly((await s.GetCellAsync(cell.Id))!), Views.ChickenType(type)),
            };
        });
    }

    /// <summary>Takes the chicken off; eggs it has laid are credited first so nothing is lost.</summary>
    public Task<CellJson> FreeAsync(PlayerRow player, long cellId)
    {
        RequireRegistered(player);
        var now = game.Now;
        return game.Store.WriteAsync(async s =>
        {
            await s.LockPlayerAsync(player.Id);
            var cell = await s.GetCellAsync(cellId);
            // A missing cell and another player's cell get the same answer.
            if (cell is null || cell.PlayerId != player.Id)
                throw GameError.NotFound("Cell not found");
            // Freeing a cell that is already empty succeeds and changes nothing.
            if (await s.GetChickenOnCellAsync(cell.Id) is { } chicken)
            {
                // Must run before the delete, since the count comes from the chicken's own row.
                // Only whole intervals pay: with a 60 second interval and 3 eggs a time, 150
                // seconds give 2 intervals and 6 eggs.
                var eggs = game.EggsLaid(chicken, (await s.GetChickenTypeAsync(chicken.ChickenTypeId))!, now);
                if (eggs > 0)
                    await s.ChangeBalanceAsync(player.Id, 0, eggs, "harvest", $"chicken:{chicken.Id}", now);
                await s.DeleteChickenAsync(chicken.Id);
                await s.TouchCellAsync(cell.Id, now);
            }
            return Views.Cell((await s.GetCellAsync(cell.Id))!, null);
        });
    }

    public Task<HarvestEggsJson> HarvestAsync(PlayerRow player, long chickenId)
    {
        RequireRegistered(player);
        var now = game.Now;
        return game.Store.WriteAsync(async s =>
        {
            // Holds the locked row until eggs are credited, then the row after the credit, so the
            // player in the answer shows the new balance.
            var owner = (await s.LockPlayerAsync(player.Id))!;
            var chicken = await s.GetChickenAsync(chickenId);
            // Ownership is decided through the cell the chicken stands on, so the cell has to be
            // found before the player can be compared.
            var cell = chicken is null ? null : await s.GetCellAsync(chicken.CellId);
            if (chicken is null || cell is null || cell.PlayerId != player.Id)
                throw GameError.NotFound("Chicken not found");
            var type = (await s.GetChickenTypeAsync(chicken.ChickenTypeId))!;
            var eggs = game.EggsLaid(chicken, type, now);
            if (eggs > 0)
                owner = await s.ChangeBalanceAsync(player.Id, 0, eggs, "harvest", $"chicken:{chicken.Id}", now);
            // Runs even when no eggs were due. It gets the same "now" that counted the eggs and
            // must follow the count, which depends on the old laying start.
            await s.ResetLayingAsync(chicken.Id, now);
            chicken = (await s.GetChickenAsync(chicken.Id))!;
            return new HarvestEggsJson(
                chicken.Id, chicken.CellId, chicken.ChickenTypeId, 0, Views.ChickenType(type),
                Views.Stamp(chicken.CreatedAt), Views.Stamp(chicken.UpdatedAt),
                new CellWithPlayerJson(cell.Id, cell.PlayerId, cell.PosX, cell.PosY, Views.Stamp(cell.CreatedAt),
                    Views.Stamp(cell.UpdatedAt), Views.Player(game, owner, now)));
        });
    }

    public Task<PlayerJson> ConvertAsync(PlayerRow player, long coins)
    {
        RequireRegistered(player);
        // The upper bound keeps the egg total within an int, so the multiplication below cannot
        // overflow. At 120 eggs a coin the largest accepted amount is 17,895,697.
        if (coins <= 0 || coins > int.MaxValue / Rules.EggsPerCoin)
            throw GameError.BadRequest("coins must be a positive number");
        var now = game.Now;
        return game.Store.WriteAsync(async s =>
        {
            var current = (await s.LockPlayerAsync(player.Id))!;
            var eggs = coins * Rules.EggsPerCoin;
            if (current.Eggs < eggs)
                throw GameError.BadRequest("Not enough eggs");
            // Coins go up and eggs go down in one call, so neither half can happen alone. Of the
            // balance changes in this class, this one alone passes "earned".
            var changed = await s.ChangeBalanceAsync(player.Id, coins, -eggs, "convert", null, now, earned: coins);
            return Views.Player(game, changed, now);
        });
    }

    public Task<CellJson> BuyCellForCoinsAsync(PlayerRow player, int x, int y)
    {
        RequireRegistered(player);
        var now = game.Now;
        return game.Store.WriteAsync(async s =>
        {
            var current = (await s.LockPlayerAsync(player.Id))!;
            // Checked under the player's lock and in the same write as the insert, so that two
            // purchases by one player cannot both find the position free.
            await CheckFreePositionAsync(s, player.Id, x, y);
            if (current.Coins < Rules.CellCoinPrice)
                throw GameError.BadRequest("Not enough coins");
            // The cell comes first because the charge refers to its id.
            var id = await s.InsertCellAsync(player.Id, x, y, now);
            await s.ChangeBalanceAsync(player.Id, -Rules.CellCoinPrice, 0, "cell", $"cell:{id}", now);
            return Views.Cell((await s.GetCellAsync(id))!, null);
        });
    }

    /// <summary>
    /// Takes the caller's session so that the check and the insert that relies on it share one
    /// write. Throws when the position cannot be used and returns nothing otherwise.
    /// </summary>
    public static async Task CheckFreePositionAsync(SqlSession s, long playerId, int x, int y)
    {
        // Positions start at 0, so the last column is GridWidth - 1 and the last row GridHeight -
        // 1.
        if (x < 0 || y < 0 || x >= Rules.GridWidth || y >= Rules.GridHeight)
            throw GameError.BadRequest("Position outside the field");
        // The search is limited to this player, so others may own the same coordinates on their
        // own fields.
        if (await s.FindCellAsync(playerId, x, y) is not null)
            throw GameError.BadRequest("Cell already owned");
    }

    /// <summary>
    /// Call it inside the write that places the chicken, after locking the player; otherwise the
    /// cell could be filled between check and insert. It does not look at the price, which is left
    /// to the caller.
    /// </summary>
    public static async Task<(ChickenTypeRow Type, CellRow Cell)> CheckPlacementAsync(
        SqlSession s, long playerId, long chickenTypeId, long cellId)
    {
        var type = await s.GetChickenTypeAsync(chickenTypeId);
        // A type with status 0 is answered as if it did not exist.
        if (type is null || type.Status == 0)
            throw GameError.NotFound("Chicken type not found");
        var cell = await s.GetCellAsync(cellId);
        if (cell is null || cell.PlayerId != playerId)
            throw GameError.NotFound("Cell not found");
        // Keeps the rule of one chicken to a cell, which freeing a cell relies on when it removes
        // a single chicken.
        if (await s.GetChickenOnCellAsync(cell.Id) is not null)
            throw GameError.BadRequest("Cell is not free");
        return (type, cell);
    }
}
