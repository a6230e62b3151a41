using Glimmerpop.Desktop;
using Glimmerpop.Platform;

namespace Glimmerpop.Tests.Desktop;

public class FrameTimerTests
{
    [Theory]
    [InlineData(60)]
    [InlineData(7)] // a second does not split evenly into 7 frames
    [InlineData(1000)]
    public void A_fixed_rate_steps_exactly_one_second_per_rate_frames_without_drift(int rate)
    {
        var timer = new FrameTimer(rate);

        var steps = Enumerable.Range(0, 3 * rate).Select(_ => timer.NextFrameTicks()).ToList();

        Assert.Equal(3 * GameClock.TicksPerSecond, steps.Sum());
        Assert.All(steps, step => Assert.InRange(step, GameClock.TicksPerSecond / rate, GameClock.TicksPerSecond / rate + 1));
    }

    [Fact]
    public void A_fixed_rate_ignores_how_long_a_frame_really_took()
    {
        var timer = new FrameTimer(60);
        timer.NextFrameTicks();
        Thread.Sleep(50); // a slow frame: three 60 Hz frames of wall time

        Assert.Equal(GameClock.FrameTicks60, timer.NextFrameTicks());
    }

    [Fact]
    public void Without_a_fixed_rate_a_frame_lasts_as_long_as_it_really_took()
    {
        var timer = new FrameTimer();
        timer.NextFrameTicks();
        Thread.Sleep(50);

        Assert.True(timer.NextFrameTicks() >= GameClock.ToTicks(0.05), "the real time slept was not counted");
    }
}
