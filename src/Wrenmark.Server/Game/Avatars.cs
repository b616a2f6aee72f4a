using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;
using Wrenmark.Io;
using Wrenmark.Server.Security;
using Wrenmark.Server.Storage;

namespace Wrenmark.Server.Game;

/// <summary>
/// Avatar pictures: only PNG or JPEG that really decode are kept, in the store under names we generate.
/// Pictures from before they moved into the store are still served from the data folder, and only
/// names of the generated form are ever turned into a file path.
/// </summary>
internal sealed partial class Avatars(GameContext game)
{
    public const int MaxImageBytes = 2 * 1024 * 1024;

    /// <summary>Room for the picture plus the form around it.</summary>
    public const int MaxRequestBytes = MaxImageBytes + 64 * 1024;

    /// <summary>Decoded at most 16 MB a picture, through the server's one picture gate.</summary>
    private const long MaxPixels = 2048L * 2048;

    private static readonly PictureLimits Limits = new(MaxPixels);
    private static readonly TimeSpan DecodeTimeout = TimeSpan.FromSeconds(5);

    private readonly ILogger _log = game.Loggers.CreateLogger("Wrenmark.Server.Avatars");

    public async Task<string> SaveAsync(PlayerRow player, byte[] bytes, CancellationToken ct = default)
    {
        var extension = Sniff(bytes) ?? throw GameError.BadRequest("The file must be a PNG or JPEG picture");
        if (bytes.Length > MaxImageBytes)
            throw new GameError(413, "The picture must be at most 2 MiB");
        if (!ImageCodec.TryReadSize(bytes, out var width, out var height) || (long)width * height > MaxPixels)
            throw GameError.BadRequest("The picture's size is not acceptable");
        switch (await game.Pictures.CheckAsync(bytes, Limits, DecodeTimeout, ct))
        {
            case PictureCheck.Busy:
                throw GameError.Unavailable("The server is busy with other pictures, try again in a moment", DecodeTimeout);
            case PictureCheck.NotAPicture:
                throw GameError.BadRequest("The file must be a PNG or JPEG picture");
        }

        var name = Tokens.NewId() + extension;
        var now = game.Now;
        var previous = await game.Store.WriteAsync(async s =>
        {
            var current = (await s.LockPlayerAsync(player.Id))!;
            var old = current.Avatar;
            await s.InsertAvatarAsync(name, player.Id, bytes, now);
            if (old is not null)
                await s.DeleteAvatarAsync(old);
            current.Avatar = name;
            current.UpdatedAt = now;
            await s.UpdatePlayerAsync(current);
            return old;
        });
        // Only pictures from before the store have a file; a data folder that never had one has no folder either.
        if (PathOf(previous) is { } oldPath && File.Exists(oldPath))
        {
            try
            {
                File.Delete(oldPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.LogWarning("The replaced avatar file {Name} could not be deleted: {Reason}", previous, e.Message);
            }
        }
        _log.LogInformation("Player {PlayerId} has a new avatar", player.Id);
        return name;
    }

    /// <summary>The picture under a generated name, from the store or else from the data folder; null when there is none.</summary>
    public async Task<byte[]?> ReadAsync(string name)
    {
        if (!NameForm().IsMatch(name))
            return null;
        if (await game.Store.ReadAsync(s => s.GetAvatarAsync(name)) is { } stored)
            return stored;
        var path = PathOf(name)!;
        return File.Exists(path) ? await File.ReadAllBytesAsync(path) : null;
    }

    /// <summary>The file behind a generated name; null for anything else, whatever it spells.</summary>
    private string? PathOf(string? name) =>
        name is not null && NameForm().IsMatch(name) ? Path.Combine(game.AvatarDir, name) : null;

    public static string ContentType(string name) => name.EndsWith(".png", StringComparison.Ordinal) ? "image/png" : "image/jpeg";

    private static string? Sniff(byte[] b)
    {
        if (b.Length >= 8 && b[0] == 0x89 && b[1] == (byte)'P' && b[2] == (byte)'N' && b[3] == (byte)'G'
            && b[4] == 0x0D && b[5] == 0x0A && b[6] == 0x1A && b[7] == 0x0A)
            return ".png";
        if (b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF)
            return ".jpg";
        return null;
    }

    [GeneratedRegex("^[0-9a-f]{32}\\.(png|jpg)$")]
    private static partial Regex NameForm();
}
