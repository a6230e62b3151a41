/*
 * Checks when a Behaviour's hooks run, when destroyed objects leave the tree, how paths are looked
 * up and how cloning rewires fields. A test changes objects between calls to StepFrame and
 * compares logs; entries carry Time.frameCount, so a hook that runs between frames shows the
 * number of the frame just finished. Awake and OnEnable run inside the call that adds or shows a
 * component, while Start waits for the next frame and comes before its Update.
 */
using Glimmerpop.Platform;

namespace Glimmerpop.Tests.Platform;

public class BehaviourLifecycleTests
{
    readonly Engine _engine = new();

    /// <summary>Writes every hook it receives, with the frame, into a shared log.</summary>
    sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Has to exist from construction: AddComponent on a shown object runs Awake, which writes
        /// here, before the caller gets the component back.
        /// </summary>
        public List<string> Log = new();
        public string Label = "";
        void Note(string hook) => Log.Add($"{Label}{hook} {Time.frameCount}");
        protected override void Awake() => Note("Awake");
        protected override void OnEnable() => Note("OnEnable");
        protected override void Start() => Note("Start");
        protected override void Update() => Note("Update");
        protected override void OnDisable() => Note("OnDisable");
        protected override void OnDestroy() => Note("OnDestroy");
    }

    /// <summary>A component whose fields point at parts of its own tree, and one outside it.</summary>
    sealed class Links : Behaviour
    {
        public GameObject? child;
        public Transform? childTransform;
        public Recorder? childRecorder;
        public List<Transform> items = new();
        public GameObject? outside;
        public bool awoken;
        protected override void Awake() => awoken = true;
    }

    [Fact]
    public void Hooks_run_in_order_from_adding_to_destroying()
    {
        var go = new GameObject("piece");
        var recorder = go.AddComponent<Recorder>();
        _engine.StepFrame();
        _engine.StepFrame();
        // Hiding runs OnDisable at once, hence frame 2, and showing runs OnEnable in frame 3.
        // Neither Awake nor Start comes a second time.
        go.SetActive(false);
        _engine.StepFrame(); // hidden: no update
        go.SetActive(true);
        _engine.StepFrame();
        // The object still gets its Update in frame 5; OnDisable and OnDestroy follow as that
        // frame ends. The sixth step shows that nothing comes after them.
        GameObject.Destroy(go);
        Assert.DoesNotContain("OnDestroy", string.Join(",", recorder.Log)); // not before the frame ends
        _engine.StepFrame();
        _engine.StepFrame();

        Assert.Equal(new[]
        {
            "Awake 0", "OnEnable 0",
            "Start 1", "Update 1", "Update 2",
            "OnDisable 2", "OnEnable 3", "Update 4",
            "Update 5", "OnDisable 5", "OnDestroy 5",
        }, recorder.Log);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void A_behaviour_added_to_a_hidden_object_wakes_when_the_object_is_first_shown()
    {
        var parent = new GameObject("panel");
        // Hidden before the child exists, so AddComponent finds the child not shown, through its
        // parent, and leaves the behaviour asleep.
        parent.SetActive(false);
        var child = new GameObject("button", parent.transform);
        var recorder = child.AddComponent<Recorder>();
        _engine.StepFrame();
        Assert.Empty(recorder.Log);

        parent.SetActive(true);
        _engine.StepFrame();
        Assert.Equal(new[] { "Awake 1", "OnEnable 1", "Start 2", "Update 2" }, recorder.Log);
    }

    [Fact]
    public void A_switched_off_behaviour_gets_no_update_and_is_told_so()
    {
        var recorder = new GameObject("piece").AddComponent<Recorder>();
        _engine.StepFrame();
        // Setting enabled runs the hook within the assignment, so the log shows frames 1 and 2,
        // the ones just finished. Start is not repeated on the way back.
        recorder.enabled = false;
        _engine.StepFrame();
        recorder.enabled = true;
        _engine.StepFrame();
        Assert.Equal(new[] { "Awake 0", "OnEnable 0", "Start 1", "Update 1", "OnDisable 1", "OnEnable 2", "Update 3" }, recorder.Log);
    }

    [Fact]
    public void Destroy_takes_the_object_out_of_the_tree_only_at_the_end_of_the_frame()
    {
        var board = new GameObject("Board");
        var piece = new GameObject("Piece", board.transform);
        GameObject.Destroy(piece);
        // Until the frame ends the piece is in between: still found by path and no longer alive,
        // but not yet destroyed. IsDestroyed alone would not reveal that it is on its way out.
        Assert.Same(piece, GameObject.Find("Board/Piece"));
        Assert.False(piece.IsAlive);
        Assert.False(piece.IsDestroyed);

        _engine.StepFrame();
        Assert.Null(GameObject.Find("Board/Piece"));
        Assert.Equal(0, board.transform.childCount);
        Assert.True(piece.IsDestroyed);

        var now = new GameObject("Now", board.transform);
        // Takes effect within the call, so no frame is stepped before the count is read.
        GameObject.DestroyImmediate(now);
        Assert.Equal(0, board.transform.childCount);
    }

    /// <summary>
    /// The first name must be that of a root, so "PrePlay" alone finds nothing. Extra slashes are
    /// ignored and an empty path gives null.
    /// </summary>
    [Theory]
    [InlineData("Canvas", "Canvas")]
    [InlineData("Canvas/PrePlay", "PrePlay")]
    [InlineData("Canvas/PrePlay/Title", "Title")]
    [InlineData("/Canvas//PrePlay/", "PrePlay")]
    [InlineData("Canvas/Missing", null)]
    [InlineData("PrePlay", null)]
    [InlineData("", null)]
    public void Objects_are_found_by_path_from_a_root(string path, string? expected)
    {
        var canvas = new GameObject("Canvas");
        var prePlay = new GameObject("PrePlay", canvas.transform);
        new GameObject("Title", prePlay.transform);
        prePlay.SetActive(false); // hidden objects are found too
        Assert.Equal(expected, GameObject.Find(path)?.name);
    }

    [Fact]
    public void A_clone_points_its_fields_at_its_own_parts_and_leaves_outside_references_alone()
    {
        var outside = new GameObject("Board");
        var template = GameObject.CreateTemplate("Popup");
        var child = new GameObject("Button", template.transform);
        var links = template.AddComponent<Links>();
        links.child = child;
        links.childTransform = child.transform;
        links.childRecorder = child.AddComponent<Recorder>();
        links.items.Add(child.transform);
        // The list mixes a part of the copied tree with an object outside it: the clone must get a
        // list of its own, with the first entry swapped for its own part and the second kept.
        links.items.Add(outside.transform);
        links.outside = outside;
        // Gives the template a frame in which it must not wake, and puts the clone's hooks in
        // frame 1.
        _engine.StepFrame();

        var clone = GameObject.Instantiate(template, outside.transform);
        var copy = clone.GetComponent<Links>()!;
        var clonedChild = clone.transform.Find("Button")!.gameObject;

        Assert.Same(clonedChild, copy.child);
        Assert.Same(clonedChild.transform, copy.childTransform);
        Assert.Same(clonedChild.GetComponent<Recorder>(), copy.childRecorder);
        Assert.Equal(new[] { clonedChild.transform, outside.transform }, copy.items);
        Assert.NotSame(links.items, copy.items);
        Assert.Same(outside, copy.outside);

        // The template never wakes; the clone wakes as it enters the shown tree.
        Assert.False(links.awoken);
        // Also shows that the two recorders do not share a log, since the clone's holds two
        // entries.
        Assert.Empty(links.childRecorder.Log);
        Assert.True(copy.awoken);
        Assert.Equal(new[] { "Awake 1", "OnEnable 1" }, copy.childRecorder!.Log);
        // The clone hangs under "Board", so a root of this name could only be the template, which
        // stays out of the tree.
        Assert.Null(GameObject.Find("Popup"));
    }

    /// <summary>Notes its per-frame hooks; the one named "faulty" throws from both.</summary>
    abstract class StepCounter : Behaviour
    {
        /// <summary>
        /// Null until the test sets it after AddComponent. That is early enough because only the
        /// per-frame hooks use it; a subclass that wrote to it from Awake would fail.
        /// </summary>
        public List<string> Heard = null!;
        protected override void Update()
        {
            // Noted before the throw, so that the log proves the faulty hook was reached.
            Heard.Add($"{name} Update");
            if (name == "faulty") throw new InvalidOperationException("update broke");
        }
    }

    /// <summary>Overrides the physics step through a base class that does not.</summary>
    sealed class PhysicsCounter : StepCounter
    {
        protected override void FixedUpdate()
        {
            Heard.Add($"{name} FixedUpdate");
            if (name == "faulty") throw new InvalidOperationException("step broke");
        }
    }

    sealed class FrameCounter : StepCounter { }

    [Fact]
    public void Each_hook_reaches_the_behaviours_that_override_it_in_the_order_shown_past_a_faulty_one()
    {
        var heard = new List<string>();
        using var log = new LogRecorder();
        foreach (var (name, physics) in new[] { ("a", true), ("b", false), ("faulty", true), ("c", true), ("d", false) })
        {
            var go = new GameObject(name);
            StepCounter counter = physics ? go.AddComponent<PhysicsCounter>() : go.AddComponent<FrameCounter>();
            counter.Heard = heard;
        }
        _engine.StepFrame();  // Start and a first update
        heard.Clear();
        // The frame above has already logged one error from the faulty Update; the count lets the
        // last check skip it.
        int errorsBefore = log.Errors.Count();
        // The physics hooks of all objects come before the first Update. "faulty" sits in the
        // middle, so the entries of "c" and "d" prove that an exception ends neither round.
        _engine.Step(0.02f);  // exactly one physics step, then one update each

        Assert.Equal(new[]
        {
            "a FixedUpdate", "faulty FixedUpdate", "c FixedUpdate",
            "a Update", "b Update", "faulty Update", "c Update", "d Update",
        }, heard);
        // Keeps the text before the colon, which names the hook and the object.
        Assert.Equal(new[] { "FixedUpdate of faulty", "Update of faulty" },
            log.Errors.Skip(errorsBefore).Select(e => e[..e.IndexOf(':')]));
    }
}
