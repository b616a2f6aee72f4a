/*
 * Carries out the account actions: login, registration, forgotten passwords, logout, profile
 * changes and the role an operator sets. Login, registration and forgotten passwords take from the
 * throttle before they touch the store, then do their lookups and changes in one write unit, where
 * a thrown PorticoRefusal undoes the unit and becomes the reply. Handlers return the reply's
 * items, starting with Success. GameTokenMatchesAsync ties chat accounts to game accounts: where
 * the e-mail belongs to a player, a live bearer token's hash is required in place of the password.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Logging;
using Wrenmark.Io;
using Wrenmark.Server.Security;
using Wrenmark.Server.Storage;

namespace Wrenmark.Server.Portico;

internal sealed partial class PorticoService
{
    private const int LoginLimitPerName = 10;
    private const int LoginLimitPerAddress = 50;
    private const int RegisterLimitPerAddress = 20;
    private const int ForgotLimitPerMail = 5;
    private const int ForgotLimitPerAddress = 20;
    /// <summary>
    /// One text for an unknown name, a wrong password, a token that does not match and lengths out
    /// of range, so the reply does not tell which names exist.
    /// </summary>
    private const string LoginFailed = "Login failed! Wrong user name or password.";
    /// <summary>
    /// Leaves out I, O, l, 0 and 1, which are easily misread when typed from a mail. The 57
    /// characters left give a 12-character password about 70 bits.
    /// </summary>
    private const string PasswordAlphabet = "ABCDEFGHJKLMNPQRSTUVWXYZabcdefghijkmnopqrstuvwxyz23456789";
    /// <summary>
    /// Login treats ExpiresAt equal to now as expired, so a password made at noon stops working at
    /// noon the next day.
    /// </summary>
    private static readonly TimeSpan NewPasswordLifetime = TimeSpan.FromDays(1);

    /// <summary>Items: user name, SHA-256 hex of the password. Opens a session under the request's key, vector and token.</summary>
    private async Task<string[]> LoginAsync(PorticoRequest r)
    {
        var items = Expect(r, 2);
        var (username, password) = (items[0], items[1]);
        // The address is counted first and the check stops there when it fails, so a blocked
        // address does not use up a name's tries. Lowercasing makes "Ann" and "ann" share one
        // count.
        if (!await game.Throttle.TryTakeAsync("account login address " + r.Address, LoginLimitPerAddress)
            || !await game.Throttle.TryTakeAsync("account login name " + username.ToLowerInvariant(), LoginLimitPerName))
            throw new PorticoRefusal("Too many attempts, try again later.");
        if (username.Length is 0 or > 254 || password.Length is 0 or > 256)
            throw new PorticoRefusal(LoginFailed);

        var now = game.Now;
        // Set inside the unit but needed after it, because the unit's result is only the account.
        byte[]? gameToken = null;
        var account = await game.Store.WriteAsync(async s =>
        {
            // Three outcomes: null means no game account, so the chat password decides; true means
            // the token is enough and the password check is skipped; false refuses the login even
            // if the chat password is right.
            var owned = await GameTokenMatchesAsync(s, username, password);
            var found = await s.FindAccountByNameAsync(username);
            gameToken = owned is true ? Convert.FromHexString(password) : null;
            if (found is null || owned is false)
                return null;
            if (owned is null && !PasswordHasher.Verify(password, found.PasswordHash, found.PasswordSalt, found.PasswordIterations))
            {
                // A new password sent by mail takes over only once it is used, so asking for one locks nobody out.
                if (await s.GetAccountResetAsync(found.Id) is not { } reset || reset.ExpiresAt <= now
                    || !PasswordHasher.Verify(password, reset.Hash, reset.Salt, reset.Iterations))
                    return null;
                (found.PasswordHash, found.PasswordSalt, found.PasswordIterations) = (reset.Hash, reset.Salt, reset.Iterations);
                // The mailed password is now the account's own, saved by the update below;
                // removing the reset row in the same unit means the two change together.
                await s.DeleteAccountResetAsync(found.Id);
            }
            // Checked after the password, so only someone who knows it learns of the ban. The
            // throw also undoes a reset taken over just above.
            if (found.Banned)
                throw new PorticoRefusal("Login failed! This account is banned.");
            // Shifted before LastLoginAt is overwritten, so the reply can show the login before
            // this one; on a first login it is null and goes out as an empty item.
            found.PreviousLoginAt = found.LastLoginAt;
            found.LastLoginAt = now;
            await s.UpdateAccountAsync(found);
            return found;
        }) ?? throw new PorticoRefusal(LoginFailed);

        // Opened only after the unit has succeeded, so a refused login leaves no session.
        // gameToken is null when the chat password was used.
        var session = await Sessions.OpenAsync(account.Id, r.Key, r.Iv, r.Token, gameToken);
        _log.LogInformation("Account {AccountId} logged in", account.Id);
        // Minutes are written with a decimal point whatever the machine's culture: 90.256 goes out
        // as "90.26".
        return
        [
            Success, session.Id, ((PorticoRole)account.Role).ToString(), account.Mail, Stamp(account.CreatedAt),
            account.PreviousLoginAt is { } previous ? Stamp(previous) : "",
            Math.Round(account.MinutesPlayed, 2).ToString(CultureInfo.InvariantCulture),
        ];
    }

    /// <summary>Items: mail, user name, SHA-256 hex of the password, display name.</summary>
    private async Task<string[]> RegisterAsync(PorticoRequest r)
    {
        var items = Expect(r, 4);
        if (!await game.Throttle.TryTakeAsync("account register address " + r.Address, RegisterLimitPerAddress))
            throw new PorticoRefusal("Too many attempts, try again later.");
        var mail = Bounded(items[0].Trim(), "email address", 3, 254);
        var username = Bounded(items[1], "user name", 3, 254);
        var password = Bounded(items[2], "password", 1, 256);
        // The chat names its account after the player's e-mail.
        var name = Bounded(items[3], "name", 0, 254);
        if (!mail.Contains('@'))
            throw new PorticoRefusal("Registration failed! This EMAIL is not valid.");
        if (username.Any(char.IsControl) || name.Any(char.IsControl))
            throw new PorticoRefusal("Registration failed! The NAME holds characters that cannot be shown.");

        // The iterated hash is computed before the unit starts, so the store is not held up by it.
        var (hash, salt, iterations) = game.Passwords.Hash(password);
        var now = game.Now;
        var id = await game.Store.WriteAsync(async s =>
        {
            // Either text may be a player's e-mail, so both are checked, once if they differ only
            // in case. Null passes as no game account and true as the player's own token; only
            // false is refused.
            foreach (var address in new[] { mail, username }.Distinct(StringComparer.OrdinalIgnoreCase))
                if (await GameTokenMatchesAsync(s, address, password) is false)
                    throw new PorticoRefusal("Registration failed! This EMAIL belongs to a game account: sign in to the game to chat.");
            if (await s.FindAccountByNameAsync(username) is not null)
                throw new PorticoRefusal("Registration failed! This NAME is already in use.");
            if (await s.FindAccountByMailAsync(mail) is not null)
                throw new PorticoRefusal("Registration failed! This EMAIL is already in use.");
            return await s.InsertAccountAsync(new AccountRow
            {
                Username = username,
                Mail = mail,
                Name = name,
                PasswordHash = hash,
                PasswordSalt = salt,
                PasswordIterations = iterations,
                Role = (int)PorticoRole.Player,
                CreatedAt = now,
            });
        });
        _log.LogInformation("Account {AccountId} registered", id);
        return [Success, "Registration successful."];
    }

    /// <summary>Items: mail. Sends a new password when an account has that mail; the answer is the same either way.</summary>
    private async Task<string[]> ForgotAsync(PorticoRequest r)
    {
        var mail = Expect(r, 1)[0].Trim();
        // Taken before the address is validated, so malformed requests count against the limits
        // too.
        if (!await game.Throttle.TryTakeAsync("account forgot address " + r.Address, ForgotLimitPerAddress)
            || !await game.Throttle.TryTakeAsync("account forgot mail " + mail.ToLowerInvariant(), ForgotLimitPerMail))
            throw new PorticoRefusal("Too many attempts, try again later.");
        const string answer = "If an account uses this address, a new password has been sent to it.";
        if (mail.Length is < 3 or > 254 || !mail.Contains('@'))
            throw new PorticoRefusal("Email address is not valid.");

        // Password and hash are made before the lookup, whether or not an account turns up.
        // GetInt32 picks each character with equal chance, which a plain remainder of random bytes
        // would not.
        var password = string.Create(12, 0, (span, _) =>
        {
            for (var i = 0; i < span.Length; i++)
                span[i] = PasswordAlphabet[RandomNumberGenerator.GetInt32(PasswordAlphabet.Length)];
        });
        // The client logs in with the SHA-256 hex of what the player types.
        var (hash, salt, iterations) = game.Passwords.Hash(Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(password))));
        var now = game.Now;
        var account = await game.Store.WriteAsync(async s =>
        {
            var found = await s.FindAccountByMailAsync(mail);
            // Kept beside the account's current password, which goes on working until the new one
            // is used.
            if (found is not null)
                await s.SetAccountResetAsync(new AccountResetRow(found.Id, hash, salt, iterations, now + NewPasswordLifetime));
            return found;
        });
        if (account is null)
            return [Success, answer];

        // Written after the unit succeeds, so no mail offers a password the store does not hold.
        // If writing fails, the stored reset stays unused and the old password still works.
        PrivateFiles.CreateDirectory(game.OutboxDir);
        // The UTC time in front makes the files sort by age; the id keeps two from the same second
        // apart.
        var file = Path.Combine(game.OutboxDir, $"{now.UtcDateTime:yyyyMMdd'T'HHmmss}-{Tokens.NewId()}.eml");
        await PrivateFiles.WriteAllTextAsync(file,
            $"To: {account.Mail}\r\nSubject: Your new Wrenmark chat password\r\n\r\n" +
            $"Your new password for {account.Username} is: {password}\r\n" +
            "It replaces your old one the first time you log in with it, and works for one day.\r\n");
        _log.LogInformation("New password for account {AccountId} written to the outbox", account.Id);
        return [Success, answer];
    }

    /// <summary>
    /// Null when <paramref name="address"/> is no game account's e-mail. Otherwise the chat account of that
    /// e-mail belongs to the player: whether <paramref name="sentHash"/>, the SHA-256 hex the client sends
    /// in place of a password, is the hash of one of the player's live bearer tokens.
    /// </summary>
    private static async Task<bool?> GameTokenMatchesAsync(SqlSession s, string address, string sentHash)
    {
        if (!address.Contains('@') || await s.FindPlayerByEmailAsync(address.Trim()) is not { } player)
            return null;
        byte[] sent;
        try
        {
            // Text that is not hex, or has an odd length, is false and not null: the address does
            // belong to a player, so callers must refuse it and not fall back to the chat
            // password.
            sent = Convert.FromHexString(sentHash);
        }
        catch (FormatException)
        {
            return false;
        }
        // Stays false for a player with no live tokens. A hash of another length than the one sent
        // compares as unequal.
        var live = false;
        // Every hash is compared, in constant time, so the answer's timing says nothing about which came close.
        foreach (var hash in await s.ListTokenHashesAsync(player.Id))
            live |= CryptographicOperations.FixedTimeEquals(hash, sent);
        return live;
    }

    /// <summary>
    /// A request without a session has nothing to end and still gets Success.
    /// </summary>
    private async Task<string[]> LogoutAsync(PorticoRequest r)
    {
        if (r.Session is { } session)
            await Sessions.EndAsync(session.Id);
        return [Success];
    }

    /// <summary>Items: display name, icon.</summary>
    private async Task<string[]> ModifyAsync(PorticoRequest r)
    {
        var account = await MemberAsync(r);
        var items = Expect(r, 2);
        var name = Bounded(items[0], "name", 0, 64);
        var icon = Bounded(items[1], "icon", 0, 256);
        await game.Store.WriteAsync(async s =>
        {
            // Read again inside the unit, so the update does not write back older values of the
            // other fields, such as a login time or role changed since MemberAsync ran.
            var a = (await s.GetAccountAsync(account.Id))!;
            (a.Name, a.Icon) = (name, icon);
            await s.UpdateAccountAsync(a);
            return 0;
        });
        return [Success, "Profile saved."];
    }

    /// <summary>Sets an account's role from the operator's command line; false when no account has that mail.</summary>
    public Task<bool> SetRoleByMailAsync(string mail, PorticoRole role) =>
        game.Store.WriteAsync(async s =>
        {
            // The text is tried as a mail first and then as a user name, so if it fits two
            // accounts, the one with that mail gets the role.
            if ((await s.FindAccountByMailAsync(mail.Trim()) ?? await s.FindAccountByNameAsync(mail.Trim())) is not { } a)
                return false;
            a.Role = (int)role;
            await s.UpdateAccountAsync(a);
            return true;
        });

    /// <summary>A role by its name, case ignored; numbers are not names.</summary>
    public static bool TryParseRole(string? text, out PorticoRole role)
    {
        // Names are compared because Enum.TryParse would also accept a number such as "7". Here "
        // player " gives Player, and null matches nothing.
        foreach (var known in Enum.GetValues<PorticoRole>())
            if (string.Equals(known.ToString(), text?.Trim(), StringComparison.OrdinalIgnoreCase))
            {
                role = known;
                return true;
            }
        // The out value is only a filler here, so callers must go by the returned false.
        role = default;
        return false;
    }
}
