/*
 * Reads and writes accounts, password resets, achievements, abuse reports, news, lobbies and chat
 * messages. Each method pairs one SQL statement with named parameters and hands both to the
 * session's shared query and execute helpers. Instants go in through Ms and come back through
 * FromMs, and flags are kept as 0 or 1. Accounts and lobby locks end their SELECT with the
 * session's lock clause, which is empty in a PostgreSQL read unit. A unit that changes an account
 * reads it first, edits that row and writes it back whole.
 */
using System.Data.Common;

namespace Wrenmark.Server.Storage;

internal sealed partial class SqlSession
{
    // An account read inside a write unit is held to its end, since the unit writes the whole row back.
    private const string AccountColumns =
        "id, username, mail, name, icon, password_hash, password_salt, password_iterations, role, banned, minutes_played, " +
        "created_at, last_login_at, previous_login_at";

    /// <summary>
    /// Null when no row has this id. In a PostgreSQL write unit a second unit asking for the same
    /// account waits here until the first one ends, then reads what it committed.
    /// </summary>
    public Task<AccountRow?> GetAccountAsync(long id) =>
        QueryOne($"SELECT {AccountColumns} FROM accounts WHERE id = @id {lockClause}", ReadAccount, ("@id", id));

    /// <summary>
    /// Both sides are lowered, so "ANNA" finds "Anna". When nothing matches there is no row to
    /// hold, so on PostgreSQL a null result does not reserve the name.
    /// </summary>
    public Task<AccountRow?> FindAccountByNameAsync(string username) =>
        QueryOne($"SELECT {AccountColumns} FROM accounts WHERE lower(username) = lower(@u) {lockClause}", ReadAccount, ("@u", username));

    public Task<AccountRow?> FindAccountByMailAsync(string mail) =>
        QueryOne($"SELECT {AccountColumns} FROM accounts WHERE lower(mail) = lower(@m) {lockClause}", ReadAccount, ("@m", mail));

    /// <summary>
    /// The Id of the passed row is not among the parameters; the database assigns the key.
    /// </summary>
    public Task<long> InsertAccountAsync(AccountRow a) =>
        Insert(
            "INSERT INTO accounts (username, mail, name, icon, password_hash, password_salt, password_iterations, role, banned, " +
            "minutes_played, created_at, last_login_at, previous_login_at) VALUES (@u, @m, @n, @i, @h, @s, @it, @r, @b, @mp, @c, @l, @p)",
            AccountParameters(a));

    /// <summary>
    /// Every column is overwritten, so the row must come from a read in the same write unit. With
    /// an older copy, a ban set in between would be undone by saving a new icon.
    /// </summary>
    public Task UpdateAccountAsync(AccountRow a) =>
        Execute(
            "UPDATE accounts SET username = @u, mail = @m, name = @n, icon = @i, password_hash = @h, password_salt = @s, " +
            "password_iterations = @it, role = @r, banned = @b, minutes_played = @mp, created_at = @c, last_login_at = @l, " +
            "previous_login_at = @p WHERE id = @id",
            [.. AccountParameters(a), ("@id", a.Id)]);

    /// <summary>
    /// An account has at most one reset: a second request replaces hash, salt, iterations and
    /// expiry, so the first one's secret no longer matches.
    /// </summary>
    public Task SetAccountResetAsync(AccountResetRow r) =>
        Execute(
            "INSERT INTO account_resets (account_id, hash, salt, iterations, expires_at) VALUES (@a, @h, @s, @i, @e) " +
            "ON CONFLICT (account_id) DO UPDATE SET hash = @h, salt = @s, iterations = @i, expires_at = @e",
            ("@a", r.AccountId), ("@h", r.Hash), ("@s", r.Salt), ("@i", r.Iterations), ("@e", Ms(r.ExpiresAt)));

    /// <summary>
    /// The row comes back whatever its expiry, so the caller compares ExpiresAt with the current
    /// time.
    /// </summary>
    public Task<AccountResetRow?> GetAccountResetAsync(long accountId) =>
        QueryOne("SELECT account_id, hash, salt, iterations, expires_at FROM account_resets WHERE account_id = @a",
            r => new AccountResetRow(r.GetInt64(0), (byte[])r.GetValue(1), (byte[])r.GetValue(2), r.GetInt32(3), FromMs(r.GetInt64(4))),
            ("@a", accountId));

