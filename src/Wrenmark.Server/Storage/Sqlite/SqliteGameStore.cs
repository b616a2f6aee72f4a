using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Wrenmark.Server.Storage.Sqlite;

internal sealed class SqliteGameStore : IGameStore
{
    private readonly string _connectionString;

    // BEGIN IMMEDIATE already serialises writers across processes; the lock keeps this
    // process's writers queued in order instead of spinning on SQLITE_BUSY.
    private readonly SemaphoreSlim _writeLock = new(1, 1);

    // Connections stay open with their prepared statements between requests; a few per core are kept.
    // The count is kept apart: asking a concurrent collection for its size stops every other thread.
    private readonly System.Collections.Concurrent.ConcurrentBag<Kept> _idle = new();
    private readonly int _keepAtMost = 2 * Environment.ProcessorCount;
    private int _idleCount;
    private volatile bool _disposed;

    private sealed class Kept(SqliteConnection connection) : IDisposable
    {
        public SqliteConnection Connection { get; } = connection;
        public StatementCache Statements { get; } = new(connection);

        public void Dispose()
        {
            Statements.Dispose();
            Connection.Dispose();
        }
    }

    static SqliteGameStore()
    {
        // Counting every allocation takes one lock shared by all connections, which requests on many cores
        // queue behind; and a connection here is only ever used by one unit at a time, so it needs no lock of
        // its own around every call. Both can only be set before SQLite's first use; later they stay as they were.
        SQLitePCL.Batteries_V2.Init();
        SQLitePCL.raw.sqlite3_config(SqliteConfigMultiThread);
        SQLitePCL.raw.sqlite3_config(SqliteConfigMemStatus, 0);
    }

    private const int SqliteConfigMultiThread = 2;
    private const int SqliteConfigMemStatus = 9;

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

    public Task<T> ReadAsync<T>(Func<SqlSession, Task<T>> work, CancellationToken ct = default) =>
        ct.IsCancellationRequested ? Task.FromCanceled<T>(ct) : RunAsync(deferred: true, work, ct);

    public async Task<T> ReadStatementAsync<T>(Func<SqlSession, Task<T>> statement, CancellationToken ct = default)
    {
        ct.ThrowIfCancellationRequested();
        var kept = Rent();
        try
        {
            var result = await statement(new SqlSession(kept.Connection, null, "", ct, kept.Statements, oneStatement: true));
            GiveBack(kept);
            return result;
        }
        catch
        {
            kept.Dispose();
            throw;
        }
    }

    public async Task<T> WriteAsync<T>(Func<SqlSession, Task<T>> work, CancellationToken ct = default)
    {
        await _writeLock.WaitAsync(ct);
        try
        {
            // IMMEDIATE takes the write lock at BEGIN, so the whole unit is serialised and a player needs no row lock.
            return await RunAsync(deferred: false, work, ct);
        }
        finally
        {
            _writeLock.Release();
        }
    }

    // BEGIN and COMMIT run as kept statements of the connection rather than through a transaction object,
    // which would prepare them anew for every unit. A connection that failed mid-unit is rolled back and
    // dropped rather than handed back.
    private async Task<T> RunAsync<T>(bool deferred, Func<SqlSession, Task<T>> work, CancellationToken ct)
    {
        var kept = Rent();
        try
        {
            kept.Statements.Get(deferred ? "BEGIN;" : "BEGIN IMMEDIATE;").ExecuteNonQuery();
            var result = await work(new SqlSession(kept.Connection, null, "", ct, kept.Statements));
            kept.Statements.Get("COMMIT;").ExecuteNonQuery();
            GiveBack(kept);
            return result;
        }
        catch
        {
            RollBack(kept);
            kept.Dispose();
            throw;
        }
    }

    // SQLite's own pool would otherwise hand the closed connection out again with the transaction still open.
    private static void RollBack(Kept kept)
    {
        try
        {
            if (kept.Connection.Handle is { } db && SQLitePCL.raw.sqlite3_get_autocommit(db) == 0)
                kept.Statements.Get("ROLLBACK;").ExecuteNonQuery();
        }
        catch (SqliteException)
        {
        }
    }

    private Kept Rent()
    {
        if (!_idle.TryTake(out var kept))
            return new Kept(Open());
        Interlocked.Decrement(ref _idleCount);
        return kept;
    }

    private void GiveBack(Kept kept)
    {
        if (_disposed || Interlocked.Increment(ref _idleCount) > _keepAtMost)
        {
            if (!_disposed) Interlocked.Decrement(ref _idleCount);
            kept.Dispose();
        }
        else
        {
            _idle.Add(kept);
        }
        // Closed after a give-back raced the store's disposal.
        if (_disposed && _idle.TryTake(out var late)) late.Dispose();
    }

    public void Dispose()
    {
        _disposed = true;
        while (_idle.TryTake(out var kept)) kept.Dispose();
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
