namespace Wrenmark.Engine;

/// <summary>
/// Components called once a frame. Walked by index without a copy: a removal during a walk leaves a
/// hole that is closed when the walk ends, so nothing is allocated from frame to frame.
/// </summary>
internal sealed class UpdateList
{
    private readonly List<Component?> _items = new();
    private int _walking;
    private int _holes;

    public int Count => _items.Count;
    public int Live => _items.Count - _holes;
    public Component? this[int index] => _items[index];

    public void Add(Component c) => _items.Add(c);

    public void Remove(Component c)
    {
        var i = _items.IndexOf(c);
        if (i < 0) return;
        if (_walking > 0)
        {
            _items[i] = null;
            _holes++;
        }
        else _items.RemoveAt(i);
    }

    public void BeginWalk() => _walking++;

    public void EndWalk()
    {
        if (--_walking > 0 || _holes == 0) return;
        _items.RemoveAll(static c => c is null);
        _holes = 0;
    }
}
