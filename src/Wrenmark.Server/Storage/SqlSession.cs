using System.Data.Common;

namespace Wrenmark.Server.Storage;

/// <summary>
/// One transaction's view of the database, in SQL that both stores' schemas answer alike.
/// Every value goes in as a parameter.
/// </summary>
/// <param name="lockClause">What makes a SELECT in a write unit hold the rows it read; empty in read units and where the transaction already holds the whole database.</param>
/// <param name="transaction">The unit's transaction; null where the store began it with SQL of its own on the connection.</param>
/// <param name="statements">The connection's kept statements, if its store keeps them; otherwise each command is made and dropped.</param>
/// <param name="oneStatement">The session runs outside a transaction, so a second statement would see another moment: it is refused.</param>
internal sealed partial class SqlSession(DbConnection connection, DbTransaction? transaction, string lockClause, CancellationToken ct,
    StatementCache? statements = null, bool oneStatement = false)
{
    private int _statementsRun;

    private const string PlayerColumns =
        "id, email, password_hash, password_salt, password_iterations, device_id, incognito, is_free_version, " +
        "balance_coins, balance_eggs, ad_bonus_counter, ad_bonus_renew_at, gift_day, promo_code, avatar, created_at, updated_at, " +
        "earned_coins, bought_coins";

    public Task<PlayerRow?> GetPlayerAsync(long id) =>
        QueryOne($"SELECT {PlayerColumns} FROM players WHERE id = @id", ReadPlayer, ("@id", id));

    /// <summary>The player as it is now, held for the rest of this write unit.</summary>
    public Task<PlayerRow?> LockPlayerAsync(long id) =>
        QueryOne($"SELECT {PlayerColumns} FROM players WHERE id = @id {lockClause}", ReadPlayer, ("@id", id));

    /// <summary>
    /// The player with this e-mail, whatever its letter case. Addresses are kept in lower case; of two old
    /// rows that differ only in case, the one in lower case, or else the oldest, is the one found.
    /// </summary>
    public Task<PlayerRow?> FindPlayerByEmailAsync(string email) =>
        QueryOne($"SELECT {PlayerColumns} FROM players WHERE lower(email) = lower(@e) ORDER BY email <> @e, id LIMIT 1", ReadPlayer,
            ("@e", NormalEmail(email)));

    /// <summary>Players whose e-mails differ only in letter case, as (id, e-mail) in groups; an operator settles them.</summary>
    public Task<IReadOnlyList<(long Id, string Email)>> ListEmailTwinsAsync() =>
        Query(
            "SELECT id, email FROM players WHERE lower(email) IN " +
            "(SELECT lower(email) FROM players WHERE email IS NOT NULL GROUP BY lower(email) HAVING COUNT(*) > 1) ORDER BY lower(email), id",
            r => (r.GetInt64(0), r.GetString(1)));

    /// <summary>How an e-mail is kept and looked up: trimmed and in lower case, on both stores.</summary>
    public static string NormalEmail(string email) => email.Trim().ToLowerInvariant();

    public Task<PlayerRow?> FindPlayerByDeviceAsync(string deviceId) =>
        QueryOne($"SELECT {PlayerColumns} FROM players WHERE device_id = @d", ReadPlayer, ("@d", deviceId));

    public Task<PlayerRow?> FindPlayerByPromoAsync(string promoCode) =>
        QueryOne($"SELECT {PlayerColumns} FROM players WHERE promo_code = @p", ReadPlayer, ("@p", promoCode));

    private static readonly string PlayerByTokenSql =
        $"SELECT {Prefixed("p", PlayerColumns)} FROM tokens t JOIN players p ON p.id = t.player_id WHERE t.hash = @h";

    public Task<PlayerRow?> FindPlayerByTokenAsync(byte[] tokenHash) => QueryOne(PlayerByTokenSql, ReadPlayer, ("@h", tokenHash));

    public Task<long> InsertPlayerAsync(PlayerRow p) =>
        Insert(
            "INSERT INTO players (email, password_hash, password_salt, password_iterations, device_id, incognito, " +
            "is_free_version, balance_coins, balance_eggs, ad_bonus_counter, ad_bonus_renew_at, gift_day, promo_code, avatar, " +
            "created_at, updated_at) VALUES (@email, @hash, @salt, @iter, @device, @incognito, @free, 0, 0, @adc, @adr, " +
            "@gift, @promo, @avatar, @created, @updated)",
            PlayerParameters(p));

    /// <summary>Saves everything but the balances, which only <see cref="ChangeBalanceAsync"/> moves.</summary>
    public Task UpdatePlayerAsync(PlayerRow p) =>
        Execute(
            "UPDATE players SET email = @email, password_hash = @hash, password_salt = @salt, password_iterations = @iter, " +
            "device_id = @device, incognito = @incognito, is_free_version = @free, ad_bonus_counter = @adc, " +
            "ad_bonus_renew_at = @adr, gift_day = @gift, promo_code = @promo, avatar = @avatar, updated_at = @updated " +
            "WHERE id = @id",
            [.. PlayerParameters(p), ("@id", p.Id)]);

    // A balance may not pass what a 64-bit column holds: SQLite would turn it into a real number, PostgreSQL
    // would fail the statement. Written as a difference from the largest value, which cannot overflow itself.
    // The withdrawable parts follow the balance: bought coins are kept longest, earned ones next.
    private static readonly string ChangeBalanceSql = BuildChangeBalanceSql();

    private static string BuildChangeBalanceSql()
    {
        static string Least(string a, string b) => $"CASE WHEN {a} < {b} THEN {a} ELSE {b} END";
        const string balance = "(balance_coins + @c)";
        var bought = Least("bought_coins + @wb", balance);
        var earned = Least("earned_coins + @we", $"{balance} - {bought}");
        return $"UPDATE players SET balance_coins = balance_coins + @c, balance_eggs = balance_eggs + @e, " +
            $"bought_coins = {bought}, earned_coins = {earned}, updated_at = @at " +
            "WHERE id = @id AND (@c <= 0 OR @c <= 9223372036854775807 - balance_coins) " +
            "AND (@e <= 0 OR @e <= 9223372036854775807 - balance_eggs) " +
            $"RETURNING {PlayerColumns}";
    }

    /// <summary>
    /// Moves the balances and writes the ledger row for it; returns the player as changed. A change that would
    /// take a balance past what it can hold is refused (400) and changes nothing.
    /// </summary>
    /// <param name="earned">Change to the coins earned by play that may be withdrawn (see <see cref="PlayerRow.EarnedCoins"/>).</param>
    /// <param name="bought">Change to the coins bought with money that may be withdrawn.</param>
    public async Task<PlayerRow> ChangeBalanceAsync(long playerId, long coinsDelta, long eggsDelta, string reason, string? reference, DateTimeOffset at,
        long earned = 0, long bought = 0)
    {
        var player = await QueryOne(ChangeBalanceSql, ReadPlayer,
            ("@c", coinsDelta), ("@e", eggsDelta), ("@wb", bought), ("@we", earned), ("@at", Ms(at)), ("@id", playerId));
        if (player is null)
            throw await GetPlayerAsync(playerId) is null
                ? new InvalidOperationException($"No player {playerId}.")
                : new Game.GameError(400, "A balance cannot hold that many coins or eggs");
        await Execute(
            "INSERT INTO ledger (player_id, coins_delta, eggs_delta, coins_after, eggs_after, reason, reference, at) " +
            "VALUES (@p, @c, @e, @ca, @ea, @r, @ref, @at)",
            ("@p", playerId), ("@c", coinsDelta), ("@e", eggsDelta), ("@ca", player.Coins), ("@ea", player.Eggs),
            ("@r", reason), ("@ref", reference), ("@at", Ms(at)));
        return player;
    }

    public Task<IReadOnlyList<LedgerRow>> ListLedgerAsync(long playerId) =>
        Query(
            "SELECT id, player_id, coins_delta, eggs_delta, coins_after, eggs_after, reason, reference, at " +
            "FROM ledger WHERE player_id = @p ORDER BY id",
            r => new LedgerRow(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4), r.GetInt64(5),
                r.GetString(6), r.IsDBNull(7) ? null : r.GetString(7), FromMs(r.GetInt64(8))),
            ("@p", playerId));

    public async Task AddTokenAsync(byte[] tokenHash, long playerId, DateTimeOffset at)
    {
        await Execute("INSERT INTO tokens (hash, player_id, created_at) VALUES (@h, @p, @at)",
            ("@h", tokenHash), ("@p", playerId), ("@at", Ms(at)));
        // Every device login mints a token; keep the newest few so the table stays small.
        await Execute(
            "DELETE FROM tokens WHERE player_id = @p AND hash NOT IN " +
            "(SELECT hash FROM tokens WHERE player_id = @p ORDER BY created_at DESC, rowid DESC LIMIT 20)",
            ("@p", playerId));
    }

    public Task DeleteTokensAsync(long playerId) => Execute("DELETE FROM tokens WHERE player_id = @p", ("@p", playerId));

    /// <summary>The hashes of the player's live bearer tokens.</summary>
    public Task<IReadOnlyList<byte[]>> ListTokenHashesAsync(long playerId) =>
        Query("SELECT hash FROM tokens WHERE player_id = @p", r => (byte[])r.GetValue(0), ("@p", playerId));

    public Task<bool> HasSubscriptionAsync(long subscriberId) =>
        QueryOne("SELECT 1 FROM subscriptions WHERE subscriber_id = @s", _ => true, ("@s", subscriberId));

    public Task InsertSubscriptionAsync(long subscriberId, long ownerId, DateTimeOffset at) =>
        Execute("INSERT INTO subscriptions (subscriber_id, owner_id, created_at) VALUES (@s, @o, @at)",
            ("@s", subscriberId), ("@o", ownerId), ("@at", Ms(at)));

    public Task<IReadOnlyList<string?>> ListSubscriberEmailsAsync(long ownerId) =>
        Query("SELECT p.email FROM subscriptions s JOIN players p ON p.id = s.subscriber_id WHERE s.owner_id = @o ORDER BY s.created_at, s.rowid",
            r => r.IsDBNull(0) ? null : r.GetString(0), ("@o", ownerId));

    public Task<long> InsertActionAsync(ActionRow a) =>
        Insert("INSERT INTO actions (title, descr, start_unix, end_unix, created_at) VALUES (@t, @d, @s, @e, @at)",
            ("@t", a.Title), ("@d", a.Descr), ("@s", a.StartUnix), ("@e", a.EndUnix), ("@at", Ms(a.CreatedAt)));

    public Task<ActionRow?> FindRunningActionAsync(long nowUnix) =>
        QueryOne(
            "SELECT id, title, descr, start_unix, end_unix, created_at FROM actions " +
            "WHERE start_unix <= @now AND end_unix > @now ORDER BY start_unix DESC, id DESC LIMIT 1",
            r => new ActionRow(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetInt64(4), FromMs(r.GetInt64(5))),
            ("@now", nowUnix));

    public Task InsertResetAsync(byte[] tokenHash, long playerId, DateTimeOffset expiresAt) =>
        Execute("INSERT INTO password_resets (hash, player_id, expires_at) VALUES (@h, @p, @e)",
            ("@h", tokenHash), ("@p", playerId), ("@e", Ms(expiresAt)));

    /// <summary>Uses up a reset link; the player id when it was valid and unused.</summary>
    public Task<long?> TakeResetAsync(byte[] tokenHash, DateTimeOffset now) =>
        // One conditional update, so two instances opening the same link cannot both use it.
        QueryOne(
            "UPDATE password_resets SET used = 1 WHERE hash = @h AND used = 0 AND expires_at > @now RETURNING player_id",
            r => (long?)r.GetInt64(0), ("@h", tokenHash), ("@now", Ms(now)));

    /// <summary>
    /// Counts one attempt against a fixed window that starts at a key's first attempt;
    /// false once the key is past its limit. Windows that have run out are dropped on the way.
    /// </summary>
    public async Task<bool> TakeAttemptAsync(string key, int limit, DateTimeOffset now, TimeSpan window)
    {
        await Execute("DELETE FROM attempts WHERE expires_at <= @now", ("@now", Ms(now)));
        var tries = await QueryOne(
            "INSERT INTO attempts (key, window_start, tries, expires_at) VALUES (@k, @now, 1, @until) " +
            "ON CONFLICT (key) DO UPDATE SET tries = attempts.tries + 1 RETURNING tries",
            r => r.GetInt32(0), ("@k", key), ("@now", Ms(now)), ("@until", Ms(now + window)));
        return tries <= limit;
    }

    public Task InsertAvatarAsync(string name, long playerId, byte[] picture, DateTimeOffset at) =>
        Execute("INSERT INTO avatars (name, player_id, picture, created_at) VALUES (@n, @p, @b, @at)",
            ("@n", name), ("@p", playerId), ("@b", picture), ("@at", Ms(at)));

    public Task<byte[]?> GetAvatarAsync(string name) =>
        QueryOne("SELECT picture FROM avatars WHERE name = @n", r => (byte[])r.GetValue(0), ("@n", name));

    public Task DeleteAvatarAsync(string name) => Execute("DELETE FROM avatars WHERE name = @n", ("@n", name));

    private static (string, object?)[] PlayerParameters(PlayerRow p) =>
    [
        ("@email", p.Email), ("@hash", p.PasswordHash), ("@salt", p.PasswordSalt), ("@iter", p.PasswordIterations),
        ("@device", p.DeviceId), ("@incognito", p.Incognito), ("@free", p.IsFreeVersion), ("@adc", p.AdBonusCounter),
        ("@adr", p.AdBonusRenewAt is { } r ? Ms(r) : null), ("@gift", p.GiftDay), ("@promo", p.PromoCode),
        ("@avatar", p.Avatar), ("@created", Ms(p.CreatedAt)), ("@updated", Ms(p.UpdatedAt)),
    ];

    private static PlayerRow ReadPlayer(DbDataReader r) => new()
    {
        Id = r.GetInt64(0),
        Email = r.IsDBNull(1) ? null : r.GetString(1),
        PasswordHash = r.IsDBNull(2) ? null : (byte[])r.GetValue(2),
        PasswordSalt = r.IsDBNull(3) ? null : (byte[])r.GetValue(3),
        PasswordIterations = r.GetInt32(4),
        DeviceId = r.IsDBNull(5) ? null : r.GetString(5),
        Incognito = r.GetBoolean(6),
        IsFreeVersion = r.GetBoolean(7),
        Coins = r.GetInt64(8),
        Eggs = r.GetInt64(9),
        AdBonusCounter = r.GetInt32(10),
        AdBonusRenewAt = r.IsDBNull(11) ? null : FromMs(r.GetInt64(11)),
        GiftDay = r.IsDBNull(12) ? null : r.GetString(12),
        PromoCode = r.IsDBNull(13) ? null : r.GetString(13),
        Avatar = r.IsDBNull(14) ? null : r.GetString(14),
        CreatedAt = FromMs(r.GetInt64(15)),
        UpdatedAt = FromMs(r.GetInt64(16)),
        EarnedCoins = r.GetInt64(17),
        BoughtCoins = r.GetInt64(18),
    };

    private static string Prefixed(string alias, string columns) =>
        string.Join(", ", columns.Split(", ").Select(c => $"{alias}.{c}"));

    private static long Ms(DateTimeOffset at) => at.ToUnixTimeMilliseconds();

    private static DateTimeOffset FromMs(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms);

    private DbCommand Command(string sql, (string Name, object? Value)[] parameters)
    {
        if (oneStatement && _statementsRun++ > 0)
            throw new InvalidOperationException("A one-statement read ran a second statement.");
        var command = statements?.Get(sql) ?? connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        // A kept statement is called with the same names each time: its parameters take the new values.
        if (!SameNames(command.Parameters, parameters))
        {
            command.Parameters.Clear();
            foreach (var (name, _) in parameters)
            {
                var parameter = command.CreateParameter();
                parameter.ParameterName = name;
                command.Parameters.Add(parameter);
            }
        }
        for (var i = 0; i < parameters.Length; i++)
            command.Parameters[i].Value = parameters[i].Value ?? DBNull.Value;
        return command;
    }

    private static bool SameNames(DbParameterCollection kept, (string Name, object? Value)[] parameters)
    {
        if (kept.Count != parameters.Length)
            return false;
        for (var i = 0; i < parameters.Length; i++)
            if (kept[i].ParameterName != parameters[i].Name)
                return false;
        return true;
    }

    // A kept statement stays with its connection; a one-off command goes.
    private ValueTask Done(DbCommand command) => statements is null ? command.DisposeAsync() : ValueTask.CompletedTask;

    private async Task<int> Execute(string sql, params (string, object?)[] parameters)
    {
        var command = Command(sql, parameters);
        try { return await command.ExecuteNonQueryAsync(ct); }
        finally { await Done(command); }
    }

    private async Task<long> Insert(string sql, params (string, object?)[] parameters)
    {
        var command = Command(sql + " RETURNING id", parameters);
        try { return Convert.ToInt64(await command.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture); }
        finally { await Done(command); }
    }

    private async Task<IReadOnlyList<T>> Query<T>(string sql, Func<DbDataReader, T> read, params (string, object?)[] parameters)
    {
        var command = Command(sql, parameters);
        try
        {
            await using var reader = await command.ExecuteReaderAsync(ct);
            var rows = new List<T>();
            while (await reader.ReadAsync(ct))
                rows.Add(read(reader));
            return rows;
        }
        finally { await Done(command); }
    }

    private async Task<T?> QueryOne<T>(string sql, Func<DbDataReader, T> read, params (string, object?)[] parameters)
    {
        var command = Command(sql, parameters);
        try
        {
            await using var reader = await command.ExecuteReaderAsync(ct);
            return await reader.ReadAsync(ct) ? read(reader) : default;
        }
        finally { await Done(command); }
    }
}
