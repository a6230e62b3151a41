using Glimmerpop.Platform;

namespace Glimmerpop.Economy;

/// <summary>The date helpers of the economy's timers and daily counters, over the injectable wall clock.</summary>
public static class DateTimeHelper
{
    static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>Today's local date as year × 10000 + month × 100 + day (2024-03-07 is 20240307).</summary>
    public static int dateToNumber() => dateToNumber(WallClock.Now);

    public static int dateToNumber(DateTime date) => date.Year * 10000 + date.Month * 100 + date.Day;

    /// <summary>
    /// Whole seconds from 1970-01-01 00:00:00 to <paramref name="date"/>, taken on the wall-clock
    /// values as they stand (no time-zone conversion) and truncated toward zero.
    /// </summary>
    public static long ToUnixTimeSeconds(DateTime date) =>
        (date.Ticks - Epoch.Ticks) / TimeSpan.TicksPerSecond;

    /// <summary>The local wall-clock seconds of now, the unit the life timer stores.</summary>
    public static long nowSeconds() => ToUnixTimeSeconds(WallClock.Now);
}
