using System.Collections;
using Glimmerpop.Platform;

namespace Glimmerpop.Tests.Platform;

public class RoutineTimingTests
{
    sealed class Runner : Behaviour { }

    static (Engine engine, Runner runner) NewRunner()
    {
        var engine = new Engine();
        var runner = new GameObject("runner").AddComponent<Runner>();
        return (engine, runner);
    }

    [Fact]
    public void A_wait_resumes_on_the_first_frame_at_or_after_its_end_without_drift()
    {
        var (engine, runner) = NewRunner();
        var resumedAtFrames = new List<int>();
        IEnumerator Loop()
        {
            while (true)
            {
                yield return new WaitForSeconds(0.15f);
                resumedAtFrames.Add(Time.frameCount);
            }
        }
        engine.StepFrame(); // frame 1: start from here
        runner.StartCoroutine(Loop());
        for (int i = 0; i < 60 * 100; i++) engine.StepFrame();

        // 0.15 s is exactly 9 frames at 60 Hz, every time, even after 100 seconds.
        Assert.Equal(Enumerable.Range(1, resumedAtFrames.Count).Select(k => 1 + 9 * k), resumedAtFrames);
        Assert.Equal(666, resumedAtFrames.Count);
    }

    [Theory]
    [InlineData(0.1f, 6)]   // frames a little longer than 1/60 s: the 6th ends just past 0.1 s
    [InlineData(0.05f, 3)]
    public void Uneven_frames_resume_on_the_first_frame_past_the_wait(float wait, int expectedFrame)
    {
        var (engine, runner) = NewRunner();
        int resumedAt = -1;
        IEnumerator Once()
        {
            yield return new WaitForSeconds(wait);
            resumedAt = Time.frameCount;
        }
        runner.StartCoroutine(Once());
        for (int i = 0; i < 20; i++) engine.Step(1f / 60f + 0.0001f);
        Assert.Equal(expectedFrame, resumedAt);
    }

    [Theory]
    [InlineData(0.15f, 0, 9)]     // begun between frames 0 and 1 (game time 0): 0.15 s later is frame 9
    [InlineData(0.15f, 5, 14)]    // begun after frame 5: at game time 5/60
    [InlineData(0.16f, 0, 10)]    // 0.16 s falls inside frame 10 (0.1667 s): the first frame at or past it
    [InlineData(0f, 3, 4)]        // no wait at all still waits for the next frame
    public void A_wait_resumes_on_the_first_frame_at_least_its_length_after_it_began(float seconds, int beganAfterFrame, int resumedFrame)
    {
        var (engine, runner) = NewRunner();
        for (int i = 0; i < beganAfterFrame; i++) engine.StepFrame();
        int resumedAt = -1;
        IEnumerator Once()
        {
            yield return new WaitForSeconds(seconds);
            resumedAt = Time.frameCount;
        }
        runner.StartCoroutine(Once());
        for (int i = 0; i < 30; i++) engine.StepFrame();
        Assert.Equal(resumedFrame, resumedAt);
    }

    /// <summary>The frame numbers at which each link of a chain of waits, begun after frame 1, ended.</summary>
    static List<int> ChainEnds(long frameTicks, float timeScale, params object[] links)
    {
        var (engine, runner) = NewRunner();
        var ends = new List<int>();
        IEnumerator Chain()
        {
            foreach (var link in links)
            {
                yield return link;
                ends.Add(Time.frameCount);
            }
        }
        Time.timeScale = timeScale;
        engine.StepTicks(frameTicks);
        runner.StartCoroutine(Chain());
        for (int i = 0; i < 200 && ends.Count < links.Length; i++) engine.StepTicks(frameTicks);
        return ends;
    }

    /// <summary>The first frame (of frames <paramref name="frameTicks"/> long) at or past <paramref name="seconds"/> after frame 1.</summary>
    static int FirstFrameAtOrPast(long frameTicks, double seconds) =>
        1 + (int)((GameClock.ToTicks(seconds) + frameTicks - 1) / frameTicks);

