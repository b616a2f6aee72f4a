/*
 * Checks tweens, sequences and loops over time and when they are killed. Nothing here advances a
 * tween by hand: the host's steps do, and the expected values follow from a step of 0.1 seconds.
 * State is read between steps, so each test depends on the exact number of frames it runs.
 */
using System.Numerics;
using Wrenmark.Engine.Tweening;

namespace Wrenmark.Engine.Tests;

public sealed class TweenTests : EngineTest
{
    [Fact]
    public void Sequence_moves_waits_moves_back_then_completes()
    {
        var go = new GameObject("Toast");
        go.Transform.LocalPosition = new Vector3(0, 300, 0);
        var done = false;
        new Sequence()
            .Append(go.Transform.TweenLocalMoveY(100, 0.4f))
            .AppendInterval(1f)
            .Append(go.Transform.TweenLocalMoveY(300, 0.4f))
            .OnComplete(() => done = true);

        // Four steps of 0.1 s cover the first move of 0.4 s.
        Host.Step(4);
        Assert.Equal(100f, go.Transform.LocalPosition.Y, 3);
        // Ten steps use up the one-second wait, during which the value must hold.
        Host.Step(10);
        Assert.Equal(100f, go.Transform.LocalPosition.Y, 3);
        Assert.False(done);
        Host.Step(4);
        Assert.Equal(300f, go.Transform.LocalPosition.Y, 3);
        Assert.True(done);
    }

    [Fact]
    public void A_loop_starts_at_its_phase_wraps_round_without_ending_and_stops_when_killed_or_its_owner_goes()
    {
        var go = new GameObject("Hen");
        var phases = new List<float>();
        var loop = new LoopTween(1f, phases.Add, phase: 0.25f, owner: go).Play();
        var other = new LoopTween(1f, _ => { }, owner: go).Play();

        Host.Step(5);
        // Starting at 0.25, five steps of a one-second loop add 0.5. Five more reach 1.25, which
        // wraps to 0.25.
        Assert.Equal(0.75f, phases[^1], 3);
        Host.Step(5);
        Assert.Equal(0.25f, phases[^1], 3);
        Assert.True(loop.IsActive);

        loop.Kill();
        var seen = phases.Count;
        Host.Step(3);
        Assert.Equal(seen, phases.Count);

        // The second loop was never killed, so only the loss of its owner can end it. The steps
        // let the runtime notice and drop it from its list.
        EngineObject.Destroy(go);
        Host.Step(2);
        Assert.False(other.IsActive);
        Assert.Equal(0, Runtime.Current.Tweens.Count);
    }

    [Fact]
    public void Kill_without_completion_stops_where_it_is()
    {
        var go = new GameObject("W");
        var done = false;
        var tween = go.Transform.TweenScale(Vector3.One * 2, 1f).OnComplete(() => done = true);
        Host.Step(2);
        tween.Kill(complete: false);
        // Read after the kill, so any later change would show that the tween still ran.
        var scale = go.Transform.LocalScale.X;
        Host.Step(10);
        Assert.False(done);
        Assert.False(tween.IsActive);
        Assert.Equal(scale, go.Transform.LocalScale.X);
        // After two of ten steps the scale lies strictly between 1 and 2, whatever the easing,
        // which shows that the tween had started and was not finished.
        Assert.InRange(scale, 1.01f, 1.99f);
    }

    [Fact]
    public void Kill_with_completion_before_the_first_frame_jumps_to_the_target()
    {
        var go = new GameObject("W");
        go.Transform.LocalPosition = new Vector3(5, 7, 0);
        var done = false;
        var tween = go.Transform.TweenLocalMoveX(40, 1f).OnComplete(() => done = true);
        // No frame has run, so the tween must work out its target here. Only X is animated: Y
        // keeps its 7.
        tween.Kill(complete: true);
        Assert.Equal(new Vector3(40, 7, 0), go.Transform.LocalPosition);
        Assert.True(done);
    }
}
