using Glimmerpop.Economy;
using Glimmerpop.Platform;

namespace Glimmerpop.Tests.Economy;

public class DateTimeHelperTests
{
    readonly Engine _game = new(); // each test is a game of its own: its store, bus, language and files

    [Theory]
    [InlineData(2024, 3, 7, 20240307)]
    [InlineData(2023, 12, 31, 20231231)]
    [InlineData(999, 1, 1, 9990101)]
    public void The_day_number_is_year_month_day_in_decimal(int year, int month, int day, int expected) =>
        Assert.Equal(expected, DateTimeHelper.dateToNumber(new DateTime(year, month, day, 23, 59, 0)));

    [Fact]
    public void Day_numbers_order_days_across_a_years_end_and_follow_the_wall_clock()
    {
        var clock = new ManualWallClock(new DateTime(2023, 12, 31, 23, 59, 59));
        var saved = WallClock.Source;
        WallClock.Source = clock;
        try
        {
            int lastDayOfYear = DateTimeHelper.dateToNumber();
            clock.AdvanceSeconds(1);
            Assert.True(DateTimeHelper.dateToNumber() > lastDayOfYear);
            Assert.Equal(20240101, DateTimeHelper.dateToNumber());
        }
        finally
        {
            WallClock.Source = saved;
        }
    }

    [Theory]
    [InlineData("1970-01-01T00:00:00", 0)]
    [InlineData("1970-01-01T00:00:01.999", 1)]     // truncated, not rounded
    [InlineData("1969-12-31T23:59:59.5", 0)]       // toward zero before the epoch too
    [InlineData("2024-03-07T12:00:00", 1709812800)]
    public void Unix_seconds_count_whole_wall_clock_seconds(string date, long expected)
    {
        var local = DateTime.Parse(date, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(expected, DateTimeHelper.ToUnixTimeSeconds(local));
        // The wall-clock value counts as it stands, whatever zone the date says it is in.
        Assert.Equal(expected, DateTimeHelper.ToUnixTimeSeconds(DateTime.SpecifyKind(local, DateTimeKind.Local)));
        Assert.Equal(expected, DateTimeHelper.ToUnixTimeSeconds(DateTime.SpecifyKind(local, DateTimeKind.Utc)));
    }
}
