/*
 * Checks what the music and effects players send out by putting a recording device behind them and
 * reading back its clips, volumes, music starts and playing track. The settings, the event list,
 * the two players and the current device are static, so the constructor and Dispose both reset
 * them around each test. A test first stores the settings it needs, then creates players or
 * buttons, and then steps the engine, whose frames move the clock and let components start and
 * destroyed objects go. Toggle buttons are checked from both ends: the look of their sprite
 * swapper and what the device recorded.
 */
using Glimmerpop.Platform;
using Glimmerpop.Platform.Audio;
using Glimmerpop.Shell;

namespace Glimmerpop.Tests.Shell;

/// <summary>The music and effects players, their repeat filter, the two settings and the toggle buttons.</summary>
public sealed class SoundTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the engine is there before the resets
    /// and before a test makes its first GameObject.
    /// </summary>
    readonly Engine _engine = new();
    readonly RecordingAudioDevice _device = new();

    public SoundTests()
    {
        Settings.ResetToMemory();
        EventManager.Reset();
        MusicBase.ResetForTests();
        SoundBase.ResetForTests();
        // Set before a test creates a player: a music player starts its home track on creation,
        // and that start has to land in this recorder.
        SoundDevice.Current = _device;
    }

    public void Dispose()
    {
        Settings.ResetToMemory();
        EventManager.Reset();
        MusicBase.ResetForTests();
        SoundBase.ResetForTests();
        // The current device is static and would otherwise go on pointing at this test's recorder.
        SoundDevice.Reset();
    }

    // ---- effects -------------------------------------------------------------------------------------

    [Fact]
    public void Ten_requests_for_one_clip_within_the_gap_play_it_once_while_another_clip_still_plays()
    {
        var sound = SoundBase.Create();
        for (int i = 0; i < 10; i++)
        {
            sound.playOneTime(sound.land);
            // Asked for in the middle of the landing clip's gap: the filter works per clip, so
            // this one is let through.
            if (i == 4) sound.playOneTime(sound.destroy);
            if (i < 8) _engine.StepFrame(); // ten requests within 8 frames at 60 a second: 0.133 s
        }
        Assert.Equal(1, _device.CountOf(SoundNames.Land));
        Assert.Equal(1, _device.CountOf(SoundNames.Destroy));

        // The last refused request was only one frame ago, so the play below also shows that a
        // refused request does not lengthen the gap, which counts from the clip that played.
        _engine.StepFrame(); // now exactly 0.15 s after the first landing
        sound.playOneTime(sound.land);
        Assert.Equal(2, _device.CountOf(SoundNames.Land));
    }

    [Fact]
    public void The_repeat_gap_runs_on_real_time_so_a_paused_game_does_not_hold_a_clip_back()
    {
        var sound = SoundBase.Create();
        Time.timeScale = 0f;
        sound.playOneTime(sound.land);
        // At time scale 0 the game clock stands still, so only real time can carry the entry past
        // its gap; measured on game time it would stay in the list and the second request would be
        // refused.
        _engine.Advance(0.2f);
        Assert.Empty(sound.recentClips);
        sound.playOneTime(sound.land);
        Assert.Equal(2, _device.CountOf(SoundNames.Land));
    }

    [Fact]
    public void PlayOneShot_has_no_repeat_filter()
    {
        var sound = SoundBase.Create();
        // All three requests fall in the same frame, where playOneTime would let just one through.
        for (int i = 0; i < 3; i++) sound.PlayOneShot(sound.wrongMatch);
        Assert.Equal(3, _device.CountOf(SoundNames.WrongMatch));
    }

    /// <summary>
    /// The stored "Sound" value, then how many clips one request for an effect should play.
    /// </summary>
    public static TheoryData<float, int> SoundValues => new()
    {
        { 1f, 1 },
        { 0.3f, 1 },   // any value above 0 plays at full volume
        { 0f, 0 },
        { -1f, 0 },
    };

    [Theory]
    [MemberData(nameof(SoundValues))]
    public void Effects_play_at_full_volume_whenever_Sound_is_above_zero(float value, int plays)
    {
        var sound = SoundBase.Create();
        Settings.SetFloat(SoundSettings.SoundKey, value);
        sound.PlayOneShot(sound.explosion);
        sound.playOneTime(sound.destroy);
        // One clip from each of the two ways to play. They ask for different clips, so the repeat
        // filter cannot lower the count.
        Assert.Equal(2 * plays, _device.Clips.Count);
        // Passes on an empty list too, which is the case for the rows that expect no plays.
        Assert.All(_device.Clips, c => Assert.Equal(1f, c.volume));
    }

    /// <summary>
    /// No player is created here: Instance still returns something that takes calls, and reading it
    /// does not count as having a player, so HasInstance stays false.
    /// </summary>
    [Fact]
    public void Without_a_player_the_stand_ins_are_silent_and_never_fail()
    {
        SoundBase.Instance.PlayOneShot(SoundBase.Instance.wrongMatch);
        SoundBase.Instance.playOneTime(SoundBase.Instance.land);
        MusicBase.Instance.playMapMusic();
        MusicBase.Instance.stop();
        Assert.False(SoundBase.HasInstance);
        Assert.Empty(_device.Clips);
        Assert.Empty(_device.MusicStarts);
    }

    [Fact]
    public void The_first_player_of_each_kind_serves_and_later_ones_remove_themselves()
    {
        var firstSound = SoundBase.Create();
        var firstMusic = MusicBase.Create();
        var secondSound = SoundBase.Create();
        var secondMusic = MusicBase.Create();
        // The surplus players are looked at after a frame, when their removal is complete.
        _engine.StepFrame();
        Assert.Same(firstSound, SoundBase.Instance);
        Assert.Same(firstMusic, MusicBase.Instance);
        Assert.True(secondSound.gameObject.IsDestroyed);
        Assert.True(secondMusic.gameObject.IsDestroyed);
        Assert.Equal([MusicNames.Home], _device.MusicStarts); // the second player did not restart the music
    }

    // ---- music ---------------------------------------------------------------------------------------

    [Fact]
    public void The_music_player_starts_the_home_music_and_does_not_restart_a_track_that_plays()
    {
        var music = MusicBase.Create();
        // Creating the player already started the home track, so this request adds no start. The
        // home and map tracks are each asked for twice and recorded once.
        music.playHomeMusic();
        music.playMapMusic();
        music.playMapMusic();
        Assert.Equal([MusicNames.Home, MusicNames.Map], _device.MusicStarts);
        Assert.Equal(MusicNames.Map, _device.PlayingMusic);

        music.playIngameMusic();
        Assert.Equal(MusicNames.Ingame, _device.PlayingMusic);
        music.stop();
        Assert.Null(_device.PlayingMusic);
        music.playIngameMusic(); // a stopped track starts again
        Assert.Equal([MusicNames.Home, MusicNames.Map, MusicNames.Ingame, MusicNames.Ingame], _device.MusicStarts);
    }

    [Fact]
    public void With_music_off_a_track_is_only_set_and_starts_when_the_music_button_turns_music_on()
    {
        // Stored before the player exists, because its creation would otherwise start the home
        // music and leave a start on the device.
        Settings.SetFloat(SoundSettings.MusicKey, 0f);
        var music = MusicBase.Create();
        music.playMapMusic();
        Assert.Empty(_device.MusicStarts);
        Assert.Equal(music.mapMusic, music.currentTrack);

        var button = new GameObject("MusicButton").AddComponent<MusicButton>();
        button.Toggle();
        Assert.Equal(1f, SoundSettings.Music);
        // Only the map track starts: it was the last one set while music was off, and the home
        // track set at creation is forgotten.
        Assert.Equal([MusicNames.Map], _device.MusicStarts);
        Assert.Equal(1f, _device.MusicVolume);
    }

    [Fact]
    public void Turning_music_off_mutes_the_playing_track_and_on_again_unmutes_it_without_a_restart()
    {
        var music = MusicBase.Create();
        var go = new GameObject("MusicButton");
        var swapper = go.AddComponent<SpriteSwapper>();
        var button = go.AddComponent<MusicButton>();
        // The button takes its look from the stored setting when it starts, which needs a frame.
        _engine.StepFrame();
        Assert.True(swapper.isOn);

        button.Toggle();
        Assert.Equal(0f, SoundSettings.Music);
        Assert.Equal(0f, _device.MusicVolume);
        Assert.False(swapper.isOn);

        button.Toggle();
        Assert.Equal(1f, _device.MusicVolume);
        Assert.True(swapper.isOn);
        // Still the single start from creation, so off and on work through the volume while the
        // track keeps running.
        Assert.Equal([MusicNames.Home], _device.MusicStarts);
        Assert.True(music.isPlaying);
    }

    [Fact]
    public void The_sound_button_switches_effects_off_and_on()
    {
        var sound = SoundBase.Create();
        var go = new GameObject("SoundButton");
        var swapper = go.AddComponent<SpriteSwapper>();
        var button = go.AddComponent<SoundButton>();
        _engine.StepFrame();

        button.Toggle();
        sound.PlayOneShot(sound.complete);
        Assert.Equal(0f, SoundSettings.Sound);
        Assert.False(swapper.isOn);
        Assert.Empty(_device.Clips);

        button.Toggle();
        sound.PlayOneShot(sound.complete);
        Assert.True(swapper.isOn);
        // One, not two: the request made while effects were off is dropped, not kept for later.
        Assert.Equal(1, _device.CountOf(SoundNames.Complete));
    }

    [Fact]
    public void The_toggles_follow_the_settings_events_only_while_shown_and_only_their_own_kind()
    {
        var musicGo = new GameObject("MusicButton");
        var musicLook = musicGo.AddComponent<SpriteSwapper>();
        musicGo.AddComponent<MusicButton>();
        var soundGo = new GameObject("SoundButton");
        var soundLook = soundGo.AddComponent<SpriteSwapper>();
        soundGo.AddComponent<SoundButton>();
        _engine.StepFrame();

        // The slider stores a value and raises its own event: each button hears only its kind.
        Settings.SetFloat(SoundSettings.MusicKey, 0f);
        // Both values are now off but only the music event follows, so the sound button's look
        // shows whether it reacts to a foreign event.
        Settings.SetFloat(SoundSettings.SoundKey, 0f);
        EventManager.TriggerEvent(new GameEvent(GameEventType.Music));
        Assert.False(musicLook.isOn);
        Assert.True(soundLook.isOn);

        soundGo.SetActive(false);
        EventManager.TriggerEvent(new GameEvent(GameEventType.Sound));
        Assert.True(soundLook.isOn); // hidden: not told

        EventManager.TriggerEvent(new GameEvent(GameEventType.Sound));
        // Shown again before the last event, so that the button hears it and takes over the stored
        // 0.
        soundGo.SetActive(true);
        EventManager.TriggerEvent(new GameEvent(GameEventType.Sound));
        Assert.False(soundLook.isOn);
    }

    /// <summary>
    /// No event is raised here, so the looks can come only from the buttons' own start. 0.4 counts
    /// as on, as any value above 0 does.
    /// </summary>
    [Fact]
    public void A_button_that_starts_shows_the_stored_state()
    {
        Settings.SetFloat(SoundSettings.MusicKey, 0.4f);
        Settings.SetFloat(SoundSettings.SoundKey, 0f);
        var musicLook = new GameObject("M").AddComponent<SpriteSwapper>();
        musicLook.gameObject.AddComponent<MusicButton>();
        var soundLook = new GameObject("S").AddComponent<SpriteSwapper>();
        soundLook.gameObject.AddComponent<SoundButton>();
        _engine.StepFrame();
        Assert.True(musicLook.isOn);
        Assert.False(soundLook.isOn);
    }

    // ---- screen players ------------------------------------------------------------------------------

    public static TheoryData<bool, float, float, int> HelperCases => new()
    {
        // isBackgroundMusic, "Music", "Sound", plays
        { false, 0f, 1f, 1 },
        { false, 1f, 0f, 0 },
        { true, 1f, 0f, 1 },
        { true, 0f, 1f, 0 },
    };

    /// <summary>
    /// The two settings are opposite in each row, so a player that looked at the wrong one would
    /// give the wrong count: background music with "Music" 1 and "Sound" 0 has to play once.
    /// </summary>
    [Theory]
    [MemberData(nameof(HelperCases))]
    public void A_screen_player_shown_with_playOnShow_plays_soon_after_under_its_own_setting(bool isBackgroundMusic, float music, float sound, int plays)
    {
        Settings.SetFloat(SoundSettings.MusicKey, music);
        Settings.SetFloat(SoundSettings.SoundKey, sound);
        var go = new GameObject("GratzWord");
        // Kept inactive until the clip and both flags are set, so that the object is shown for the
        // first time with its setup complete.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.clip = new AudioClip(SoundNames.Gratz[0]);
        var helper = go.AddComponent<AudioSourceHelper>();
        helper.playOnShow = true;
        helper.isBackgroundMusic = isBackgroundMusic;
        Time.timeScale = 0f; // shown over a paused game: the short wait still ends

        go.SetActive(true);
        Assert.Empty(_device.Clips);
        // The extra 0.02 s is a little more than one frame at 60 a second, so the frame that ends
        // the wait is included.
        _engine.Advance(AudioSourceHelper.ShowDelaySeconds + 0.02f);
        Assert.Equal(plays, _device.CountOf(SoundNames.Gratz[0]));
    }

    [Fact]
    public void A_music_source_that_is_destroyed_stops_its_track()
    {
        var music = MusicBase.Create();
        Assert.Equal(MusicNames.Home, _device.PlayingMusic);
        GameObject.Destroy(music.gameObject);
        // Destruction is carried out with the frame; after it both the track and the registered
        // instance must be gone.
        _engine.StepFrame();
        Assert.Null(_device.PlayingMusic);
        Assert.False(MusicBase.HasInstance);
    }
}
