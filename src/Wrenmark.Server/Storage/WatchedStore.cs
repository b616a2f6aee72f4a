using Microsoft.Extensions.Logging;
using Npgsql;

namespace Wrenmark.Server.Storage;

/// <summary>
/// The store as the routes use it. A unit that fails because the database cannot be reached becomes a
/// <see cref="StoreUnavailableException"/>; the outage is logged once when it begins, with its cause, and
/// once when a unit reaches the database again, never once a request.
/// </summary>
internal sealed class WatchedStore(IGameStore inner, ILogger log, TimeProvider clock) : IGameStore
{
    private readonly Lock _gate = new();
    private bool _down;
    private DateTimeOffset _since;
    private long _refused;

    public Task<T> ReadAsync<T>(Func<SqlSession, Task<T>> work, CancellationToken ct = default) => Watch(inner.ReadAsync(work, ct));

    public Task<T> ReadStatementAsync<T>(Func<SqlSession, Task<T>> statement, CancellationToken ct = default) =>
        Watch(inner.ReadStatementAsync(statement, ct));

    public Task<T> WriteAsync<T>(Func<SqlSession, Task<T>> work, CancellationToken ct = default) => Watch(inner.WriteAsync(work, ct));

    public void Dispose() => inner.Dispose();

    // Units that are already done while all is well (SQLite's, mostly) pass without another await.
    private Task<T> Watch<T>(Task<T> unit) => unit.IsCompletedSuccessfully && !Volatile.Read(ref _down) ? unit : WatchAsync(unit);

    private async Task<T> WatchAsync<T>(Task<T> unit)
    {
        try
        {
            var result = await unit;
            Reached();
            return result;
        }
        catch (Exception e) when (IsOutage(e))
        {
            Lost(e);
            throw new StoreUnavailableException(e);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // A refusal or a failed statement still came from a database that answered.
            Reached();
            throw;
        }
    }

    private void Reached()
    {
        if (!Volatile.Read(ref _down))
            return;
        TimeSpan lasted;
        long refused;
        lock (_gate)
        {
            if (!_down)
                return;
            _down = false;
            (lasted, refused) = (clock.GetUtcNow() - _since, _refused);
        }
        log.LogWarning("The database answers again after {Seconds:0} s; {Refused} unit(s) were refused meanwhile", lasted.TotalSeconds, refused);
    }

    private void Lost(Exception cause)
    {
        lock (_gate)
        {
            _refused = _down ? _refused + 1 : 1;
            if (_down)
                return;
            _down = true;
            _since = clock.GetUtcNow();
        }
        log.LogError(cause, "The database cannot be reached; requests are answered 503 until it is back");
    }

    /// <summary>
    /// The database server is gone, not the statement wrong: connection failures, and the server shutting down
    /// or refusing connections. Only PostgreSQL is a server apart; a SQLite failure stays an ordinary one.
    /// </summary>
    private static bool IsOutage(Exception e) => e switch
    {
        PostgresException pg => pg.SqlState.StartsWith("08", StringComparison.Ordinal)
            || pg.SqlState is PostgresErrorCodes.AdminShutdown or PostgresErrorCodes.CrashShutdown or PostgresErrorCodes.CannotConnectNow
                or PostgresErrorCodes.TooManyConnections,
        NpgsqlException => true,
        _ => false,
    };
}
