namespace Glimmerpop.Platform.Audio;

/// <summary>
/// A sound player on a screen object. A looping source plays its clip on the device's one music channel
/// (the game has one music player); any other source plays its clip once, and may play others over it.
/// A looping source that is destroyed while its track plays stops the music.
/// </summary>
public sealed class AudioSource : Component
{
    float _volume = 1f;

    public AudioClip? clip;
    /// <summary>Loop the clip as music on the music channel.</summary>
    public bool loop;

    static IAudioDevice Device => SoundDevice.Current;

    /// <summary>0 to 1; on a playing music source it takes effect at once.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (isPlaying) Device.SetMusicVolume(_volume);
            else if (!loop && clip is not null) Device.SetClipVolume(clip.name, _volume);
        }
    }

    /// <summary>For a music source: whether its clip is the track playing. A one-off clip is never "playing" afterwards.</summary>
    public bool isPlaying => loop && clip is not null && Device.PlayingMusic == clip.name;

    /// <summary>Plays the clip: a music source starts its track (unless it already plays), any other plays it once.</summary>
    public void Play()
    {
        if (clip is null) return;
        if (!loop) Device.PlayClip(clip.name, _volume);
        else if (!isPlaying) Device.PlayMusic(clip.name, _volume);
    }

    public void Stop()
    {
        if (clip is null) return;
        if (loop)
        {
            if (isPlaying) Device.StopMusic();
        }
        else Device.StopClip(clip.name);
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever this source plays, at this source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) return;
        Device.PlayClip(oneShot.name, Math.Clamp(_volume * volumeScale, 0f, 1f));
    }

    internal override void OnObjectDestroyed()
    {
        if (isPlaying) Device.StopMusic();
        base.OnObjectDestroyed();
    }
}
