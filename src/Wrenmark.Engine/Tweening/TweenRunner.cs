namespace Wrenmark.Engine.Tweening;

/// <summary>Drives every running tween once per frame, after the coroutines.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _running = new();

    public int Count => _running.Count;

    /// <summary>Whether anything but endless loops (idle motion) is running: the screen then follows at full rate.</summary>
    public bool AnyBesidesLoops
    {
        get
        {
            foreach (var tween in _running)
                if (tween is not LoopTween) return true;
            return false;
        }
    }

    internal void Add(Tween tween)
    {
        if (!_running.Contains(tween)) _running.Add(tween);
    }

    internal void Remove(Tween tween) => _running.Remove(tween);

    // Copied so a tween may start or end others; kept from frame to frame.
    private readonly List<Tween> _walk = new();

    public void Tick(float dt, float unscaledDt)
    {
        _walk.AddRange(_running);
        try
        {
            foreach (var tween in _walk) Tick(tween, dt, unscaledDt);
        }
        finally { _walk.Clear(); }
    }

    private void Tick(Tween tween, float dt, float unscaledDt)
    {
        var step = tween.UnscaledTime ? unscaledDt : dt;
        try
        {
            if (tween is Sequence seq)
            {
                if (!seq.IsActive) { _running.Remove(seq); return; }
                if (seq.Step(step)) seq.Kill(complete: true);
            }
            else tween.Advance(step);
        }
        catch (Exception e)
        {
            // A completion callback is game code; the tween that ran it is over either way.
            Platform.Log.Exception(e, "in a tween");
            tween.Kill();
        }
        if (!tween.IsActive) _running.Remove(tween);
    }

    public void KillAll() => _running.Clear();
}
