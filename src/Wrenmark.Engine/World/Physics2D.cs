using System.Numerics;
using Wrenmark.Engine.UI;

namespace Wrenmark.Engine.World;

/// <summary>Point queries against the enabled 2D colliders.</summary>
public static class Physics2D
{
    /// <summary>
    /// Every collider containing the point, topmost first: by the sorting order of the renderer on the
    /// collider's object (0 without one), then later in the hierarchy first.
    /// </summary>
    public static Collider2D[] OverlapPointAll(Vector2 worldPoint)
    {
        if (WorldSystem.Find(Runtime.Current) is not { } world) return [];
        var hits = world.Colliders
            .Where(c => c.OverlapPoint(worldPoint))
            .Select(c => (Collider: c, Order: c.GetComponent<Renderer>()?.SortingOrder ?? 0))
            .ToList();
        hits.Sort((a, b) => a.Order != b.Order ? b.Order.CompareTo(a.Order) : HierarchyOrder.Compare(b.Collider.Transform, a.Collider.Transform));
        return hits.Select(h => h.Collider).ToArray();
    }

    public static Collider2D? OverlapPoint(Vector2 worldPoint)
    {
        var all = OverlapPointAll(worldPoint);
        return all.Length > 0 ? all[0] : null;
    }
}
