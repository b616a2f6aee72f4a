/*
 * Runs one looping tween per cloud that moves it from -HalfSpan to HalfSpan, and colours the
 * clouds for the current theme. Enabling, or a change of the reduced-motion setting, rebuilds the
 * loops from the clouds' present places; disabling kills them. The tint is bound apart from this,
 * from Start until OnDestroy, so it also follows theme changes while the component is disabled.
 */
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Tweening;
using Wrenmark.Engine.World;

namespace Wrenmark.Game;

/// <summary>Clouds that drift slowly across the sky, wrapping round beyond the widest window, tinted per theme.</summary>
public sealed class Sky : Component
{
    /// <summary>Half the width the clouds travel, in world units: past the edges of very wide windows.</summary>
    public const float HalfSpan = 2700;

    public readonly List<SpriteRenderer> Clouds = [];
    /// <summary>
    /// Speeds[i] belongs to Clouds[i], so every cloud needs an entry here.
    /// </summary>
    public readonly List<float> Speeds = [];

    private readonly List<LoopTween> _loops = [];
    private Themes? _themes;
    private Action<bool>? _onMotionChanged;

    protected override void OnEnable()
    {
        // Kept in a field because OnDisable must remove the same delegate that was added.
        _onMotionChanged ??= _ => Restart();
        Motion.Changed.Add(_onMotionChanged);
        Restart();
    }

    protected override void Start()
    {
        _themes = GameManager.Instance?.GetComponent<Themes>();
        if (_themes is null) return;
        _themes.Changed += Tint;
        Tint(_themes.CurrentTheme);
    }

    protected override void OnDisable()
    {
        if (_onMotionChanged is not null) Motion.Changed.Remove(_onMotionChanged);
        Stop();
    }

    protected override void OnDestroy()
    {
        if (_themes is not null) _themes.Changed -= Tint;
    }

    private void Tint(int theme)
    {
        var colour = Art.ThemeArt.CloudTint(theme);
        foreach (var cloud in Clouds)
            if (Exists(cloud)) cloud.Color = colour;
    }

    private void Restart()
    {
        Stop();
        if (Motion.Reduced) return;
        for (var i = 0; i < Clouds.Count; i++)
        {
            var cloud = Clouds[i].Transform;
            var speed = Speeds[i];
            // A cloud at X = 0 gets (0 + 2700) / 5400 = 0.5, half a lap, so a restart goes on from
            // where it stands.
            var phase = (cloud.LocalPosition.X + HalfSpan) / (2 * HalfSpan);
            _loops.Add(new LoopTween(2 * HalfSpan / speed, p => cloud.LocalPosition = cloud.LocalPosition with { X = -HalfSpan + p * 2 * HalfSpan }, phase, cloud.GameObject).Play());
        }
    }

    private void Stop()
    {
        foreach (var loop in _loops) loop.Kill();
        _loops.Clear();
    }
}
