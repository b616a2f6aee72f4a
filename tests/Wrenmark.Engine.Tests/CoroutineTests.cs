/*
 * Pins down when coroutines advance, wait and end, by stepping a headless host frame by frame. The
 * iterators append to the shared _log as they pass their yields, and the tests compare that log
 * with the expected order after a known number of steps. xUnit builds a new instance for each
 * test, so neither the log nor the runtime carries over.
 */
using System.Collections;

namespace Wrenmark.Engine.Tests;

public sealed class CoroutineTests : EngineTest
{
    private sealed class Owner : Component;

    private readonly List<string> _log = new();
    private Owner NewOwner() => new GameObject("Owner").AddComponent<Owner>();

    private IEnumerator Steps()
    {
        _log.Add("begin");
        yield return null;
        _log.Add("next frame");
        yield return new WaitForSeconds(1f);
        _log.Add("after 1s");
        yield return Inner();
        _log.Add("after inner");
    }

    private IEnumerator Inner()
    {
        yield return new WaitForEndOfFrame();
        _log.Add("inner");
    }

    [Fact]
    public void Runs_to_first_yield_at_once_then_by_frames_and_scaled_seconds()
    {
        var owner = NewOwner();
        var handle = owner.StartCoroutine(Steps());
        Assert.Equal(["begin"], _log);

        Host.Step();
        Assert.Equal(["begin", "next frame"], _log);

        Runtime.Time.TimeScale = 0.5f;
        Host.Step(19); // 0.95 scaled seconds
        Assert.DoesNotContain("after 1s", _log);
        // At half scale a 0.1 s step counts as 0.05 s, so 21 steps make 1.05 s and pass the
        // one-second wait.
        Host.Step(2);
        Assert.Contains("after 1s", _log);

        Host.Step(3);
        Assert.Equal(["begin", "next frame", "after 1s", "inner", "after inner"], _log);
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void Waiting_on_another_handle_resumes_when_it_ends()
    {
        var owner = NewOwner();
        var first = owner.StartCoroutine(Wait(2));
        owner.StartCoroutine(After(first));
        Host.Step(1);
        Assert.Empty(_log);
        Host.Step(3);
        Assert.Equal(["waited", "after handle"], _log);
    }

    private IEnumerator Wait(int frames)
    {
        // The first yield is reached inside StartCoroutine, so Wait(2) logs on the second step;
        // with 0 frames there is no yield and it logs at once.
        for (var i = 0; i < frames; i++) yield return null;
        _log.Add("waited");
    }

    private IEnumerator After(Coroutine other)
    {
        yield return other;
        _log.Add("after handle");
    }

    [Fact]
    public void Stop_by_handle_deactivation_and_destroy_end_routines_and_stale_stop_is_harmless()
    {
        var owner = NewOwner();
        var stopped = owner.StartCoroutine(Wait(5));
        owner.StopCoroutine(stopped);
        owner.StartCoroutine(Wait(5));
        owner.GameObject.SetActive(false);
        // Turning the object back on must not revive the routine that the deactivation ended.
        owner.GameObject.SetActive(true);
        var killed = owner.StartCoroutine(Wait(5));
        EngineObject.Destroy(owner.GameObject);
        // Eight steps outlast the five-frame waits, so a routine that survived would have logged.
        Host.Step(8);

        Assert.Empty(_log);
        Assert.Equal(0, Runtime.Coroutines.RunningCount);
        owner.StopCoroutine(killed);
        owner.StopCoroutine(stopped);
    }

    private IEnumerator Holding(string name)
    {
        try
        {
            // Fifty frames outlast the tests that use this, so the finally block can run only
            // because the suspended iterator is disposed.
            yield return Wait(50); // a nested routine: the whole stack is released

        }
        finally
        {
            _log.Add("released " + name);
        }
    }

    [Fact]
    public void A_stopped_routine_runs_its_finally_blocks()
    {
        var owner = NewOwner();
        var byHandle = owner.StartCoroutine(Holding("handle"));
        owner.StartCoroutine(Holding("owner"));
        owner.StopCoroutine(byHandle);
        // No step comes before this check: StopCoroutine has to run the finally block before it
        // returns.
        Assert.Equal(["released handle"], _log);

        EngineObject.Destroy(owner.GameObject);
        Host.Step();
        Assert.Equal(["released handle", "released owner"], _log);
    }

    [Fact]
    public void A_detached_routine_runs_on_through_a_scene_load_that_ends_the_routines_of_components()
    {
        Runtime.Scenes.Register(0, () => NewOwner());
        Runtime.Scenes.Register(1, () => { });
        Runtime.Scenes.LoadScene(0);
        // Looked up with no step in between, so LoadScene has to build the scene before it
        // returns.
        var owner = GameObject.Find("Owner")!.GetComponent<Owner>()!;
        owner.StartCoroutine(Holding("owner"));
        var detached = Runtime.Coroutines.StartDetached(Wait(3));

        Runtime.Scenes.LoadScene(1);
        Host.Step(3);
        Assert.Equal(["released owner", "waited"], _log);
        Assert.True(detached.IsDone);
    }
}
