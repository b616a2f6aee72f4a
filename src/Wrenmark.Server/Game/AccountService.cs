/*
 * Finds or creates the player behind a device id, an e-mail and password or a bearer token, and
 * hands out new tokens. Sign-up, sign-in and forgotten-password requests pass a throttle before
 * they reach the store. Tokens leave in clear, in the reply or the reset mail, while the store
 * gets just their hash. ForgotAsync and ResetPasswordAsync form a pair: the first stores a reset's
 * hash, the second takes it, sets the new password and deletes the player's tokens.
 */
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;
using Wrenmark.Io;
using Wrenmark.Server.Security;
using Wrenmark.Server.Storage;
using Wrenmark.Server.Wire;

namespace Wrenmark.Server.Game;

/// <summary>Guest accounts per device, registration, sign-in, password reset and bearer tokens.</summary>
internal sealed partial class AccountService(GameContext game)
{
    private const int SignInLimitPerEmail = 10;
    private const int SignInLimitPerAddress = 50;
    private const int ResetLimitPerEmail = 5;
    private const int ResetLimitPerAddress = 20;
    private const int SignUpLimitPerAddress = 20;
    /// <summary>
    /// 32 characters, without I, O, 0 and 1, which are easily misread.
    /// </summary>
    private const string PromoAlphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    private readonly ILogger _log = game.Loggers.CreateLogger("Wrenmark.Server.Accounts");

    public static GameError PlayerNotFound => GameError.NotFound("Player not found");

    /// <summary>
    /// A token that HashOfToken turns down gives null without a query to the store.
    /// </summary>
    public async Task<PlayerRow?> AuthenticateAsync(string? token) =>
        HashOfToken(token) is { } hash ? await game.Store.ReadStatementAsync(s => s.FindPlayerByTokenAsync(hash)) : null;

    /// <summary>What a bearer token is looked up by; null for one that cannot be a token at all.</summary>
    public static byte[]? HashOfToken(string? token) =>
        string.IsNullOrEmpty(token) || token.Length > 200 ? null : Tokens.HashOf(token);

    public async Task<SignInJson> DeviceLoginAsync(string? deviceId)
    {
        if (string.IsNullOrWhiteSpace(deviceId) || deviceId.Length > 200)
            throw GameError.Validation("device_id", "device_id must be a non-empty string");
        var now = game.Now;
        var token = Tokens.New();
        return await game.Store.WriteAsync(async s =>
        {
            var player = await s.FindPlayerByDeviceAsync(deviceId);
            // The pattern does not match null, so an unknown device goes on to get a guest account
            // below.
            if (player is { Incognito: false })
            {
                // The device's account is registered now: it signs in with e-mail and password, not with the device id.
                return new SignInJson(null, new ExpiredPlayerJson(false));
            }
            player ??= await CreatePlayerAsync(s, new PlayerRow { DeviceId = deviceId, Incognito = true }, now);
            await s.AddTokenAsync(Tokens.HashOf(token), player.Id, now);
            return new SignInJson(token, Views.Player(game, player, now));
        });
    }

