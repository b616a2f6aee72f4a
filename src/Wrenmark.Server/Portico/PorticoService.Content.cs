/*
 * Answers the news, achievement, abuse report and administration actions that RunAsync picks by
 * name. Apart from the plain news list, each action starts with MemberAsync, which reads the
 * stored account afresh and, for administration, checks its role. Items are counted and parsed
 * before the action's own write begins, so a malformed one is refused with none of that write
 * done. Answers are flat lists: a status text, then groups of fixed size that the client must
 * count off, so adding or moving a field changes the protocol.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;
using Wrenmark.Io;
using Wrenmark.Server.Storage;

namespace Wrenmark.Server.Portico;

// News, achievements, abuse reports and the administrators' actions on them and on accounts.
internal sealed partial class PorticoService
{
    /// <summary>
    /// Caps the rows read, not the rows left after filtering: with 12 items published since the
    /// previous login, NoticeAsync answers 10.
    /// </summary>
    private const int NewsShown = 10;
    /// <summary>
    /// Measured after Base64 decoding: 1,572,864 bytes, which CheckScreenshotAsync turns into a
    /// limit on the text's length.
    /// </summary>
    private const int MaxScreenshotBytes = 1536 * 1024;
    /// <summary>
    /// The two limits are counted separately: four accounts behind one address can use their five
    /// reports each before the address reaches its 20.
    /// </summary>
    private const int ReportLimitPerAccount = 5;
    private const int ReportLimitPerAddress = 20;

    // A window's screenshot may be large, but it is one pass: our client writes plain JPEG or PNG.
    private static readonly PictureLimits ScreenshotLimits = new(4096L * 4096, 2048L * 2048 * ImageCodec.ScansAtFullSize);
    private static readonly TimeSpan ScreenshotDecodeTimeout = TimeSpan.FromSeconds(5);

    /// <summary>News published since the account's previous login: date, title, text for each, newest first.</summary>
    private async Task<string[]> NoticeAsync(PorticoRequest r)
    {
        var account = await MemberAsync(r);
        Expect(r, 0);
        // An account without an earlier login has no date to compare with, so the minimum lets
        // through all the news that was read.
        var since = account.PreviousLoginAt ?? DateTimeOffset.MinValue;
        var news = await game.Store.ReadAsync(s => s.ListNewsAsync(NewsShown));
        return [Success, .. news.Where(n => n.CreatedAt > since).SelectMany(NewsItems)];
    }

    /// <summary>The latest news: date, title, text for each, newest first.</summary>
    private async Task<string[]> NewsAsync(PorticoRequest r)
    {
        // No MemberAsync here, so the news can be read without a session.
        Expect(r, 0);
        var news = await game.Store.ReadAsync(s => s.ListNewsAsync(NewsShown));
        return [Success, .. news.SelectMany(NewsItems)];
    }

    private string[] NewsItems(NewsRow n) => [Stamp(n.CreatedAt), n.Title, n.Text];

    /// <summary>Name and percent of each achievement of the account.</summary>
    private async Task<string[]> AchievementsAsync(PorticoRequest r)
    {
        var account = await MemberAsync(r);
        Expect(r, 0);
        var list = await game.Store.ReadAsync(s => s.ListAchievementsAsync(account.Id));
        return [Success, .. list.SelectMany(a => new[] { a.Name, a.Percent.ToString(CultureInfo.InvariantCulture) })];
    }

    /// <summary>Items: achievement name, percent (0 locks it again).</summary>
    private async Task<string[]> UnlockAchievementAsync(PorticoRequest r)
    {
        var account = await MemberAsync(r);
        var items = Expect(r, 2);
        var name = Bounded(items[0], "achievement name", 1, 64);
        // Invariant parsing takes "12.5" and "1e2" whatever the server's locale. "NaN" and
        // "Infinity" parse as doubles too, and NaN would pass through Clamp unchanged into the
        // cast, hence the test for a finite number.
        if (!double.TryParse(items[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var percent) || !double.IsFinite(percent))
            throw new PorticoRefusal("The percent must be a number.");
        // Rounds halves to the even neighbour, then clamps: 62.5 gives 62, 63.5 gives 64, 150
        // gives 100 and -5 gives 0. Anything up to 0.5 therefore locks the achievement.
        var value = (int)Math.Clamp(Math.Round(percent), 0, 100);
        await game.Store.WriteAsync(async s =>
        {
            await s.SetAchievementAsync(account.Id, name, value, game.Now);
            return 0;
        });
        return [Success, $"{name} is at {value}%."];
    }

    /// <summary>Items: message, Base64 of a JPEG or PNG screenshot.</summary>
    private async Task<string[]> ReportAsync(PorticoRequest r)
    {
        var account = await MemberAsync(r);
        var items = Expect(r, 2);
        var message = Bounded(items[0], "message", 3, 2000);
        // The address is counted first, and a request it refuses never reaches the account's
        // counter. Both are taken before the picture is looked at, so a report with a bad
        // screenshot uses up an attempt, and decoding stays behind the limits.
        if (!await game.Throttle.TryTakeAsync("account report address " + r.Address, ReportLimitPerAddress)
            || !await game.Throttle.TryTakeAsync("account report account " + account.Id.ToString(CultureInfo.InvariantCulture), ReportLimitPerAccount))
            throw new PorticoRefusal("Too many reports, try again later.");
        // Results without a case here fall through to the insert, so a new PictureCheck value that
        // means refusal needs its own case.
        switch (await CheckScreenshotAsync(items[1]))
        {
            case PictureCheck.Busy:
                throw new PorticoRefusal("The server is busy with other pictures, send the report again in a moment.");
            case PictureCheck.NotAPicture:
                throw new PorticoRefusal("The screenshot is not a JPEG or PNG picture.");
        }
        // The screenshot is stored as the Base64 text that arrived, not as decoded bytes, and
        // ScreenshotAsync answers the stored text without encoding it again.
        var id = await game.Store.WriteAsync(s => s.InsertReportAsync(account.Id, message, items[1], game.Now));
        _log.LogInformation("Abuse report {ReportId} from account {AccountId}", id, account.Id);
        return [Success, "Abuse reported, an administrator will study the case."];
    }

    // Administrators open these pictures, so only whole ones that decode within bounds are kept; they go
    // through the same gate as avatars, so reports and avatars together decode two at a time.
    private async Task<PictureCheck> CheckScreenshotAsync(string base64)
    {
        // Four characters carry three bytes, so the limit is 1,572,864 / 3 * 4 + 4 = 2,097,156
        // characters. Testing it first bounds the buffer allocated next.
        if (base64.Length == 0 || base64.Length > MaxScreenshotBytes / 3 * 4 + 4)
            return PictureCheck.NotAPicture;
        // One byte per character is more than Base64 can decode to, so a false result below means
        // malformed text and not a short buffer. Eight bytes is the length of the longer
        // signature, PNG's.
        var buffer = new byte[base64.Length];
        if (!Convert.TryFromBase64String(base64, buffer, out var length) || length < 8)
            return PictureCheck.NotAPicture;
        // Cuts off the unused end of the buffer, so the decoder doesn't see zeros after the
        // picture.
        var bytes = buffer.AsSpan(0, length).ToArray();
        var head = bytes.AsSpan();
        // Compares the opening bytes with the JPEG and PNG signatures, so other data is turned
        // away before it takes a turn at the decoder.
        if (!head.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]) && !head.StartsWith((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]))
            return PictureCheck.NotAPicture;
        return await game.Pictures.CheckAsync(bytes, ScreenshotLimits, ScreenshotDecodeTimeout);
    }

    /// <summary>Report id, date, reporter, message and done flag ("True" or "False") of each report.</summary>
    private async Task<string[]> ReportsListAsync(PorticoRequest r)
    {
        await MemberAsync(r, admin: true);
        var reports = await game.Store.ReadAsync(s => s.ListReportsAsync());
        // The first item is a sentence with the count, where the news and achievement answers have
        // Success. Five items follow for each report; the screenshot is left out and fetched by id
        // through ScreenshotAsync.
        return
        [
            $"{reports.Count} report(s).",
            .. reports.SelectMany(x => new[]
            {
                x.Id.ToString(CultureInfo.InvariantCulture), Stamp(x.CreatedAt), x.Reporter, x.Message, x.Done ? "True" : "False",
            }),
        ];
    }

    /// <summary>Items: report id. Answers the screenshot's Base64.</summary>
    private async Task<string[]> ScreenshotAsync(PorticoRequest r)
    {
        await MemberAsync(r, admin: true);
        var id = ReportId(Expect(r, 1)[0]);
        var shot = await game.Store.ReadAsync(s => s.GetReportScreenshotAsync(id)) ?? throw new PorticoRefusal("No report has this id.");
        return ["Screenshot of report " + id.ToString(CultureInfo.InvariantCulture) + ".", shot];
    }

    /// <summary>Items: id, done flag, removal flag for each report, in threes.</summary>
    private async Task<string[]> SaveReportsAsync(PorticoRequest r)
    {
        var admin = await MemberAsync(r, admin: true);
        // An empty list passes, as 0 is a multiple of 3, and answers that 0 reports were saved.
        if (r.Items.Length % 3 != 0)
            throw new PorticoRefusal("Reports are saved as id, done flag and removal flag each.");
        // ToList parses each triple now, before the write opens. Left lazy, a bad flag in the last
        // triple would throw midway through the changes.
        var changes = r.Items.Chunk(3).Select(c => (Id: ReportId(c[0]), Done: Flag(c[1]), Remove: Flag(c[2]))).ToList();
        await game.Store.WriteAsync(async s =>
        {
            foreach (var (id, done, remove) in changes)
            {
                // Removal wins over the done flag: "7", "True", "True" deletes report 7.
                if (remove) await s.DeleteReportAsync(id);
                else await s.SetReportDoneAsync(id, done);
            }
            return 0;
        });
        // Counts the triples sent, which is not a count of rows found or changed.
        _log.LogInformation("Account {AccountId} saved {Count} report(s)", admin.Id, changes.Count);
        return [$"{changes.Count} report(s) saved."];
    }

    /// <summary>
    /// NumberStyles.None takes digits alone, so "-1", "+7" and " 7" are refused, as is a number too
    /// large for a long, with the same text as for a missing report.
    /// </summary>
    private static long ReportId(string text) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : throw new PorticoRefusal("No report has this id.");

    /// <summary>
    /// Takes "True" as ReportsListAsync writes it, or all lower case; "TRUE" or "1" is refused
    /// rather than read as false.
    /// </summary>
    private static bool Flag(string text) => text switch
    {
        "True" or "true" => true,
        "False" or "false" => false,
        _ => throw new PorticoRefusal("A flag must be True or False."),
    };

    /// <summary>Items: title, text.</summary>
    private async Task<string[]> AddNewAsync(PorticoRequest r)
    {
        var admin = await MemberAsync(r, admin: true);
        var items = Expect(r, 2);
        var title = Bounded(items[0], "title", 1, 120);
        var text = Bounded(items[1], "text", 1, 4000);
        await game.Store.WriteAsync(s => s.InsertNewsAsync(title, text, admin.Id, game.Now));
        return ["News published."];
    }

    /// <summary>Items: user name. A banned account's sessions end at once.</summary>
    private async Task<string[]> SetBannedAsync(PorticoRequest r, bool banned)
    {
        var admin = await MemberAsync(r, admin: true);
        var username = Expect(r, 1)[0];
        var target = await ChangeAccountAsync(admin, username, a => a.Banned = banned);
        // Runs after the ban is stored, so there is no moment with the sessions gone and the
        // account still reading as unbanned. MemberAsync would also end them, but only at the
        // account's next request. Lifting a ban brings no session back.
        if (banned)
            await Sessions.EndAllAsync(target.Id);
        _log.LogInformation("Account {AdminId} {Change} account {AccountId}", admin.Id, banned ? "banned" : "unbanned", target.Id);
        return [banned ? $"{target.Username} is banned." : $"{target.Username} is no longer banned."];
    }

    /// <summary>Items: user name, role name.</summary>
    private async Task<string[]> ChangeRoleAsync(PorticoRequest r)
    {
        var admin = await MemberAsync(r, admin: true);
        var items = Expect(r, 2);
        if (!TryParseRole(items[1], out var role))
            throw new PorticoRefusal("The role must be Trial, Player, Moderator or Admin.");
        // MemberAsync compares the stored number at each request, so a new role counts from the
        // target's next request without another login.
        var target = await ChangeAccountAsync(admin, items[0], a => a.Role = (int)role);
        _log.LogInformation("Account {AdminId} made account {AccountId} {Role}", admin.Id, target.Id, role);
        return [$"{target.Username} is now {role}."];
    }

    // An administrator who bans or demotes themselves could leave the server with nobody to undo it.
    private Task<AccountRow> ChangeAccountAsync(AccountRow admin, string username, Action<AccountRow> change) =>
        game.Store.WriteAsync(async s =>
        {
            // The lookup, the check and the update share one write. Comparing ids rather than
            // names catches administrators however they typed their own name, and a refusal is
            // thrown before the row is changed.
            var target = await s.FindAccountByNameAsync(username) ?? throw new PorticoRefusal("No user has this name.");
            if (target.Id == admin.Id)
                throw new PorticoRefusal("Administrators cannot change their own account this way.");
            // Alters the loaded row in memory; only the update below stores it. Callers take the
            // user name for their answer from this row, not from the request.
            change(target);
            await s.UpdateAccountAsync(target);
            return target;
        });
}