    public Task DeleteAccountResetAsync(long accountId) =>
        Execute("DELETE FROM account_resets WHERE account_id = @a", ("@a", accountId));

    public Task<IReadOnlyList<AchievementRow>> ListAchievementsAsync(long accountId) =>
        Query("SELECT name, percent FROM achievements WHERE account_id = @a ORDER BY name",
            r => new AchievementRow(r.GetString(0), r.GetInt32(1)), ("@a", accountId));

    /// <summary>
    /// The new percent replaces the old one even when it is lower: 80 followed by 50 leaves 50. A
    /// caller that wants progress only to rise has to compare first.
    /// </summary>
    public Task SetAchievementAsync(long accountId, string name, int percent, DateTimeOffset at) =>
        Execute(
            "INSERT INTO achievements (account_id, name, percent, updated_at) VALUES (@a, @n, @p, @at) " +
            "ON CONFLICT (account_id, name) DO UPDATE SET percent = @p, updated_at = @at",
            ("@a", accountId), ("@n", name), ("@p", percent), ("@at", Ms(at)));

    public Task<long> InsertReportAsync(long reporterId, string message, string screenshot, DateTimeOffset at) =>
        Insert("INSERT INTO abuse_reports (reporter_id, message, screenshot, done, created_at) VALUES (@r, @m, @s, 0, @at)",
            ("@r", reporterId), ("@m", message), ("@s", screenshot), ("@at", Ms(at)));

    /// <summary>
    /// The screenshot is left out of the list and fetched for one report by
    /// GetReportScreenshotAsync. The inner join supplies the reporter's name, so a report is listed
    /// only while that account exists.
    /// </summary>
    public Task<IReadOnlyList<ReportRow>> ListReportsAsync() =>
        Query(
            "SELECT r.id, r.reporter_id, a.username, r.message, r.done, r.created_at FROM abuse_reports r " +
            "JOIN accounts a ON a.id = r.reporter_id ORDER BY r.id",
            r => new ReportRow(r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetString(3), r.GetInt64(4) != 0, FromMs(r.GetInt64(5))));

    /// <summary>
    /// Null means there is no such report, since the column itself is read as a non-null string.
    /// </summary>
    public Task<string?> GetReportScreenshotAsync(long id) =>
        QueryOne("SELECT screenshot FROM abuse_reports WHERE id = @id", r => (string?)r.GetString(0), ("@id", id));

    public Task SetReportDoneAsync(long id, bool done) =>
        Execute("UPDATE abuse_reports SET done = @d WHERE id = @id", ("@d", done ? 1 : 0), ("@id", id));

    public Task DeleteReportAsync(long id) => Execute("DELETE FROM abuse_reports WHERE id = @id", ("@id", id));

    public Task<long> InsertNewsAsync(string title, string text, long authorId, DateTimeOffset at) =>
        Insert("INSERT INTO news (title, text, author_id, created_at) VALUES (@t, @x, @a, @at)",
            ("@t", title), ("@x", text), ("@a", authorId), ("@at", Ms(at)));

    /// <summary>
    /// The id, not created_at, decides which news is newest.
    /// </summary>
    public Task<IReadOnlyList<NewsRow>> ListNewsAsync(int limit) =>
        Query("SELECT id, title, text, created_at FROM news ORDER BY id DESC LIMIT @l",
            r => new NewsRow(r.GetInt64(0), r.GetString(1), r.GetString(2), FromMs(r.GetInt64(3))), ("@l", limit));

    /// <summary>
    /// The host's name comes from the joined account. This read holds nothing; a unit that needs
    /// the room held calls LockLobbyAsync.
    /// </summary>
    public Task<LobbyRow?> GetLobbyAsync(string id) =>
        QueryOne("SELECT l.id, l.host_id, a.username FROM lobbies l JOIN accounts a ON a.id = l.host_id WHERE l.id = @id",
            r => new LobbyRow(r.GetString(0), r.GetInt64(1), r.GetString(2)), ("@id", id));

