/*
 * Checks that the picture cache hands back exactly the pixels that painting would give, and that a
 * file which does not fit is refused. ReadOrPaint returns the pixels at once and passes out the
 * task that writes the file, or null when the cache was used, so tests await that task before they
 * look at the file. Fresh paints without the cache and is the measure for the comparisons. Each
 * test works in its own temporary folder, deleted afterwards.
 */
using Wrenmark.Engine.Media;

namespace Wrenmark.Tests.Art;

public sealed class ArtCacheTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wm-artcache-").FullName;
    private string CacheFile => Path.Combine(_dir, "pictures.cache");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Small and quick, but two of them so the order and the offsets between pictures count.
    private static readonly ArtPicture[] Small =
    [
        new("Dot", 10, 8, 2, false, p => p.FillCircle(new(5, 4), 3, new Color(0.9f, 0.3f, 0.1f))),
        new("Block", 6, 6, 2, true, p => p.Clear(new Color(0.2f, 0.5f, 0.8f))),
    ];

    private static byte[][] Fresh(IReadOnlyList<ArtPicture> pictures) => pictures.Select(p => p.Render().ToRgba()).ToArray();

    [Fact]
    public async Task The_game_s_pictures_read_back_from_the_cache_equal_freshly_painted_ones()
    {
        var painted = ArtCache.ReadOrPaint(CacheFile, GameArt.Pictures, out var writing);
        Assert.NotNull(writing);
        await writing;

        // The second call finds the file written above, so it paints nothing and has no write to
        // hand out.
        var read = ArtCache.ReadOrPaint(CacheFile, GameArt.Pictures, out var again);

        Assert.Null(again);
        var fresh = Fresh(GameArt.Pictures);
        for (var i = 0; i < fresh.Length; i++)
        {
            Assert.True(fresh[i].AsSpan().SequenceEqual(painted[i]), $"{GameArt.Pictures[i].Name} painted side by side differs");
            Assert.True(fresh[i].AsSpan().SequenceEqual(read[i]), $"{GameArt.Pictures[i].Name} from the cache differs");
        }
    }

    public static TheoryData<string> Damage() => new() { "missing", "empty", "truncated", "one byte longer", "pixel flipped", "name changed", "other build" };

    [Theory]
    [MemberData(nameof(Damage))]
    public async Task A_missing_stale_or_damaged_cache_is_painted_afresh_and_written_anew(string damage)
    {
        ArtCache.Write(CacheFile, Small, Fresh(Small));
        var bytes = File.ReadAllBytes(CacheFile);
        var key = ArtCache.BuildKey;
        // Each case spoils a valid file in its own way. The flipped bit and the changed name
        // ("Dot" to "Pot") keep the length, so a size check alone would miss them. For "other
        // build" the file stays intact and the expected key is inverted instead.
        switch (damage)
        {
            case "missing": File.Delete(CacheFile); break;
            case "empty": File.WriteAllBytes(CacheFile, []); break;
            case "truncated": File.WriteAllBytes(CacheFile, bytes[..^5]); break;
            case "one byte longer": File.WriteAllBytes(CacheFile, [.. bytes, 0]); break;
            case "pixel flipped": bytes[^3] ^= 0x10; File.WriteAllBytes(CacheFile, bytes); break;
            case "name changed": bytes[bytes.AsSpan().IndexOf("Dot"u8)] = (byte)'P'; File.WriteAllBytes(CacheFile, bytes); break;
            case "other build": key = [.. key.Select(b => (byte)~b)]; break;
        }

        Assert.Null(ArtCache.Read(CacheFile, Small, key));
        var pixels = ArtCache.ReadOrPaint(CacheFile, Small, out var writing, key);
        Assert.NotNull(writing);
        await writing;

        Assert.Equal(Fresh(Small), pixels);
        // Reading with the same key succeeds now, so the refused file was replaced and not just
        // passed over.
        Assert.Equal(Fresh(Small), ArtCache.Read(CacheFile, Small, key));
        // Written beside and moved into place: nothing half-written is left.
        Assert.Equal([CacheFile], Directory.GetFiles(_dir));
    }

    [Fact]
    public void The_cache_is_private_to_the_user_and_a_change_in_the_picture_list_makes_it_stale()
    {
        ArtCache.Write(CacheFile, Small, Fresh(Small));

        // GetUnixFileMode is not supported on Windows. Elsewhere only the owner may read and write
        // the file.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(CacheFile));
        Assert.NotNull(ArtCache.Read(CacheFile, Small));
        // The list must match in order, length and size: swapped pictures, a shorter list and a
        // width of 7 instead of 6 each make the same file stale.
        Assert.Null(ArtCache.Read(CacheFile, [Small[1], Small[0]]));
        Assert.Null(ArtCache.Read(CacheFile, [Small[0]]));
        Assert.Null(ArtCache.Read(CacheFile, [Small[0], Small[1] with { Width = 7 }]));
    }

    [Fact]
    public void An_opened_cache_reads_the_pictures_it_checked_even_after_a_newer_file_takes_its_place()
    {
        ArtCache.Write(CacheFile, Small, Fresh(Small));
        using var file = ArtCache.Open(CacheFile, Small);
        Assert.NotNull(file);

        // Another start of another build writes its own pictures over it.
        var other = Fresh(Small).Select(p => p.Select(b => (byte)~b).ToArray()).ToArray();
        // The newer file holds inverted pixels under another key, so a read that went back to the
        // path would give visibly different bytes.
        ArtCache.Write(CacheFile, Small, other, [.. ArtCache.BuildKey.Select(b => (byte)~b)]);

        Assert.Equal(Fresh(Small), [file.Read(0)!, file.Read(1)!]);
        file.Dispose();
        // After Dispose a read gives null instead of throwing. The using statement disposes a
        // second time at the end of the method, which must do no harm.
        Assert.Null(file.Read(0));
    }

    [Fact]
    public async Task A_cache_that_cannot_be_written_leaves_the_pictures_painted()
    {
        var blocked = Path.Combine(_dir, "no-such-folder", "pictures.cache");

        var pixels = ArtCache.ReadOrPaint(blocked, Small, out var writing);
        // The await would rethrow a failed write, so the task has to end normally although the
        // folder does not exist.
        await writing!;

        Assert.Equal(Fresh(Small), pixels);
        Assert.False(File.Exists(blocked));
    }
}
