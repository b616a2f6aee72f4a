using System.Collections;

namespace Wrenmark.Support;

/// <summary>
/// The log window's kept entries, oldest first. Past <see cref="Capacity"/> the oldest are dropped, so a
/// chatty session cannot grow memory without end. Every entry has an id that counts up across drops,
/// which lets a view follow the list without being told of each change.
/// </summary>
public sealed class LogHistory : IReadOnlyList<RuntimeLogWindow.Log>
{
    public const int DefaultCapacity = 10_000;

    private readonly List<RuntimeLogWindow.Log> _items = new();
    private int _head;
    private int _capacity = DefaultCapacity;

    /// <summary>How many entries are kept; zero or less keeps all.</summary>
    public int Capacity
    {
        get => _capacity;
        set
        {
            _capacity = value;
            Trim();
        }
    }

    public int Count => _items.Count - _head;

    /// <summary>Id of the oldest kept entry; the entry at index i has id FirstId + i.</summary>
    public long FirstId { get; private set; }

    /// <summary>Counts the clears, so a view knows to start over.</summary>
    public int Clears { get; private set; }

    public RuntimeLogWindow.Log this[int index] =>
        (uint)index < (uint)Count ? _items[_head + index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Add(RuntimeLogWindow.Log entry)
    {
        _items.Add(entry);
        Trim();
    }

    public void Clear()
    {
        FirstId += Count;
        _items.Clear();
        _head = 0;
        Clears++;
    }

    /// <summary>Whether the entry repeats the message of the one kept just before it (ordinal); never the oldest.</summary>
    public bool IsRepeat(int index) =>
        index > 0 && string.Equals(this[index].message, this[index - 1].message, StringComparison.Ordinal);

    private void Trim()
    {
        if (_capacity <= 0 || Count <= _capacity) return;
        var drop = Count - _capacity;
        for (var i = 0; i < drop; i++) _items[_head + i] = default;
        _head += drop;
        FirstId += drop;
        // Shifting the list once it is half dead keeps a drop O(1) on average.
        if (_head >= 1024 && _head * 2 >= _items.Count)
        {
            _items.RemoveRange(0, _head);
            _head = 0;
        }
    }

    public IEnumerator<RuntimeLogWindow.Log> GetEnumerator()
    {
        for (var i = _head; i < _items.Count; i++) yield return _items[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
