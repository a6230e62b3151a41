/*
 * Lets the player set the volume of effects and music with two sliders. A move goes through
 * onSoundChanged or onMusicChanged, which store the value, repaint and then raise the event. The
 * colours are read back from SoundSettings and not from the sliders, so a value must be stored
 * before RefreshLooks runs. Create builds both rows with the same Row method and wires the parts
 * to the group.
 */
using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;

namespace Glimmerpop.Shell;

/// <summary>
/// The sound group of the settings: a slider for effects and one for music. Moving a slider
/// stores its value ("Sound", "Music") and raises the matching game event, so the switches on
/// the home screen follow; the music slider also mutes or wakes the music player. A slider at 0
/// shows its track and knob greyed.
/// </summary>
public sealed class PSSound : Behaviour
{
    static readonly Color OnTrack = new(0.45f, 0.85f, 0.35f);
    static readonly Color OnKnob = Color.white;
    static readonly Color OffTrack = new(0.62f, 0.58f, 0.66f);
    static readonly Color OffKnob = new(0.82f, 0.8f, 0.85f);

    public Slider soundSlider = null!;
    public Slider musicSlider = null!;
    /// <summary>
    /// The background fields hold the sliders' fill shapes and the handler fields their knobs. Any
    /// of them may be null, and Paint then skips it.
    /// </summary>
    public ShapeRenderer? bgSoundSwapper, handlerSoundSwapper, bgMusicSwapper, handlerMusicSwapper;

    protected override void Awake()
    {
        soundSlider.onValueChanged.Add(onSoundChanged);
        musicSlider.onValueChanged.Add(onMusicChanged);
    }

    protected override void Start()
    {
        RefreshLooks();
        // Set without notifying, so showing the stored values does not store them again, raise
        // events or touch the music player.
        soundSlider.SetValueWithoutNotify(SoundSettings.Sound);
        musicSlider.SetValueWithoutNotify(SoundSettings.Music);
        RefreshLooks();
    }

    public void onSoundChanged(float value)
    {
        SoundSettings.SetSound(value);
        RefreshLooks();
        // Raised after storing, so a listener that reads SoundSettings finds the new value.
        EventManager.TriggerEvent(new GameEvent(GameEventType.Sound));
    }

    public void onMusicChanged(float value)
    {
        SoundSettings.SetMusic(value);
        RefreshLooks();
        var music = MusicBase.Instance;
        // Any value other than 0 wakes the player, on every move and not only on leaving 0: going
        // from 0.3 to 0 mutes, and going on to 0.1 unmutes and resumes.
        if (value != 0)
        {
            music.unmute();
            music.resume();
        }
        else music.mute();
        EventManager.TriggerEvent(new GameEvent(GameEventType.Music));
    }

    /// <summary>
    /// Repaints both rows whichever slider moved, from the stored on and off states.
    /// </summary>
    void RefreshLooks()
    {
        Paint(bgSoundSwapper, handlerSoundSwapper, SoundSettings.SoundOn);
        Paint(bgMusicSwapper, handlerMusicSwapper, SoundSettings.MusicOn);
    }

    static void Paint(ShapeRenderer? track, ShapeRenderer? knob, bool on)
    {
        if (track is not null) track.color = on ? OnTrack : OffTrack;
        if (knob is not null) knob.color = on ? OnKnob : OffKnob;
    }

    // ---- The look ------------------------------------------------------------------------------

    public static PSSound Create(Transform parent)
    {
        var go = PopupLook.Child("GroupSound", parent);
        var (sound, soundTrack, soundKnob) = Row(go.transform, "Sound", 110, "sound", HomeLook.Speaker);
        var (music, musicTrack, musicKnob) = Row(go.transform, "Music", -110, "music", HomeLook.Note);
        var group = go.AddComponent<PSSound>();
        group.soundSlider = sound;
        group.musicSlider = music;
        group.bgSoundSwapper = soundTrack;
        group.handlerSoundSwapper = soundKnob;
        group.bgMusicSwapper = musicTrack;
        group.handlerMusicSwapper = musicKnob;
        return group;
    }

    /// <summary>
    /// The slider's travel and the fill's full length. The darker track behind is 30 longer, so it
    /// stands out 15 at each end.
    /// </summary>
    const float TrackLength = 560;

    /// <summary>
    /// Returns the coloured fill, not the dark track behind it, as the part that Paint recolours.
    /// </summary>
    static (Slider slider, ShapeRenderer fill, ShapeRenderer knob) Row(Transform parent, string name, float y, string term,
        Action<Transform, float, Color> icon)
    {
        var row = PopupLook.Child(name, parent, new Vector2(0, y));
        var badge = PopupLook.Shape(PopupLook.Child("Badge", row.transform, new Vector2(-400, 0)), ShapeKind.Circle, new Vector2(130), HomeLook.ButtonFace);
        badge.outlineColor = Color.white;
        badge.outlineWidth = 6;
        icon(PopupLook.Child("Icon", badge.transform).transform, 90, Color.white);
        var label = PopupLook.Text(PopupLook.Child("Label", row.transform, new Vector2(-300, 62)), "", 44, PopupLook.Ink, bold: true);
        label.alignment = TextAlign.Left;
        LocalizedText.On(label, term);

        var sliderGo = PopupLook.Child("Slider", row.transform, new Vector2(80, -10));
        PopupLook.Shape(PopupLook.Child("Track", sliderGo.transform), ShapeKind.RoundedRectangle, new Vector2(TrackLength + 30, 44), new Color(0.3f, 0.15f, 0.4f, 0.35f), 22);
        var fill = PopupLook.Shape(PopupLook.Child("Fill", sliderGo.transform), ShapeKind.RoundedRectangle, new Vector2(TrackLength, 30), OnTrack, 15);
        // An empty holder for shadow and knob: the slider moves both through it, while only the
        // knob is recoloured.
        var handle = PopupLook.Child("Handle", sliderGo.transform);
        PopupLook.Shape(PopupLook.Child("Shadow", handle.transform, new Vector2(0, -5)), ShapeKind.Circle, new Vector2(78), PopupLook.Shadow);
        var knob = PopupLook.Shape(PopupLook.Child("Knob", handle.transform), ShapeKind.Circle, new Vector2(72), OnKnob);
        knob.outlineColor = PopupLook.Rim;
        knob.outlineWidth = 6;
        var slider = sliderGo.AddComponent<Slider>();
        slider.length = TrackLength;
        slider.thickness = 90;
        slider.handle = handle.transform;
        slider.fill = fill;
        return (slider, fill, knob);
    }
}
