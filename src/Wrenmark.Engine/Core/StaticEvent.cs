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
/// The subscriber list behind the static events: an immutable array swapped by compare-and-exchange,
/// so adding and removing are atomic from any thread and a raise walks the array it read.
/// </summary>
internal sealed class SubscriberList<TDelegate> where TDelegate : Delegate
{
    private TDelegate[] _items = [];

    public TDelegate[] Snapshot => Volatile.Read(ref _items);

    public void Add(TDelegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        while (true)
        {
            var old = Volatile.Read(ref _items);
            var next = new TDelegate[old.Length + 1];
            old.CopyTo(next, 0);
            next[^1] = handler;
            if (Interlocked.CompareExchange(ref _items, next, old) == old) return;
        }
    }

    /// <summary>Removes the last subscription of the handler, if any.</summary>
    public void Remove(TDelegate handler)
    {
        while (true)
        {
            var old = Volatile.Read(ref _items);
            var i = Array.LastIndexOf(old, handler);
            if (i < 0) return;
            var next = new TDelegate[old.Length - 1];
            Array.Copy(old, 0, next, 0, i);
            Array.Copy(old, i + 1, next, i, old.Length - i - 1);
            if (Interlocked.CompareExchange(ref _items, next, old) == old) return;
        }
    }

    public void Clear() => Interlocked.Exchange(ref _items, []);
}

/// <summary>
/// A broadcast with one argument, raised in order of subscription; a failing subscriber is logged and
/// the rest still run. Each runtime has its own subscribers.
/// </summary>
public sealed class StaticEvent<T>
{
    private readonly RuntimeSubscribers<Action<T>> _lists = new();
    private SubscriberList<Action<T>> Subscribers => _lists.Current;

    public int Count => Subscribers.Snapshot.Length;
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

    public int Count => Subscribers.Snapshot.Length;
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
