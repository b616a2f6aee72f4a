namespace Wrenmark.Desktop.Hosting;

/// <summary>
/// Gives back, between frames, what a long session no longer uses. The collector's young generation
/// has a budget sized for a server: a still farm, allocating a few kilobytes a refresh, would take hours
/// to fill it, touching fresh pages all the while, so it is collected here once a megabyte has gathered.
/// The C heap keeps what the software renderer and the embedded server's threads freed, scattered
/// where trimming its top never reaches, so its free pages go back to the system every half minute.
/// Each runs only in a rest long enough to hold it, so no frame waits for it.
/// </summary>
internal sealed class MemoryUpkeep
{
    public const long YoungBytes = 1 << 20;
    public const double CheckSeconds = 2;
    public const double TrimSeconds = 30;
    /// <summary>A young collection of a few hundred kilobytes of survivors, or a trim, fits in this.</summary>
    public const double LeastRest = 0.004;

    private readonly Func<bool>? _trimNativeHeap;
    private readonly Func<int> _collections;
    private readonly Func<long> _allocated;
    private readonly Action _collectYoung;
    private double _lastCheck = double.NegativeInfinity;
    private double _lastTrim;
    private int _seenCollections = -1;
    private long _allocatedAtCollection;

    /// <param name="trimNativeHeap">Hands the C heap's free pages back; true when some went. Null where there is nothing to trim.</param>
    public MemoryUpkeep(Func<bool>? trimNativeHeap, Func<int>? collections = null, Func<long>? allocated = null, Action? collectYoung = null)
    {
        _trimNativeHeap = trimNativeHeap;
        _collections = collections ?? (() => GC.CollectionCount(0));
        _allocated = allocated ?? (() => GC.GetTotalAllocatedBytes());
        _collectYoung = collectYoung ?? (() => GC.Collect(0, GCCollectionMode.Forced, blocking: true));
    }

    public int YoungCollections { get; private set; }
    public int Trims { get; private set; }

    /// <param name="now">Seconds since the loop started.</param>
    /// <param name="rest">How long the loop is about to rest before the next frame.</param>
    public void BetweenFrames(double now, double rest)
    {
        if (rest < LeastRest || now - _lastCheck < CheckSeconds) return;
        _lastCheck = now;
        var collections = _collections();
        var allocated = _allocated();
        if (collections != _seenCollections)
        {
            // The runtime collected by itself since the last look: count from there.
            _seenCollections = collections;
            _allocatedAtCollection = allocated;
        }
        else if (allocated - _allocatedAtCollection >= YoungBytes)
        {
            _collectYoung();
            YoungCollections++;
            _seenCollections = _collections();
            _allocatedAtCollection = allocated;
            // One piece of upkeep a rest.
            return;
        }
        if (_trimNativeHeap is null || now - _lastTrim < TrimSeconds) return;
        _lastTrim = now;
        if (_trimNativeHeap()) Trims++;
    }
}
