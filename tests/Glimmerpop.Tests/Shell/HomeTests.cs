/*
 * Plays the home screen as a user would: it shows the scene, clicks its cards and buttons,
 * advances the engine's clock and looks at what is shown, stored or loaded. The carousel's cards
 * are addressed by data index, where 1 is the campaign card and 2 the challenge card. Pressing a
 * card stores its index, and the carousel reads it back at the next start. Settings and challenge
 * caches must be filled before the step that reads them, and time must be advanced for glides,
 * fades and scene changes to finish.
 */
using Glimmerpop.Challenge;
using Glimmerpop.Economy;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Tests.Shell;

public sealed class HomeTests : IDisposable
{
    readonly ShellFixture _shell = new();

    public HomeTests() => Localization.Reset();

    public void Dispose()
    {
        Localization.Reset();
        _shell.Dispose();
    }

    Engine engine => _shell.engine;

    /// <summary>
    /// Single fails unless exactly one carousel is shown. The 0.2 seconds let it start and take up
    /// the stored card, which happens a frame after the start.
    /// </summary>
    HSSvController ShowHome()
    {
        _shell.Show(ShellScenes.HOME);
        engine.Advance(0.2f);
        return _shell.Shown<HSSvController>().Single();
    }

    /// <summary>
    /// The scroller has cells only for the cards it currently shows, so a card that is too far from
    /// the centre throws here with its index.
    /// </summary>
    static HSSvCellView Cell(HSSvController carousel, int dataIndex) =>
        carousel.scroller.TryGetCell(dataIndex, out var cell) ? cell.GetComponent<HSSvCellView>()! : throw new InvalidOperationException($"card {dataIndex} is not shown");

    [Fact]
    public void With_nothing_stored_the_carousel_starts_whole_and_bright_on_the_first_campaign_card()
    {
        var carousel = ShowHome();

        Assert.Equal(1, carousel.centerDataIndex);
        Assert.Equal(1, carousel.scroller.CenterIndex);
        var centre = Cell(carousel, 1);
        Assert.IsType<HSSvButtonMatch3Single>(centre);
        Assert.Equal(1f, centre.dimmingGroup.alpha, 3);
        Assert.Equal(1f, centre.dimmingGroup.transform.localScale.X, 3);
        // The neighbours are one card away (450): d = (450 - 135) / 405.
        var neighbour = Cell(carousel, 2);
        Assert.IsType<HSSvButtonCompetition>(neighbour);
        // d = 315 / 405, about 0.78, so the neighbour has an alpha of about 0.22 and a scale of
        // about 0.57.
        float d = (450f - 135f) / 405f;
        Assert.Equal(1 - d, neighbour.dimmingGroup.alpha, 3);
        Assert.Equal(1 - 0.55f * d, neighbour.dimmingGroup.transform.localScale.X, 3);
    }

    /// <summary>
    /// At 1280 x 800 a text that can be seen is at least 16 px high: the cards beside the centre
    /// are small and faint, so their words are gone there (the cards' pictures say which is which).
    /// </summary>
    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void Every_word_seen_on_the_carousel_is_at_least_16_px_high(int width, int height)
    {
        // Set before the scene is shown, so that the canvas is laid out for this window from the
        // start.
        engine.ScreenWidth = width;
        engine.ScreenHeight = height;
        var carousel = ShowHome();
        var canvas = carousel.gameObject.GetComponentInParent<Canvas>()!;
        var cards = _shell.Shown<HSSvCellView>().ToList();
        // Without enough cards the loop below could pass without having looked at anything.
        Assert.True(cards.Count >= 3, "the centre card and its neighbours");
        foreach (var text in cards.SelectMany(c => c.GetComponentsInChildren<TextRenderer>()).Where(t => t.gameObject.activeInHierarchy && t.text.Length > 0))
        {
            // Groups multiply: a text is as visible as the product of the alphas of all the groups
            // above it, so the walk goes up to the root.
            float alpha = 1;
            for (var t = text.transform; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<CanvasGroup>() is { } group) alpha *= group.alpha;
            // Text this faint counts as not seen, so its size does not matter.
            if (alpha <= 0.02f) continue;
            // The font size is in canvas units. The scale of the parents, shrunken cards included,
            // and the canvas factor turn it into pixels on the screen.
            float pixels = text.fontSize * text.transform.lossyScale.Y * canvas.ScaleFactor;
            Assert.True(pixels >= 16, $"\"{text.text}\" is {pixels:0.0} px high at alpha {alpha:0.00}");
        }
        // Max for the neighbour and Min for the centre make the check cover all the words of each
        // card.
        Assert.Equal(0f, Cell(carousel, 2).words.Max(w => w.alpha), 3);
        Assert.Equal(1f, Cell(carousel, 1).words.Min(w => w.alpha), 3);
    }

