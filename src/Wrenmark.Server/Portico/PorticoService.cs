using System.Globalization;
using Microsoft.Extensions.Logging;
using Wrenmark.Server.Game;
using Wrenmark.Server.Storage;

namespace Wrenmark.Server.Portico;

/// <summary>
/// The account server's actions. Every answer is a list of items whose first is a status text; a refusal
/// is a <see cref="PorticoRefusal"/>. Rights are checked here from the account as stored, never from what
/// the client believes.
/// </summary>
internal sealed partial class PorticoService(GameContext game, PorticoSessions sessions)
{
    public const string Success = "Success";

    private readonly ILogger _log = game.Loggers.CreateLogger("Wrenmark.Server.Portico");

    public PorticoSessions Sessions { get; } = sessions;

    public Task<string[]> RunAsync(PorticoRequest r)
    {
        // PostgreSQL text cannot hold a NUL: refused for every action alike, on both stores.
        if (r.Items.Any(i => i.Contains('\0')))
            throw new PorticoRefusal("The request holds characters that cannot be stored.");
        return r.Action switch
        {
            "Login" => LoginAsync(r),
            "Register" => RegisterAsync(r),
            "Forgot" => ForgotAsync(r),
            "Logout" => LogoutAsync(r),
            "Modify" => ModifyAsync(r),
            "Notice" => NoticeAsync(r),
            "News" => NewsAsync(r),
            "CreateTables" => Task.FromResult<string[]>([Success, "The tables are ready."]),
            "Achievements" => AchievementsAsync(r),
            "UnlockAchievement" => UnlockAchievementAsync(r),
            "Report" => ReportAsync(r),
            "Administration" => ReportsListAsync(r),
            "GetScreenshot" => ScreenshotAsync(r),
            "SaveAdministration" => SaveReportsAsync(r),
            "AddNew" => AddNewAsync(r),
            "BanUser" => SetBannedAsync(r, true),
            "UnBanUser" => SetBannedAsync(r, false),
            "ChangeUserRole" => ChangeRoleAsync(r),
            "JoinLobby" => JoinLobbyAsync(r),
            "GetChat" => GetChatAsync(r),
            "SendChatMessage" => SendChatMessageAsync(r),
            _ => throw new PorticoRefusal("Unknown action."),
        };
    }

    /// <summary>The logged-in account behind a request; banned or removed accounts lose their sessions here.</summary>
    private async Task<AccountRow> MemberAsync(PorticoRequest r, bool admin = false)
    {
        if (r.Session is not { } session)
            throw new PorticoRefusal("You must login before calling this action.");
        var account = await game.Store.ReadAsync(s => s.GetAccountAsync(session.AccountId));
        if (account is null || account.Banned)
        {
            await Sessions.EndAllAsync(session.AccountId);
            throw new PorticoRefusal("This account is banned.");
        }
        if (admin && account.Role != (int)PorticoRole.Admin)
        {
            _log.LogWarning("Account {AccountId} was refused {Action}: not an administrator", account.Id, r.Action);
            throw new PorticoRefusal("Only administrators can execute this action.");
        }
        await AddPlayTimeAsync(session);
        return account;
    }

    /// <summary>Play time is the time between a session's requests, saved once a whole minute has gathered.</summary>
    private async Task AddPlayTimeAsync(PorticoSession session)
    {
        if (session.UnsavedMs < 60_000)
            return;
        var minutes = session.UnsavedMs / 60_000.0;
        await Sessions.TakeTimeAsync(session, async s =>
        {
            if (await s.GetAccountAsync(session.AccountId) is { } a)
            {
                a.MinutesPlayed += minutes;
                await s.UpdateAccountAsync(a);
            }
        });
    }

    /// <summary>The items of an action that takes exactly <paramref name="count"/>; a text holding the separator arrives as extra items.</summary>
    private static string[] Expect(PorticoRequest r, int count) =>
        r.Items.Length == count ? r.Items : throw new PorticoRefusal($"{r.Action} expects {count} item(s).");

    private static string Bounded(string value, string what, int min, int max) =>
        value.Length < min || value.Length > max
            ? throw new PorticoRefusal($"The {what} must be {min} to {max} characters long.")
            : value;

    /// <summary>Date and time of day on the server's clock, as the answers carry them.</summary>
    private string Stamp(DateTimeOffset at) =>
        TimeZoneInfo.ConvertTime(at, game.Clock.LocalTimeZone).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
}
