/*
 * Keeps the tree of objects and turns local placement into world placement. A transform sits in
 * its parent's ChildList or, without a parent, in the current runtime's Roots, and list order is
 * sibling order. World matrix, position and scale are not cached: a read recurses up the Parent
 * chain, so it sees an ancestor's change at once and costs more with depth. SetParent keeps Parent
 * and the lists in step, while the constructor joins no list and leaves that to its caller.
 */
using System.Numerics;

namespace Wrenmark.Engine;

/// <summary>Position, scale and rotation about z of an object, relative to its parent.</summary>
public class Transform
{
    internal readonly List<Transform> ChildList = new();
    // Where the world's last draw-order walk met this transform, and which walk that was.
    internal int WorldWalk, WorldWalkStamp;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }

    public Vector3 LocalPosition { get; set; }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float LocalRotation { get; set; }

    public int ChildCount => ChildList.Count;
    public Transform GetChild(int index) => ChildList[index];
    public IReadOnlyList<Transform> Children => ChildList;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    /// <summary>Maps local 2D points to world space (the root's space).</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            var local = LocalMatrix;
            return Parent is null ? local : local * Parent.LocalToWorld;
        }
    }

    /// <summary>
    /// Row-vector order: scale, then rotate, then move. With scale 2, rotation 90 and position (5,
    /// 0), the point (1, 0) becomes (2, 0), then (0, 2), then (5, 2).
    /// </summary>
    public virtual Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(LocalScale.X, LocalScale.Y)
        * Matrix3x2.CreateRotation(LocalRotation * MathF.PI / 180f)
        * Matrix3x2.CreateTranslation(LocalPosition.X, LocalPosition.Y);

    /// <summary>World position; z is the sum of the local z values up the tree.</summary>
    public Vector3 Position
    {
        get
        {
            // Uses the parent's matrix, as a transform's own scale and rotation do not move its
            // origin. Under an unrotated parent at (10, 0, 1) with scale 2, local (3, 0, 4) gives
            // (16, 0, 5): z is added, not scaled.
            var p = Parent is null ? new Vector2(LocalPosition.X, LocalPosition.Y)
                : Vector2.Transform(new Vector2(LocalPosition.X, LocalPosition.Y), Parent.LocalToWorld);
            return new Vector3(p, WorldZ);
        }
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }
            Matrix3x2.Invert(Parent.LocalToWorld, out var inv);
            var p = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            LocalPosition = new Vector3(p, value.Z - Parent.WorldZ);
        }
    }

    private float WorldZ => LocalPosition.Z + (Parent?.WorldZ ?? 0f);

    /// <summary>
    /// Multiplies scales axis by axis and ignores rotation: (3, 3) under (2, 1) gives (6, 3) at any
    /// angle.
    /// </summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = LocalScale;
            return Parent is null ? s : s * Parent.LossyScale;
        }
    }

    public void SetParent(Transform? parent, bool worldPositionStays = false)
    {
        if (parent == Parent) return;
        // Checked before anything changes, so a refused parent leaves the tree as it was. Starting
        // at the parent itself also rejects parenting to oneself.
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("An object cannot be parented to its own descendant.");
        // Must be read before relinking, because Position goes through Parent. Only position can
        // be kept; local rotation and scale carry over unchanged.
        var world = Position;
        var rt = Runtime.Current;
        if (Parent is null) rt.Roots.Remove(this); else Parent.ChildList.Remove(this);
        Parent = parent;
        if (parent is null) rt.Roots.Add(this); else parent.ChildList.Add(this);
        if (worldPositionStays) Position = world;
        GameObject.RefreshHierarchyActivity();
    }

    /// <summary>
    /// Drops the list entry only; Parent keeps its value.
    /// </summary>
    internal void DetachForDestroy()
    {
        if (Parent is null) Runtime.Current.Roots.Remove(this);
        else Parent.ChildList.Remove(this);
    }

    public int GetSiblingIndex() => Parent is null ? Runtime.Current.Roots.IndexOf(this) : Parent.ChildList.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = Parent is null ? Runtime.Current.Roots : Parent.ChildList;
        list.Remove(this);
        // The count is taken after the removal, so with three siblings int.MaxValue clamps to 2,
        // which appends.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A direct child by name, or a relative path "A/B/C".</summary>
    public Transform? Find(string path)
    {
        // An empty path returns this transform. Among children with the same name the first is
        // taken, with no return to try the others.
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t.ChildList)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth first, this transform first, in hierarchy order.</summary>
    public IEnumerable<Transform> SelfAndDescendants()
    {
        yield return this;
        for (var i = 0; i < ChildList.Count; i++)
            foreach (var d in ChildList[i].SelfAndDescendants())
                yield return d;
    }
}