    public async Task<SignInJson> SignUpAsync(string? email, string? password, string? isFreeVersion, string? deviceId, string address)
    {
        if (!await game.Throttle.TryTakeAsync("sign-up address " + address, SignUpLimitPerAddress))
            throw GameError.TooManyRequests();
        email = CheckEmail(email);
        CheckPassword(password);
        // Hashed before the write begins, so the store is not kept waiting for the slow hash.
        var (hash, salt, iterations) = game.Passwords.Hash(password!);
        // Anything but "false" counts as the free version: " False " gives false, while null, ""
        // and "0" give true.
        var free = !string.Equals(isFreeVersion?.Trim(), "false", StringComparison.OrdinalIgnoreCase);
        var now = game.Now;
        var token = Tokens.New();
        var (reply, upgraded) = await game.Store.WriteAsync(async s =>
        {
            if (await s.FindPlayerByEmailAsync(email) is not null)
                throw GameError.Validation("email", "email must be unique");
            var device = string.IsNullOrWhiteSpace(deviceId) ? null : deviceId;
            var guest = device is null ? null : await s.FindPlayerByDeviceAsync(device);
            PlayerRow player;
            // A guest on this device is upgraded under its own id, so its farm and coins stay with
            // it. With no device, an unknown one or one already registered, a new player is
            // created.
            bool upgrade = guest is { Incognito: true };
            if (upgrade)
            {
                // The changes below go on the row read under the lock, not on the guest found
                // before it.
                player = (await s.LockPlayerAsync(guest!.Id))!;
            }
            else
            {
                // A device already tied to a registered account stays with it; the new account gets none.
                player = await CreatePlayerAsync(s, new PlayerRow { DeviceId = guest is null ? device : null, Incognito = false }, now);
            }
            player.Email = email;
            player.PasswordHash = hash;
            player.PasswordSalt = salt;
            player.PasswordIterations = iterations;
            player.Incognito = false;
            // Set after CreatePlayerAsync, which puts true here for a new player.
            player.IsFreeVersion = free;
            // A guest that already has a code keeps it.
            player.PromoCode ??= await NewPromoCodeAsync(s);
            player.UpdatedAt = now;
            await s.UpdatePlayerAsync(player);
            await s.AddTokenAsync(Tokens.HashOf(token), player.Id, now);
            return (new SignInJson(token, Views.Player(game, player, now)), upgrade);
        });
        // The cast is needed because SignInJson.Player can also hold the ExpiredPlayerJson of a
        // device login; here it is what Views.Player made.
        _log.LogInformation("Registered player {PlayerId}{How}", ((PlayerJson)reply.Player).Id, upgraded ? " from its guest account" : "");
        return reply;
    }

    public async Task<SignInJson> SignInAsync(string? email, string? password, string address)
    {
        email = (email ?? "").Trim().ToLowerInvariant();
        // The address is asked first; when it is over its limit, the e-mail's count is not
        // touched.
        if (!await game.Throttle.TryTakeAsync("sign-in address " + address, SignInLimitPerAddress)
            || !await game.Throttle.TryTakeAsync("sign-in email " + email, SignInLimitPerEmail))
            throw GameError.TooManyRequests();
        if (email.Length == 0 || email.Length > 254)
            throw PlayerNotFound;
        var player = await game.Store.ReadAsync(s => s.FindPlayerByEmailAsync(email)) ?? throw PlayerNotFound;
        // A row without hash or salt is refused before Verify is called, and a null password is
        // checked as an empty one.
        if (player.PasswordHash is null || player.PasswordSalt is null
            || !PasswordHasher.Verify(password ?? "", player.PasswordHash, player.PasswordSalt, player.PasswordIterations))
            throw GameError.Forbidden("Incorrect password");
        var now = game.Now;
        var token = Tokens.New();
        await game.Store.WriteAsync(async s =>
        {
            await s.AddTokenAsync(Tokens.HashOf(token), player.Id, now);
            // The callback must return something; the 0 is not used.
            return 0;
        });
        return new SignInJson(token, Views.Player(game, player, now));
    }

    /// <summary>Writes a reset link to the outbox, since this server has no mail transport.</summary>
    public async Task ForgotAsync(string? email, string address, string baseUrl)
    {
        email = (email ?? "").Trim().ToLowerInvariant();
        if (!await game.Throttle.TryTakeAsync("reset address " + address, ResetLimitPerAddress)
            || !await game.Throttle.TryTakeAsync("reset email " + email, ResetLimitPerEmail))
            throw GameError.TooManyRequests();
        if (email.Length == 0 || email.Length > 254)
            throw PlayerNotFound;
        var now = game.Now;
        var token = Tokens.New();
        var player = await game.Store.WriteAsync(async s =>
        {
            // Throwing here ends the request before a reset is stored or a mail written.
            var found = await s.FindPlayerByEmailAsync(email) ?? throw PlayerNotFound;
            await s.InsertResetAsync(Tokens.HashOf(token), found.Id, now + Rules.ResetLinkLifetime);
            return found;
        });
        PrivateFiles.CreateDirectory(game.OutboxDir);
        // The random id keeps two mails written in the same second from sharing a name.
        var file = Path.Combine(game.OutboxDir, $"{now.UtcDateTime:yyyyMMdd'T'HHmmss}-{Tokens.NewId()}.eml");
        // The link is baseUrl directly followed by "reset/", so baseUrl must end in a slash.
        // "Within an hour" is fixed text and does not follow Rules.ResetLinkLifetime.
        await PrivateFiles.WriteAllTextAsync(file,
            $"To: {player.Email}\r\nSubject: Wrenmark password reset\r\n\r\n" +
            $"Open this link within an hour to choose a new password:\r\n{baseUrl}reset/{token}\r\n");
        _log.LogInformation("Password reset link for player {PlayerId} written to the outbox", player.Id);
    }

