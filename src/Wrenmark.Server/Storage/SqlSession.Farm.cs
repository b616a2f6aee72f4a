/*
 * Keeps the chicken types, each player's cells and the chickens standing on them, and reads a
 * whole field from a bearer token's hash in one join. The column lists and the Read methods belong
 * together: a reader takes its values by position, in the order its list names them. None of these
 * statements carries the lock clause, so a write unit that reads, decides and then changes a field
 * first takes the player with LockPlayerAsync.
 */
using System.Data.Common;

namespace Wrenmark.Server.Storage;

internal sealed partial class SqlSession
{
    /// <summary>
    /// Eight columns, in the order ReadChickenType reads them; they come last in the joined field
    /// row.
    /// </summary>
    private const string ChickenTypeColumns = "id, name, coin_price, usd_cents, spawn_eggs, ingame_id, color, status";
    /// <summary>
    /// Six columns, so in the joined field row the chicken starts at 6. Adding one here moves both
    /// offsets in FindFieldByTokenAsync.
    /// </summary>
    private const string CellColumns = "id, player_id, pos_x, pos_y, created_at, updated_at";
    /// <summary>
    /// Six more columns, which put the chicken type at 6 + 6 = 12 in the joined field row.
    /// </summary>
    private const string ChickenColumns = "id, cell_id, chicken_type_id, laid_from, created_at, updated_at";

    /// <summary>
    /// Types of every status are returned; any filtering on Status is up to the caller.
    /// </summary>
    public Task<IReadOnlyList<ChickenTypeRow>> ListChickenTypesAsync() =>
        Query($"SELECT {ChickenTypeColumns} FROM chicken_types ORDER BY id", ReadChickenType);

    public Task<ChickenTypeRow?> GetChickenTypeAsync(long id) =>
        QueryOne($"SELECT {ChickenTypeColumns} FROM chicken_types WHERE id = @id", ReadChickenType, ("@id", id));

    public Task<long> InsertChickenTypeAsync(ChickenTypeRow t) =>
        Insert(
            "INSERT INTO chicken_types (name, coin_price, usd_cents, spawn_eggs, ingame_id, color, status) " +
            "VALUES (@n, @c, @u, @s, @i, @col, @st)",
            ("@n", t.Name), ("@c", t.CoinPrice), ("@u", t.UsdCents), ("@s", t.SpawnEggs), ("@i", t.IngameId),
            ("@col", t.Color), ("@st", t.Status));

    /// <summary>
    /// Row by row, as in FindFieldByTokenAsync: (0,0), (1,0), then (0,1) as x and y.
    /// </summary>
    public Task<IReadOnlyList<CellRow>> ListCellsAsync(long playerId) =>
        Query($"SELECT {CellColumns} FROM cells WHERE player_id = @p ORDER BY pos_y, pos_x", ReadCell, ("@p", playerId));

    // One statement rather than the token, cells, chickens and types apart: the field is read on every refresh.
    // The token's row comes back once even for a player without cells, then with no cell in it.
    private static readonly string FieldByTokenSql =
        $"SELECT {Prefixed("c", CellColumns)}, {Prefixed("pc", ChickenColumns)}, {Prefixed("t", ChickenTypeColumns)} " +
        "FROM tokens tk LEFT JOIN cells c ON c.player_id = tk.player_id " +
        "LEFT JOIN player_chickens pc ON pc.cell_id = c.id LEFT JOIN chicken_types t ON t.id = pc.chicken_type_id " +
        "WHERE tk.hash = @h ORDER BY c.pos_y, c.pos_x";

    /// <summary>
    /// The bearer token's player's cells in field order (row, then column), each with its chicken and that
    /// chicken's type, if any, in one statement; null when the token is no player's.
    /// </summary>
    public async Task<IReadOnlyList<FieldCellRow>?> FindFieldByTokenAsync(byte[] tokenHash)
    {
        // The left joins give three shapes of row: column 0 null is a token whose player has no
        // cells, column 6 null is an empty cell, and otherwise cell, chicken and type are all
        // read.
        var rows = await Query(FieldByTokenSql,
            r => r.IsDBNull(0) ? NoCell
                : r.IsDBNull(6) ? new FieldCellRow(ReadCell(r), null, null)
                : new FieldCellRow(ReadCell(r), ReadChicken(r, 6), ReadChickenType(r, 12)),
            ("@h", tokenHash));
        // No row means an unknown token and gives null; the marker alone means a known player with
        // no cells and gives an empty list. Checking the first row is enough, because the marker
        // appears only when there is no cell to join.
        return rows.Count == 0 ? null : ReferenceEquals(rows[0], NoCell) ? [] : rows;
    }

    /// <summary>
    /// A marker recognised by reference, not by its zero values; it is swapped for an empty list
    /// before the result leaves FindFieldByTokenAsync.
    /// </summary>
    private static readonly FieldCellRow NoCell = new(new CellRow(0, 0, 0, 0, default, default), null, null);

