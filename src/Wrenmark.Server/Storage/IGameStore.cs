namespace Wrenmark.Server.Storage;

/// <summary>
/// Storage behind the routes; several server processes may share one. A write runs as one atomic unit.
/// A unit that reads, decides and changes a player's things first takes that player with
/// <see cref="SqlSession.LockPlayerAsync"/>, which holds off every other unit on the same player
/// until this one ends, in this process or another.
/// </summary>
internal interface IGameStore : IDisposable
{
    Task<T> ReadAsync<T>(Func<SqlSession, Task<T>> work, CancellationToken ct = default);

    /// <summary>
    /// A read unit of exactly one statement, which sees one moment of the database by itself: it runs
    /// without BEGIN and COMMIT around it (on PostgreSQL, one round trip instead of three). A second
    /// statement in it is refused.
    /// </summary>
    Task<T> ReadStatementAsync<T>(Func<SqlSession, Task<T>> statement, CancellationToken ct = default);

    /// <summary>The unit may run more than once when the database reports a conflict, so it must not act outside the store.</summary>
    Task<T> WriteAsync<T>(Func<SqlSession, Task<T>> work, CancellationToken ct = default);
}
