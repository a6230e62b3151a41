using System.Diagnostics;
using Glimmerpop.Platform;

namespace Glimmerpop.Desktop;

/// <summary>
/// How far each frame moves the game on, in engine ticks and without rounding drift: the real
/// time the frame took on the monotonic clock, or, with a fixed rate, exactly 1/rate s however
/// long it took.
/// </summary>
public sealed class FrameTimer(int? fixedRate = null)
{
    readonly long _start = Stopwatch.GetTimestamp();
    long _previousTicks, _frames;

    /// <summary>Wall time since the frames began, whichever clock the game follows.</summary>
    public double RealSeconds => Stopwatch.GetElapsedTime(_start).TotalSeconds;

    public long NextFrameTicks()
    {
        long total = fixedRate is { } rate
            ? ++_frames * GameClock.TicksPerSecond / rate
            : (long)((Int128)(Stopwatch.GetTimestamp() - _start) * GameClock.TicksPerSecond / Stopwatch.Frequency);
        long delta = total - _previousTicks;
        _previousTicks = total;
        return delta;
    }
}
