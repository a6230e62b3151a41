using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>
/// The on/off look of a sound toggle: one of two pictures on the object's sprite, and an optional
/// mark (a slash over the icon, say) shown only while it is off.
/// </summary>
public sealed class SpriteSwapper : Component
{
    public string onSprite = "button_green";
    public string offSprite = "button";
    public GameObject? offMark;

    public bool isOn { get; private set; } = true;

    public void SetOn(bool on)
    {
        isOn = on;
        if (GetComponent<SpriteRenderer>() is { } renderer) renderer.sprite = on ? onSprite : offSprite;
        offMark?.SetActive(!on);
    }
}

/// <summary>
/// The music on/off button: switches "Music" between 1 and 0 and the music player with it. It shows the
/// current state when it starts and whenever the settings raise the <see cref="GameEventType.Music"/> event.
/// A UI button calls <see cref="Toggle"/>.
/// </summary>
public sealed class MusicButton : Behaviour, EventListener<GameEvent>
{
    public SpriteSwapper? spriteSwapper;

    protected override void Awake() => spriteSwapper ??= GetComponent<SpriteSwapper>();
    protected override void OnEnable() => EventManager.AddListener<GameEvent>(this);
    protected override void OnDisable() => EventManager.RemoveListener<GameEvent>(this);
    protected override void Start() => Refresh();

    public void Toggle()
    {
        bool on = !SoundSettings.MusicOn;
        SoundSettings.SetMusic(on ? 1f : 0f);
        spriteSwapper?.SetOn(on);
        var music = MusicBase.Instance;
        if (on)
        {
            music.unmute();
            music.resume();
        }
        else music.mute();
    }

    public void OnEvent(GameEvent newEvent)
    {
        if (newEvent.eventType == GameEventType.Music) Refresh();
    }

    void Refresh() => spriteSwapper?.SetOn(SoundSettings.MusicOn);
}

/// <summary>
/// The effects on/off button: switches "Sound" between 1 and 0. It shows the current state when it
/// starts and whenever the settings raise the <see cref="GameEventType.Sound"/> event.
/// </summary>
public sealed class SoundButton : Behaviour, EventListener<GameEvent>
{
    public SpriteSwapper? spriteSwapper;

    protected override void Awake() => spriteSwapper ??= GetComponent<SpriteSwapper>();
    protected override void OnEnable() => EventManager.AddListener<GameEvent>(this);
    protected override void OnDisable() => EventManager.RemoveListener<GameEvent>(this);
    protected override void Start() => Refresh();

    public void Toggle()
    {
        SoundSettings.SetSound(SoundSettings.SoundOn ? 0f : 1f);
        Refresh();
    }

    public void OnEvent(GameEvent newEvent)
    {
        if (newEvent.eventType == GameEventType.Sound) Refresh();
    }

    void Refresh() => spriteSwapper?.SetOn(SoundSettings.SoundOn);
}
