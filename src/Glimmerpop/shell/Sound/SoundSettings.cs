using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>
/// The two stored values that decide whether music and effects are heard. The settings sliders store
/// anything from 0 to 1, the toggle buttons only 0 or 1; either way only "above 0" matters, and the
/// values are read at every play so a change takes effect with the next sound.
/// </summary>
public static class SoundSettings
{
    public const string MusicKey = "Music";
    public const string SoundKey = "Sound";
    const float Default = 1f;

    public static float Music => Settings.GetFloat(MusicKey, Default);
    public static float Sound => Settings.GetFloat(SoundKey, Default);

    public static bool MusicOn => Music > 0f;
    public static bool SoundOn => Sound > 0f;

    /// <summary>Stores the music value (clamped to 0..1) and saves.</summary>
    public static void SetMusic(float value) => Store(MusicKey, value);

    /// <summary>Stores the effects value (clamped to 0..1) and saves.</summary>
    public static void SetSound(float value) => Store(SoundKey, value);

    static void Store(string key, float value)
    {
        Settings.SetFloat(key, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : Default);
        Settings.Save();
    }
}
