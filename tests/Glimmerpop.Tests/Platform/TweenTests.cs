/*
 * Checks the timing, values and lifetime of tweens by stepping an engine frame by frame, 1/60 s at
 * a time, so durations translate to frame counts: 0.1 s is six frames. Tweens are made through
 * static calls and extension methods and land in the engine's list, so the engine must exist
 * before a test creates one. Many tests tween a local variable through a getter and a setter,
 * others a real object's properties. Exact comparisons are used where a tween must land on its end
 * value, rounded ones for values on the way.
 */
using System.Collections;
using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.Motion;

namespace Glimmerpop.Tests.Platform;

public class TweenTests
{
    readonly Engine _engine = new();

    /// <summary>
    /// Lets a test run code inside a frame's update, and gives routines a behaviour to run on.
    /// </summary>
    sealed class Hooks : Behaviour
    {
        public Action? OnUpdate;
        protected override void Update() => OnUpdate?.Invoke();
    }

    void Frames(int n)
    {
        for (int i = 0; i < n; i++) _engine.StepFrame();
    }

    /// <summary>
    /// Frames are duration times 60, so 0.15 s is 9 and 0.35 s is 21. Neither duration is exact as
    /// a float, so adding up frame times must not make the tween end a frame late.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(0.15f, 9)]
    [InlineData(1f / 60f, 1)]
    [InlineData(0.35f, 21)]
    public void A_move_lands_exactly_on_its_end_value_on_the_frame_its_duration_has_passed(float duration, int frames)
    {
        var t = new GameObject("piece").transform;
        t.localPosition = new Vector2(0.1f, 7.3f);
        var end = new Vector2(3.3f, -1.7f);
        bool completed = false;
        t.DOLocalMove(end, duration).SetEase(Ease.InOutQuad).OnComplete(() => completed = true);

        // One frame short of the end. For the one-frame case this steps nothing, and so checks
        // that creating a tween does not move the piece.
        Frames(frames - 1);
        Assert.NotEqual(end, t.localPosition);
        Assert.False(completed);

        _engine.StepFrame();
        // Compared without tolerance: the last frame has to set the end value itself, not a sum
        // that comes close to it.
        Assert.Equal(end, t.localPosition);
        Assert.True(completed);
        // A finished tween must leave the engine's list, or finished ones would pile up.
        Assert.Equal(0, _engine.Tweens.Count);
    }

    [Fact]
    public void A_tween_made_during_a_frame_first_moves_in_the_next_frame_by_that_frames_time()
    {
        var t = new GameObject("piece").transform;
        var hooks = t.gameObject.AddComponent<Hooks>();
        hooks.OnUpdate = () =>
        {
            // Clears the hook first, so that the next frame does not make a second tween.
            hooks.OnUpdate = null;
            t.DOLocalMoveX(6f, 1f).SetEase(Ease.Linear);
        };

        _engine.StepFrame(); // the tween is made in this frame's update
        Assert.Equal(0f, t.localPosition.X);
        _engine.StepFrame();
        // Six units in 60 frames are 0.1 a frame. A tween that also counted the frame it was made
        // in would stand at 0.2 here.
        Assert.Equal(0.1f, t.localPosition.X, 5);
        Frames(59);
        Assert.Equal(6f, t.localPosition.X);
    }

