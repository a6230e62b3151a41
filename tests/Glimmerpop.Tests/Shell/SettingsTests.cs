/*
 * Checks the settings popup and the stored choices behind it: sound, language, display mode,
 * reduced motion and the link to the store page. Most tests open the popup over the home, click or
 * set a control, then compare the value in Settings with what the controls and listeners show. A
 * few write to Settings first and check how the value is read back. Language and browser opener
 * are static state, so the constructor sets them up and Dispose puts them back.
 */
using Glimmerpop.Economy;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Tests.Shell;

public sealed class SettingsTests : IDisposable
{
    readonly ShellFixture _shell = new();
    readonly LoggingUrlOpener _browser = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the opener that was in
    /// place before the recording one replaces it.
    /// </summary>
    readonly IUrlOpener _previousBrowser = UrlOpener.Current;

    public SettingsTests()
    {
        // The language is reset before the home is shown, so its labels are built in the starting
        // language whatever an earlier test chose.
        Localization.Reset();
        UrlOpener.Current = _browser;
        _shell.Show(ShellScenes.HOME);
        engine.Advance(0.2f);
    }

    public void Dispose()
    {
        UrlOpener.Current = _previousBrowser;
        Localization.Reset();
        _shell.Dispose();
    }

    Engine engine => _shell.engine;

    /// <summary>
    /// Opens the settings straight from the overlay and waits half a second, so that the card is at
    /// full size before a test clicks on it.
    /// </summary>
    PopupSettings Open()
    {
        var popup = (PopupSettings)_shell.overlay.openPopupSettings();
        engine.Advance(0.5f);
        return popup;
    }

    [Fact]
    public void The_home_settings_button_opens_the_settings_with_the_gem_counter_above_until_they_are_gone()
    {
        var home = _shell.Shown<HomeScene>().Single();
        _shell.ClickOn(home.buttonSettings!.gameObject);
        engine.Advance(0.5f);

        var popup = Assert.Single(_shell.Shown<PopupSettings>());
        Assert.Same(popup, PopupSettings.instance);
        Assert.True(_shell.overlay.topGems.gameObject.activeSelf);
        popup.Close();
        // The counter belongs to the popup's whole life, so it is checked after the 0.6 s in which
        // a closing popup disappears.
        engine.Advance(0.6f);
        Assert.False(_shell.overlay.topGems.gameObject.activeSelf);
    }

    [Fact]
    public void The_sliders_store_their_values_and_raise_their_events_and_the_home_switches_follow()
    {
        var popup = Open();
        popup.setSound();
        var sound = popup.groupSound.GetComponent<PSSound>()!;
        engine.StepFrame();
        Assert.Equal(1f, sound.soundSlider.value);
        // Recording starts after the sliders are set up, so only the two assignments below can
        // appear in the list.
        using var events = new GameEventRecorder();

        sound.soundSlider.value = 0.3f;
        sound.musicSlider.value = 0f;

        // The fallback of -1 lies outside the sliders' values here, so a key that was never
        // written cannot pass for a stored 0.
        Assert.Equal(0.3f, Settings.GetFloat(StoreKeys.Sound, -1), 3);
        Assert.Equal(0f, Settings.GetFloat(StoreKeys.Music, -1));
        Assert.Equal([GameEventType.Sound, GameEventType.Music], events.Kinds);
        var home = _shell.Shown<HomeScene>().Single();
        Assert.True(home.buttonSound!.GetComponent<SpriteSwapper>()!.isOn);   // 0.3 is still on
        Assert.False(home.buttonMusic!.GetComponent<SpriteSwapper>()!.isOn);
    }

    [Fact]
    public void The_back_key_leaves_a_group_for_the_list_and_the_list_closes_the_settings()
    {
        var popup = Open();
        popup.showHowToPlay();
        Assert.False(popup.listButtons.activeSelf);
        Assert.Equal("How to play", popup.textHeadline.textDisplay!.text);

        // Back is handled one level at a time: the first press only swaps the group for the list
        // and restores the headline, and the second closes the popup. Neither may reach the home,
        // whose own answer to the key is a dialog.
        _shell.PressBack();
        Assert.True(popup.listButtons.activeSelf);
        Assert.False(popup.groupHowToPlay.activeSelf);
        Assert.Equal("Options", popup.textHeadline.textDisplay.text);

        _shell.PressBack();
        engine.Advance(0.6f);
        Assert.Empty(_shell.Shown<PopupSettings>());
        Assert.Empty(_shell.Shown<BasicDialog>()); // the home's quit question did not come up
    }

