using Glimmerpop.Platform;
using Glimmerpop.Economy;

namespace Glimmerpop.Tests.Economy;

public class LifeClockTests
{
    readonly Engine _game = new(); // each test is a game of its own: its store, bus, language and files

    const long Now = 1_700_000_000;
    const int Period = LifeHelper.TIME_TO_RESTORE_LIFE_SECONDS;

    [Theory]
    [InlineData(3.5f, 600, 3.9f)]              // 10 minutes are 0.4 of a life
    [InlineData(0f, 10_800, 5f)]               // 3 hours would be 7.2 lives: capped
    [InlineData(4f, 0, 4f)]
    [InlineData(1f, 3 * Period, 4f)]           // N whole periods, N lives
    [InlineData(1f, 3 * Period - 1, 3.9993334f)] // one second short of the third
    [InlineData(2.6f, Period / 2, 3.1f)]       // a partial period adds its fraction
    [InlineData(3.2f, -3600, 3.2f)]            // clock set back an hour: no lives taken
    [InlineData(6.3f, 0, 5f)]                  // a write-back a little over the cap reads as the cap
    [InlineData(-1f, 0, 0f)]                   // and nothing reads below none
    public void Lives_grow_one_per_period_since_the_mark_within_the_cap(float stored, long secondsSinceMark, float expected) =>
        Assert.Equal(expected, LifeClock.livesAt(stored, Now - secondsSinceMark, Now), 4);

    [Fact]
    public void The_default_mark_of_a_new_install_gives_full_lives() =>
        Assert.Equal(5f, LifeClock.livesAt(5f, 0, Now));

    [Theory]
    [InlineData(0f, 5, "Full")]
    [InlineData(150f, 3, "02:30")]
    [InlineData(150.9f, 3, "02:30")]
    [InlineData(1500f, 4, "25:00")]
    [InlineData(0f, 4, "00:00")]     // lives below full: a time, even at zero
    [InlineData(9f, 5, "00:09")]     // a countdown still running shows its time
    public void The_countdown_text_shows_minutes_and_seconds_or_full(float countdown, int wholeLives, string expected) =>
        Assert.Equal(expected, LifeClock.countdownText(countdown, wholeLives));

    [Fact]
    public void Seconds_earned_toward_the_next_life_come_from_the_fraction()
    {
        Assert.Equal(1350f, LifeClock.earnedTowardNext(3.9f), 1);
        Assert.Equal(0f, LifeClock.earnedTowardNext(4f));
        Assert.Equal(3, LifeClock.whole(3.99f));
    }
}
