namespace Wrenmark.Io;

public enum PictureCheck
{
    Picture,
    NotAPicture,

    /// <summary>Every decode slot stayed taken for the whole time allowed; the file was not looked at.</summary>
    Busy,
}

/// <summary>
/// Checks that pictures from outside really decode, a few at a time, each within a time bound on
/// <paramref name="clock"/>. A decode that outlives its bound is told to stop and the caller is answered
/// at once, but the decode keeps its slot until it has really ended, so no more than
/// <paramref name="concurrent"/> ever run, whatever the callers were told.
/// </summary>
public sealed class PictureGate(int concurrent, TimeProvider clock)
{
    private readonly SemaphoreSlim _slots = new(concurrent, concurrent);
    private int _running;
    private int _started;
    private int _stopped;

    /// <summary>Decodes holding a slot: started and not yet ended.</summary>
    public int Running => Volatile.Read(ref _running);

    /// <summary>Decodes started since this gate was made.</summary>
    public int Started => Volatile.Read(ref _started);

    /// <summary>Decodes cut short because they were told to stop (their time ran out or the caller left).</summary>
    public int Stopped => Volatile.Read(ref _stopped);

    public async Task<PictureCheck> CheckAsync(byte[] data, PictureLimits limits, TimeSpan timeout, CancellationToken ct = default)
    {
        // A file whose walk already fails its bounds takes no slot.
        if (!ImageCodec.IsWithin(data, limits))
            return PictureCheck.NotAPicture;
        var timer = new CancellationTokenSource(timeout, clock);
        var stop = CancellationTokenSource.CreateLinkedTokenSource(timer.Token, ct);
        // Kept apart: the source is disposed when the decode ends, which may be before this method is done with it.
        var token = stop.Token;
        try
        {
            await _slots.WaitAsync(token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            stop.Dispose();
            timer.Dispose();
            return PictureCheck.Busy;
        }

        Interlocked.Increment(ref _running);
        Interlocked.Increment(ref _started);
        var decode = Task.Run(() => ImageCodec.Decode(data, limits, token, out _, out _, out _), CancellationToken.None);
        _ = decode.ContinueWith(ended =>
        {
            if (ended.IsCompletedSuccessfully && ended.Result == ImageCodec.DecodeEnd.Stopped)
                Interlocked.Increment(ref _stopped);
            Interlocked.Decrement(ref _running);
            _slots.Release();
            stop.Dispose();
            timer.Dispose();
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        try
        {
            return await decode.WaitAsync(token).ConfigureAwait(false) == ImageCodec.DecodeEnd.Decoded ? PictureCheck.Picture : PictureCheck.NotAPicture;
        }
        catch (OperationCanceledException)
        {
            return PictureCheck.NotAPicture;
        }
    }
}
