using Microsoft.Extensions.Time.Testing;
using Wrenmark.Engine.Media;
using Wrenmark.Io;
using Wrenmark.Testing;

namespace Wrenmark.Engine.Tests.Media;

public sealed class PictureGateTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    // Far more empty scans than any bound allows, let through here so that the decode runs long (tens of seconds).
    private static readonly byte[] Slow = HostilePictures.EmptyScans(2048, 20_000);
    private static readonly PictureLimits Unbounded = new(2048L * 2048, long.MaxValue, int.MaxValue, int.MaxValue);
    private static readonly byte[] Small = TextureCodec.EncodePng(new Texture2D(8, 8));

    private static async Task Until(Func<bool> condition)
    {
        // Bounded only to catch a hang; it ends as soon as the decode has started or ended.
        var limit = DateTime.UtcNow + TimeSpan.FromMinutes(1);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < limit, "the decode did not get there within a minute");
            await Task.Delay(5);
        }
    }

    [Fact]
    public async Task A_decode_past_its_time_is_answered_stopped_and_keeps_its_slot_until_it_has_ended()
    {
        var clock = new FakeTimeProvider();
        var gate = new PictureGate(1, clock);

        var check = gate.CheckAsync(Slow, Unbounded, Timeout * 2);
        await Until(() => gate.Running == 1);
        var waiting = gate.CheckAsync(Small, new PictureLimits(64), Timeout);

        // The second caller's time runs out first, while the slow decode holds the one slot: it is told so,
        // not that its file is bad. Were both up at once, the stopped decode could free the slot for it in time.
        clock.Advance(Timeout);
        Assert.Equal(PictureCheck.Busy, await waiting);
        clock.Advance(Timeout);
        Assert.Equal(PictureCheck.NotAPicture, await check);
        await Until(() => gate.Running == 0);
        Assert.Equal((1, 1), (gate.Started, gate.Stopped));

        Assert.Equal(PictureCheck.Picture, await gate.CheckAsync(Small, new PictureLimits(64), Timeout));
        Assert.Equal((2, 1, 0), (gate.Started, gate.Stopped, gate.Running));
    }

    [Fact]
    public async Task A_file_outside_its_bounds_takes_no_slot_and_no_decode()
    {
        var gate = new PictureGate(1, new FakeTimeProvider());
        Assert.Equal(PictureCheck.NotAPicture, await gate.CheckAsync(Slow, new PictureLimits(2048L * 2048), Timeout));
        Assert.Equal(PictureCheck.NotAPicture, await gate.CheckAsync(Small, new PictureLimits(63), Timeout));
        Assert.Equal(0, gate.Started);
    }
}