    public Task<CellRow?> GetCellAsync(long id) =>
        QueryOne($"SELECT {CellColumns} FROM cells WHERE id = @id", ReadCell, ("@id", id));

    /// <summary>
    /// Null means the player has no cell at this position yet.
    /// </summary>
    public Task<CellRow?> FindCellAsync(long playerId, int posX, int posY) =>
        QueryOne($"SELECT {CellColumns} FROM cells WHERE player_id = @p AND pos_x = @x AND pos_y = @y", ReadCell,
            ("@p", playerId), ("@x", posX), ("@y", posY));

    /// <summary>
    /// On PostgreSQL a unique violation here makes WriteAsync run the whole unit again, and
    /// FindCellAsync then finds the cell the other unit inserted.
    /// </summary>
    public Task<long> InsertCellAsync(long playerId, int posX, int posY, DateTimeOffset at) =>
        Insert("INSERT INTO cells (player_id, pos_x, pos_y, created_at, updated_at) VALUES (@p, @x, @y, @at, @at)",
            ("@p", playerId), ("@x", posX), ("@y", posY), ("@at", Ms(at)));

    public Task TouchCellAsync(long id, DateTimeOffset at) =>
        Execute("UPDATE cells SET updated_at = @at WHERE id = @id", ("@at", Ms(at)), ("@id", id));

    /// <summary>
    /// A chicken row names only its cell, so the player is reached through the join. The prefix is
    /// needed because both tables have id, created_at and updated_at.
    /// </summary>
    public Task<IReadOnlyList<PlacedChickenRow>> ListChickensAsync(long playerId) =>
        Query(
            $"SELECT {Prefixed("pc", ChickenColumns)} FROM player_chickens pc JOIN cells c ON c.id = pc.cell_id " +
            "WHERE c.player_id = @p ORDER BY pc.id",
            ReadChicken, ("@p", playerId));

    public Task<PlacedChickenRow?> GetChickenAsync(long id) =>
        QueryOne($"SELECT {ChickenColumns} FROM player_chickens WHERE id = @id", ReadChicken, ("@id", id));

    public Task<PlacedChickenRow?> GetChickenOnCellAsync(long cellId) =>
        QueryOne($"SELECT {ChickenColumns} FROM player_chickens WHERE cell_id = @c", ReadChicken, ("@c", cellId));

    /// <summary>
    /// Laying starts at the moment of placement, so laid_from and both timestamps take the same
    /// instant.
    /// </summary>
    public Task<long> InsertChickenAsync(long cellId, long chickenTypeId, DateTimeOffset at) =>
        Insert(
            "INSERT INTO player_chickens (cell_id, chicken_type_id, laid_from, created_at, updated_at) VALUES (@c, @t, @at, @at, @at)",
            ("@c", cellId), ("@t", chickenTypeId), ("@at", Ms(at)));

    /// <summary>
    /// Eggs are counted from laid_from, so the caller must work out the harvest from the old value
    /// before this overwrites it.
    /// </summary>
    public Task ResetLayingAsync(long chickenId, DateTimeOffset at) =>
        Execute("UPDATE player_chickens SET laid_from = @at, updated_at = @at WHERE id = @id", ("@at", Ms(at)), ("@id", chickenId));

    public Task DeleteChickenAsync(long chickenId) => Execute("DELETE FROM player_chickens WHERE id = @id", ("@id", chickenId));

    // The column readers take where their columns start, so a joined row is read by the same code.
    private static ChickenTypeRow ReadChickenType(DbDataReader r) => ReadChickenType(r, 0);

    /// <summary>
    /// With at = 12 this reads columns 12 to 19. Only ingame_id, at + 5, may be null.
    /// </summary>
    private static ChickenTypeRow ReadChickenType(DbDataReader r, int at) =>
        new(r.GetInt64(at), r.GetString(at + 1), r.GetInt64(at + 2), r.GetInt64(at + 3), r.GetInt32(at + 4),
            r.IsDBNull(at + 5) ? null : r.GetInt32(at + 5), r.GetString(at + 6), r.GetInt32(at + 7));

    /// <summary>
    /// Takes no offset, since the cell's columns come first in the joined row too.
    /// </summary>
    private static CellRow ReadCell(DbDataReader r) =>
        new(r.GetInt64(0), r.GetInt64(1), r.GetInt32(2), r.GetInt32(3), FromMs(r.GetInt64(4)), FromMs(r.GetInt64(5)));

    private static PlacedChickenRow ReadChicken(DbDataReader r) => ReadChicken(r, 0);

    /// <summary>
    /// With at = 6 this reads columns 6 to 11, right up to where the type begins.
    /// </summary>
    private static PlacedChickenRow ReadChicken(DbDataReader r, int at) =>
        new(r.GetInt64(at), r.GetInt64(at + 1), r.GetInt64(at + 2), FromMs(r.GetInt64(at + 3)), FromMs(r.GetInt64(at + 4)),
            FromMs(r.GetInt64(at + 5)));
}
