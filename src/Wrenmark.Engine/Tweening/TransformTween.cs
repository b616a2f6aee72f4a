/*
 * Animates one vector of a transform through the getter and setter it is given. Begin reads the
 * start and derives the end from it, then Apply writes the blend on each advance.
 */
using System.Numerics;

namespace Wrenmark.Engine.Tweening;

/// <summary>Moves or scales a transform from wherever it is when the tween begins.</summary>
public sealed class TransformTween : Tween
{
    private readonly Transform _target;
    private readonly Func<Transform, Vector3> _get;
    private readonly Action<Transform, Vector3> _set;
    private readonly Func<Vector3, Vector3> _end;
    private Vector3 _from;
    private Vector3 _to;

    internal TransformTween(Transform target, float seconds, Func<Transform, Vector3> get, Action<Transform, Vector3> set, Func<Vector3, Vector3> end)
    {
        _target = target;
        _get = get;
        _set = set;
        _end = end;
        Duration = Math.Max(0f, seconds);
    }

    /// <summary>
    /// Read late, so a step in a sequence starts from where the earlier steps left the transform.
    /// </summary>
    protected override void Begin()
    {
        _from = _get(_target);
        _to = _end(_from);
    }

    protected override void Apply(float eased)
    {
        // Lands exactly on the end value, whatever the ease or rounding gives.
        if (Elapsed >= Duration) _set(_target, _to);
        else _set(_target, Vector3.Lerp(_from, _to, eased));
    }

    protected override bool TargetAlive() => _target.GameObject.IsAlive;

}
