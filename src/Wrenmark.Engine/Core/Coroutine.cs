using System.Collections;

namespace Wrenmark.Engine;

/// <summary>Handle of a running routine. Handles are never reused, so stopping a finished one is harmless.</summary>
public sealed class Coroutine
{
    internal Coroutine(Component? owner) => Owner = owner;

    internal Component? Owner { get; }
    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Kind;
    internal int YieldFrame;
    internal double Until;
    internal Coroutine? AwaitedRoutine;
    internal IYieldInstruction? Instruction;
    internal bool InMoveNext;

    public bool IsDone { get; internal set; }

    internal static Coroutine Finished() => new(null) { IsDone = true };
}

internal enum WaitKind { Running, NextFrame, Seconds, RealSeconds, Routine, Instruction, EndOfFrame, FixedStep }

/// <summary>Something a routine can yield that decides for itself when the routine goes on.</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}

/// <summary>Waits the given number of scaled seconds.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits the given number of unscaled seconds.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame;

/// <summary>Resumes at the next fixed step.</summary>
public sealed class WaitForFixedUpdate;

/// <summary>Resumes once the condition holds, checked once a frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting => !condition();
}

/// <summary>Runs the routines of all components, on the main thread.</summary>
public sealed class CoroutineScheduler
{
    private readonly Runtime _runtime;
    private readonly List<Coroutine> _running = new();

    internal CoroutineScheduler(Runtime runtime) => _runtime = runtime;

    public int RunningCount => _running.Count;

    /// <summary>
    /// Whether a routine waiting for time would go on in a frame this many unscaled seconds from the
    /// last one: a host that steps seldom steps then, so timed waits end on time.
    /// </summary>
    public bool TimedWaitEndsWithin(double seconds)
    {
        var time = _runtime.Time;
        var scaled = time.SinceStart + seconds * time.TimeScale;
        var unscaled = time.UnscaledSinceStart + seconds;
        foreach (var co in _running)
        {
            if (co.IsDone) continue;
            if (co.Kind == WaitKind.Seconds && scaled >= co.Until || co.Kind == WaitKind.RealSeconds && unscaled >= co.Until) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether a routine goes on frame by frame (a frame-stepped animation, a polled condition) rather
    /// than on time: a host that steps seldom keeps stepping every frame while one runs.
    /// </summary>
    public bool AnyFrameStepped
    {
        get
        {
            foreach (var co in _running)
                if (!co.IsDone && co.Kind is WaitKind.NextFrame or WaitKind.EndOfFrame or WaitKind.FixedStep or WaitKind.Instruction) return true;
            return false;
        }
    }

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy)
        {
            Platform.Log.Warning($"Coroutine couldn't be started because the game object '{owner.Name}' is inactive.");
            return Coroutine.Finished();
        }
        var co = new Coroutine(owner);
        co.Stack.Push(routine);
        _running.Add(co);
        owner.Routines++;
        Advance(co);
        return co;
    }

    /// <summary>
    /// A routine of the runtime itself, for work that must outlive the component that began it (a
    /// request sent as the scene is replaced): no destroy or scene load stops it; it runs until it ends.
    /// </summary>
    public Coroutine StartDetached(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(null);
        co.Stack.Push(routine);
        _running.Add(co);
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        if (co.IsDone) return;
        co.IsDone = true;
        if (_running.Remove(co) && co.Owner is { } owner) owner.Routines--;
        if (!co.InMoveNext) Release(co);
    }

    internal void StopAll(Component owner)
    {
        if (owner.Routines > 0) StopEach(owner);
    }

    // Apart from the test above: the lambda's closure is made on entry, even when no routine runs.
    private void StopEach(Component owner)
    {
        foreach (var co in _running.Where(c => c.Owner == owner).ToArray()) Stop(co);
    }