    [Fact]
    public void How_to_play_pages_stay_within_their_ends()
    {
        var popup = Open();
        popup.showHowToPlay();
        var pages = popup.groupHowToPlay.GetComponent<PSHowToPlay>()!;
        string first = pages.localizedText.textDisplay!.text;
        Assert.False(pages.buttonBack.gameObject.activeSelf);

        pages.back();
        Assert.Equal(0, pages.currentIndex);
        // Five steps are more than enough only while there are at most six pages; with more, the
        // index would stop short of the last one and this count must grow. Steps beyond the end
        // leave the index where it is.
        for (int i = 0; i < 5; i++) pages.next();

        Assert.Equal(pages.displayImage.count - 1, pages.currentIndex);
        Assert.Equal(pages.currentIndex, pages.displayImage.i);
        Assert.False(pages.buttonNext.gameObject.activeSelf);
        Assert.True(pages.buttonBack.gameObject.activeSelf);
        Assert.NotEqual(first, pages.localizedText.textDisplay.text);
        // Moving to a page must also hide the one before it, so exactly one sprite is active.
        Assert.Single(pages.displayImage.sprites, s => s.activeSelf);
    }

    [Fact]
    public void Choosing_Deutsch_changes_every_visible_label_at_once_and_is_remembered()
    {
        var popup = Open();
        popup.setLanguage();
        engine.Advance(0.2f);
        var home = _shell.Shown<HomeScene>().Single();
        // The renderer is fetched once, before the switch, so the later check proves that the
        // existing label changed its text in place.
        var playLabel = home.buttonPlay!.GetComponentInChildren<TextRenderer>()!;
        Assert.Equal("Play", playLabel.text);
        int told = 0;
        var listener = new LanguageListener(() => told++);
        EventManager.AddListener(listener);

        // The language is matched with a null check because a cell view may have none assigned.
        var german = _shell.Shown<PSLSvCellView>().Single(c => c.language?.id == "de");
        _shell.ClickOn(german.button.gameObject);

        Assert.Equal("de", Localization.CurrentLanguage);
        Assert.Equal("Sprache", popup.textHeadline.textDisplay!.text);
        Assert.Equal("Spielen", playLabel.text);
        Assert.Equal("de", Settings.GetString(StoreKeys.Language, ""));
        Assert.Equal(1, told);
        Assert.True(german.isSelected);
        Assert.False(_shell.Shown<PSLSvCellView>().Single(c => c.language?.id == "en").isSelected);

        // The one already chosen only scrolls.
        engine.Advance(0.6f);
        // The second click lands on the language already in use, so the count has to stay at 1: no
        // further event is raised.
        _shell.ClickOn(german.button.gameObject);
        Assert.Equal(1, told);
        // EventManager is static, so a listener left behind would go on being called by later
        // tests.
        EventManager.RemoveListener(listener);
    }

    [Fact]
    public void A_stored_language_is_taken_up_at_start()
    {
        // Only the store is written here; the current language changes when applyStored reads it.
        Settings.SetString(StoreKeys.Language, "de");

        Languages.applyStored();

        Assert.Equal("de", Localization.CurrentLanguage);
    }

    /// <summary>The first of LC_ALL, LC_MESSAGES and LANG that is set names the messages' language.</summary>
    [Theory]
    [InlineData(null, null, "de_DE.UTF-8", "de")]
    [InlineData(null, null, "de", "de")]
    [InlineData(null, null, "de_AT@euro", "de")]
    [InlineData(null, null, "en_GB.UTF-8", "en")]
    [InlineData(null, null, "fr_FR.UTF-8", "en")]        // none of ours: English
    [InlineData(null, null, "C.UTF-8", "en")]
    [InlineData(null, null, "POSIX", "en")]
    [InlineData(null, null, null, "en")]
    [InlineData(null, "de_CH.UTF-8", "en_US.UTF-8", "de")]  // LC_MESSAGES before LANG
    [InlineData("de_DE.UTF-8", "en_US.UTF-8", "en_US.UTF-8", "de")]  // LC_ALL before both
    [InlineData("fr_FR.UTF-8", null, "de_DE.UTF-8", "en")]  // LC_ALL decides even when it is none of ours
    [InlineData("", "", "de_DE.UTF-8", "de")]               // an empty variable counts as unset
    [InlineData(null, null, "DE_de", "de")]
    public void A_first_start_takes_the_system_language_when_it_is_one_of_ours(string? lcAll, string? lcMessages, string? lang, string expected)
    {
        var environment = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };

        // The variables come through a lookup function, so the result does not depend on the
        // machine running the test. GetValueOrDefault gives null for a name that is missing, the
        // same as for one set to null.
        Languages.applyStored(name => environment.GetValueOrDefault(name));

