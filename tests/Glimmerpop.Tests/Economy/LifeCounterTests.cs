/*
 * Follows the life countdown through simulated time: when it starts, what it shows, when it writes
 * an earned life back and when it stops. Tests store a life count, create a counter, let time pass
 * and compare the counter's state with the text and the store. Lives are worked out from the
 * stored count and its marked time, while the counter's routine does the periodic write-back.
 * Order matters, because a counter reacts to lives events only once it has started, and spendLives
 * raises its event half a second late.
 */
using System.Globalization;
using Glimmerpop.Economy;
using Glimmerpop.Platform;

namespace Glimmerpop.Tests.Economy;

public class LifeCounterTests : IDisposable
{
    const int Period = LifeHelper.TIME_TO_RESTORE_LIFE_SECONDS;
    readonly EconomyFixture _device = new();

    public void Dispose() => _device.Dispose();

    LifeCounter NewCounter(string name = "Lives")
    {
        var counter = new GameObject(name).AddComponent<LifeCounter>();
        _device.Engine.StepFrame();   // it starts
        return counter;
    }

    [Fact]
    public void With_full_lives_there_is_no_countdown()
    {
        var counter = NewCounter();
        Assert.Same(counter, LifeCounter.instance);
        Assert.Null(counter.counter);
        Assert.Equal(0f, counter.countdownSeconds);
        Assert.Equal("Full", TextLifeCountdown.currentText());
    }

    [Fact]
    public void A_part_earned_life_shows_the_rest_of_its_period()
    {
        // 600 of 1500 seconds add 0.4, so 3.5 becomes 3.9 and the missing 0.1 of a life takes 150
        // seconds.
        _device.Store.SetFloat(StoreKeys.LifeCount, 3.5f);
        _device.Store.SetString(StoreKeys.LifeMarkedTime, (_device.NowSeconds - 600).ToString(CultureInfo.InvariantCulture));

        var counter = NewCounter();

        Assert.Equal(150f, counter.countdownSeconds, 1);
        Assert.Equal("02:30", TextLifeCountdown.currentText());
    }

    [Fact]
    public void A_spent_life_counts_down_and_comes_back_after_its_period_then_the_counter_stops()
    {
        var counter = NewCounter();
        LifeHelper.spendLives(1);
        _device.Pass(1);   // the lives event, half a second later, starts the countdown
        Assert.NotNull(counter.counter);
        Assert.Equal("25:00", TextLifeCountdown.currentText());
        _device.Pass(1);
        Assert.Equal("24:59", TextLifeCountdown.currentText());

        // Brings the total to 1498 seconds since the spend, two short of the period, so the count
        // is still 4. The next 4 seconds cross it.
        _device.Pass(Period - 4);
        Assert.Equal(4, LifeHelper.getCurrentWholeLives());
        Assert.NotNull(counter.counter);

        _device.Pass(4);
        Assert.Equal(5, LifeHelper.getCurrentWholeLives());
        Assert.True(_device.Store.GetFloat(StoreKeys.LifeCount, 0) >= 5f);   // written back
        Assert.Null(counter.counter);
        Assert.Equal(0f, counter.countdownSeconds);
        Assert.Equal("Full", TextLifeCountdown.currentText());
    }

    [Fact]
    public void The_countdowns_own_write_back_does_not_restart_it()
    {
        LifeHelper.setLivesToLocal(2f);
        var counter = NewCounter();
        // Keeping the routine object lets the test tell a countdown that carried on from one that
        // was restarted with equal values.
        var routine = counter.counter;

        _device.Pass(Period + 2);

        Assert.Equal(3, LifeHelper.getCurrentWholeLives());
        Assert.Same(routine, counter.counter);
        Assert.False(counter.doNotRestartCounter);
        Assert.Equal(4, counter.livesToTriggerEvent);
        // 1502 seconds have passed, so the second period has just begun. The range allows for a
        // few one-second steps.
        Assert.InRange(counter.countdownSeconds, Period - 3, Period);
    }

    [Fact]
    public void Lives_changed_elsewhere_restart_the_countdown()
    {
        LifeHelper.setLivesToLocal(2f);
        var counter = NewCounter();
        var routine = counter.counter;
        _device.Pass(100);

        // This event arrives at once, so no time has to pass before the check. Half a life is
        // already earned, which leaves 750 seconds, and the 100 seconds before the write no longer
        // count.
        LifeHelper.setLivesToLocal(1.5f);

        Assert.NotSame(routine, counter.counter);
        Assert.Equal(750f, counter.countdownSeconds, 1);
    }

    [Fact]
    public void A_second_counter_stays_idle_until_the_first_is_gone()
    {
        // With lives missing, an active counter would have a routine, so null on the second one
        // shows that it is idle.
        LifeHelper.setLivesToLocal(2f);
        var first = NewCounter("first");
        var second = NewCounter("second");
        Assert.Same(first, LifeCounter.instance);
        Assert.Null(second.counter);

        GameObject.Destroy(first.gameObject);
        // The destroyed object is gone only after a frame. The second counter does not take over
        // by itself; the next one to start becomes the instance.
        _device.Engine.StepFrame();
        Assert.Null(LifeCounter.instance);

        var third = NewCounter("third");
        Assert.Same(third, LifeCounter.instance);
        Assert.NotNull(third.counter);
    }

    [Fact]
    public void The_label_refreshes_every_second()
    {
        LifeHelper.setLivesToLocal(4f);
        NewCounter();
        var label = new GameObject("Countdown");
        var text = label.AddComponent<TextRenderer>();
        label.AddComponent<TextLifeCountdown>().textCountdown = text;

        // The extra quarter second puts each reading between two refreshes rather than on one.
        _device.Pass(1.25);
        Assert.Equal("24:59", text.text);
        _device.Pass(60);
        Assert.Equal("23:59", text.text);
    }
    [Fact]
    public void A_spend_from_a_part_earned_count_counts_down_the_rest_and_writes_the_life_back_on_time()
    {
        // 2.6 - 1 leaves 1.6, and the missing 0.4 of a life is 600 seconds, hence 10:00.
        LifeHelper.setLivesToLocal(2.6f);
        var counter = NewCounter();
        LifeHelper.spendLives(1);
        _device.Pass(0.5);   // the lives event restarts the countdown

        Assert.Equal("10:00", TextLifeCountdown.currentText());
        _device.Pass(598);
        Assert.Equal(1, LifeHelper.getCurrentWholeLives());
        Assert.Equal(1, LifeClock.whole(_device.Store.GetFloat(StoreKeys.LifeCount, 0)));

        _device.Pass(1.5);   // 600 s after the spend
        // This count is worked out from the clock, so it can reach 2 before the store does. The
        // stored value follows with the countdown's next step.
        Assert.Equal(2, LifeHelper.getCurrentWholeLives());
        _device.Pass(1);     // the countdown's next step writes it back and starts the next period
        Assert.Equal(2, LifeClock.whole(_device.Store.GetFloat(StoreKeys.LifeCount, 0)));
        Assert.Equal("25:00", TextLifeCountdown.currentText());
        Assert.Equal(3, counter.livesToTriggerEvent);
    }
}
