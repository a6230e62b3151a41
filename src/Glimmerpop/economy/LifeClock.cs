using Glimmerpop.Platform;

namespace Glimmerpop.Economy;

/// <summary>
/// The arithmetic of lives that come back by themselves: a stored count with the time it was
/// written, and the countdown to the next whole life. Pure functions of their arguments (and of the
/// player's language, for the word shown when the lives are full).
/// </summary>
public static class LifeClock
{
    /// <summary>
    /// The lives now: the stored count plus one life per restore period since it was marked,
    /// never above the cap. A clock that reads earlier than the mark (set back by the player, or a
    /// daylight-saving or time-zone change, since the mark is local wall-clock time) adds nothing
    /// and takes nothing: the stored count stands.
    /// </summary>
    public static float livesAt(float storedLives, long markedSeconds, long nowSeconds)
    {
        long elapsed = Math.Max(0, nowSeconds - markedSeconds);
        double lives = storedLives + elapsed / (double)LifeHelper.TIME_TO_RESTORE_LIFE_SECONDS;
        return (float)Math.Clamp(lives, 0, LifeHelper.CAP_OF_LIFE);
    }

    /// <summary>
    /// How far below a whole number a count may fall and still be that whole number: a fifteenth
    /// of a second of regeneration. The count is stored as a 32-bit float, whose rounding leaves
    /// 2.6 - 1 + 0.4 just under 2; a plain truncation would hold the life back one more second.
    /// </summary>
    public const float WHOLE_TOLERANCE = 1f / (LifeHelper.TIME_TO_RESTORE_LIFE_SECONDS * 15f);

    /// <summary>The whole lives of a (fractional) count, as shown and tested everywhere.</summary>
    public static int whole(float lives) => (int)MathF.Truncate(lives + WHOLE_TOLERANCE);

    /// <summary>Seconds already earned toward the next life (0 for a count within the tolerance of a whole one).</summary>
    public static float earnedTowardNext(float lives) =>
        Math.Max(0f, lives - whole(lives)) * LifeHelper.TIME_TO_RESTORE_LIFE_SECONDS;

    /// <summary>
    /// Seconds until the next whole life, to the millisecond, once <paramref name="earnedSeconds"/>
    /// of regeneration are in: a life that is in within the tolerance starts a full period.
    /// </summary>
    public static float secondsToNextLife(double earnedSeconds)
    {
        const int period = LifeHelper.TIME_TO_RESTORE_LIFE_SECONDS;
        double rest = period - earnedSeconds % period;
        if (rest <= WHOLE_TOLERANCE * period) rest = period;
        return (float)Math.Round(rest, 3);
    }

    /// <summary>"mm:ss" with two-digit fields (minutes wrap at an hour, which a restore period never reaches).</summary>
    public static string formatCountdown(int seconds)
    {
        seconds = Math.Max(0, seconds);
        return string.Format("{0:00}:{1:00}", seconds / 60 % 60, seconds % 60);
    }

    /// <summary>What a life countdown label shows: the time to the next life, or "Full".</summary>
    public static string countdownText(float countdownSeconds, int wholeLives)
    {
        int s = (int)MathF.Truncate(countdownSeconds);
        return s > 0 || wholeLives < LifeHelper.CAP_OF_LIFE ? formatCountdown(s) : Localization.Get("lives_full_short");
    }
}
