using System.Globalization;
using Glimmerpop.Economy;
using Glimmerpop.Shell;

namespace Glimmerpop.Tests.Economy;

public class LifeHelperTests : IDisposable
{
    const int Period = LifeHelper.TIME_TO_RESTORE_LIFE_SECONDS;
    readonly EconomyFixture _device = new();

    public void Dispose() => _device.Dispose();

    /// <summary>Lives as a closed game left them: a count marked some seconds ago.</summary>
    void Stored(float lives, long secondsAgo)
    {
        _device.Store.SetFloat(StoreKeys.LifeCount, lives);
        _device.Store.SetString(StoreKeys.LifeMarkedTime, (_device.NowSeconds - secondsAgo).ToString(CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_new_install_has_full_lives_and_the_countdown_says_full()
    {
        Assert.Equal(5f, LifeHelper.getCurrentLives());
        Assert.Equal("Full", TextLifeCountdown.currentText());
    }

    [Theory]
    [InlineData(3.5f, 600, 3.9f)]
    [InlineData(0f, 10_800, 5f)]
    public void Lives_come_back_from_the_stored_time(float stored, long secondsAgo, float expected)
    {
        Stored(stored, secondsAgo);
        Assert.Equal(expected, LifeHelper.getCurrentLives(), 4);
    }

    [Theory]
    [InlineData(0, 0, 1f)]
    [InlineData(1, 0, 2f)]
    [InlineData(3, 0, 4f)]
    [InlineData(2, 750, 3.5f)]   // two periods and a half
    [InlineData(4, 1, 5f)]       // past the cap: capped
    [InlineData(40, 0, 5f)]      // closed for a day and more
    public void Lives_regenerate_while_the_game_is_closed(int periods, int extraSeconds, float expected)
    {
        LifeHelper.setLivesToLocal(1f);
        _device.Clock.AdvanceSeconds(periods * Period + extraSeconds);
        Assert.Equal(expected, LifeHelper.getCurrentLives(), 4);
    }

    [Fact]
    public void A_clock_set_back_takes_no_lives_and_lives_come_back_again_from_then()
    {
        LifeHelper.setLivesToLocal(2.4f);
        _device.Clock.AdvanceSeconds(-3 * 3600);    // e.g. a flight west, or a clock put right

        Assert.Equal(2.4f, LifeHelper.getCurrentLives(), 4);
        _device.Clock.AdvanceSeconds(Period);
        Assert.Equal(3.4f, LifeHelper.getCurrentLives(), 4);
    }

    [Fact]
    public void A_clock_set_back_after_some_regeneration_loses_only_that_regeneration()
    {
        LifeHelper.setLivesToLocal(2f);
        _device.Clock.AdvanceSeconds(Period);           // 3 lives now
        _device.Clock.AdvanceSeconds(-Period / 2.0);    // half of it is taken back...
        Assert.Equal(2.5f, LifeHelper.getCurrentLives(), 4);
        _device.Clock.AdvanceSeconds(-Period);          // ...but never below what was stored
        Assert.Equal(2f, LifeHelper.getCurrentLives(), 4);
    }

    [Fact]
    public void An_unreadable_marked_time_keeps_the_count_and_counts_from_now()
    {
        _device.Store.SetFloat(StoreKeys.LifeCount, 2f);
        _device.Store.SetString(StoreKeys.LifeMarkedTime, "soon");
        using var log = new LogCapture();

        Assert.Equal(2f, LifeHelper.getCurrentLives());
        Assert.Single(log.Lines);
        _device.Clock.AdvanceSeconds(Period);
        Assert.Equal(3f, LifeHelper.getCurrentLives(), 4);
    }

    [Theory]
    [InlineData(5f, -1, 4f)]       // a full count loses nothing but the next life takes a full period
    [InlineData(2.6f, -1, 1.6f)]   // the fraction toward the next life is kept
    [InlineData(0.5f, -1, 0f)]     // never below none
    [InlineData(4.2f, 3, 5f)]      // bought beyond the cap: capped
    public void Spending_and_adding_keep_the_fraction_within_the_bounds(float before, int amount, float expected)
    {
        LifeHelper.setLivesToLocal(before);

        LifeHelper.update(amount);

        Assert.Equal(expected, _device.Store.GetFloat(StoreKeys.LifeCount, -1), 4);
        Assert.Equal(expected, LifeHelper.getCurrentLives(), 4);
    }

    [Fact]
    public void A_spent_life_is_announced_half_a_second_later()
    {
        LifeHelper.spendLives(1);
        Assert.Equal(0, _device.Count(GameEventType.Lives));

        _device.Engine.Advance(0.45f);
        Assert.Equal(0, _device.Count(GameEventType.Lives));
        _device.Engine.Advance(0.1f);
        Assert.Equal(1, _device.Count(GameEventType.Lives));
    }

    [Fact]
    public void A_change_of_nothing_writes_nothing_and_says_nothing()
    {
        LifeHelper.update(0);
        _device.Engine.Advance(1f);

        Assert.False(_device.Store.HasKey(StoreKeys.LifeCount));
        Assert.False(_device.Store.HasKey(StoreKeys.LifeMarkedTime));
        Assert.Empty(_device.Events);
    }

    [Fact]
    public void Writing_lives_directly_stores_them_unclamped_and_announces_at_once()
    {
        LifeHelper.setLives(5.3f);

        Assert.Equal(5.3f, _device.Store.GetFloat(StoreKeys.LifeCount, 0));
        Assert.Equal(5f, LifeHelper.getCurrentLives());
        Assert.Equal(1, _device.Count(GameEventType.Lives));
    }
    /// <summary>
    /// The fraction earned toward the next life survives a spend or a purchase, and the next whole
    /// life comes exactly when the rest of its period has passed: not a second later, although the
    /// stored count is a 32-bit float (2.6 - 1 + 0.4 is just below 2 in floats).
    /// </summary>
    [Theory]
    [InlineData(2.6f, -1, 600)]
    [InlineData(2.6f, 1, 600)]
    [InlineData(3.2f, -2, 1200)]
    [InlineData(1.1f, -1, 1350)]
    [InlineData(4.9f, -3, 150)]
    [InlineData(0.7f, 1, 450)]
    [InlineData(5f, -1, 1500)]   // a full count loses no fraction: a whole period
    public void The_next_whole_life_comes_when_the_rest_of_its_period_has_passed(float stored, int change, int secondsToNext)
    {
        LifeHelper.setLivesToLocal(stored);
        LifeHelper.update(change);
        int whole = LifeHelper.getCurrentWholeLives();

        _device.Clock.AdvanceSeconds(secondsToNext - 1);
        Assert.Equal(whole, LifeHelper.getCurrentWholeLives());
        _device.Clock.AdvanceSeconds(1);
        Assert.Equal(whole + 1, LifeHelper.getCurrentWholeLives());
    }
}