    [Theory]
    [InlineData(240_000)]   // 0.04 s frames: each wait of the chain would end 0.02 s late
    [InlineData(210_000)]   // 0.035 s
    [InlineData(420_000)]   // 0.07 s
    [InlineData(100_600)]   // a little longer than 1/60 s
    [InlineData(100_000)]   // exactly 1/60 s: every wait is whole frames
    public void A_chain_of_waits_ends_when_their_sum_has_passed_not_a_frame_later_for_each_link(long frameTicks)
    {
        // The loading screen's chain: 0.1 s and 0.1 s of game time, then 0.5 s of real time.
        var ends = ChainEnds(frameTicks, 1f, new WaitForSeconds(0.1f), new WaitForSeconds(0.1f), new WaitForSecondsRealtime(0.5f));

        Assert.Equal(new[] { 0.1, 0.2, 0.7 }.Select(due => FirstFrameAtOrPast(frameTicks, due)), ends);
    }

    [Fact]
    public void A_chain_counts_each_clock_by_its_own_pace_when_time_runs_slow()
    {
        // Frames of 0.04 s at half speed move game time by 0.02 s; the chain begins after frame 1 (0.02 s of game
        // time, 0.04 s of real time). 0.1 s of game time is due at 0.12 s: frame 6, on the dot (real 0.24 s). 0.15 s
        // of real time is due at 0.39 s: frame 10 (0.40 s), 0.01 s late, which is 0.005 s of game time, so the next
        // 0.03 s is due at 0.225 s of game time: frame 12 (0.24 s); and 0.05 s more at 0.275 s: frame 14, not 15.
        var ends = ChainEnds(240_000, 0.5f, new WaitForSeconds(0.1f), new WaitForSecondsRealtime(0.15f),
            new WaitForSeconds(0.03f), new WaitForSeconds(0.05f));

        Assert.Equal(new[] { 6, 10, 12, 14 }, ends);
    }

    [Fact]
    public void A_wait_after_a_frame_of_its_own_counts_from_that_frame()
    {
        // 0.1 s ends 0.02 s late in frame 4 (0.12 s after the start); the routine waits a frame (frame 5, 0.16 s),
        // and the next 0.1 s counts from there: due at 0.26 s, frame 8 (0.28 s).
        var ends = ChainEnds(240_000, 1f, new WaitForSeconds(0.1f), null!, new WaitForSeconds(0.1f));

        Assert.Equal(new[] { 4, 5, 8 }, ends);
    }

    [Fact]
    public void A_nested_wait_counts_from_where_its_parent_stands()
    {
        // 0.04 s frames: the parent's 0.1 s ends late in frame 4; the nested 0.1 s counts from 0.1 s, due at 0.2 s: frame 6.
        IEnumerator Nested()
        {
            yield return new WaitForSeconds(0.1f);
        }
        var ends = ChainEnds(240_000, 1f, new WaitForSeconds(0.1f), Nested());

        Assert.Equal(new[] { 4, 6 }, ends);
    }

    [Fact]
    public void Time_scale_zero_holds_game_time_waits_but_not_real_time_waits()
    {
        var (engine, runner) = NewRunner();
        int scaledAt = -1, realAt = -1;
        IEnumerator Scaled()
        {
            yield return new WaitForSeconds(0.1f);
            scaledAt = Time.frameCount;
        }
        IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(0.1f);
            realAt = Time.frameCount;
        }
        Time.timeScale = 0f;
        runner.StartCoroutine(Scaled());
        runner.StartCoroutine(Real());
        for (int i = 0; i < 60; i++) engine.StepFrame();
        Assert.Equal((-1, 6), (scaledAt, realAt));
        Assert.Equal(0f, Time.time);

