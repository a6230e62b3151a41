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
/// A sound toggle's button: it shows its setting's state when it starts and whenever the settings
/// raise the setting's event. A UI button calls <see cref="Toggle"/>.
/// </summary>
public abstract class SoundToggleButton : Behaviour, EventListener<GameEvent>
{
    public SpriteSwapper? spriteSwapper;

    /// <summary>The event the settings raise when this setting changes.</summary>
    protected abstract GameEventType changed { get; }
    protected abstract bool isOn { get; }
    public abstract void Toggle();

    protected override void Awake() => spriteSwapper ??= GetComponent<SpriteSwapper>();
    protected override void OnEnable() => EventManager.AddListener<GameEvent>(this);
    protected override void OnDisable() => EventManager.RemoveListener<GameEvent>(this);
    protected override void Start() => Refresh();

    public void OnEvent(GameEvent newEvent)
    {
        if (newEvent.eventType == changed) Refresh();
    }

    protected void Refresh() => spriteSwapper?.SetOn(isOn);
}

/// <summary>The music on/off button: switches "Music" between 1 and 0 and the music player with it.</summary>
public sealed class MusicButton : SoundToggleButton
{
    protected override GameEventType changed => GameEventType.Music;
    protected override bool isOn => SoundSettings.MusicOn;

    public override void Toggle()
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
}

/// <summary>The effects on/off button: switches "Sound" between 1 and 0.</summary>
public sealed class SoundButton : SoundToggleButton
{
    protected override GameEventType changed => GameEventType.Sound;
    protected override bool isOn => SoundSettings.SoundOn;

    public override void Toggle()
    {
        SoundSettings.SetSound(SoundSettings.SoundOn ? 0f : 1f);
        Refresh();
    }
}
