namespace Glimmerpop.Platform;

/// <summary>
/// The device's calendar clock (local date and time of day). Life timers and daily counters read
/// it; tests swap in a <see cref="ManualWallClock"/> to move days and hours at will.
/// </summary>
public interface IWallClock
{
    DateTime Now { get; }
}

public sealed class SystemWallClock : IWallClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A wall clock that only moves when told to: forward, backward, or to a given moment.</summary>
public sealed class ManualWallClock(DateTime start) : IWallClock
{
    public DateTime Now { get; set; } = start;

    public void Advance(TimeSpan by) => Now += by;
    public void AdvanceSeconds(double seconds) => Now = Now.AddSeconds(seconds);
}

/// <summary>The wall clock game code reads (its engine's).</summary>
public static class WallClock
{
    public static IWallClock Source
    {
        get => Engine.Current.WallClock;
        set => Engine.Current.WallClock = value;
    }

    public static DateTime Now => Source.Now;
}
