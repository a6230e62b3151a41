using Glimmerpop.Economy;
using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>
/// The player's "reduce motion" choice, kept in the settings store. With it on, the board does not
/// shake and throws no bursts, the win popup's stars appear in place instead of flying in, and
/// fades are quicker. Read where the motion starts, so a change counts from the next one.
/// </summary>
public static class MotionSettings
{
    /// <summary>How much quicker a fade runs with reduced motion.</summary>
    public const float QuickFade = 0.5f;

    public static bool ReduceMotion => Settings.GetInt(StoreKeys.ReduceMotion, 0) != 0;

    /// <summary>A fade of <paramref name="seconds"/>, as long as the player's choice makes it.</summary>
    public static float Fade(float seconds) => ReduceMotion ? seconds * QuickFade : seconds;

    /// <summary>Stores and saves the choice.</summary>
    public static void SetReduceMotion(bool reduce)
    {
        Settings.SetInt(StoreKeys.ReduceMotion, reduce ? 1 : 0);
        Settings.Save();
    }
}
