namespace Wrenmark.Server.Storage;

/// <summary>The account and chat server's part of a store session, beside the game's.</summary>
internal interface IAccountStoreSession
{
    Task<AccountRow?> GetAccountAsync(long id);
    Task<AccountRow?> FindAccountByNameAsync(string username);
    Task<AccountRow?> FindAccountByMailAsync(string mail);
    Task<long> InsertAccountAsync(AccountRow account);
    /// <summary>
    /// Writes the whole row back, so pass a row read in the same write unit; an older copy would
    /// undo changes made since.
    /// </summary>
    Task UpdateAccountAsync(AccountRow account);

    /// <summary>
    /// Holds one pending reset per account: a second call replaces the first.
    /// </summary>
    Task SetAccountResetAsync(AccountResetRow reset);
    Task<AccountResetRow?> GetAccountResetAsync(long accountId);
    Task DeleteAccountResetAsync(long accountId);

    Task<IReadOnlyList<AchievementRow>> ListAchievementsAsync(long accountId);
    Task SetAchievementAsync(long accountId, string name, int percent, DateTimeOffset at);

    Task<long> InsertReportAsync(long reporterId, string message, string screenshot, DateTimeOffset at);
    Task<IReadOnlyList<ReportRow>> ListReportsAsync();
    Task<string?> GetReportScreenshotAsync(long id);
    Task SetReportDoneAsync(long id, bool done);
    Task DeleteReportAsync(long id);

    Task<long> InsertNewsAsync(string title, string text, long authorId, DateTimeOffset at);
    Task<IReadOnlyList<NewsRow>> ListNewsAsync(int limit);

    Task<LobbyRow?> GetLobbyAsync(string id);
    Task InsertLobbyAsync(string id, long hostId, DateTimeOffset at);

    /// <summary>Holds the room for the rest of this write unit, so two posts to it take turns; false when there is no such room.</summary>
    Task<bool> LockLobbyAsync(string id);

    Task<long> InsertChatMessageAsync(string lobbyId, long senderId, string text, DateTimeOffset at);

    /// <summary>The newest messages of a room, oldest first.</summary>
    Task<IReadOnlyList<ChatMessageRow>> ListChatMessagesAsync(string lobbyId, int limit);
}
