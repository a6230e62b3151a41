/*
 * Drives the static SceneManager through an engine stepped by hand and checks what survives a
 * scene switch, when the switch comes, and how replaced, refused and failing loads end. The
 * constructor registers three builders, each of which notes its name in _built and makes two
 * roots, so a test can tell what was built from what is alive. Tests mostly put "A" up at once,
 * ask for another scene and then call StepFrame, because a queued load takes effect only while a
 * frame runs. FrameProbe lets a test ask for a load from inside an Update, and LogRecorder
 * collects the messages the tests look for.
 */
using Glimmerpop.Platform;

namespace Glimmerpop.Tests.Platform;

public sealed class SceneManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine and the log recorder exist
    /// before the first scene is registered.
    /// </summary>
    readonly Engine _engine = new();
    readonly LogRecorder _log = new();
    readonly List<string> _built = new();

    public SceneManagerTests()
    {
        foreach (var name in new[] { "A", "B", "C" })
            SceneManager.AddScene(name, () =>
            {
                // Runs when the scene is built, not when it is registered, so _built lists real
                // builds in order. Each pass of the foreach has its own name variable, so the
                // three builders do not share one.
                _built.Add(name);
                new GameObject($"{name} root");
                new GameObject($"{name} second root");
            });
    }

    public void Dispose()
    {
        // "Faulty" is registered by only some tests, so RemoveScene is also called here with a
        // name that was not added.
        foreach (var name in new[] { "A", "B", "C", "Faulty" }) SceneManager.RemoveScene(name);
        _log.Dispose();
    }

    /// <summary>
    /// Evaluated afresh at each use and left in the order of the engine's roots, which the array
    /// comparisons depend on.
    /// </summary>
    IEnumerable<string> RootNames => _engine.Roots.Where(r => r.IsAlive).Select(r => r.name);

    [Fact]
    public void A_load_keeps_only_the_kept_roots_and_builds_the_new_scene()
    {
        SceneManager.LoadSceneImmediately("A");
        var kept = new GameObject("Overlay");
        // A child under each root shows that a whole tree is kept or lost together with its root.
        var keptChild = new GameObject("Counter", kept.transform);
        SceneManager.DontDestroyOnLoad(kept);
        var lost = new GameObject("Loose");
        var lostChild = new GameObject("Child", lost.transform);

        // Only files the request; the switch comes within the StepFrame below.
        SceneManager.LoadScene("B");
        _engine.StepFrame();

        Assert.Equal(new[] { "Overlay", "B root", "B second root" }, RootNames);
        Assert.True(keptChild.IsAlive);
        Assert.True(lost.IsDestroyed);
        Assert.True(lostChild.IsDestroyed);
        Assert.Equal(new Scene("B"), SceneManager.activeScene);
        // The kept "Overlay" is alive but no longer belongs to the active scene's roots, so it is
        // missing here although RootNames lists it.
        Assert.Equal(new[] { "B root", "B second root" }, SceneManager.GetRootGameObjects().Select(r => r.name));
    }

    [Fact]
    public void Keeping_a_child_keeps_its_root_and_says_so()
    {
        SceneManager.LoadSceneImmediately("A");
        var root = new GameObject("Holder");
        var child = new GameObject("Inner", root.transform);

        // Only a whole tree can be kept, so asking for "Inner" keeps "Holder" as well, and the
        // warning names that root because the caller did not pass it.
        SceneManager.DontDestroyOnLoad(child);
        SceneManager.LoadSceneImmediately("B");

        Assert.True(root.IsAlive);
        Assert.True(SceneManager.IsKept(child));
        Assert.Contains(_log.Warnings, w => w.Contains("Holder"));
    }

    [Fact]
    public void A_load_happens_at_the_end_of_the_frame_that_asked_for_it()
    {
        SceneManager.LoadSceneImmediately("A");
        var probe = new GameObject("Probe").AddComponent<FrameProbe>();
        // One frame passes before the request, and the count is taken after it, so the test
        // compares a difference and not a total.
        _engine.StepFrame();
        int updatesBefore = probe.updates;

        probe.onUpdate = () => SceneManager.LoadScene("B");
        _engine.StepFrame();

        // The asking frame ran its updates, drawing and end-of-frame on the old scene, then switched.
        Assert.Equal(updatesBefore + 1, probe.updates);
        Assert.True(probe.gameObject.IsDestroyed);
        Assert.Equal("B", SceneManager.activeScene.name);
    }

    [Fact]
    public void A_later_request_replaces_one_not_yet_done()
    {
        SceneManager.LoadSceneImmediately("A");
        var first = SceneManager.LoadSceneAsync("B");
        SceneManager.LoadScene("C");
        // Two frames are enough for a background load to switch, so "B" would have appeared by now
        // if its request were still standing.
        _engine.StepFrame();
        _engine.StepFrame();

        // "B" is missing because its builder did not run at all; it was not built and then thrown
        // away.
        Assert.Equal(new[] { "A", "C" }, _built);
        // A replaced operation ends as cancelled and not as done, so code that waits on isDone
        // alone would not see it end.
        Assert.True(first.isCancelled);
        Assert.False(first.isDone);
    }

    [Fact]
    public void A_background_load_runs_the_old_scene_on_reports_progress_and_waits_for_activation()
    {
        SceneManager.LoadSceneImmediately("A");
        var operation = SceneManager.LoadSceneAsync("B");
        operation.allowSceneActivation = false;
        Scene? announced = null;
        // The handler reads the active scene at the moment of the event. If completed were raised
        // before the switch, announced would hold "A" and the last assertion would fail.
        operation.completed += _ => announced = SceneManager.activeScene;

        _engine.StepFrame();
        _engine.StepFrame();
        Assert.Equal("A", SceneManager.activeScene.name);
        // With activation held back, progress stops at 0.9 and the old scene stays up; the last
        // step to 1 belongs to the switch itself.
        Assert.Equal(0.9f, operation.progress);
        Assert.False(operation.isDone);

        operation.allowSceneActivation = true;
        _engine.StepFrame();
        Assert.True(operation.isDone);
        Assert.Equal(1f, operation.progress);
        Assert.Equal(new Scene("B"), announced);
    }

    [Fact]
    public void A_background_load_lets_the_asking_frame_and_one_more_run_on_the_old_scene()
    {
        SceneManager.LoadSceneImmediately("A");
        var probe = new GameObject("Probe").AddComponent<FrameProbe>();
        AsyncOperation? operation = null;
        // The request is made inside an Update, so the first StepFrame is the asking frame.
        // Progress is still 0 when that frame ends.
        probe.onUpdate = () => operation ??= SceneManager.LoadSceneAsync("B");

        _engine.StepFrame(); // asks
        Assert.Equal(("A", 0f), (SceneManager.activeScene.name, operation!.progress));
        _engine.StepFrame(); // the old scene's one more frame, at whose end the switch comes
        Assert.Equal(("B", true), (SceneManager.activeScene.name, operation.isDone));
        // One update in the asking frame and one in the next; the switch at the end of the second
        // frame takes the probe away with scene "A".
        Assert.Equal(2, probe.updates);
    }

    [Fact]
    public void A_routine_can_wait_for_a_background_load()
    {
        SceneManager.LoadSceneImmediately("A");
        var keeper = new GameObject("Keeper");
        // The routine runs on a kept object, since a waiter belonging to "A" would be destroyed by
        // the very switch it waits for.
        SceneManager.DontDestroyOnLoad(keeper);
        var waiter = keeper.AddComponent<FrameProbe>();
        bool resumed = false;
        waiter.StartCoroutine(WaitFor(SceneManager.LoadSceneAsync("B"), () => resumed = true));

        Assert.True(_engine.RunUntil(() => resumed, 10));
        Assert.Equal("B", SceneManager.activeScene.name);
    }

    static IEnumerator<object?> WaitFor(AsyncOperation operation, Action then)
    {
        // Yielding the operation suspends the routine until the load has ended, so the callback
        // runs with the new scene already active.
        yield return operation;
        then();
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_a_message_and_the_shown_scene_stays()
    {
        SceneManager.LoadSceneImmediately("A");
        SceneManager.LoadScene("Nowhere");
        // A refused background load still hands back an operation, cancelled from the start, so
        // the caller has something to check. Each of the two calls logs its own error, hence the
        // count of 2.
        var operation = SceneManager.LoadSceneAsync("Nowhere");
        _engine.StepFrame();

        Assert.Equal("A", SceneManager.activeScene.name);
        Assert.True(operation.isCancelled);
        Assert.Equal(2, _log.Errors.Count(e => e.Contains("Nowhere")));
    }

    [Fact]
    public void A_faulty_builder_is_logged_and_the_kept_objects_run_on()
    {
        SceneManager.AddScene("Faulty", () =>
        {
            // Made before the throw, so it shows that a builder's partial work stays: the failed
            // scene is not rolled back.
            new GameObject("Half built");
            throw new InvalidOperationException("broken scene data");
        });
        SceneManager.LoadSceneImmediately("A");
        var kept = new GameObject("Overlay");
        SceneManager.DontDestroyOnLoad(kept);

        SceneManager.LoadScene("Faulty");
        _engine.StepFrame();
        // The second step shows that frames still run after the builder's exception.
        _engine.StepFrame();

        Assert.Equal(new[] { "Overlay", "Half built" }, RootNames);
        Assert.Contains(_log.Errors, e => e.Contains("broken scene data"));
    }

    [Fact]
    public void A_builder_may_ask_for_the_next_scene_which_comes_a_frame_later()
    {
        // Reuses the name "Faulty" because Dispose removes it. The inner request arrives while a
        // switch is under way and is held for the next frame, so scenes that ask for each other
        // cannot loop inside one frame.
        SceneManager.AddScene("Faulty", () => SceneManager.LoadScene("C"));
        SceneManager.LoadScene("Faulty");
        _engine.StepFrame();
        Assert.Equal("Faulty", SceneManager.activeScene.name);
        _engine.StepFrame();
        Assert.Equal("C", SceneManager.activeScene.name);
    }

    /// <summary>
    /// Counts its updates and runs an action once, from inside the frame.
    /// </summary>
    sealed class FrameProbe : Behaviour
    {
        public int updates;
        public Action? onUpdate;

        protected override void Update()
        {
            updates++;
            var action = onUpdate;
            // Cleared before the call, so the action runs once and may set a new onUpdate without
            // having it wiped.
            onUpdate = null;
            action?.Invoke();
        }
    }
}
