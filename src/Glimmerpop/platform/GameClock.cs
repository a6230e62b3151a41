namespace Glimmerpop.Platform;

/// <summary>
/// The engine's clock. Time is kept in whole ticks so that waits never drift from
/// floating-point sums: a tick is 1/6,000,000 s, which divides a 60 Hz frame (100,000),
/// the 50 Hz physics step (120,000) and every wait the game uses in hundredths exactly.
/// </summary>
public sealed class GameClock
{
    public const long TicksPerSecond = 6_000_000;
    public const long PhysicsStepTicks = TicksPerSecond / 50;
    public const long FrameTicks60 = TicksPerSecond / 60;

    /// <summary>A frame longer than this (a stall, a debugger) counts as this long, as engines do.</summary>
    public const long MaxFrameTicks = TicksPerSecond / 3;

    float _timeScale = 1f;

    /// <summary>Scaled game time since start.</summary>
    public long GameTicks { get; private set; }
    /// <summary>Unscaled time since start.</summary>
    public long RealTicks { get; private set; }
    /// <summary>Scaled length of the current frame.</summary>
    public long DeltaTicks { get; private set; }
    /// <summary>Unscaled length of the current frame.</summary>
    public long RealDeltaTicks { get; private set; }
    /// <summary>Game time of the next physics step.</summary>
    public long NextPhysicsTicks { get; private set; } = PhysicsStepTicks;
    /// <summary>Game time of the physics step being run (or last run).</summary>
    public long PhysicsTicks { get; private set; }
    public int FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    public float Time => ToSeconds(GameTicks);
    public float DeltaTime => ToSeconds(DeltaTicks);
    public float UnscaledDeltaTime => ToSeconds(RealDeltaTicks);
    public float RealtimeSinceStartup => ToSeconds(RealTicks);
    public float FixedDeltaTime => ToSeconds(PhysicsStepTicks);
    public float FixedTime => ToSeconds(PhysicsTicks);

    public static long ToTicks(double seconds) =>
        double.IsNaN(seconds) || seconds <= 0 ? 0 : (long)Math.Round(seconds * TicksPerSecond);

    public static float ToSeconds(long ticks) => (float)((double)ticks / TicksPerSecond);

    /// <summary>Starts a new frame that lasted <paramref name="realDelta"/> ticks of real time.</summary>
    internal void BeginFrame(long realDelta)
    {
        realDelta = Math.Clamp(realDelta, 0, MaxFrameTicks);
        FrameCount++;
        RealDeltaTicks = realDelta;
        RealTicks += realDelta;
        DeltaTicks = _timeScale == 1f ? realDelta : (long)Math.Round(realDelta * (double)_timeScale);
        GameTicks += DeltaTicks;
    }

    /// <summary>
    /// Puts the next physics step <paramref name="ticks"/> from now (a replay lays its steps where
    /// they fell); at or below zero when the steps of this frame are yet to be taken.
    /// </summary>
    public void PlaceNextPhysicsStep(long ticks) => NextPhysicsTicks = GameTicks + Math.Clamp(ticks, -MaxFrameTicks, PhysicsStepTicks);

    /// <summary>Takes the next due physics step, if one is due by the current game time.</summary>
    internal bool TryTakePhysicsStep()
    {
        if (NextPhysicsTicks > GameTicks) return false;
        PhysicsTicks = NextPhysicsTicks;
        NextPhysicsTicks += PhysicsStepTicks;
        return true;
    }
}