        Time.timeScale = 1f;
        for (int i = 0; i < 6; i++) engine.StepFrame();
        Assert.Equal(66, scaledAt);
    }

    [Fact]
    public void Physics_step_waits_resume_at_each_0_02_s_step_which_falls_on_five_frames_of_six()
    {
        var (engine, runner) = NewRunner();
        var stepFrames = new List<int>();
        var resumedFrames = new List<int>();
        var counter = runner.gameObject.AddComponent<FixedCounter>();
        counter.OnStep = () => stepFrames.Add(Time.frameCount);
        IEnumerator EveryStep()
        {
            while (true)
            {
                yield return WaitForFixedUpdate.Instance;
                resumedFrames.Add(Time.frameCount);
            }
        }
        runner.StartCoroutine(EveryStep());
        for (int i = 0; i < 13; i++) engine.StepFrame();

        // Step n is due at n/50 s; frame k ends at k/60 s; so frames 1, 7, 13, ... take no step.
        var expected = new[] { 2, 3, 4, 5, 6, 8, 9, 10, 11, 12 };
        Assert.Equal(expected, stepFrames);
        Assert.Equal(expected, resumedFrames);
        Assert.Equal(0.2f, Time.fixedTime, 5);
    }

    [Fact]
    public void A_physics_step_wait_begun_in_an_update_takes_the_next_step_not_the_one_just_run()
    {
        var (engine, runner) = NewRunner();
        int resumedAt = -1;
        IEnumerator AfterNextStep()
        {
            yield return WaitForFixedUpdate.Instance;
            resumedAt = Time.frameCount;
        }
        var hooks = runner.gameObject.AddComponent<UpdateHook>();
        hooks.OnUpdate = () =>
        {
            if (Time.frameCount != 2) return; // frame 2 has just run step 1
            runner.StartCoroutine(AfterNextStep());
        };
        for (int i = 0; i < 5; i++) engine.StepFrame();
        Assert.Equal(3, resumedAt);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Condition_waits_resume_on_the_first_frame_that_sees_the_condition(bool waitWhile)
    {
        var (engine, runner) = NewRunner();
        bool open = false;
        int resumedAt = -1;
        IEnumerator WaitForOpen()
        {
            yield return waitWhile ? new WaitWhile(() => !open) : new WaitUntil(() => open);
            resumedAt = Time.frameCount;
        }
        runner.StartCoroutine(WaitForOpen());
        for (int i = 0; i < 4; i++) engine.StepFrame();
        open = true;
        Assert.Equal(-1, resumedAt); // checked in the frame, not when the value changes
        engine.StepFrame();
        Assert.Equal(5, resumedAt);
    }

    [Fact]
    public void A_parent_routine_waits_for_its_child_and_resumes_the_frame_the_child_ends()
    {
        var (engine, runner) = NewRunner();
        var log = new List<string>();
        IEnumerator Child(string name, float seconds)
        {
            log.Add($"{name} starts @{Time.frameCount}");
            yield return new WaitForSeconds(seconds);
            log.Add($"{name} ends @{Time.frameCount}");
        }
        IEnumerator Parent()
        {
            yield return Child("inner", 0.05f);
            log.Add($"parent after inner @{Time.frameCount}");
            var routine = runner.StartCoroutine(Child("started", 0.1f));
            yield return routine;
            log.Add($"parent after started @{Time.frameCount}");
        }
        runner.StartCoroutine(Parent());
        for (int i = 0; i < 20; i++) engine.StepFrame();
        Assert.Equal(new[]
        {
            "inner starts @0", "inner ends @3", "parent after inner @3",
            "started starts @3", "started ends @9", "parent after started @9",
        }, log);
    }

    [Fact]
    public void Stopping_a_parent_stops_the_child_it_waits_for()
    {
        var (engine, runner) = NewRunner();
        bool childEnded = false;
        IEnumerator Child()
        {
            yield return new WaitForSeconds(0.1f);
            childEnded = true;
        }
        IEnumerator Parent()
        {
            yield return Child();
        }
        var parent = runner.StartCoroutine(Parent());
        engine.StepFrame();
        runner.StopCoroutine(parent);
        for (int i = 0; i < 20; i++) engine.StepFrame();
        Assert.False(childEnded);
        Assert.Equal(0, engine.Routines.Count);
    }

    [Theory]
    [InlineData("stopped")]
    [InlineData("owner hidden")]
    [InlineData("owner destroyed")]
    public void A_parent_carries_on_when_the_routine_it_waits_for_is_ended_from_outside(string how)
    {
        var (engine, runner) = NewRunner();
        var other = new GameObject("other").AddComponent<Runner>();
        int parentResumedAt = -1;
        IEnumerator Forever()
        {
            while (true) yield return null;
        }
        var child = other.StartCoroutine(Forever());
        IEnumerator Parent()
        {
            yield return child;
            parentResumedAt = Time.frameCount;
        }
        runner.StartCoroutine(Parent());
        engine.StepFrame();
        engine.StepFrame();

        switch (how)
        {
            case "stopped": other.StopCoroutine(child); break;
            case "owner hidden": other.gameObject.SetActive(false); break;
            default: GameObject.DestroyImmediate(other.gameObject); break;
        }
        engine.StepFrame();
        Assert.False(child.IsRunning);
        Assert.Equal(3, parentResumedAt);
    }

    [Theory]
    [InlineData("body")]
    [InlineData("condition")]
    public void A_failing_routine_is_logged_and_ends_and_its_parent_carries_on(string where)
    {
        var (engine, runner) = NewRunner();
        var errors = new List<string>();
        int thread = Environment.CurrentManagedThreadId; // tests run side by side: only this game's lines
        void Capture(LogLevel level, string message)
        {
            if (level == LogLevel.Error && Environment.CurrentManagedThreadId == thread) errors.Add(message);
        }
        Log.Written += Capture;
        try
        {
            int parentResumedAt = -1;
            IEnumerator Failing()
            {
                yield return null;
                if (where == "body") throw new InvalidOperationException("broken");
                yield return new WaitUntil(() => throw new InvalidOperationException("broken"));
            }
            IEnumerator Parent()
            {
                yield return Failing();
                parentResumedAt = Time.frameCount;
            }
            runner.StartCoroutine(Parent());
            for (int i = 0; i < 5; i++) engine.StepFrame();

            Assert.Single(errors);
            Assert.Contains("broken", errors[0]);
            Assert.InRange(parentResumedAt, 1, 3);
            Assert.Equal(0, engine.Routines.Count);
        }
        finally
        {
            Log.Written -= Capture;
        }
    }

    [Fact]
    public void End_of_frame_waits_resume_after_drawing_in_the_same_frame()
    {
        var (engine, runner) = NewRunner();
        var log = new List<string>();
        engine.Draw = () => log.Add($"draw {Time.frameCount}");
        IEnumerator AtEnd()
        {
            log.Add($"update {Time.frameCount}");
            yield return WaitForEndOfFrame.Instance;
            log.Add($"end {Time.frameCount}");
            yield return WaitForEndOfFrame.Instance;
            log.Add($"end {Time.frameCount}");
        }
        var hooks = runner.gameObject.AddComponent<UpdateHook>();
        hooks.OnUpdate = () =>
        {
            if (Time.frameCount == 1) runner.StartCoroutine(AtEnd());
        };
        engine.StepFrame();
        engine.StepFrame();
        Assert.Equal(new[] { "update 1", "draw 1", "end 1", "draw 2", "end 2" }, log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Routines_of_a_hidden_or_destroyed_object_stop_and_stay_stopped(bool destroy)
    {
        var (engine, runner) = NewRunner();
        int ticks = 0;
        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        runner.StartCoroutine(Count());
        for (int i = 0; i < 3; i++) engine.StepFrame();
        Assert.Equal(4, ticks);

        if (destroy) GameObject.Destroy(runner.gameObject);
        else runner.gameObject.SetActive(false);
        for (int i = 0; i < 3; i++) engine.StepFrame();
        if (!destroy) runner.gameObject.SetActive(true);
        for (int i = 0; i < 3; i++) engine.StepFrame();

        // Destroying takes effect at the end of its frame, so that frame still counts.
        Assert.Equal(destroy ? 5 : 4, ticks);
        Assert.Equal(0, engine.Routines.Count);
    }

    [Fact]
    public void A_routine_on_a_hidden_object_is_not_started()
    {
        var (engine, runner) = NewRunner();
        runner.gameObject.SetActive(false);
        var routine = runner.StartCoroutine(new[] { (object?)null }.GetEnumerator());
        Assert.False(routine.IsRunning);
        engine.StepFrame();
        Assert.Equal(0, engine.Routines.Count);
    }

    sealed class FixedCounter : Behaviour
    {
        public Action? OnStep;
        protected override void FixedUpdate() => OnStep?.Invoke();
    }

    sealed class UpdateHook : Behaviour
    {
        public Action? OnUpdate;
        protected override void Update() => OnUpdate?.Invoke();
    }
}