    /// <summary>
    /// The values follow from the usual formulas: InQuad is 0.5² = 0.25, InOutQuad at 0.25 is 2 ·
    /// 0.25² = 0.125, and OutSine at 1/3 is the sine of 30 degrees. OutBack goes past 1 before it
    /// settles, and OutElastic first crosses 1 at 0.075.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutElastic, 0.075f, 1f)]
    public void Easings_give_their_known_values(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    /// <summary>
    /// Compared exactly, because an easing slightly off at its ends would make tweens start with a
    /// jump or miss their target.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_easing_starts_at_zero_and_ends_at_one_exactly(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    /// <summary>
    /// Taken from the enum itself, so an easing added later is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Fact]
    public void A_delayed_tween_holds_then_starts_from_the_value_it_finds_when_the_delay_ends()
    {
        float value = 0;
        // The delay takes 12 frames and the move 6. Starting from 4 instead of 0, the value climbs
        // (10 - 4) / 6 = 1 a frame.
        DOTween.To(() => value, v => value = v, 10f, 0.1f).SetEase(Ease.Linear).SetDelay(0.2f);

        Frames(5);
        value = 4f; // moved by someone else during the delay
        Frames(7);  // frame 12: the delay has just ended
        Assert.Equal(4f, value);
        _engine.StepFrame();
        Assert.Equal(5f, value, 4);
        Frames(5);  // frame 18 = 0.3 s
        Assert.Equal(10f, value);
    }

    /// <summary>
    /// The count is the number of plays, not of repeats. A yoyo ends at 3 after an odd count and at
    /// 0 after an even one, while a restart ends at 3. The frame that closes a loop shows its end
    /// value, so a restart goes from 3 to 1 and never shows 0.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Yoyo, 3, new[] { 1, 2, 3, 2, 1, 0, 1, 2, 3 }, 3)]
    [InlineData(LoopType.Yoyo, 2, new[] { 1, 2, 3, 2, 1, 0 }, 0)]
    [InlineData(LoopType.Restart, 2, new[] { 1, 2, 3, 1, 2, 3 }, 3)]
    public void Loops_play_their_values_frame_by_frame_and_end_exactly(LoopType type, int loops, int[] perFrame, int end)
    {
        // 0.05 s is three frames; the value counts frames of progress, 0..3.
        float value = 0;
        int completions = 0;
        DOTween.To(() => value, v => value = v, 3f, 0.05f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnComplete(() => completions++);
        var seen = new List<int>();
        for (int i = 0; i < perFrame.Length; i++)
        {
            _engine.StepFrame();
            // Rounding removes float noise from the values on the way; the final value is compared
            // exactly below.
            seen.Add((int)MathF.Round(value));
        }
        Assert.Equal(perFrame, seen);
        Assert.Equal(end, value);
        Assert.Equal(1, completions);
        // Further frames must neither move the value nor start another loop.
        Frames(10);
        Assert.Equal(end, value);
    }

    [Fact]
    public void A_tween_looping_forever_never_completes_and_keeps_its_timing()
    {
        float value = 0;
        bool completed = false;
        // A loop count of -1 means no end, so OnComplete must stay silent.
        var tween = DOTween.To(() => value, v => value = v, 1f, 0.1f).SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);
        Frames(600 + 3); // 100 loops and half a loop
        // After 100 loops of six frames the value is back at 0, and three frames more bring it to
        // 0.5. Small timing errors in each loop would add up to a visible miss here.
        Assert.Equal(0.5f, value, 4);
        Assert.False(completed);
        Assert.True(tween.IsPlaying());
    }

    [Fact]
    public void A_sequence_plays_appended_joined_and_inserted_parts_in_timeline_order()
    {
        var log = new List<string>();
        // Logs the frame along with the name, so one list checks both order and timing.
        void Note(string what) => log.Add($"{what}@{Time.frameCount}");
        float a = 0, b = 0, c = 0, d = 0;
        var sequence = DOTween.Sequence();
        // In seconds: A runs 0 to 0.1 and B, joined to it, 0 to 0.2. C follows the longer one, 0.2
        // to 0.3, and the interval stretches the end to 0.35. D is placed at 0.05 to 0.15 and its
        // insertion does not move what is appended after it.
        sequence.Append(DOTween.To(() => a, v => a = v, 1f, 0.1f).OnComplete(() => Note("A")))
            .Join(DOTween.To(() => b, v => b = v, 1f, 0.2f).OnComplete(() => Note("B")))
            .Append(DOTween.To(() => c, v => c = v, 1f, 0.1f).OnComplete(() => Note("C")))
            .Insert(0.05f, DOTween.To(() => d, v => d = v, 1f, 0.1f).OnComplete(() => Note("D")))
            .AppendInterval(0.05f)
            .AppendCallback(() => Note("callback"))
            .InsertCallback(0.1f, () => Note("inserted callback"));
        sequence.OnComplete(() => Note("sequence"));

        Assert.Equal(0.35f, sequence.Duration, 5);
        Assert.Equal(1, _engine.Tweens.Count); // the parts are driven by the sequence
        Frames(12);
        Assert.Equal(0f, c); // C waits for the longer of A and B
        _engine.StepFrame();
        Assert.True(c > 0f);
        Frames(30);
        // Times 60 these are frames 6, 9, 12, 18 and 21. Within a frame, a part that ends comes
        // before a callback at the same time, and the sequence reports itself last.
        Assert.Equal(new[]
        {
            "A@6", "inserted callback@6", "D@9", "B@12", "C@18", "callback@21", "sequence@21",
        }, log);
        Assert.Equal(new[] { 1f, 1f, 1f, 1f }, new[] { a, b, c, d });
    }

    [Fact]
    public void A_restarting_sequence_replays_its_parts_and_callbacks_every_loop()
    {
        var t = new GameObject("piece").transform;
        int calls = 0;
        // One loop is six frames, three for x and then three for y.
        var sequence = DOTween.Sequence()
            .Append(t.DOLocalMoveX(1f, 0.05f).SetEase(Ease.Linear))
            .Append(t.DOLocalMoveY(1f, 0.05f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++);
        sequence.SetLoops(3);

        Frames(7); // the first frame of the second loop
        // Both axes have gone back to their start: x has made one of its three steps again, and y
        // waits at 0 although it ended the first loop at 1.
        Assert.Equal(1f / 3f, t.localPosition.X, 5);
        Assert.Equal(0f, t.localPosition.Y);
        Assert.Equal(1, calls);
        // Frame 18 ends the third loop, and the callback has run once in each.
        Frames(11);
        Assert.Equal(new Vector2(1f, 1f), t.localPosition);
        Assert.Equal(3, calls);
        Assert.False(sequence.IsActive());
    }

    [Fact]
    public void A_yoyo_sequence_plays_its_parts_backward_on_the_way_back()
    {
        var t = new GameObject("piece").transform;
        DOTween.Sequence()
            .Append(t.DOLocalMoveX(1f, 0.05f).SetEase(Ease.Linear))
            .Append(t.DOLocalMoveY(1f, 0.05f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        var seen = new List<Vector2>();
        for (int i = 0; i < 12; i++)
        {
            _engine.StepFrame();
            // Each step is a third of a unit, so times three the positions become whole numbers
            // that compare exactly.
            seen.Add(new Vector2(MathF.Round(t.localPosition.X * 3), MathF.Round(t.localPosition.Y * 3)));
        }
        // In thirds: x goes 1, 2, 3 while y waits; y follows; then y comes back first, then x.
        Assert.Equal(new Vector2[]
        {
            new(1, 0), new(2, 0), new(3, 0), new(3, 1), new(3, 2), new(3, 3),
            new(3, 2), new(3, 1), new(3, 0), new(2, 0), new(1, 0), new(0, 0),
        }, seen);
        Assert.Equal(Vector2.Zero, t.localPosition);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_kill_with_complete_jumps_to_the_end()
    {
        var events = new List<string>();
        float stopped = 0, completed = 0;
        var first = DOTween.To(() => stopped, v => stopped = v, 1f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => events.Add("first complete")).OnKill(() => events.Add("first kill"));
        var second = DOTween.To(() => completed, v => completed = v, 1f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => events.Add("second complete")).OnKill(() => events.Add("second kill"));
        Frames(30);

        first.Kill();
        // With complete set, the tween jumps to its end, reports completion, and then reports the
        // kill. The plain kill above leaves the value alone and skips OnComplete.
        second.Kill(complete: true);
        // Half a second more would finish the first tween if the kill had not taken hold.
        Frames(30);

        Assert.Equal(0.5f, stopped, 4);
        Assert.Equal(1f, completed);
        Assert.Equal(new[] { "first kill", "second complete", "second kill" }, events);
        Assert.False(first.IsActive());
        Assert.Equal(0, _engine.Tweens.Count);
    }

    [Fact]
    public void Killing_a_sequence_ends_its_parts()
    {
        float value = 0;
        bool partKilled = false;
        var part = DOTween.To(() => value, v => value = v, 1f, 1f).OnKill(() => partKilled = true);
        var sequence = DOTween.Sequence().AppendInterval(0.1f).Append(part);
        // The pause lasts six frames, so the part has not begun, yet killing the sequence must end
        // it and call its OnKill.
        Frames(5); // still in the pause before the part
        sequence.Kill();
        Assert.False(part.IsActive());
        Assert.True(partKilled);
        Assert.Equal(0f, value);
    }

    [Fact]
    public void Callbacks_may_kill_tweens_and_make_new_ones()
    {
        float x = 0, y = 0, z = 0;
        Tween? other = null;
        // Declared before it is assigned because the callback below captures it; the callback
        // first runs when a frame is stepped, after both variables are set.
        Tween self = null!;
        self = DOTween.To(() => x, v => x = v, 1f, 0.1f).OnUpdate(() =>
        {
            // Kills the tween being updated and another one while the engine is going through its
            // tweens, so its loop has to stand changes from within.
            if (x > 0.5f) { self.Kill(); other!.Kill(); }
        });
        other = DOTween.To(() => y, v => y = v, 1f, 0.1f);
        DOTween.To(() => z, v => z = v, 1f, 0.05f).OnComplete(() =>
            DOTween.To(() => z, v => z = v, 2f, 0.05f).SetEase(Ease.Linear));

        Frames(3);
        // Both tweens have been stopped by this frame; the frames after it must not move them.
        float xStopped = x, yStopped = y;
        Frames(12);
        Assert.Equal(xStopped, x);
        Assert.Equal(yStopped, y);
        Assert.True(yStopped < 1f);
        Assert.Equal(2f, z); // the tween made on completion ran its full 0.05 s after it
    }

    [Fact]
    public void Tweens_die_with_their_destroyed_object_and_by_target()
    {
        var go = new GameObject("piece");
        var sprite = go.AddComponent<SpriteRenderer>();
        bool killed = false;
        go.transform.DOScale(2f, 1f).OnKill(() => killed = true);
        sprite.DOFade(0f, 1f);
        var inner = go.transform.DOLocalMoveX(5f, 1f);
        // The object's own tween becomes part of a sequence, to see which of the two goes when the
        // object does.
        var sequence = DOTween.Sequence().Append(inner);
        Frames(10);

        GameObject.Destroy(go);
        Assert.False(killed); // removal, and the kill with it, waits for the end of the frame
        _engine.StepFrame();
        Assert.True(killed);
        Assert.False(inner.IsActive());
        Assert.True(sequence.IsActive()); // the sequence itself belongs to no one
        // What remains is the sequence; the scale, fade and move tweens went with the object.
        Assert.Equal(1, _engine.Tweens.Count);

        float value = 0;
        var target = new object();
        DOTween.To(() => value, v => value = v, 1f, 1f).SetTarget(target);
        // Kill by target returns how many tweens it ended, and with complete set it takes the
        // value to its end first.
        Assert.Equal(1, DOTween.Kill(target, complete: true));
        Assert.Equal(1f, value);
    }

    [Fact]
    public void Unscaled_tweens_run_while_time_is_stopped_and_scaled_ones_hold()
    {
        // Scaled time stands still now, so tweens and delayed calls without the unscaled option
        // get no time at all.
        _engine.Clock.TimeScale = 0f;
        float scaled = 0, unscaled = 0;
        bool scaledCall = false, unscaledCall = false;
        DOTween.To(() => scaled, v => scaled = v, 1f, 0.5f);
        DOTween.To(() => unscaled, v => unscaled = v, 1f, 0.5f).SetUpdate(true);
        DOVirtual.DelayedCall(0.5f, () => scaledCall = true);
        DOVirtual.DelayedCall(0.5f, () => unscaledCall = true, unscaled: true);

        // 30 frames are half a second of real time, just enough for the unscaled pair.
        Frames(30);
        Assert.Equal((0f, false), (scaled, scaledCall));
        Assert.Equal((1f, true), (unscaled, unscaledCall));

        _engine.Clock.TimeScale = 0.5f; // half speed: one second of frames for half a second of game time
        // At half speed a frame adds 1/120 s of game time, so 59 frames are just short of 0.5 s
        // and the sixtieth completes it.
        Frames(59);
        Assert.False(scaledCall);
        _engine.StepFrame();
        Assert.Equal((1f, true), (scaled, scaledCall));
    }

    [Fact]
    public void Shake_and_punch_move_and_settle_back_where_they_started()
    {
        var t = new GameObject("piece").transform;
        t.localRotation = 30f;
        t.localScale = new Vector2(0.8f, 0.8f);
        t.DOShakeRotation(0.5f, 20f, 8);
        t.DOPunchScale(new Vector2(0.3f, 0.3f), 0.5f);
        float widestSwing = 0, largestScale = 0;
        // Stops one frame before the end of the 0.5 s, so the extremes are taken while both
        // motions are still under way.
        for (int i = 0; i < 29; i++)
        {
            _engine.StepFrame();
            widestSwing = MathF.Max(widestSwing, MathF.Abs(t.localRotation - 30f));
            largestScale = MathF.Max(largestScale, t.localScale.X);
        }
        _engine.StepFrame();
        // The swing may not pass the strength of 20, and must reach half of it so that a shake
        // that hardly moves fails.
        Assert.InRange(widestSwing, 10f, 20f);
        // The top is the starting scale plus the full punch: 0.8 + 0.3 = 1.1.
        Assert.InRange(largestScale, 0.9f, 1.1f);
        // Exact, since a small remainder would add up when the effect is played again and again.
        Assert.Equal(30f, t.localRotation);
        Assert.Equal(new Vector2(0.8f, 0.8f), t.localScale);
    }

    [Fact]
    public void Fades_change_alpha_only_and_colour_tweens_every_channel()
    {
        var go = new GameObject("panel");
        var sprite = go.AddComponent<SpriteRenderer>();
        var shape = go.AddComponent<ShapeRenderer>();
        var group = go.AddComponent<CanvasGroup>();
        sprite.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        sprite.DOFade(0.25f, 0.1f);
        shape.DOColor(new Color(1f, 0f, 0.5f, 0.5f), 0.1f);
        group.DOFade(0f, 0.1f);
        Frames(6);
        // Red, green and blue keep their values and alpha alone has moved.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), sprite.color);
        Assert.Equal(new Color(1f, 0f, 0.5f, 0.5f), shape.color);
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void A_routine_waits_for_a_tween_to_complete()
    {
        var go = new GameObject("piece");
        var hooks = go.AddComponent<Hooks>();
        // Stays at -1 if the routine never resumes, which the final check would then show.
        int resumedAt = -1;
        IEnumerator Wait()
        {
            yield return go.transform.DOLocalMoveY(2f, 0.1f).WaitForCompletion();
            resumedAt = Time.frameCount;
        }
        hooks.StartCoroutine(Wait());
        Frames(10);
        // Tweens advance after routines in a frame, so the routine sees the completion one frame later.
        Assert.Equal(7, resumedAt);
    }

    [Fact]
    public void A_paused_tween_holds_its_time_until_played_again()
    {
        float value = 0;
        var tween = DOTween.To(() => value, v => value = v, 1f, 0.1f).SetEase(Ease.Linear);
        Frames(3);
        // Three of six frames are done, so the value holds at 0.5. The 30 paused frames must not
        // count, or the tween would jump to its end when played again.
        tween.Pause();
        Frames(30);
        Assert.Equal(0.5f, value, 4);
        tween.Play();
        Frames(3);
        Assert.Equal(1f, value);
    }
}
