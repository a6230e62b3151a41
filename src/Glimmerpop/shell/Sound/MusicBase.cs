using Glimmerpop.Platform;
using Glimmerpop.Platform.Audio;

namespace Glimmerpop.Shell;

/// <summary>
/// The game's one music player, switching between the home, map and level tracks. The first one
/// created serves the whole run; a later one removes its own object. Until one exists,
/// <see cref="Instance"/> is a silent stand-in, so code that asks for music early (or in headless
/// tests) is simply not heard.
/// </summary>
public sealed class MusicBase : Behaviour
{
    static MusicBase? current { get => GameContext.Current.Music; set => GameContext.Current.Music = value; }
    static readonly MusicBase Unheard = new();

    public AudioClip homeMusic = new(MusicNames.Home);
    public AudioClip mapMusic = new(MusicNames.Map);
    public AudioClip ingameMusic = new(MusicNames.Ingame);
    public AudioSource? audioSource;

    /// <summary>The music player; a silent stand-in while none has been created.</summary>
    public static MusicBase Instance => current is { gameObject.IsAlive: true } live ? live : Unheard;

    /// <summary>Whether the real music player exists.</summary>
    public static bool HasInstance => current is { gameObject.IsAlive: true };

    /// <summary>Builds the music player as its own root object (it lives as long as the game).</summary>
    public static MusicBase Create()
    {
        var go = new GameObject("MusicBase");
        SceneManager.DontDestroyOnLoad(go); // one player for the whole run
        var source = go.AddComponent<AudioSource>();
        source.loop = true;
        var music = go.AddComponent<MusicBase>();
        music.audioSource = source;
        return music;
    }

    protected override void Awake()
    {
        if (HasInstance && current != this)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        current = this;
        audioSource ??= GetComponent<AudioSource>();
        if (audioSource is not null) audioSource.loop = true;
        playHomeMusic();
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    /// <summary>The track set on the player (playing or waiting to be started), if any.</summary>
    public AudioClip? currentTrack => audioSource?.clip;

    public bool isPlaying => audioSource?.isPlaying ?? false;

    public void playHomeMusic() => play(homeMusic);
    /// <summary>The map tune of the world the map shows (the world of the last level played before the map is built).</summary>
    public void playMapMusic() => play(mapMusicOf(LevelScrollView.instance?.currentWorld ?? MapWorld.of(Economy.GameProgress.getLastCloud())));

    /// <summary>Switches to <paramref name="world"/>'s map tune, but only while a map tune is what is heard (or set).</summary>
    public void followMapWorld(MapWorld world)
    {
        if (currentTrack is { } track && isMapTune(track)) play(mapMusicOf(world));
    }

    AudioClip mapMusicOf(MapWorld world) => world.music == mapMusic.name ? mapMusic : new AudioClip(world.music);

    static bool isMapTune(AudioClip clip) => MapWorld.All.Any(w => w.music == clip.name);
    public void playIngameMusic() => play(ingameMusic);

    /// <summary>
    /// With music on: switches to <paramref name="track"/> if another is set and plays it; a track that
    /// already plays just continues. With music off it only sets the track, to be started later.
    /// </summary>
    void play(AudioClip track)
    {
        if (audioSource is null) return;
        if (!SoundSettings.MusicOn)
        {
            audioSource.clip = track;
            return;
        }
        if (audioSource.clip != track)
        {
            audioSource.Stop();
            audioSource.clip = track;
        }
        audioSource.Play();
    }

    /// <summary>Plays the set track if it is not playing (music switched back on).</summary>
    public void resume()
    {
        if (audioSource?.clip is not null && !audioSource.isPlaying) audioSource.Play();
    }

    public void stop() => audioSource?.Stop();
    public void mute() => SetVolume(0f);
    public void unmute() => SetVolume(1f);

    void SetVolume(float volume)
    {
        if (audioSource is not null) audioSource.volume = volume;
    }

    /// <summary>Forgets the player (tests start from none).</summary>
    internal static void ResetForTests() => current = null;
}
