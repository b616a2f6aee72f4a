namespace Wrenmark.Engine.Tweening;

/// <summary>Drives every running tween once per frame, after the coroutines.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _running = new();

    public int Count => _running.Count;

    internal void Add(Tween tween)
    {
        if (!_running.Contains(tween)) _running.Add(tween);
    }

    internal void Remove(Tween tween) => _running.Remove(tween);

    public void Tick(float dt, float unscaledDt)
    {
        foreach (var tween in _running.ToArray())
        {
            var step = tween.UnscaledTime ? unscaledDt : dt;
            try
            {
                if (tween is Sequence seq)
                {
                    if (!seq.IsActive) { _running.Remove(seq); continue; }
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
    }

    public void KillAll() => _running.Clear();
}
