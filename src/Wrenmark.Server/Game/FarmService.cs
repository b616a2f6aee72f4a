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

    public Task<List<CellJson>> FieldAsync(PlayerRow player)
    {
        var now = game.Now;
        return game.Store.ReadAsync(s =>
        {
            var types = s.ListChickenTypes().ToDictionary(t => t.Id);
            var chickens = s.ListChickens(player.Id).ToDictionary(c => c.CellId);
            return s.ListCells(player.Id)
                .Select(cell => Views.Cell(cell, chickens.TryGetValue(cell.Id, out var c)
                    ? Views.Chicken(game, c, types[c.ChickenTypeId], now)
                    : null))
                .ToList();
        });
    }

    public Task<ListOfChickenTypesJson> ChickenTypesAsync() =>
        game.Store.ReadAsync(s =>
        {
            var items = s.ListChickenTypes().Select(Views.ChickenType).ToList();
            return new ListOfChickenTypesJson(new MetaJson(items.Count.ToString(CultureInfo.InvariantCulture)), items);
        });

    public Task<List<PlaceChickenJson>> PlaceForCoinsAsync(PlayerRow player, long chickenTypeId, long cellId)
    {
        RequireRegistered(player);
        var now = game.Now;
        return game.Store.WriteAsync(s =>
        {
            var (type, cell) = CheckPlacement(s, player.Id, chickenTypeId, cellId);
            var current = s.GetPlayer(player.Id)!;
            if (current.Coins < type.CoinPrice)
                throw GameError.BadRequest("Not enough coins");
            var id = s.InsertChicken(cell.Id, type.Id, now);
            s.TouchCell(cell.Id, now);
            s.ChangeBalance(player.Id, -type.CoinPrice, 0, "chicken", $"chicken:{id}", now);
            var chicken = s.GetChicken(id)!;
            return new List<PlaceChickenJson>
            {
                new(chicken.Id, chicken.CellId, chicken.ChickenTypeId, 0, Views.Stamp(chicken.CreatedAt),
                    Views.Stamp(chicken.UpdatedAt), Views.CellOnly(s.GetCell(cell.Id)!), Views.ChickenType(type)),
            };
        });
    }

    /// <summary>Takes the chicken off; eggs it has laid are credited first so nothing is lost.</summary>
    public Task<CellJson> FreeAsync(PlayerRow player, long cellId)
    {
        RequireRegistered(player);
        var now = game.Now;
        return game.Store.WriteAsync(s =>
        {
            var cell = s.GetCell(cellId);
            if (cell is null || cell.PlayerId != player.Id)
                throw GameError.NotFound("Cell not found");
            if (s.GetChickenOnCell(cell.Id) is { } chicken)
            {
                var eggs = game.EggsLaid(chicken, s.GetChickenType(chicken.ChickenTypeId)!, now);
                if (eggs > 0)
                    s.ChangeBalance(player.Id, 0, eggs, "harvest", $"chicken:{chicken.Id}", now);
                s.DeleteChicken(chicken.Id);
                s.TouchCell(cell.Id, now);
            }
            return Views.Cell(s.GetCell(cell.Id)!, null);
        });
    }

    public Task<HarvestEggsJson> HarvestAsync(PlayerRow player, long chickenId)
    {
        RequireRegistered(player);
        var now = game.Now;
        return game.Store.WriteAsync(s =>
        {
            var chicken = s.GetChicken(chickenId);
            var cell = chicken is null ? null : s.GetCell(chicken.CellId);
            if (chicken is null || cell is null || cell.PlayerId != player.Id)
                throw GameError.NotFound("Chicken not found");
            var type = s.GetChickenType(chicken.ChickenTypeId)!;
            var eggs = game.EggsLaid(chicken, type, now);
            var owner = eggs > 0
                ? s.ChangeBalance(player.Id, 0, eggs, "harvest", $"chicken:{chicken.Id}", now)
                : s.GetPlayer(player.Id)!;
            s.ResetLaying(chicken.Id, now);
            chicken = s.GetChicken(chicken.Id)!;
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
        if (coins <= 0 || coins > int.MaxValue / Rules.EggsPerCoin)
            throw GameError.BadRequest("coins must be a positive number");
        var now = game.Now;
        return game.Store.WriteAsync(s =>
        {
            var current = s.GetPlayer(player.Id)!;
            var eggs = coins * Rules.EggsPerCoin;
            if (current.Eggs < eggs)
                throw GameError.BadRequest("Not enough eggs");
            var changed = s.ChangeBalance(player.Id, coins, -eggs, "convert", null, now);
            return Views.Player(game, changed, now);
        });
    }

    public Task<CellJson> BuyCellForCoinsAsync(PlayerRow player, int x, int y)
    {
        RequireRegistered(player);
        var now = game.Now;
        return game.Store.WriteAsync(s =>
        {
            CheckFreePosition(s, player.Id, x, y);
            if (s.GetPlayer(player.Id)!.Coins < Rules.CellCoinPrice)
                throw GameError.BadRequest("Not enough coins");
            var id = s.InsertCell(player.Id, x, y, now);
            s.ChangeBalance(player.Id, -Rules.CellCoinPrice, 0, "cell", $"cell:{id}", now);
            return Views.Cell(s.GetCell(id)!, null);
        });
    }

    public static void CheckFreePosition(IStoreSession s, long playerId, int x, int y)
    {
        if (x < 0 || y < 0 || x >= Rules.GridWidth || y >= Rules.GridHeight)
            throw GameError.BadRequest("Position outside the field");
        if (s.FindCell(playerId, x, y) is not null)
            throw GameError.BadRequest("Cell already owned");
    }

    public static (ChickenTypeRow Type, CellRow Cell) CheckPlacement(IStoreSession s, long playerId, long chickenTypeId, long cellId)
    {
        var type = s.GetChickenType(chickenTypeId);
        if (type is null || type.Status == 0)
            throw GameError.NotFound("Chicken type not found");
        var cell = s.GetCell(cellId);
        if (cell is null || cell.PlayerId != playerId)
            throw GameError.NotFound("Cell not found");
        if (s.GetChickenOnCell(cell.Id) is not null)
            throw GameError.BadRequest("Cell is not free");
        return (type, cell);
    }
}
