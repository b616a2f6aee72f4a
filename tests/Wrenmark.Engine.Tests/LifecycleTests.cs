/*
 * Pins down the order in which components are woken, enabled, started, updated, disabled and
 * destroyed, and checks that a frame survives exceptions from game code. Many tests attach
 * `Recorder` components that write tagged lines to the shared `_log`, run frames with `Host.Step`
 * and compare the whole list, so an extra call fails as surely as a missing one. The others use
 * small private components that throw, count their calls or run an action given to them.
 */
namespace Wrenmark.Engine.Tests;

public sealed class LifecycleTests : EngineTest
{
    private readonly List<string> _log = new();

    /// <summary>
    /// The journal and tag are set before AddComponent because Awake runs inside that call when the
    /// object is active, and it already writes to the journal.
    /// </summary>
    private Recorder Add(GameObject go, string tag)
    {
        var r = new Recorder { Journal = _log, Tag = tag };
        go.AddComponent(r);
        return r;
    }

    [Fact]
    public void Scene_build_wakes_everything_before_any_start_and_starts_before_first_update()
    {
        Runtime.Scenes.Register(0, () =>
        {
            Add(new GameObject("A"), "a");
            Add(new GameObject("B"), "b");
        });
        Runtime.Scenes.LoadScene(0);
        Host.Step();

        // b.Awake comes before a.Start, so a Start may rely on every object of the scene being
        // awake.
        Assert.Equal(
            ["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start", "a.Update", "b.Update"],
            _log);
    }

    [Fact]
    public void Inactive_object_wakes_only_when_activated_and_a_runtime_add_wakes_at_once()
    {
        var hidden = new GameObject("Hidden");
        // Has to come before the component is added; on an active object Awake would run straight
        // away.
        hidden.SetActive(false);
        Add(hidden, "h");
        Assert.Empty(_log);

        var live = new GameObject("Live");
        Add(live, "l");
        Assert.Equal(["l.Awake", "l.OnEnable"], _log);

        hidden.SetActive(true);
        // Activation runs the held-back Awake and OnEnable at once. There is no Start in the list
        // because no frame has run.
        Assert.Equal(["l.Awake", "l.OnEnable", "h.Awake", "h.OnEnable"], _log);
    }

    [Fact]
    public void Destroy_is_deferred_to_frame_end_and_disables_before_destroying()
    {
        var parent = new GameObject("P");
        var child = new GameObject("C", parent.Transform);
        Add(parent, "p");
        Add(child, "c");
        // Uses up the waking and starting calls, so that after the Clear the log holds only the
        // frame with the destroy.
        Host.Step();
        _log.Clear();

        EngineObject.Destroy(parent);
        Assert.True(parent.IsAlive);
        Host.Step();

        Assert.False(EngineObject.Exists(parent));
        Assert.False(child.IsAlive);
        // Both objects still get their Update in the frame that destroys them. Then the whole tree
        // is disabled, parent first, before the first OnDestroy, so an OnDestroy never runs while
        // another object of the tree is still enabled.
        Assert.Equal(["p.Update", "c.Update", "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy"], _log);
        Assert.Null(GameObject.Find("P"));
    }

    [Fact]
    public void Deactivation_disables_and_reactivation_does_not_start_twice()
    {
        var go = new GameObject("X");
        Add(go, "x");
        Host.Step();
        go.SetActive(false);
        go.SetActive(true);
        Host.Step();

        // Switching off and on between frames calls OnDisable and OnEnable immediately; the second
        // frame then adds just an Update, since Start was spent in the first.
        Assert.Equal(["x.Awake", "x.OnEnable", "x.Start", "x.Update", "x.OnDisable", "x.OnEnable", "x.Update"], _log);
    }

