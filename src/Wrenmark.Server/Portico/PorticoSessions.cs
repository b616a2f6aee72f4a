using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Wrenmark.Server.Portico;

/// <summary>One logged-in conversation: the key, vector and token its login brought, and who it belongs to.</summary>
internal sealed class PorticoSession(string id, long accountId, byte[] key, byte[] iv, string token, DateTimeOffset now)
{
    public string Id { get; } = id;
    public long AccountId { get; } = accountId;
    public byte[] Key { get; } = key;
    public byte[] Iv { get; } = iv;
    public string Token { get; } = token;
    public DateTimeOffset LastSeen { get; set; } = now;
    public string? Lobby { get; set; }
    public double UnsavedMinutes { get; set; }
}

/// <summary>
/// Logged-in sessions, kept in memory: they hold key material that should not outlive the process.
/// A session ends at logout, at a ban, or after the idle time without a request.
/// </summary>
internal sealed class PorticoSessions(TimeProvider clock, TimeSpan idle)
{
    private readonly ConcurrentDictionary<string, PorticoSession> _sessions = new(StringComparer.Ordinal);

    public TimeSpan Idle { get; } = idle;

    public PorticoSession Open(long accountId, byte[] key, byte[] iv, string token)
    {
        var now = clock.GetUtcNow();
        Sweep(now);
        while (true)
        {
            var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
            var session = new PorticoSession(id, accountId, key, iv, token, now);
            if (_sessions.TryAdd(id, session))
                return session;
        }
    }

    /// <summary>The live session with this id, its idle clock restarted; null when unknown or expired.</summary>
    public PorticoSession? Find(string? id)
    {
        if (string.IsNullOrEmpty(id) || !_sessions.TryGetValue(id, out var session))
            return null;
        var now = clock.GetUtcNow();
        lock (session)
        {
            if (now - session.LastSeen >= Idle)
            {
                _sessions.TryRemove(id, out _);
                return null;
            }
            session.UnsavedMinutes += (now - session.LastSeen).TotalMinutes;
            session.LastSeen = now;
        }
        return session;
    }

    public void End(string id) => _sessions.TryRemove(id, out _);

    public void EndAll(long accountId)
    {
        foreach (var (id, session) in _sessions)
            if (session.AccountId == accountId)
                _sessions.TryRemove(id, out _);
    }

    private void Sweep(DateTimeOffset now)
    {
        foreach (var (id, session) in _sessions)
            if (now - session.LastSeen >= Idle)
                _sessions.TryRemove(id, out _);
    }
}
