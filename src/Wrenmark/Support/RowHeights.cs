namespace Wrenmark.Support;

/// <summary>
/// Heights of a list's rows with running sums (a Fenwick tree): finding the row at a scroll offset,
/// appending a row and changing one height all cost O(log n), so a long list never walks the rows
/// above what it shows. Sums are doubles: a hundred thousand rows reach pixel offsets where a float
/// would round by whole pixels.
/// </summary>
internal sealed class RowHeights
{
    private double[] _tree = new double[17];
    private double[] _values = new double[16];

    public int Count { get; private set; }

    public double Total => Prefix(Count);

    public double this[int index] => _values[Check(index)];

    public void Clear() => Rebuild(0, _ => 0);

    public void Add(double height)
    {
        if (Count == _values.Length)
        {
            // Nodes only ever cover rows below them, so the tree grows without rebuilding.
            Array.Resize(ref _values, _values.Length * 2);
            Array.Resize(ref _tree, _values.Length + 1);
        }
        _values[Count] = height;
        var i = ++Count;
        var sum = height;
        for (var j = i - 1; j > i - (i & -i); j -= j & -j) sum += _tree[j];
        _tree[i] = sum;
    }

    public void Set(int index, double height)
    {
        var delta = height - _values[Check(index)];
        if (delta == 0) return;
        _values[index] = height;
        for (var i = index + 1; i <= Count; i += i & -i) _tree[i] += delta;
    }

    /// <summary>Sum of the heights of the rows before <paramref name="index"/>.</summary>
    public double Prefix(int index)
    {
        double sum = 0;
        for (var i = Math.Clamp(index, 0, Count); i > 0; i -= i & -i) sum += _tree[i];
        return sum;
    }

    /// <summary>The row that covers <paramref name="offset"/> (rows of no height are passed over); Count when past the end.</summary>
    public int IndexAt(double offset)
    {
        var pos = 0;
        var rest = offset;
        for (var step = HighestBit(Count); step > 0; step >>= 1)
        {
            var next = pos + step;
            if (next <= Count && _tree[next] <= rest)
            {
                pos = next;
                rest -= _tree[next];
            }
        }
        return pos;
    }

    /// <summary>Replaces every height in O(n).</summary>
    public void Rebuild(int count, Func<int, double> height)
    {
        var size = 16;
        while (size < count) size *= 2;
        if (size != _values.Length)
        {
            _values = new double[size];
            _tree = new double[size + 1];
        }
        else Array.Clear(_tree);
        Count = count;
        for (var i = 0; i < count; i++)
        {
            _values[i] = height(i);
            _tree[i + 1] += _values[i];
            var parent = i + 1 + ((i + 1) & -(i + 1));
            if (parent <= count) _tree[parent] += _tree[i + 1];
        }
    }

    private int Check(int index) =>
        (uint)index < (uint)Count ? index : throw new ArgumentOutOfRangeException(nameof(index));

    private static int HighestBit(int n)
    {
        var bit = 1;
        while (bit <= n >> 1) bit <<= 1;
        return n == 0 ? 0 : bit;
    }
}