    [Fact]
    public void Scene_reload_keeps_survivors_and_rebuilds_the_rest()
    {
        var builds = 0;
        Runtime.Scenes.Register(0, () => { builds++; new GameObject("Root"); });
        Runtime.Scenes.LoadScene(0);
        var survivor = new GameObject("Survivor");
        EngineObject.DontDestroyOnLoad(survivor);
        var firstRoot = GameObject.Find("Root");

        Runtime.Scenes.LoadScene(0);

        // No frame is stepped after the second load: the old root is already dead and the new one
        // built when LoadScene returns.
        Assert.Equal(2, builds);
        Assert.True(survivor.IsAlive);
        Assert.False(firstRoot!.IsAlive);
        Assert.NotSame(firstRoot, GameObject.Find("Root"));
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_frame_goes_on()
    {
        var go = new GameObject("Bad");
        // Added ahead of the recorder, because updates follow the order of adding: the throw comes
        // first and the recorder's Update shows that the loop went on.
        go.AddComponent<Thrower>();
        Add(go, "after");
        Host.Step();
        Assert.Contains("after.Update", _log);
    }

    [Fact]
    public void Destroying_a_texture_releases_it_at_the_end_of_the_frame()
    {
        var texture = new Engine.Media.Texture2D(2, 2);
        var released = new List<Engine.Media.Texture2D>();
        Action<Engine.Media.Texture2D> onReleased = released.Add;
        // The event is static and would keep this handler beyond the test, so the finally block
        // has to take it off even when an assertion fails.
        Engine.Media.Texture2D.Released += onReleased;
        try
        {
            EngineObject.Destroy(texture);
            Assert.True(texture.IsAlive);
            Host.Step();
            Assert.False(texture.IsAlive);
            Assert.Equal([texture], released);
        }
        finally { Engine.Media.Texture2D.Released -= onReleased; }
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Lets a test run a piece of code inside a frame's Update. The action is cleared after it
    /// returns, so later frames do not repeat it.
    /// </summary>
    private sealed class Once : Component
    {
        public Action? OnUpdate;
        protected internal override void Update() { OnUpdate?.Invoke(); OnUpdate = null; }
    }

    private static System.Collections.IEnumerator WaitOn(Func<bool> condition)
    {
        yield return new WaitUntil(condition);
    }

    [Theory]
    [InlineData("wait condition")]
    [InlineData("tween completion")]
    [InlineData("scene build")]
    public void Game_code_the_frame_runs_outside_callbacks_is_logged_and_the_frame_goes_on(string what)
    {
        var go = new GameObject("Source");
        var source = go.AddComponent<Once>();
        Runtime.Scenes.Register(1, () => throw new InvalidOperationException("broken scene"));
        // Each case makes code throw that is not itself a component callback: the condition of a
        // wait, the completion of a tween of zero length, and the builder of a scene.
        source.OnUpdate = what switch
        {
            "wait condition" => () => source.StartCoroutine(WaitOn(() => throw new InvalidOperationException("boom"))),
            "tween completion" => () => Tweening.TweenExtensions.TweenScale(go.Transform, System.Numerics.Vector3.One * 2, 0f)
                .OnComplete(() => throw new InvalidOperationException("boom")),
            _ => () => Runtime.Scenes.LoadScene(1),
        };
        var ends = 0;
        Runtime.FrameEndHooks.Add(() => ends++);

        Host.Step(3);

        // Three frame ends for three frames show that none was cut short, and InFrame being false
        // shows that the flag was reset despite the exception.
        Assert.Equal(3, ends);
        Assert.False(Runtime.InFrame);
    }

    private sealed class Idle : Component;

    private sealed class EveryStep : Component
    {
        public int Updates, Lates, Fixed;
        protected internal override void Update() => Updates++;
        protected internal override void LateUpdate() => Lates++;
        protected internal override void FixedUpdate() => Fixed++;
    }

    [Fact]
    public void Only_components_that_override_a_frame_callback_are_called_each_frame_and_a_destroyed_one_leaves_the_lists()
    {
        for (var i = 0; i < 100; i++) new GameObject("Idle" + i).AddComponent<Idle>();
        var busy = new GameObject("Busy").AddComponent<EveryStep>();
        var doomed = new GameObject("Doomed").AddComponent<EveryStep>();
        // The hundred idle components override nothing and are in no list; only the two EveryStep
        // ones count.
        Assert.Equal((2, 2, 2), Runtime.UpdateListSizes);

        Host.Step(5); // half a second: 25 fixed steps of game time, at most one a frame
        Assert.Equal((5, 5, 5), (busy.Updates, busy.Lates, busy.Fixed));

        EngineObject.Destroy(doomed.GameObject);
        Host.Step(2);
        Assert.Equal((1, 1, 1), Runtime.UpdateListSizes);
        // The busy one has 5 + 2 updates. The doomed one has 5 + 1, as it still runs in the first
        // frame after Destroy and is gone in the second.
        Assert.Equal((7, 6), (busy.Updates, doomed.Updates)); // a destroy takes effect at the end of the frame
    }
}
