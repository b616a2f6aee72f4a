using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Tweening;

namespace Wrenmark.Farm;

/// <summary>
/// A hen at rest breathes, blinks and now and then pecks. Each hen has its own period and phase, so a field
/// of them never moves in step; the motion runs only while the hen is shown and motion is wanted.
/// </summary>
public sealed class HenIdle : Component
{
    /// <summary>From the hen's centre down to its feet, which stay put while it breathes.</summary>
    private const float FeetBelow = 62;

    public float Period = 6f;
    public float Phase;

    /// <summary>The shut eye, shown for the moment of a blink.</summary>
    public GameObject? Eyelid;

    private const float BlinkSeconds = 0.14f;

    // Two blinks a period at phases drawn afresh each lap, so no two hens blink to one rhythm.
    private Random? _blinks;
    private float _blinkA = -1, _blinkB = -1, _lastPhase = 2;

    private LoopTween? _loop;
    private Action<float>? _apply;
    private Action<bool>? _onMotionChanged;

    protected override void OnEnable()
    {
        _onMotionChanged ??= _ => Restart();
        Game.Motion.Changed.Add(_onMotionChanged);
        Restart();
    }

    protected override void OnDisable()
    {
        if (_onMotionChanged is not null) Game.Motion.Changed.Remove(_onMotionChanged);
        Stop();
    }

    /// <summary>Drops in from a little above, squashes on landing and settles, then goes back to idling.</summary>
    public void Land()
    {
        Stop();
        var t = Transform;
        new ValueTween(0.45f, k =>
        {
            var drop = k < 0.5f ? 1 - k / 0.5f : 0;
            var squash = k < 0.5f ? 0 : MathF.Sin((k - 0.5f) / 0.5f * MathF.PI);
            t.LocalPosition = new Vector3(0, 70 * drop * drop - FeetBelow * 0.12f * squash, 0);
            t.LocalScale = new Vector3(1 + 0.12f * squash, 1 - 0.12f * squash, 1);
        }, GameObject) { Ease = Ease.Linear }.Play().OnComplete(() => { if (IsActiveAndEnabled) Restart(); });
    }

    private void Restart()
    {
        Stop();
        if (Game.Motion.Reduced) return;
        _apply ??= Apply;
        _blinks ??= new Random(HashCode.Combine(Period, Phase));
        _lastPhase = 2;
        _loop = new LoopTween(Period, _apply, Phase, GameObject).Play();
    }

    private void Stop()
    {
        _loop?.Kill();
        _loop = null;
        Transform.LocalScale = Vector3.One;
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = 0;
        Shut(false);
    }

    private void Shut(bool shut)
    {
        if (Eyelid is not null && Eyelid.ActiveSelf != shut) Eyelid.SetActive(shut);
    }

    private void Apply(float phase)
    {
        var breath = MathF.Sin(phase * MathF.Tau * 3);
        var sy = 1 + 0.03f * breath;
        var sx = 1 - 0.015f * breath;
        // One quick peck late in each period: a forward tip and a dip.
        var peck = phase is > 0.8f and < 0.9f ? MathF.Sin((phase - 0.8f) / 0.1f * MathF.PI) : 0;
        Transform.LocalScale = new Vector3(sx, sy, 1);
        Transform.LocalPosition = new Vector3(-4 * peck, (sy - 1) * FeetBelow - 7 * peck, 0);
        Transform.LocalRotation = 11 * peck;

        if (phase < _lastPhase && _blinks is not null)
        {
            // Kept clear of the peck, when the head is down anyway.
            _blinkA = 0.05f + 0.3f * _blinks.NextSingle();
            _blinkB = 0.45f + 0.3f * _blinks.NextSingle();
        }
        _lastPhase = phase;
        var lid = BlinkSeconds / Period;
        Shut(phase >= _blinkA && phase < _blinkA + lid || phase >= _blinkB && phase < _blinkB + lid);
    }
}
