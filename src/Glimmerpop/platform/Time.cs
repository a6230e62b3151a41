/*
 * Forwards game code's time reads, and its writes of the time scale, to the current engine's
 * clock, holding no state itself.
 */
namespace Glimmerpop.Platform;

/// <summary>The running engine's clock, in seconds, for game code.</summary>
public static class Time
{
    /// <summary>
    /// Looked up on every access rather than cached, so values follow a change of current engine.
    /// </summary>
    static GameClock Clock => Engine.Current.Clock;

    public static float time => Clock.Time;
    public static float deltaTime => Clock.DeltaTime;
    public static float unscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float realtimeSinceStartup => Clock.RealtimeSinceStartup;
    public static float fixedDeltaTime => Clock.FixedDeltaTime;
    public static float fixedTime => Clock.FixedTime;
    public static int frameCount => Clock.FrameCount;

    public static float timeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}