        Assert.Equal(expected, Localization.CurrentLanguage);
        Assert.Equal("", Settings.GetString(StoreKeys.Language, ""));   // the system's language is followed, not stored
    }

    [Fact]
    public void The_players_choice_holds_over_the_system_language()
    {
        Settings.SetString(StoreKeys.Language, "en");

        // The lookup offers German through LANG, yet the stored "en" wins, so the environment
        // matters only while no choice is stored.
        Languages.applyStored(name => name == "LANG" ? "de_DE.UTF-8" : null);

        Assert.Equal("en", Localization.CurrentLanguage);
    }

    [Theory]
    [InlineData(AndroidStore.GooglePlay, "https://play.google.com/store/apps/details?id=com.glimmerpop.game")]
    [InlineData(AndroidStore.Amazon, "https://www.amazon.com/gp/mas/dl/android?p=com.glimmerpop.game")]
    public void Rating_opens_the_game_page_of_the_selected_store(AndroidStore store, string expected)
    {
        // The store is chosen before the click, and the recording opener catches the address, so
        // no real browser starts.
        GameSystem.instance!.androidStore = store;
        var popup = Open();

        _shell.ClickOn(popup.buttonRate.gameObject);

        Assert.Equal([expected], _browser.opened);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("; rm -rf /")]
    [InlineData("")]
    public void Only_web_addresses_are_handed_to_the_browser(string url)
    {
        // Two things are checked: the caller is told of the refusal by the false result, and the
        // opener behind UrlOpener.Current is not called at all.
        Assert.False(UrlOpener.Open(url));
        Assert.Empty(_browser.opened);
    }

    /// <summary>
    /// Turns each language event into a call of the given action, which lets a test count events
    /// with a plain lambda.
    /// </summary>
    sealed class LanguageListener(Action told) : EventListener<ChangeLanguageEvent>
    {
        public void OnEvent(ChangeLanguageEvent newEvent) => told();
    }

    [Fact]
    public void The_display_choice_is_ticked_stored_and_told_to_the_window_and_follows_a_switch_made_elsewhere()
    {
        var heard = new List<DisplayMode>();
        // Changed is a static event, so the finally block must unsubscribe. Removing heard.Add
        // works because two delegates made from the same method on the same list compare equal.
        DisplaySettings.Changed += heard.Add;
        try
        {
            var popup = Open();
            _shell.ClickOn(popup.buttonDisplay.gameObject);
            var group = popup.groupDisplay.GetComponent<PSDisplay>()!;
            Assert.True(popup.groupDisplay.activeSelf);
            Assert.Equal(DisplayMode.Window, group.shown);

            _shell.ClickOn(group.buttonFor(DisplayMode.FullScreen).gameObject);
            Assert.Equal(DisplayMode.FullScreen, group.shown);
            Assert.Equal((int)DisplayMode.FullScreen, Settings.GetInt(StoreKeys.DisplayMode));
            Assert.Equal([DisplayMode.FullScreen], heard);

            // F11 on the desktop stores its switch the same way; the open group shows it.
            DisplaySettings.SetMode(DisplayMode.Borderless);
            Assert.Equal(DisplayMode.Borderless, group.shown);
            // Choosing what is in use tells no one.
            _shell.ClickOn(group.buttonFor(DisplayMode.Borderless).gameObject);
            // Two entries for three choices: the full-screen click and the SetMode call are heard,
            // and the click on the mode already in use adds nothing.
            Assert.Equal([DisplayMode.FullScreen, DisplayMode.Borderless], heard);
        }
        finally
        {
            DisplaySettings.Changed -= heard.Add;
        }
    }

    [Fact]
    public void Reduce_motion_is_ticked_on_and_off_in_the_display_group_and_stored()
    {
        var popup = Open();
        _shell.ClickOn(popup.buttonDisplay.gameObject);
        var group = popup.groupDisplay.GetComponent<PSDisplay>()!;
        // The tick is reversed to what one might expect: state 1 means motion is not reduced, and
        // state 2 means it is.
        Assert.True(group.tickReduceMotion.isState1());
        Assert.False(MotionSettings.ReduceMotion);

        _shell.ClickOn(group.buttonReduceMotion.gameObject);
        Assert.False(group.tickReduceMotion.isState1());
        Assert.Equal(1, Settings.GetInt(StoreKeys.ReduceMotion));
        Assert.True(MotionSettings.ReduceMotion);
        // With motion reduced, a fade of 0.4 s comes back as 0.2 s; once the setting is off again,
        // the same call returns the full 0.4.
        Assert.Equal(0.2f, MotionSettings.Fade(0.4f), 3);

        // The choice shows when the group is opened again, and a second press takes it back.
        _shell.PressBack();
        _shell.ClickOn(popup.buttonDisplay.gameObject);
        Assert.False(group.tickReduceMotion.isState1());
        _shell.ClickOn(group.buttonReduceMotion.gameObject);
        Assert.Equal(0, Settings.GetInt(StoreKeys.ReduceMotion));
        Assert.Equal(0.4f, MotionSettings.Fade(0.4f), 3);
    }

    [Theory]
    [InlineData(0, DisplayMode.Window)]
    [InlineData(2, DisplayMode.FullScreen)]
    [InlineData(7, DisplayMode.Window)] // a number no mode has (a damaged or a newer file)
    [InlineData(-1, DisplayMode.Window)]
    public void The_stored_display_mode_reads_back_and_a_strange_number_is_a_window(int stored, DisplayMode mode)
    {
        // The number goes straight into the store, past SetMode, so what is tested is how Mode
        // reads it: 2 gives FullScreen, while 7 and -1 match no mode and fall back to Window.
        Settings.SetInt(StoreKeys.DisplayMode, stored);
        Assert.Equal(mode, DisplaySettings.Mode);
    }
}
