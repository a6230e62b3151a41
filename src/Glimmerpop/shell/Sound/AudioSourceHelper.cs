using Glimmerpop.Platform;
using Glimmerpop.Platform.Audio;

namespace Glimmerpop.Shell;

/// <summary>
/// A sound player placed on a screen element (a praise word, a sweep of the colour bomb, a popup): it
/// plays its source when the matching setting is on, and can play as soon as its element is shown.
/// </summary>
public sealed class AudioSourceHelper : Behaviour
{
    /// <summary>How long after being shown a <see cref="playOnShow"/> helper plays (real time: popups open while paused).</summary>
    public const float ShowDelaySeconds = 0.05f;

    public AudioSource? audioSource;
    public bool playOnShow;
    /// <summary>Governed by "Music" instead of "Sound".</summary>
    public bool isBackgroundMusic;

    protected override void Awake() => audioSource ??= GetComponent<AudioSource>();

    protected override void OnEnable()
    {
        if (playOnShow) StartCoroutine(PlaySoon());
    }

    public void Play()
    {
        if (audioSource is null) return;
        bool on = isBackgroundMusic ? SoundSettings.MusicOn : SoundSettings.SoundOn;
        if (on) audioSource.Play();
    }

    System.Collections.IEnumerator PlaySoon()
    {
        yield return new WaitForSecondsRealtime(ShowDelaySeconds);
        try
        {
            Play();
        }
        catch (Exception e)
        {
            // A sound that fails must never stop the screen that shows it.
            Log.Warning($"{this}: the sound could not be played: {e.Message}");
        }
    }
}
