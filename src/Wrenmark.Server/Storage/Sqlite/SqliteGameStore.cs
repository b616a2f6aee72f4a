using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Wrenmark.Server.Storage.Sqlite;

internal sealed class SqliteGameStore : IGameStore
{
    private readonly string _connectionString;

    // BEGIN IMMEDIATE already serialises writers across processes; the lock keeps this
    // process's writers queued in order instead of spinning on SQLITE_BUSY.
    private readonly SemaphoreSlim _writeLock = new(1, 1);

    public SqliteGameStore(string databasePath)
    {
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            ForeignKeys = true,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();

        using var connection = Open();
        Execute(connection, null, "PRAGMA journal_mode = WAL;");
        Migrate(connection);
    }

    public async Task<T> ReadAsync<T>(Func<IStoreSession, Task<T>> work, CancellationToken ct = default)
    {
        ct.ThrowIfCancellationRequested();
        await Task.Yield();
        await using var connection = Open();
        await using var transaction = (DbTransaction)connection.BeginTransaction(deferred: true);
        var result = await work(new SqlSession(connection, transaction, "", ct));
        await transaction.CommitAsync(ct);
        return result;
    }

    public async Task<T> WriteAsync<T>(Func<IStoreSession, Task<T>> work, CancellationToken ct = default)
    {
        await _writeLock.WaitAsync(ct);
        try
        {
            await using var connection = Open();
            // IMMEDIATE takes the write lock at BEGIN, so the whole unit is serialised and a player needs no row lock.
            await using var transaction = (DbTransaction)connection.BeginTransaction(deferred: false);
            var result = await work(new SqlSession(connection, transaction, "", ct));
            await transaction.CommitAsync(ct);
            return result;
        }
        finally
        {
            _writeLock.Release();
        }
    }

    public void Dispose()
    {
        using (var connection = new SqliteConnection(_connectionString))
        {
            SqliteConnection.ClearPool(connection);
        }
        _writeLock.Dispose();
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }

    private static void Migrate(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction(deferred: false);
        Execute(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);");
        using var read = connection.CreateCommand();
        read.Transaction = transaction;
        read.CommandText = "SELECT MAX(version) FROM schema_version;";
        var current = read.ExecuteScalar() is long v ? (int)v : 0;
        if (current > Migrations.Steps.Length)
            throw new InvalidOperationException(
                $"The database is at schema version {current}, newer than this server ({Migrations.Steps.Length}).");
        for (var step = current; step < Migrations.Steps.Length; step++)
        {
            Execute(connection, transaction, Migrations.Steps[step]);
            using var mark = connection.CreateCommand();
            mark.Transaction = transaction;
            mark.CommandText = "INSERT INTO schema_version (version) VALUES ($v);";
            mark.Parameters.AddWithValue("$v", step + 1);
            mark.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    private static void Execute(SqliteConnection connection, SqliteTransaction? transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