    [Fact]
    public void The_leaderboard_button_opens_the_players_board()
    {
        ShowHome();
        var home = _shell.Shown<HomeScene>().Single();

        _shell.ClickOn(home.buttonLeaderboard!.gameObject);
        engine.Advance(0.5f);

        Assert.NotNull(Glimmerpop.Online.PopupUserLeaderboard.instance);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_card_pressed_last_time_is_centred_one_frame_after_start(int stored)
    {
        // Neither 0 nor 3 is the default card 1, so only the stored value can have brought them to
        // the centre.
        Settings.SetInt(StoreKeys.HomeLastDataIndex, stored);

        var carousel = ShowHome();

        Assert.Equal(stored, carousel.scroller.CenterIndex);
    }

    [Fact]
    public void A_stored_index_that_is_no_card_is_ignored()
    {
        // 9 is beyond the cards of the carousel, which then falls back to card 1 and leaves a
        // warning in the log.
        Settings.SetInt(StoreKeys.HomeLastDataIndex, 9);

        var carousel = ShowHome();

        Assert.Equal(1, carousel.scroller.CenterIndex);
        Assert.Contains(_shell.log.Warnings, w => w.Contains("stored index 9"));
    }

    [Fact]
    public void Pressing_a_competition_card_only_centres_it_and_remembers_it()
    {
        var carousel = ShowHome();

        // Card 2 is beside the centre. The 1.5 seconds give the carousel time to glide there.
        _shell.ClickOn(Cell(carousel, 2).button.gameObject);
        engine.Advance(1.5f);

        Assert.Equal(2, carousel.scroller.CenterIndex);
        Assert.Equal(2, carousel.centerDataIndex);
        // The fallback -1 is no card, so a missing entry cannot pass for a stored one.
        Assert.Equal(2, Settings.GetInt(StoreKeys.HomeLastDataIndex, -1));
        Assert.Equal(ShellScenes.HOME, SceneManager.activeScene.name);
        Assert.False(_shell.overlay.imageTransition.gameObject.activeSelf);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("de")]
    public void Play_on_the_challenge_card_without_a_season_or_a_server_says_so_and_stays_home(string language)
    {
        // No backend at all: the exchanges answer nothing on the next frame, as a refused connection would.
        ChallengeClient.server = new OfflineChallengeServer();
        Localization.SetLanguage(language);
        var carousel = ShowHome();
        _shell.ClickOn(Cell(carousel, 2).button.gameObject);
        engine.Advance(1.5f);
        // Pressing the card may already have brought up a notice. It is closed and given time to
        // go, so the single dialog found later comes from Play.
        foreach (var dialog in _shell.Shown<BasicDialog>()) dialog.Close();
        engine.Advance(1f);

        _shell.ClickOn(_shell.Shown<HomeScene>().Single().buttonPlay!.gameObject);
        engine.Advance(1.5f);

        var notice = Assert.Single(_shell.Shown<BasicDialog>());
        // Looked up in the current language, so the same check serves both rows.
        Assert.Equal(Localization.Get("msg_unknown_error"), notice.textContent.text);
        Assert.Equal(ShellScenes.HOME, SceneManager.activeScene.name);
    }

    [Fact]
    public void Play_on_the_challenge_card_with_a_cached_season_enters_the_challenge()
    {
        var carousel = ShowHome();
        // The remaining time and the season are both cached beforehand, so the challenge can open
        // without an answer from a server.
        ChallengeHelper.cacheRemainingTimeSeconds(3600);
        ChallengeHelper.cacheChallengeData(new ChallengeData { cid = 12, season = 3, isCurrent = true, cloud = 3 });
        _shell.ClickOn(Cell(carousel, 2).button.gameObject);
        // Play is not pressed here: with a season cached, the press on the card alone leads into
        // the challenge.
        engine.Advance(2.5f);

        Assert.Empty(_shell.Shown<BasicDialog>());
        Assert.Equal(ShellScenes.CHALLENGE, SceneManager.activeScene.name);
        Assert.Equal(12, ChallengeScene.challengeData.cid);
    }

    [Fact]
    public void Play_on_the_campaign_card_opens_the_map()
    {
        ShowHome();
        _shell.ClickOn(_shell.Shown<HomeScene>().Single().buttonPlay!.gameObject);
        engine.Advance(1.5f);

        Assert.Empty(_shell.Shown<BasicDialog>());
        Assert.Equal(ShellScenes.GAME, SceneManager.activeScene.name);
    }

    [Theory]
    [InlineData(1, "background_0")]
    [InlineData(45, "background_2")]
    public void Play_says_which_backdrop_the_map_opens_on_while_home_still_fades(int lastLevel, string backdrop)
    {
        // The fade gives the desktop time to read the backdrop of the map's page before the map's first frame.
        ShowHome();
        Settings.SetInt(StoreKeys.CloudHighestNormal, 50);
        GameProgress.setLastCloud(lastLevel);
        var coming = new List<string>();
        // The active scene is recorded at the moment of the event, which is how the test proves
        // that home was still up.
        SceneManager.sceneComing += scene => coming.Add($"{scene}: {string.Join(' ', ShellScenes.PicturesOf(scene))}, from {SceneManager.activeScene.name}");

        _shell.ClickOn(_shell.Shown<HomeScene>().Single().buttonPlay!.gameObject);

        // No time has passed since the click, so the announcement must come from the press itself
        // and not from the end of the fade.
        Assert.Equal([$"{ShellScenes.GAME}: {backdrop}, from {ShellScenes.HOME}"], coming);
        engine.Advance(1.5f);
        Assert.Equal(ShellScenes.GAME, SceneManager.activeScene.name);
        // The real change of scene must not announce the same scene a second time.
        Assert.Single(coming);
    }

    [Fact]
    public void The_way_into_the_challenge_says_it_opens_on_the_challenge_backdrop()
    {
        var carousel = ShowHome();
        ChallengeHelper.cacheRemainingTimeSeconds(3600);
        ChallengeHelper.cacheChallengeData(new ChallengeData { cid = 12, season = 3, isCurrent = true, cloud = 3 });
        var coming = new List<string>();
        SceneManager.sceneComing += scene => coming.AddRange(ShellScenes.PicturesOf(scene));

        _shell.ClickOn(Cell(carousel, 2).button.gameObject);
        engine.Advance(2.5f);

        Assert.Equal(ShellScenes.CHALLENGE, SceneManager.activeScene.name);
        // The pictures of all announcements are joined in one list, so a repeated or additional
        // announcement would make it too long.
        Assert.Equal(ChallengeSceneBuilder.Pictures, coming);
    }

    [Fact]
    public void Pressing_the_centred_campaign_card_remembers_it_and_fades_into_the_game()
    {
        var carousel = ShowHome();

        // Card 1 is already in the centre after the start, so the press enters the game instead of
        // moving the carousel.
        _shell.ClickOn(Cell(carousel, 1).button.gameObject);
        // Checked before time advances: the index is stored and the transition is up as soon as
        // the click returns.
        Assert.Equal(1, Settings.GetInt(StoreKeys.HomeLastDataIndex, -1));
        Assert.True(_shell.overlay.imageTransition.gameObject.activeSelf);
        engine.Advance(1.2f);

        Assert.Equal(ShellScenes.GAME, SceneManager.activeScene.name);
    }

    [Fact]
    public void The_sound_switch_flips_the_stored_value_and_its_slash()
    {
        ShowHome();
        var home = _shell.Shown<HomeScene>().Single();
        // The mark is taken once and kept, because the swapper only switches it on and off; active
        // means the sound is off.
        var slash = home.buttonSound!.GetComponent<SpriteSwapper>()!.offMark!;
        Assert.False(slash.activeSelf);

        _shell.ClickOn(home.buttonSound.gameObject);
        Assert.Equal(0f, SoundSettings.Sound);
        Assert.True(slash.activeSelf);

        _shell.ClickOn(home.buttonSound.gameObject);
        Assert.Equal(1f, SoundSettings.Sound);
        Assert.False(slash.activeSelf);
    }

    [Fact]
    public void The_language_button_opens_the_settings_on_the_language_list()
    {
        ShowHome();
        var home = _shell.Shown<HomeScene>().Single();

        _shell.ClickOn(home.buttonLanguage!.gameObject);
        engine.Advance(0.3f);

        var settings = Assert.Single(_shell.Shown<PopupSettings>());
        // The popup goes straight to the language group, so its usual list of buttons must be
        // hidden and the headline must name the language.
        Assert.Same(settings.groupLanguage, settings.currentGroup);
        Assert.True(settings.groupLanguage.activeSelf);
        Assert.False(settings.listButtons.activeSelf);
        Assert.Equal(Localization.Get("language"), settings.textHeadline.textDisplay!.text);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(600, 800)]
    [InlineData(1024, 768)]
    public void The_backdrop_keeps_covering_the_window_when_it_changes_shape(int width, int height)
    {
        engine.ScreenWidth = 1280;
        engine.ScreenHeight = 800;
        ShowHome();
        engine.ScreenWidth = width;
        engine.ScreenHeight = height;
        // The window changes after the scene was laid out, and a single frame has to be enough for
        // the backdrop to follow.
        engine.StepFrame();

        var home = _shell.Shown<HomeScene>().Single();
        var visible = home.GetComponent<Canvas>()!.VisibleSize;
        var backdrop = home.transform.Find("Background")!.gameObject.GetComponent<SpriteRenderer>()!;
        // Covering is a lower bound on both sides: the picture may stick out in one direction, and
        // half a unit is allowed for rounding.
        Assert.True(backdrop.size.X >= visible.X - 0.5f && backdrop.size.Y >= visible.Y - 0.5f,
            $"the backdrop is {backdrop.size} in a window of {visible}");
    }
}
