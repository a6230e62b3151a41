/*
 * Checks curves, clips and the Animator by playing them on an Engine and reading the resulting
 * poses, colours and event logs. A test adds states to an Animator, then moves time on with
 * StepFrame, 1/60 s a call, so expected values follow from frame counts: 15 frames are 0.25 s. The
 * first state added starts playing at once, before any frame, so some checks come before the first
 * step. Event logs pair names with Time.frameCount and rely on it being 0 when a test begins.
 */
using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.Motion;

namespace Glimmerpop.Tests.Platform;

public class AnimationTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a test starts with its own
    /// engine and earlier frames do not count.
    /// </summary>
    readonly Engine _engine = new();

    void Frames(int n)
    {
        for (int i = 0; i < n; i++) _engine.StepFrame();
    }

    /// <summary>Receives clip events by method name, as game behaviours do.</summary>
    public sealed class Listener : Behaviour
    {
        public int Middles;
        /// <summary>
        /// Found by the event's name, so it must stay in step with the "middle" given to AddEvent.
        /// "begin" has no method here and still reaches OnEvent.
        /// </summary>
        public void middle() => Middles++;
    }

    /// <summary>
    /// Linear at 0.75 is halfway from 10 to 4, so 7; times outside the keys give the nearest end
    /// key's value. Constant holds the last key reached: 0.99 still gives 10, and exactly 1 gives
    /// 4.
    /// </summary>
    [Theory]
    [InlineData(CurveMode.Linear, -1f, 0f)]
    [InlineData(CurveMode.Linear, 0.25f, 5f)]
    [InlineData(CurveMode.Linear, 0.5f, 10f)]
    [InlineData(CurveMode.Linear, 0.75f, 7f)]
    [InlineData(CurveMode.Linear, 3f, 4f)]
    [InlineData(CurveMode.Constant, 0.25f, 0f)]
    [InlineData(CurveMode.Constant, 0.5f, 10f)]
    [InlineData(CurveMode.Constant, 0.99f, 10f)]
    [InlineData(CurveMode.Constant, 1f, 4f)]
    public void Curves_interpolate_between_keys_or_hold_them(CurveMode mode, float time, float expected)
    {
        // Keys given out of order on purpose: the curve sorts them.
        var curve = new Curve(mode, new Keyframe(1f, 4f), new Keyframe(0f, 0f), new Keyframe(0.5f, 10f));
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void A_clip_drives_properties_of_its_object_and_of_a_child_by_path()
    {
        var star = new GameObject("Star");
        var glow = new GameObject("Glow", new GameObject("Light", star.transform).transform);
        var sprite = glow.AddComponent<SpriteRenderer>();
        sprite.color = new Color(1f, 0.5f, 0f, 1f);
        var clip = new AnimationClip("Pop", 0.5f)
            .SetCurve("", "localScale", new Curve(new Keyframe(0, 0), new Keyframe(0.25f, 1.5f), new Keyframe(0.5f, 1f)))
            .SetCurve("", "localRotation", Curve.Line(0, 0, 0.5f, 90))
            .SetCurve("Light/Glow", "color.a", Curve.Line(0, 1, 0.5f, 0))
            .SetCurve("Light/Missing", "color.a", Curve.Constant(0))   // warned about, then skipped
            .SetCurve("", "no.such.property", Curve.Constant(0));      // warned about, then skipped
        var animator = star.AddComponent<Animator>();
        animator.AddState("Pop", clip);

        Assert.Equal(Vector2.Zero, star.transform.localScale); // playing from the first pose at once
        // 0.25 s is half the clip: the scale is on its middle key, the rotation is 90 * 0.25 / 0.5
        // = 45 and alpha has fallen from 1 to 0.5.
        Frames(15);
        Assert.Equal(1.5f, star.transform.localScale.X, 4);
        Assert.Equal(45f, star.transform.localRotation, 3);
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.5f), sprite.color with { a = MathF.Round(sprite.color.a, 4) });
        // 45 frames in all make 0.75 s, past the 0.5 s length: the last pose is held and
        // NormalizedTime stops at 1 instead of reaching 1.5.
        Frames(30);
        Assert.Equal(Vector2.One, star.transform.localScale);
        Assert.Equal(90f, star.transform.localRotation);
        Assert.True(animator.IsFinished);
        Assert.Equal(1f, animator.NormalizedTime);
    }

    [Fact]
    public void Events_fire_once_each_pass_including_the_start_on_entry_and_on_every_wrap()
    {
        var go = new GameObject("Hand");
        var listener = go.AddComponent<Listener>();
        var log = new List<string>();
        // A pass is 12 frames. "middle" is due after 5.4, 17.4 and 29.4 frames, so it is heard in
        // the next whole ones: 6, 18 and 30.
        var clip = new AnimationClip("Wave", 0.2f, loop: true).AddEvent(0f, "begin").AddEvent(0.09f, "middle");
        var animator = go.AddComponent<Animator>();
        // Must be set before AddState, which starts the state and fires "begin" within the call.
        animator.OnEvent = e => log.Add($"{e}@{Time.frameCount}");
        animator.AddState("Wave", clip); // the default state: it starts now, in frame 0

        Frames(30); // 0.5 s: two and a half passes
        Assert.Equal(new[] { "begin@0", "middle@6", "begin@13", "middle@18", "begin@25", "middle@30" }, log);
        Assert.Equal(3, listener.Middles);
        Assert.Equal(2.5f, animator.NormalizedTime, 3);

        listener.enabled = false; // a switched-off behaviour is not told
        // These frames reach frame 42, where the next "middle" falls (0.69 s is 41.4 frames), so
        // an enabled listener would count a fourth.
        Frames(12);
        Assert.Equal(3, listener.Middles);
    }

    [Fact]
    public void An_event_at_the_end_fires_once_and_a_handler_may_switch_state_at_once()
    {
        var go = new GameObject("Popup");
        var animator = go.AddComponent<Animator>();
        var log = new List<string>();
        animator.OnEvent = e =>
        {
            log.Add($"{e}@{Time.frameCount}");
            // Play runs inside the event callback. "gone" sits at time 0 of its clip, so it fires
            // on entry, in the same frame 6, and is logged second because the Add above comes
            // first.
            if (e == "closed") animator.Play("Gone");
        };
        animator.AddState("Close", new AnimationClip("Close", 0.1f).AddEvent(0.1f, "closed"))
            .AddState("Gone", new AnimationClip("Gone", 1f).AddEvent(0f, "gone"));
        animator.Play("Close");
        for (int i = 0; i < 20; i++) _engine.StepFrame();

        Assert.Equal(new[] { "closed@6", "gone@6" }, log);
        Assert.Equal("Gone", animator.CurrentState);
        Assert.False(animator.IsFinished);
    }

    [Fact]
    public void A_non_looping_state_hands_over_to_its_next_state_and_keeps_the_timing()
    {
        var go = new GameObject("Popup");
        var finished = new List<string>();
        var animator = go.AddComponent<Animator>();
        animator.OnStateFinished = finished.Add;
        // "Hidden" is the default state only until Play leaves it; being left that way is not a
        // finish, so the log of finished states holds "Open" alone.
        animator.AddState("Hidden", new AnimationClip("Hidden", 0f, loop: true))
            .AddState("Open", new AnimationClip("Open", 0.105f).SetCurve("", "localPosition.y", Curve.Line(0, -10, 0.105f, 0)), next: "Idle")
            .AddState("Idle", new AnimationClip("Idle", 0.5f, loop: true).SetCurve("", "localPosition.y", Curve.Line(0, 0, 0.5f, 5)));

        animator.Play("Open");
        Frames(6);
        Assert.Equal("Open", animator.CurrentState);
        _engine.StepFrame(); // 0.1167 s: 0.0117 s past the end of "Open"
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Equal(new[] { "Open" }, finished);
        // The overrun is carried into "Idle": 5 * 0.0117 / 0.5 is about 0.117. Starting "Idle"
        // from zero would give 0.
        Assert.Equal(5f * (7f / 60f - 0.105f) / 0.5f, go.transform.localPosition.Y, 3);
    }

    [Fact]
    public void Triggers_follow_transitions_from_the_current_state_or_from_any_state()
    {
        var go = new GameObject("Star");
        var animator = go.AddComponent<Animator>();
        var entered = new List<string>();
        // An event at time 0 fires on entry, so the log lists the states entered although no frame
        // is stepped.
        AnimationClip Clip(string name) => new AnimationClip(name, 1f, loop: true).AddEvent(0, name);
        animator.OnEvent = entered.Add;
        animator.AddState("Empty", Clip("Empty")).AddState("Count", Clip("Count")).AddState("Full", Clip("Full"))
            .AddState("Exit", Clip("Exit"))
            .AddTransition("Empty", "CountStar", "Count")
            .AddTransition("Count", "CountStar", "Full")
            .AddTransition(Animator.AnyState, "Leave", "Exit");

        // Triggers act at once, so the second call already starts from "Count" and leads to
        // "Full".
        animator.SetTrigger("CountStar");
        animator.SetTrigger("CountStar");
        animator.SetTrigger("CountStar"); // no transition from "Full": nothing happens
        animator.SetTrigger("Leave");
        animator.SetTrigger("Leave");     // from any state, itself included: it restarts
        animator.SetTrigger("Unknown");

        Assert.Equal("Exit", animator.CurrentState);
        Assert.Equal(new[] { "Empty", "Count", "Full", "Exit", "Exit" }, entered);
    }

    [Fact]
    public void Play_restarts_the_state_and_speed_and_unscaled_time_set_the_pace()
    {
        var scaled = new GameObject("scaled");
        var unscaled = new GameObject("unscaled");
        var clip = new AnimationClip("Slide", 1f).SetCurve("", "localPosition.x", Curve.Line(0, 0, 1, 60));
        var a = scaled.AddComponent<Animator>();
        a.speed = 2f;
        a.AddState("Slide", clip);
        var b = unscaled.AddComponent<Animator>();
        b.unscaledTime = true;
        b.AddState("Slide", clip);

        Frames(15);
        Assert.Equal(30f, scaled.transform.localPosition.X, 3);
        Assert.Equal(15f, unscaled.transform.localPosition.X, 3);

        // The scaled animator now stands still at 30, while the unscaled one gains another 60 *
        // 0.25 = 15.
        _engine.Clock.TimeScale = 0f;
        Frames(15);
        Assert.Equal(30f, scaled.transform.localPosition.X, 3);
        Assert.Equal(30f, unscaled.transform.localPosition.X, 3);

        b.Play("Slide");
        Assert.Equal(0f, unscaled.transform.localPosition.X);
        Assert.Equal(0f, b.NormalizedTime);
    }

    [Fact]
    public void A_clone_of_a_template_animates_its_own_children_with_its_own_states()
    {
        var template = GameObject.CreateTemplate("Star");
        new GameObject("Glow", template.transform);
        var clip = new AnimationClip("Spin", 1f).SetCurve("Glow", "localRotation", Curve.Line(0, 0, 1, 60));
        template.AddComponent<Animator>().AddState("Spin", clip);

        var clone = GameObject.Instantiate(template, null);
        var animator = clone.GetComponent<Animator>()!;
        // Added to the clone alone: the last check shows that the two animators share the clip but
        // not their list of states.
        animator.AddState("Extra", clip);
        Frames(30);

        Assert.Equal(30f, clone.transform.Find("Glow")!.localRotation, 3);
        Assert.Equal(0f, template.transform.Find("Glow")!.localRotation);
        Assert.False(template.GetComponent<Animator>()!.HasState("Extra"));
    }
}