    public async Task<bool> ResetPasswordAsync(string token, string? password)
    {
        // Checked before the reset is taken, so a password that is turned down does not use up the
        // link.
        CheckPassword(password);
        var (hash, salt, iterations) = game.Passwords.Hash(password!);
        var now = game.Now;
        return await game.Store.WriteAsync(async s =>
        {
            // No player id means the token matched no usable reset; the caller gets false and
            // nothing is changed.
            if (await s.TakeResetAsync(Tokens.HashOf(token), now) is not { } playerId)
                return false;
            var player = (await s.LockPlayerAsync(playerId))!;
            player.PasswordHash = hash;
            player.PasswordSalt = salt;
            player.PasswordIterations = iterations;
            player.UpdatedAt = now;
            await s.UpdatePlayerAsync(player);
            // Whoever knew the old password may hold a token; a reset ends every session.
            await s.DeleteTokensAsync(playerId);
            return true;
        });
    }

    /// <summary>A new account with its starter farm: a few cells, one chicken and some coins.</summary>
    private static async Task<PlayerRow> CreatePlayerAsync(SqlSession s, PlayerRow player, DateTimeOffset now)
    {
        // Overwrites these fields whatever the caller set; DeviceId and Incognito are left as
        // given.
        player.AdBonusCounter = Rules.AdBonusesPerPeriod;
        player.IsFreeVersion = true;
        player.CreatedAt = now;
        player.UpdatedAt = now;
        // The cells, the chicken and the coins below need the id, so the player goes in first.
        player.Id = await s.InsertPlayerAsync(player);
        long? firstCell = null;
        foreach (var (x, y) in Rules.StarterCells)
        {
            var cell = await s.InsertCellAsync(player.Id, x, y, now);
            firstCell ??= cell;
        }
        // The chicken goes into the first of Rules.StarterCells; an empty list would make Value
        // throw.
        await s.InsertChickenAsync(firstCell!.Value, Rules.StarterChickenType, now);
        // Callers must go on with the row returned here, which comes from the balance change, not
        // with the one they passed in.
        return await s.ChangeBalanceAsync(player.Id, Rules.StarterCoins, 0, "starter", null, now);
    }

    /// <summary>
    /// Draws eight random characters until no player has the code. With 32 choices for each there
    /// are 32^8, about 1.1 trillion, so a second round is rare.
    /// </summary>
    private static async Task<string> NewPromoCodeAsync(SqlSession s)
    {
        while (true)
        {
            var code = string.Create(8, 0, (span, _) =>
            {
                for (var i = 0; i < span.Length; i++)
                    span[i] = PromoAlphabet[RandomNumberGenerator.GetInt32(PromoAlphabet.Length)];
            });
            if (await s.FindPlayerByPromoAsync(code) is null)
                return code;
        }
    }

    /// <summary>
    /// Returns the trimmed, lower-case form, which callers must store and search by in place of
    /// their input.
    /// </summary>
    private static string CheckEmail(string? email)
    {
        email = (email ?? "").Trim().ToLowerInvariant();
        if (email.Length == 0)
            throw GameError.Validation("email", "email should not be empty");
        if (email.Length > 254 || !EmailForm().IsMatch(email))
            throw GameError.Validation("email", "email must be an email");
        return email;
    }

    /// <summary>
    /// Throws on null too, which is why callers may write password! afterwards. Length counts
    /// UTF-16 units, so an emoji outside the basic plane counts as two.
    /// </summary>
    private static void CheckPassword(string? password)
    {
        if (string.IsNullOrEmpty(password) || password.Length < Rules.MinPasswordLength)
            throw GameError.Validation("password", $"password must be longer than or equal to {Rules.MinPasswordLength} characters");
        if (password.Length > 256)
            throw GameError.Validation("password", "password must be shorter than or equal to 256 characters");
    }

    [GeneratedRegex(@"^[^@\s]+@[^@\s]+\.[^@\s]+$")]
    private static partial Regex EmailForm();
}