    /// <summary>Holds the room for the rest of this write unit, so two posts to it take turns; false when there is no such room.</summary>
    public Task<bool> LockLobbyAsync(string id) =>
        QueryOne($"SELECT 1 FROM lobbies WHERE id = @id {lockClause}", _ => true, ("@id", id));

    /// <summary>
    /// The caller chooses the lobby's id, so no generated key is returned as with the other
    /// inserts.
    /// </summary>
    public Task InsertLobbyAsync(string id, long hostId, DateTimeOffset at) =>
        Execute("INSERT INTO lobbies (id, host_id, created_at) VALUES (@id, @h, @at)", ("@id", id), ("@h", hostId), ("@at", Ms(at)));

    /// <summary>
    /// ListChatMessagesAsync sorts by the id given here. A unit that calls LockLobbyAsync first
    /// inserts only after the previous holder has ended, so ids in a room follow the order of the
    /// posts.
    /// </summary>
    public Task<long> InsertChatMessageAsync(string lobbyId, long senderId, string text, DateTimeOffset at) =>
        Insert("INSERT INTO chat_messages (lobby_id, sender_id, text, created_at) VALUES (@l, @s, @t, @at)",
            ("@l", lobbyId), ("@s", senderId), ("@t", text), ("@at", Ms(at)));

    /// <summary>The newest messages of a room, oldest first.</summary>
    public async Task<IReadOnlyList<ChatMessageRow>> ListChatMessagesAsync(string lobbyId, int limit)
    {
        // Descending order makes LIMIT keep the newest end: with ids 1 to 5 and a limit of 3, this
        // gives 5, 4, 3.
        var newestFirst = await Query(
            "SELECT m.id, a.username, m.text, m.created_at FROM chat_messages m JOIN accounts a ON a.id = m.sender_id " +
            "WHERE m.lobby_id = @l ORDER BY m.id DESC LIMIT @n",
            r => new ChatMessageRow(r.GetInt64(0), r.GetString(1), r.GetString(2), FromMs(r.GetInt64(3))),
            ("@l", lobbyId), ("@n", limit));
        // Turned round for reading from top to bottom: 5, 4, 3 becomes 3, 4, 5.
        return newestFirst.Reverse().ToList();
    }

    private static (string, object?)[] AccountParameters(AccountRow a) =>
    [
        ("@u", a.Username), ("@m", a.Mail), ("@n", a.Name), ("@i", a.Icon), ("@h", a.PasswordHash), ("@s", a.PasswordSalt),
        ("@it", a.PasswordIterations), ("@r", a.Role), ("@b", a.Banned ? 1 : 0), ("@mp", a.MinutesPlayed), ("@c", Ms(a.CreatedAt)),
        ("@l", a.LastLoginAt is { } l ? Ms(l) : null), ("@p", a.PreviousLoginAt is { } p ? Ms(p) : null),
    ];

    /// <summary>
    /// Columns are read by position, so the numbers must follow AccountColumns; a column added in
    /// the middle shifts all those after it. Only the two login times, 12 and 13, may be null.
    /// </summary>
    private static AccountRow ReadAccount(DbDataReader r) => new()
    {
        Id = r.GetInt64(0),
        Username = r.GetString(1),
        Mail = r.GetString(2),
        Name = r.GetString(3),
        Icon = r.GetString(4),
        PasswordHash = (byte[])r.GetValue(5),
        PasswordSalt = (byte[])r.GetValue(6),
        PasswordIterations = r.GetInt32(7),
        Role = r.GetInt32(8),
        Banned = r.GetInt64(9) != 0,
        MinutesPlayed = r.GetDouble(10),
        CreatedAt = FromMs(r.GetInt64(11)),
        LastLoginAt = r.IsDBNull(12) ? null : FromMs(r.GetInt64(12)),
        PreviousLoginAt = r.IsDBNull(13) ? null : FromMs(r.GetInt64(13)),
    };
}
