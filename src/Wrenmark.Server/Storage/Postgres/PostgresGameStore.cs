using System.Data;
using Npgsql;

namespace Wrenmark.Server.Storage.Postgres;

/// <summary>
/// Any number of server processes may share one database: a write unit runs in READ COMMITTED and
/// holds the rows it locked, so each statement after the lock sees what the previous holder committed.
/// </summary>
internal sealed class PostgresGameStore : IGameStore
{
    // Two instances inserting the same device, e-mail or cell at once: the loser runs its unit again and
    // then finds the winner's row, as it would have on one instance.
    private const int MaxAttempts = 4;

    // Any constant shared by every instance: it only has to keep two starting instances from migrating at once.
    private const long MigrationLockKey = 0x5752_4E4D_4152_4B;

    private readonly NpgsqlDataSource _source;

    private PostgresGameStore(NpgsqlDataSource source) => _source = source;

    public static async Task<PostgresGameStore> OpenAsync(string databaseUrl, CancellationToken ct = default)
    {
        var settings = new NpgsqlConnectionStringBuilder(DatabaseUrl.ToConnectionString(databaseUrl));
        // The same few statements run all day: prepared once per connection, and nothing of a session to reset.
        if (settings.MaxAutoPrepare == 0)
            settings.MaxAutoPrepare = 64;
        settings.NoResetOnClose = true;
        var store = new PostgresGameStore(NpgsqlDataSource.Create(settings.ConnectionString));
        try
        {
            await store.MigrateAsync(ct);
            return store;
        }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    public async Task<T> ReadAsync<T>(Func<SqlSession, Task<T>> work, CancellationToken ct = default)
    {
        await using var connection = await _source.OpenConnectionAsync(ct);
        // One snapshot for the whole unit, so a field and its chickens are read as of the same moment.
        await using var transaction = await connection.BeginTransactionAsync(IsolationLevel.RepeatableRead, ct);
        var result = await work(new SqlSession(connection, transaction, "", ct));
        await transaction.CommitAsync(ct);
        return result;
    }

    public async Task<T> ReadStatementAsync<T>(Func<SqlSession, Task<T>> statement, CancellationToken ct = default)
    {
        await using var connection = await _source.OpenConnectionAsync(ct);
        return await statement(new SqlSession(connection, null, "", ct, oneStatement: true));
    }

    public async Task<T> WriteAsync<T>(Func<SqlSession, Task<T>> work, CancellationToken ct = default)
    {
        for (var attempt = 1; ; attempt++)
        {
            await using var connection = await _source.OpenConnectionAsync(ct);
            await using var transaction = await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted, ct);
            try
            {
                // NO KEY UPDATE still lets other units insert rows that refer to the player (tokens, resets).
                var result = await work(new SqlSession(connection, transaction, "FOR NO KEY UPDATE", ct));
                await transaction.CommitAsync(ct);
                return result;
            }
            catch (PostgresException e) when (attempt < MaxAttempts && IsConflict(e))
            {
            }
        }
    }

    public void Dispose() => _source.Dispose();

    private static bool IsConflict(PostgresException e) =>
        e.SqlState is PostgresErrorCodes.UniqueViolation or PostgresErrorCodes.SerializationFailure
            or PostgresErrorCodes.DeadlockDetected;

    private async Task MigrateAsync(CancellationToken ct)
    {
        await using var connection = await _source.OpenConnectionAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        await ExecuteAsync(connection, $"SELECT pg_advisory_xact_lock({MigrationLockKey})", ct);
        await ExecuteAsync(connection, "CREATE TABLE IF NOT EXISTS schema_version (version integer NOT NULL)", ct);
        await using var read = new NpgsqlCommand("SELECT MAX(version) FROM schema_version", connection);
        var current = await read.ExecuteScalarAsync(ct) is int v ? v : 0;
        if (current > Migrations.Steps.Length)
            throw new InvalidOperationException(
                $"The database is at schema version {current}, newer than this server ({Migrations.Steps.Length}).");
        for (var step = current; step < Migrations.Steps.Length; step++)
        {
            await ExecuteAsync(connection, Migrations.Steps[step], ct);
            await using var mark = new NpgsqlCommand("INSERT INTO schema_version (version) VALUES ($1)", connection);
            mark.Parameters.AddWithValue(step + 1);
            await mark.ExecuteNonQueryAsync(ct);
        }
        await transaction.CommitAsync(ct);
    }

    private static async Task ExecuteAsync(NpgsqlConnection connection, string sql, CancellationToken ct)
    {
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync(ct);
    }
}
