/*
 * Tests avatar upload and delivery: which files are accepted, who may set an avatar, where
 * pictures are kept and which names can be fetched. Picture makes real PNG or JPEG bytes, Upload
 * posts them as a multipart form, and the tests then read the result through Me, the returned src
 * or the avatars folder. Refusals are checked twice, by status and by the avatar still being null,
 * so a file that is stored before being refused would be noticed. The nested classes repeat the
 * cases on each store.
 */
using System.Net;
using System.Net.Http.Headers;
using StbImageWriteSharp;
using Wrenmark.Testing;

namespace Wrenmark.Server.Tests;

public abstract class AvatarTests(StoreKind store) : ServerTest(store)
{
    public sealed class OnSqlite() : AvatarTests(StoreKind.Sqlite);

    public sealed class OnPostgres() : AvatarTests(StoreKind.Postgres);
    /// <summary>
    /// The same arguments give the same bytes, so a test that needs two different pictures has to
    /// change the format or the side.
    /// </summary>
    private static byte[] Picture(string format, int side = 8)
    {
        // Four bytes per pixel for red, green, blue and alpha: the default side of 8 gives 256
        // bytes.
        var pixels = new byte[side * side * 4];
        // The cast wraps at 256, so the pattern varies without randomness: index 37 gives 259,
        // stored as 3.
        for (var i = 0; i < pixels.Length; i++)
            pixels[i] = (byte)(i * 7);
        using var stream = new MemoryStream();
        var writer = new ImageWriter();
        if (format == "png")
            writer.WritePng(pixels, side, side, ColorComponents.RedGreenBlueAlpha, stream);
        else
            writer.WriteJpg(pixels, side, side, ColorComponents.RedGreenBlueAlpha, stream, 90);
        return stream.ToArray();
    }

    /// <summary>
    /// A null token sends the request without a bearer header. The file name stays "file.png"
    /// unless a test passes another, even for JPEG bytes.
    /// </summary>
    private Task<Response> Upload(string? token, string playerId, byte[] file, string fileName = "file.png") =>
        Send(HttpMethod.Post, "player/save-avatar", token, Multipart(playerId, file, fileName), bearer: token is not null);

    private static MultipartFormDataContent Multipart(string playerId, byte[] file, string fileName)
    {
        var form = new MultipartFormDataContent { { new StringContent(playerId), "player_id" } };
        var part = new ByteArrayContent(file);
        // Declared as PNG whatever the bytes are. JPEG uploads pass all the same, so the server
        // cannot be relying on this header.
        part.Headers.ContentType = new MediaTypeHeaderValue("image/png");
        form.Add(part, "file", fileName);
        return form;
    }

    [SkippableFact]
    public async Task Pictures_are_kept_in_the_store_for_every_instance_and_older_ones_still_come_from_the_folder()
    {
        var (token, player) = await Guest();
        var bytes = Picture("png");
        var src = (string)(await Upload(token, $"{player["id"]}", bytes)).Json["src"]!;
        var folder = Path.Combine(DataDir, "avatars");
        // The existence check comes first because listing a missing folder throws. A folder that
        // exists but is empty is accepted too.
        Assert.False(Directory.Exists(folder) && Directory.EnumerateFiles(folder).Any());

        // A second server with the same options finds the picture only if it lies in the shared
        // store and not in the memory of the first. The path of src is moved onto the other
        // server's base address.
        await using var other = await ReferenceServer.StartAsync(Options());
        Assert.Equal(bytes, await Http.GetByteArrayAsync(other.BaseUrl + src[Server.BaseUrl.Length..]));

        // Puts a file straight into the folder, under a name of the generated form, to stand for a
        // picture kept there and not in the store.
        Directory.CreateDirectory(folder);
        var older = Picture("jpg");
        await File.WriteAllBytesAsync(Path.Combine(folder, "0123456789abcdef0123456789abcdef.jpg"), older);
        Assert.Equal(older, await Http.GetByteArrayAsync(Url("m/avatars/0123456789abcdef0123456789abcdef.jpg")));
    }

    [SkippableTheory]
    [InlineData("png")]
    [InlineData("jpg")]
    public async Task An_uploaded_picture_becomes_the_avatar_and_is_served(string format)
    {
        var (token, player) = await Guest();
        var bytes = Picture(format);

        var reply = await Upload(token, $"{player["id"]}", bytes);

        Assert.Equal(HttpStatusCode.OK, reply.Status);
        var src = (string)reply.Json["src"]!;
        var name = (string)(await Me(token))["avatar"]!;
        Assert.Equal(Server.BaseUrl + "m/avatars/" + name, src);
        Assert.Matches("^[0-9a-f]{32}\\.(png|jpg)$", name);
        // Equal bytes mean that the picture is served as uploaded, without being encoded again.
        Assert.Equal(bytes, await Http.GetByteArrayAsync(src));

        // A new picture replaces the old one, on a data folder that never had an avatar file as well.
        var newer = Picture("png", 4);
        // The side of 4 makes the new bytes differ from the first picture, so the old one served
        // under the new address would be noticed.
        var again = await Upload(token, $"{player["id"]}", newer);
        Assert.Equal(HttpStatusCode.OK, again.Status);
        var second = (string)again.Json["src"]!;
        Assert.NotEqual(src, second);
        Assert.Equal(newer, await Http.GetByteArrayAsync(second));
        // The old address must stop working once the avatar is replaced.
        Assert.Equal(HttpStatusCode.NotFound, (await Get(src[Server.BaseUrl.Length..])).Status);
        Assert.DoesNotContain(Log.Lines, l => l.Contains("Failure in", StringComparison.Ordinal));
    }

