using System.Diagnostics;
using Glimmerpop.Platform;

namespace Glimmerpop.Desktop;

/// <summary>
/// How far each frame moves the game on, in engine ticks, always in whole 60 Hz frames: the game's
/// clock then moves as a replay can move it again, frame for frame. On the real clock the frames
/// follow the monotonic clock: what a frame lacks of or has over a whole frame is carried to the
/// next, so the game keeps up with the real clock, and a stall gives one long frame of several.
/// With a fixed step every frame is exactly one, however long it took.
/// </summary>
public sealed class FrameTimer(bool fixedStep = false)
{
    readonly long _start = Stopwatch.GetTimestamp();
    long _previousTicks;
    long _carried;

    /// <summary>Wall time since the frames began, whichever clock the game follows.</summary>
    public double RealSeconds => Stopwatch.GetElapsedTime(_start).TotalSeconds;

    public long NextFrameTicks()
    {
        if (fixedStep) return GameClock.FrameTicks60;
        long elapsed = Stopwatch.GetTimestamp() - _start;
        long total = (long)((Int128)elapsed * GameClock.TicksPerSecond / Stopwatch.Frequency);
        long delta = total - _previousTicks;
        _previousTicks = total;
        long owed = _carried + delta;
        long frames = Math.Max(1, (owed + GameClock.FrameTicks60 / 2) / GameClock.FrameTicks60);
        // Never more than a few frames behind or ahead: a long stall is not made up for.
        _carried = Math.Clamp(owed - frames * GameClock.FrameTicks60, -2 * GameClock.FrameTicks60, 2 * GameClock.FrameTicks60);
        return Math.Min(frames * GameClock.FrameTicks60, GameClock.MaxFrameTicks - GameClock.MaxFrameTicks % GameClock.FrameTicks60);
    }
}
