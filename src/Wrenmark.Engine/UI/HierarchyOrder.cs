namespace Wrenmark.Engine.UI;

/// <summary>Orders transforms as a depth-first walk of the scene meets them (a parent before its children).</summary>
internal static class HierarchyOrder
{
    /// <summary>Sibling indices from the root down; compare two with <see cref="Compare(int[], int[])"/>.</summary>
    public static int[] Key(Transform t)
    {
        var path = new List<int>();
        for (var x = t; x is not null; x = x.Parent) path.Add(x.GetSiblingIndex());
        path.Reverse();
        return path.ToArray();
    }

    /// <summary>The same order as comparing keys, without making them: an ancestor before its descendants, then by sibling.</summary>
    public static int Compare(Transform a, Transform b)
    {
        if (a == b) return 0;
        int da = Depth(a), db = Depth(b);
        Transform x = a, y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        if (x == y) return Depth(a).CompareTo(Depth(b));
        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        return x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
    }

    private static int Depth(Transform t)
    {
        var depth = 0;
        for (var x = t.Parent; x is not null; x = x.Parent) depth++;
        return depth;
    }

    public static int Compare(int[] a, int[] b)
    {
        var n = Math.Min(a.Length, b.Length);
        for (var i = 0; i < n; i++)
            if (a[i] != b[i]) return a[i].CompareTo(b[i]);
        return a.Length.CompareTo(b.Length);
    }

    /// <summary>The transform's local matrix composed up to, but not including, <paramref name="ancestor"/>.</summary>
    public static System.Numerics.Matrix3x2 MatrixTo(Transform t, Transform? ancestor)
    {
        var m = System.Numerics.Matrix3x2.Identity;
        for (var x = t; x is not null && x != ancestor; x = x.Parent) m *= x.LocalMatrix;
        return m;
    }
}
