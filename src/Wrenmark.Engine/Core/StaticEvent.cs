using System.Runtime.CompilerServices;

namespace Wrenmark.Engine;

/// <summary>One subscriber list per runtime, so a raise in one runtime never reaches another's components.</summary>
internal sealed class RuntimeSubscribers<TDelegate> where TDelegate : Delegate
{
    private readonly ConditionalWeakTable<Runtime, SubscriberList<TDelegate>> _byRuntime = new();
    private readonly SubscriberList<TDelegate> _unhosted = new();

    public SubscriberList<TDelegate> Current => Of(Runtime.CurrentOrNull);

    public SubscriberList<TDelegate> Of(Runtime? runtime) =>
        runtime is not null ? _byRuntime.GetValue(runtime, static _ => new SubscriberList<TDelegate>()) : _unhosted;
}

/// <summary>
/// The subscriber list behind the static events. A raise reads the published snapshot (an array and how
/// many of its slots count) without a lock and walks exactly those; subscribing appends into the array's
/// free slots past every snapshot handed out, doubling it when full, so building thousands of
/// subscribers costs linear time. Changes are made one at a time, from any thread; a removal copies the
/// rest into a new array, so no snapshot ever sees a slot change under it.
/// </summary>
internal sealed class SubscriberList<TDelegate> where TDelegate : Delegate
{
    private sealed class State(TDelegate[] items, int count, int published)
    {
        public readonly TDelegate[] Items = items;
        public readonly int Count = count;
        // Slots below this were in some snapshot of this array: they are never written again.
        public readonly int Published = published;
    }

    private static readonly State Empty = new([], 0, 0);
    private readonly Lock _changes = new();
    private State _state = Empty;

    public ReadOnlySpan<TDelegate> Snapshot
    {
        get
        {
            var state = Volatile.Read(ref _state);
            return new ReadOnlySpan<TDelegate>(state.Items, 0, state.Count);
        }
    }

    public int Count => Volatile.Read(ref _state).Count;

    public void Add(TDelegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        lock (_changes)
        {
            var old = _state;
            if (old.Count < old.Items.Length && old.Count >= old.Published)
            {
                old.Items[old.Count] = handler;
                Volatile.Write(ref _state, new State(old.Items, old.Count + 1, old.Count + 1));
                return;
            }
            var next = new TDelegate[Math.Max(4, old.Count * 2)];
            Array.Copy(old.Items, next, old.Count);
            next[old.Count] = handler;
            Volatile.Write(ref _state, new State(next, old.Count + 1, old.Count + 1));
        }
    }

    /// <summary>Removes the last subscription of the handler, if any.</summary>
    public void Remove(TDelegate handler)
    {
        lock (_changes)
        {
            var old = _state;
            if (old.Count == 0) return;
            var i = Array.LastIndexOf(old.Items, handler, old.Count - 1, old.Count);
            if (i < 0) return;
            if (i == old.Count - 1)
            {
                // The last one only shortens the snapshot; its slot stays as earlier snapshots saw it.
                Volatile.Write(ref _state, new State(old.Items, old.Count - 1, old.Published));
                return;
            }
            var next = new TDelegate[Math.Max(4, old.Count)];
            Array.Copy(old.Items, 0, next, 0, i);
            Array.Copy(old.Items, i + 1, next, i, old.Count - i - 1);
            Volatile.Write(ref _state, new State(next, old.Count - 1, old.Count - 1));
        }
    }

    public void Clear()
    {
        lock (_changes) Volatile.Write(ref _state, Empty);
    }
}

/// <summary>
/// A broadcast with one argument, raised in order of subscription; a failing subscriber is logged and
/// the rest still run. Each runtime has its own subscribers.
/// </summary>
public sealed class StaticEvent<T>
{
    private readonly RuntimeSubscribers<Action<T>> _lists = new();
    private SubscriberList<Action<T>> Subscribers => _lists.Current;

    public int Count => Subscribers.Count;
    public bool HasSubscribers => Count > 0;
    public void Add(Action<T> handler) => Subscribers.Add(handler);
    public void Remove(Action<T> handler) => Subscribers.Remove(handler);
    public void Clear() => Subscribers.Clear();

    public void Raise(T arg) => Raise(Subscribers, arg);

    /// <summary>Raises to the subscribers of <paramref name="runtime"/> (none: those outside any runtime), whichever is current.</summary>
    internal void RaiseIn(Runtime? runtime, T arg) => Raise(_lists.Of(runtime), arg);

    private static void Raise(SubscriberList<Action<T>> subscribers, T arg)
    {
        foreach (var h in subscribers.Snapshot)
        {
            try { h(arg); }
            catch (Exception e) { Platform.Log.Exception(e); }
        }
    }

    public static StaticEvent<T> operator +(StaticEvent<T> e, Action<T> handler) { e.Add(handler); return e; }
    public static StaticEvent<T> operator -(StaticEvent<T> e, Action<T> handler) { e.Remove(handler); return e; }
}

/// <summary>A broadcast without an argument; see <see cref="StaticEvent{T}"/>.</summary>
public sealed class StaticEvent
{
    private readonly RuntimeSubscribers<Action> _lists = new();
    private SubscriberList<Action> Subscribers => _lists.Current;

    public int Count => Subscribers.Count;
    public bool HasSubscribers => Count > 0;
    public void Add(Action handler) => Subscribers.Add(handler);
    public void Remove(Action handler) => Subscribers.Remove(handler);
    public void Clear() => Subscribers.Clear();

    public void Raise()
    {
        foreach (var h in Subscribers.Snapshot)
        {
            try { h(); }
            catch (Exception e) { Platform.Log.Exception(e); }
        }
    }

    public static StaticEvent operator +(StaticEvent e, Action handler) { e.Add(handler); return e; }
    public static StaticEvent operator -(StaticEvent e, Action handler) { e.Remove(handler); return e; }
}
