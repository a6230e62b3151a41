namespace Glimmerpop.Platform.Audio;

/// <summary>
/// The device of a machine without sound (and of headless runs): nothing is heard, but the music channel
/// keeps its state, so the game behaves as it would with speakers (a track "plays" until stopped).
/// </summary>
public class SilentAudioDevice : IAudioDevice
{
    public virtual bool IsAvailable => false;
    public string? PlayingMusic { get; private set; }
    public float MusicVolume { get; private set; } = 1f;

    public virtual void PlayClip(string clip, float volume) { }
    public virtual void StopClip(string clip) { }
    public virtual void SetClipVolume(string clip, float volume) { }

    public virtual void PlayMusic(string track, float volume)
    {
        PlayingMusic = track;
        MusicVolume = volume;
    }

    public virtual void StopMusic() => PlayingMusic = null;

    public virtual void SetMusicVolume(float volume) => MusicVolume = volume;

    public void Update() { }
}

/// <summary>A silent device that writes down what it was asked, for tests.</summary>
public sealed class RecordingAudioDevice : SilentAudioDevice
{
    /// <summary>Every clip played, in order, with its volume.</summary>
    public List<(string clip, float volume)> Clips { get; } = new();

    /// <summary>Every track started from its beginning, in order.</summary>
    public List<string> MusicStarts { get; } = new();

    public List<string> StoppedClips { get; } = new();

    public int MusicStops { get; private set; }

    /// <summary>How often <paramref name="clip"/> was played.</summary>
    public int CountOf(string clip) => Clips.Count(c => c.clip == clip);

    public override void PlayClip(string clip, float volume) => Clips.Add((clip, volume));

    public override void StopClip(string clip) => StoppedClips.Add(clip);

    public override void PlayMusic(string track, float volume)
    {
        MusicStarts.Add(track);
        base.PlayMusic(track, volume);
    }

    public override void StopMusic()
    {
        MusicStops++;
        base.StopMusic();
    }
}
