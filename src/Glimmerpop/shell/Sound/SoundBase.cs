using Glimmerpop.Platform;
using Glimmerpop.Platform.Audio;

namespace Glimmerpop.Shell;

/// <summary>
/// The game's effects player. The first one created serves the whole run; a later one removes its own
/// object. Until one exists, <see cref="Instance"/> is a silent stand-in (it has the clips but no
/// player), so the board can ask for sounds in headless runs.
/// </summary>
public sealed class SoundBase : Behaviour
{
    /// <summary>How long a clip played through <see cref="playOneTime"/> keeps out repeats of itself.</summary>
    public const float RepeatGapSeconds = 0.15f;
    static readonly long RepeatGapTicks = GameClock.ToTicks(RepeatGapSeconds);

    static SoundBase? current { get => GameContext.Current.Sounds; set => GameContext.Current.Sounds = value; }
    static readonly SoundBase Unheard = new();

    public AudioClip land = new(SoundNames.Land);
    public AudioClip timeOut = new(SoundNames.TimeOut);
    /// <summary>One clip per star, in order.</summary>
    public List<AudioClip> star = SoundNames.Stars.Select(n => new AudioClip(n)).ToList();
    public AudioClip destroy = new(SoundNames.Destroy);
    /// <summary>The match sound by cascade: <see cref="destroy"/> first, then each a step higher.</summary>
    public List<AudioClip> matchSteps = SoundNames.MatchSteps.Select(n => new AudioClip(n)).ToList();
    public AudioClip boostBomb = new(SoundNames.BoostBomb);
    public AudioClip boostColorReplace = new(SoundNames.BoostColorReplace);
    public AudioClip explosion = new(SoundNames.Explosion);
    public AudioClip starProgressBar = new(SoundNames.StarProgressBar);
    public AudioClip strippedExplosion = new(SoundNames.StrippedExplosion);
    public AudioClip complete = new(SoundNames.Complete);
    public AudioClip block_destroy = new(SoundNames.BlockDestroy);
    public AudioClip wrongMatch = new(SoundNames.WrongMatch);
    public AudioClip noMatch = new(SoundNames.NoMatch);
    public AudioClip appearStipedColorBomb = new(SoundNames.AppearStipedColorBomb);
    public AudioClip appearPackage = new(SoundNames.AppearPackage);
    public AudioClip destroyPackage = new(SoundNames.DestroyPackage);
    public AudioClip colorBombExpl = new(SoundNames.ColorBombExpl);
    public AudioClip claimReward = new(SoundNames.ClaimReward);

    // Small moments of the board and the interface that have no player of their own.
    public AudioClip spawn = new(SoundNames.Spawn);
    public AudioClip swap = new(SoundNames.Swap);
    public AudioClip click = new(SoundNames.Click);
    public AudioClip popupOpen = new(SoundNames.PopupOpen);
    public AudioClip popupClose = new(SoundNames.PopupClose);
    public AudioClip coin = new(SoundNames.Coin);
    public AudioClip gem = new(SoundNames.Gem);
    public AudioClip boosterSelect = new(SoundNames.BoosterSelect);
    public AudioClip win = new(SoundNames.Win);
    public AudioClip lose = new(SoundNames.Lose);

    public AudioSource? audioSource;
    /// <summary>The clips played through <see cref="playOneTime"/> during the last 0.15 s.</summary>
    public readonly List<AudioClip> recentClips = new();
    readonly List<long> _heardAt = new();

    /// <summary>The effects player; a silent stand-in while none has been created.</summary>
    public static SoundBase Instance => current is { gameObject.IsAlive: true } live ? live : Unheard;

    public static bool HasInstance => current is { gameObject.IsAlive: true };

    /// <summary>Builds the effects player as its own root object (it lives as long as the game).</summary>
    public static SoundBase Create()
    {
        var go = new GameObject("SoundBase");
        SceneManager.DontDestroyOnLoad(go); // one player for the whole run
        var source = go.AddComponent<AudioSource>();
        var sound = go.AddComponent<SoundBase>();
        sound.audioSource = source;
        return sound;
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
        // Every button and tick box of every screen clicks through this player.
        Platform.UI.UIActions.onPlayerClick = PlayClick;
    }

    protected override void OnDestroy()
    {
        if (current != this) return;
        current = null;
        if (Platform.UI.UIActions.onPlayerClick == PlayClick) Platform.UI.UIActions.onPlayerClick = null;
    }

    void PlayClick() => playOneTime(click);

    protected override void Update() => ForgetExpired(Now);

    /// <summary>
    /// Plays <paramref name="clip"/> once over whatever is playing, unless the same clip was played this way
    /// in the last 0.15 s: ten pieces landing together make one sound. The gap is measured in real time,
    /// so a paused game (time scale 0) does not hold a clip back for ever.
    /// </summary>
    public void playOneTime(AudioClip? clip)
    {
        if (clip is null || audioSource is null || !SoundSettings.SoundOn) return;
        long now = Now;
        ForgetExpired(now);
        if (recentClips.Contains(clip)) return;
        recentClips.Add(clip);
        _heardAt.Add(now);
        audioSource.PlayOneShot(clip);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever is playing, with no repeat filter, when the player exists and effects are on.</summary>
    public void PlayOneShot(AudioClip? clip)
    {
        if (clip is null || audioSource is null || !SoundSettings.SoundOn) return;
        audioSource.PlayOneShot(clip);
    }

    public void mute() => SetVolume(0f);
    public void unmute() => SetVolume(1f);

    void SetVolume(float volume)
    {
        if (audioSource is not null) audioSource.volume = volume;
    }

    static long Now => Engine.Current.Clock.RealTicks;

    void ForgetExpired(long now)
    {
        for (int i = recentClips.Count - 1; i >= 0; i--)
        {
            if (now - _heardAt[i] < RepeatGapTicks) continue;
            recentClips.RemoveAt(i);
            _heardAt.RemoveAt(i);
        }
    }

    /// <summary>Forgets the player (tests start from none).</summary>
    internal static void ResetForTests()
    {
        current = null;
        Platform.UI.UIActions.onPlayerClick = null;
    }
}