    // Disposing the iterators runs their finally blocks, so a stopped routine still releases its
    // requests and other resources held in `using`.
    private static void Release(Coroutine co)
    {
        while (co.Stack.Count > 0)
        {
            var routine = co.Stack.Pop();
            try { (routine as IDisposable)?.Dispose(); }
            catch (Exception e) { Platform.Log.Exception(e, $"releasing a routine of {co.Owner?.GetType().Name}"); }
        }
    }

    // The routines of one walk, copied so a routine may start or stop others; kept from frame to frame.
    private readonly List<Coroutine> _walk = new();

    private List<Coroutine> Snapshot()
    {
        // A walk inside a walk (a routine resuming others) takes a copy of its own.
        if (_walk.Count > 0) return new List<Coroutine>(_running);
        _walk.AddRange(_running);
        return _walk;
    }

    private void EndWalk(List<Coroutine> walk)
    {
        if (ReferenceEquals(walk, _walk)) _walk.Clear();
    }

    internal void ResumeFrame()
    {
        var time = _runtime.Time;
        var walk = Snapshot();
        try
        {
            foreach (var co in walk) ResumeIfReady(co, time);
        }
        finally { EndWalk(walk); }
    }

    private void ResumeIfReady(Coroutine co, FrameTime time)
    {
        if (co.IsDone) return;
        bool ready;
        try
        {
            ready = co.Kind switch
            {
                WaitKind.NextFrame => time.FrameCount > co.YieldFrame,
                WaitKind.Seconds => time.SinceStart >= co.Until,
                WaitKind.RealSeconds => time.UnscaledSinceStart >= co.Until,
                WaitKind.Routine => co.AwaitedRoutine!.IsDone,
                WaitKind.Instruction => !co.Instruction!.KeepWaiting,
                _ => false,
            };
        }
        catch (Exception e)
        {
            // A wait condition is game code: a failing one ends its routine, as a failing step does.
            Platform.Log.Exception(e, $"in a wait of a routine of {co.Owner?.GetType().Name}");
            Stop(co);
            return;
        }
        if (ready) Advance(co);
    }

    internal void ResumeEndOfFrame() => ResumeKind(WaitKind.EndOfFrame);
    internal void ResumeFixed() => ResumeKind(WaitKind.FixedStep);

    private void ResumeKind(WaitKind kind)
    {
        var walk = Snapshot();
        try
        {
            foreach (var co in walk)
                if (!co.IsDone && co.Kind == kind) Advance(co);
        }
        finally { EndWalk(walk); }
    }

    private void Advance(Coroutine co)
    {
        co.Kind = WaitKind.Running;
        while (!co.IsDone)
        {
            var top = co.Stack.Peek();
            bool moved;
            co.InMoveNext = true;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                co.InMoveNext = false;
                Platform.Log.Exception(e, $"in a routine of {co.Owner?.GetType().Name}");
                Stop(co);
                return;
            }
            co.InMoveNext = false;
            if (co.IsDone) { Release(co); return; } // the routine stopped itself
            if (!moved)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0) { Stop(co); return; }
                continue;
            }
            var time = _runtime.Time;
            switch (top.Current)
            {
                case null:
                    co.Kind = WaitKind.NextFrame;
                    co.YieldFrame = time.FrameCount;
                    return;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case Coroutine other:
                    if (other.IsDone) continue;
                    co.Kind = WaitKind.Routine;
                    co.AwaitedRoutine = other;
                    return;
                case WaitForSeconds s:
                    co.Kind = WaitKind.Seconds;
                    co.Until = time.SinceStart + s.Seconds;
                    return;
                case WaitForSecondsRealtime r:
                    co.Kind = WaitKind.RealSeconds;
                    co.Until = time.UnscaledSinceStart + r.Seconds;
                    return;
                case WaitForEndOfFrame:
                    co.Kind = WaitKind.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    co.Kind = WaitKind.FixedStep;
                    return;
                case IYieldInstruction y:
                    co.Kind = WaitKind.Instruction;
                    co.Instruction = y;
                    return;
                default:
                    co.Kind = WaitKind.NextFrame;
                    co.YieldFrame = time.FrameCount;
                    return;
            }
        }
    }
}
