using System.Security.Cryptography;
using Wrenmark.Server.Storage;

namespace Wrenmark.Server.Portico;

/// <summary>One logged-in conversation as a request found it: the key, vector and token its login brought, and who it belongs to.</summary>
internal sealed class PorticoSession(string id, long accountId, byte[] key, byte[] iv, string token, string? lobby, long unsavedMs)
{
    public string Id { get; } = id;
    public long AccountId { get; } = accountId;
    public byte[] Key { get; } = key;
    public byte[] Iv { get; } = iv;
    public string Token { get; } = token;
    public string? Lobby { get; } = lobby;

    /// <summary>Time between this session's requests not yet added to the account's play time.</summary>
    public long UnsavedMs { get; } = unsavedMs;
}

/// <summary>
/// Logged-in sessions, kept in the store so that any instance can answer any of them. The store holds the hash
/// of a session's id and its key material sealed under a key derived from the account key, which every
/// instance shares and a copy of the database lacks. A session ends at logout, at a ban, or after the idle
/// time without a request.
/// </summary>
internal sealed class PorticoSessions(IGameStore store, TimeProvider clock, TimeSpan idle, byte[] sealKey)
{
    private const int NonceBytes = 12;
    private const int TagBytes = 16;

    public TimeSpan Idle { get; } = idle;

    /// <param name="gameToken">Hash of the game bearer token a player logged in with, which the session then lasts no longer than.</param>
    public async Task<PorticoSession> OpenAsync(long accountId, byte[] key, byte[] iv, string token, byte[]? gameToken = null)
    {
        var now = clock.GetUtcNow();
        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        var row = new AccountSessionRow(Hash(id), accountId, Seal(key, iv, token), null, 0, now, gameToken);
        await store.WriteAsync(async s =>
        {
            await s.DeleteIdleAccountSessionsAsync(now, Idle);
            await s.InsertAccountSessionAsync(row);
            return 0;
        });
        return new PorticoSession(id, accountId, key, iv, token, null, 0);
    }

    /// <summary>The live session with this id, its idle clock restarted; null when unknown, expired or not sealed by our key.</summary>
    public async Task<PorticoSession?> FindAsync(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 128)
            return null;
        var now = clock.GetUtcNow();
        var row = await store.WriteAsync(s => s.TouchAccountSessionAsync(Hash(id), now, Idle));
        return row is not null && Open(row.Sealed) is var (key, iv, token)
            ? new PorticoSession(id, row.AccountId, key, iv, token, row.Lobby, row.UnsavedMs)
            : null;
    }

    /// <summary>Runs <paramref name="save"/> with the counted time in the same unit that takes it off the session, so no request saves it twice.</summary>
    public Task<bool> TakeTimeAsync(PorticoSession session, Func<SqlSession, Task> save) =>
        store.WriteAsync(async s =>
        {
            if (!await s.TakeSessionTimeAsync(Hash(session.Id), session.UnsavedMs))
                return false;
            await save(s);
            return true;
        });

    public Task SetLobbyAsync(PorticoSession session, string lobby) =>
        store.WriteAsync(async s =>
        {
            await s.SetSessionLobbyAsync(Hash(session.Id), lobby);
            return 0;
        });

    public Task EndAsync(string id) =>
        store.WriteAsync(async s =>
        {
            await s.DeleteAccountSessionAsync(Hash(id));
            return 0;
        });

    public Task EndAllAsync(long accountId) =>
        store.WriteAsync(async s =>
        {
            await s.DeleteAccountSessionsAsync(accountId);
            return 0;
        });

    internal static byte[] Hash(string id) => SHA256.HashData(System.Text.Encoding.ASCII.GetBytes(id));

    private byte[] Seal(byte[] key, byte[] iv, string token)
    {
        var plain = System.Text.Encoding.UTF8.GetBytes(
            Convert.ToBase64String(key) + "\n" + Convert.ToBase64String(iv) + "\n" + token);
        var sealedBytes = new byte[NonceBytes + TagBytes + plain.Length];
        var nonce = sealedBytes.AsSpan(0, NonceBytes);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(sealKey, TagBytes);
        aes.Encrypt(nonce, plain, sealedBytes.AsSpan(NonceBytes + TagBytes), sealedBytes.AsSpan(NonceBytes, TagBytes));
        return sealedBytes;
    }

    private (byte[] Key, byte[] Iv, string Token)? Open(byte[] sealedBytes)
    {
        if (sealedBytes.Length < NonceBytes + TagBytes)
            return null;
        var plain = new byte[sealedBytes.Length - NonceBytes - TagBytes];
        try
        {
            using var aes = new AesGcm(sealKey, TagBytes);
            aes.Decrypt(sealedBytes.AsSpan(0, NonceBytes), sealedBytes.AsSpan(NonceBytes + TagBytes),
                sealedBytes.AsSpan(NonceBytes, TagBytes), plain);
        }
        catch (CryptographicException)
        {
            // Sealed by an instance with another account key: a setup fault the operator sees as expired sessions.
            return null;
        }
        var parts = System.Text.Encoding.UTF8.GetString(plain).Split('\n', 3);
        return (Convert.FromBase64String(parts[0]), Convert.FromBase64String(parts[1]), parts[2]);
    }
}