    [SkippableFact]
    public async Task Only_the_signed_in_player_may_set_its_avatar()
    {
        var (token, _) = await Guest();
        var (_, other) = await Guest();
        // A valid token for another player gives 403, while no token at all gives 401.
        Assert.Equal(HttpStatusCode.Forbidden, (await Upload(token, $"{other["id"]}", Picture("png"))).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Upload(null, $"{other["id"]}", Picture("png"))).Status);
        Assert.Null((await Me(token))["avatar"]);
    }

    /// <summary>
    /// The first value only names the case in a failure message. The last two entries are real PNG
    /// files with changed dimensions, so a check of the signature alone would let them through.
    /// </summary>
    public static TheoryData<string, byte[]> NotPictures => new()
    {
        { "text named .png", "hello, this is not a picture"u8.ToArray() },
        { "png signature then noise", [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3, 4, 5, 6, 7, 8] },
        { "jpeg start then noise", [0xFF, 0xD8, 0xFF, 0xE0, 0, 0, 0, 0, 9, 9, 9, 9] },
        { "gif", "GIF89a\u0001\u0000\u0001\u0000\u0000\u0000\u0000;"u8.ToArray() },
        { "empty", [] },
        // The start of every JFIF file: the decoder's own header reader never returns on it.
        { "six bytes of a jpeg header", [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10] },
        { "png claiming 4096 x 4096", Claiming(Picture("png"), 4096, 4096) },
        { "png claiming 1 x 2^31-1", Claiming(Picture("png"), 1, int.MaxValue) },
    };

    /// <summary>A picture whose header claims another size: refused before any pixel is expanded.</summary>
    private static byte[] Claiming(byte[] png, int width, int height)
    {
        var copy = (byte[])png.Clone();
        // In a PNG, 8 signature bytes, a 4-byte length and a 4-byte chunk type come before the
        // width, which therefore starts at byte 16, with the height at 20. Both are big-endian.
        // The write goes to a clone, so the caller's array stays unchanged.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(20), height);
        return copy;
    }

    [SkippableTheory]
    [MemberData(nameof(NotPictures))]
    public async Task Files_that_do_not_decode_as_png_or_jpeg_are_refused(string what, byte[] bytes)
    {
        var (token, player) = await Guest();
        var reply = await Upload(token, $"{player["id"]}", bytes);
        // Assert.True is used so that a failure shows the name of the case.
        Assert.True(reply.Status == HttpStatusCode.BadRequest, what);
        Assert.Null((await Me(token))["avatar"]);
        Assert.False(Directory.Exists(Path.Combine(DataDir, "avatars")) && Directory.EnumerateFiles(Path.Combine(DataDir, "avatars")).Any());
    }

    [SkippableFact]
    public async Task A_picture_asking_for_more_decoding_than_its_size_allows_is_refused_without_being_decoded()
    {
        var (token, player) = await Guest();
        // 80 KB: a 2048 x 2048 progressive picture with 8000 empty scans, each a pass over every block.
        var costly = HostilePictures.EmptyScans(2048, 8000);

        // Six uploads at once, so that decoding, if it did start, would run in parallel.
        var replies = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => Upload(token, $"{player["id"]}", costly, "a.jpg")));

        Assert.All(replies, r => Assert.Equal(HttpStatusCode.BadRequest, r.Status));
        // Both counters at zero prove that the refusal came before any decoding. The ordinary
        // picture below then raises Started to 1, which shows that the counter works.
        Assert.Equal((0, 0), (Server.Game.Pictures.Started, Server.Game.Pictures.Running));
        Assert.Null((await Me(token))["avatar"]);
        Assert.Equal(HttpStatusCode.OK, (await Upload(token, $"{player["id"]}", Picture("jpg"), "b.jpg")).Status);
        Assert.Equal(1, Server.Game.Pictures.Started);
    }

    [SkippableFact]
    public async Task A_picture_over_2_MiB_is_refused()
    {
        var (token, player) = await Guest();
        // One byte over the limit, 2097153 in all. It begins with a real PNG, so its size is what
        // gets it refused.
        var big = new byte[2 * 1024 * 1024 + 1];
        Picture("png").CopyTo(big, 0);
        var reply = await Upload(token, $"{player["id"]}", big);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, reply.Status);
        Assert.Null((await Me(token))["avatar"]);
    }

    /// <summary>
    /// The rows try the database name, encoded path steps, upper-case hex, a NUL before a second
    /// extension and a well-formed name that was not stored.
    /// </summary>
    [SkippableTheory]
    [InlineData("m/avatars/wrenmark.db")]
    [InlineData("m/avatars/..%2Fwrenmark.db")]
    [InlineData("m/avatars/%2e%2e%2f%2e%2e%2fetc%2fpasswd")]
    [InlineData("m/avatars/..%5Cwrenmark.db")]
    [InlineData("m/avatars/0123456789ABCDEF0123456789ABCDEF.png")]
    [InlineData("m/avatars/0123456789abcdef0123456789abcdef.png%00.db")]
    [InlineData("m/avatars/0123456789abcdef0123456789abcdef.png")]
    public async Task Only_generated_names_reach_the_avatar_folder(string path)
    {
        var (token, player) = await Guest();
        await Upload(token, $"{player["id"]}", Picture("png"));
        var reply = await Get(path);
        Assert.True(reply.Status is HttpStatusCode.NotFound or HttpStatusCode.BadRequest, $"{reply.Status}");
        // A SQLite database file begins with its format name, so this text in the body would mean
        // that the database was served.
        Assert.DoesNotContain("SQLite", reply.Body);
    }
}
