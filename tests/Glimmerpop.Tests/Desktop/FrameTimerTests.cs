/*
 * Checks that FrameTimer gives one constant step in fixed mode and otherwise a multiple of
 * GameClock.FrameTicks60 that grows with the time between two calls.
 */
using Glimmerpop.Desktop;
using Glimmerpop.Platform;

namespace Glimmerpop.Tests.Desktop;

public class FrameTimerTests
{
    [Fact]
    public void A_fixed_step_is_one_60_Hz_frame_however_long_the_frame_really_took()
    {
        var timer = new FrameTimer(fixedStep: true);
        var steps = new List<long> { timer.NextFrameTicks() };
        Thread.Sleep(100); // a slow frame: six 60 Hz frames of wall time
        steps.Add(timer.NextFrameTicks());

        Assert.All(steps, step => Assert.Equal(GameClock.FrameTicks60, step));
    }

    [Fact]
    public void On_the_real_clock_a_slow_frame_counts_as_the_whole_frames_it_took()
    {
        var timer = new FrameTimer();
        // Uses up the first step, so that the sleep falls between two calls.
        timer.NextFrameTicks();
        Thread.Sleep(100);

        long step = timer.NextFrameTicks();

        // Only a lower bound is checked, because Sleep may last longer than asked.
        Assert.True(step > GameClock.FrameTicks60, $"a frame of at least 100 ms moved the game on by only {step} ticks");
        Assert.Equal(0, step % GameClock.FrameTicks60);
    }
}
