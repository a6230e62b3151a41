namespace Glimmerpop.Platform.Audio;

/// <summary>
/// The machine's sound output as the game sees it: short clips played by name over whatever is playing
/// (the same clip may overlap itself), and one music channel that loops a named track. Volumes run
/// from 0 (silent) to 1 (full). Every operation is safe to call without a device; nothing here throws
/// for an unknown name, it is simply not heard.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Whether sound actually reaches the speakers (false when headless or no device opened).</summary>
    bool IsAvailable { get; }

    /// <summary>Plays the clip once at <paramref name="volume"/>, over everything else.</summary>
    void PlayClip(string clip, float volume);

    /// <summary>Stops every playing instance of the clip.</summary>
    void StopClip(string clip);

    /// <summary>Changes the volume of every playing instance of the clip (a fade is a series of these).</summary>
    void SetClipVolume(string clip, float volume);

    /// <summary>Starts <paramref name="track"/> from its beginning, looping, in place of any other track.</summary>
    void PlayMusic(string track, float volume);

    void StopMusic();

    void SetMusicVolume(float volume);

    /// <summary>The track that is playing, or null when the music channel is quiet.</summary>
    string? PlayingMusic { get; }

    /// <summary>Called once a frame by the host: keeps streamed music fed.</summary>
    void Update();
}

/// <summary>The device game code plays through (its engine's): the desktop sets it at start-up; headless runs keep the silent one.</summary>
public static class SoundDevice
{
    public static IAudioDevice Current
    {
        get => Engine.Current.Audio;
        set => Engine.Current.Audio = value;
    }

    /// <summary>Back to a fresh silent device (tests).</summary>
    public static void Reset() => Current = new SilentAudioDevice();
}
