/*
 * Checks where a press of the back key goes: through BackPressHandler to the newest listener,
 * which says by its return value whether it is done and leaves the list. The first tests use
 * counting listeners, the later ones real scenes and popups from ShellFixture. The handler's list
 * is static and the tests count its entries, so they depend on starting without leftovers. Time is
 * advanced between steps because popups open and close over a while, though isClosing is set at
 * once.
 */
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Tests.Shell;

public sealed class BackPressTests : IDisposable
{
    readonly ShellFixture _shell = new();

    /// <summary>
    /// xUnit calls this after each test, which hands the clean-up of the shell to the fixture.
    /// </summary>
    public void Dispose() => _shell.Dispose();

    Engine engine => _shell.engine;
    CanvasGlobal overlay => _shell.overlay;
    void Show(string scene) => _shell.Show(scene);
    void PressBack() => _shell.PressBack();
    void ClickOn(GameObject target) => _shell.ClickOn(target);
    IEnumerable<T> Shown<T>() where T : class => _shell.Shown<T>();

    /// <summary>
    /// Counts its presses and gives a fixed answer: true means it is finished and is to be removed,
    /// false that it stays for the next press.
    /// </summary>
    sealed class Counter(bool done) : BackPressListener
    {
        public int presses;

        public bool onBackPress()
        {
            presses++;
            return done;
        }
    }

    [Fact]
    public void The_back_key_with_no_listener_does_nothing()
    {
        Show(ShellScenes.CHALLENGE);
        // Showing a scene may have registered listeners, so the list is emptied to get the case
        // with none.
        BackPressHandler.clear();

        PressBack();

        Assert.Empty(BackPressHandler.listeners);
        Assert.Empty(_shell.log.Errors);
        Assert.Equal(ShellScenes.CHALLENGE, SceneManager.activeScene.name);
    }

    [Fact]
    public void A_listener_added_twice_is_listed_once_and_told_once()
    {
        var listener = new Counter(done: false);
        BackPressHandler.addListener(listener);
        BackPressHandler.addListener(listener);

        BackPressHandler.dispatchBackPress();

        Assert.Single(BackPressHandler.listeners);
        Assert.Equal(1, listener.presses);
    }

    /// <summary>
    /// One press goes to one listener. The newest takes the first and leaves, and only then does
    /// the older one get the second and third, hence 1 and 2. If a press were passed on to
    /// everyone, the older one would count 3.
    /// </summary>
    [Fact]
    public void A_listener_that_is_done_leaves_and_one_that_is_not_stays()
    {
        var stays = new Counter(done: false);
        var leaves = new Counter(done: true);
        BackPressHandler.addListener(stays);
        BackPressHandler.addListener(leaves);

        BackPressHandler.dispatchBackPress();
        BackPressHandler.dispatchBackPress();
        BackPressHandler.dispatchBackPress();

        Assert.Equal((1, 2), (leaves.presses, stays.presses));
        Assert.Equal(new[] { stays }, BackPressHandler.listeners);
    }

    /// <summary>
    /// The popup takes the first press alone, so no question may appear yet. Once it has closed,
    /// the home scene is the only listener left and answers the next press with the quit dialog.
    /// </summary>
    [Fact]
    public void On_the_home_screen_a_popup_closes_first_and_the_next_press_asks_to_quit()
    {
        Show(ShellScenes.HOME);
        var popup = overlay.openPopupSettings();
        engine.Advance(0.5f);

        PressBack();
        Assert.True(popup.isClosing);
        Assert.Empty(Shown<BasicDialog>());
        // Long enough for the closing to finish, after which the popup's object must be gone.
        engine.Advance(0.6f);
        Assert.True(popup.gameObject.IsDestroyed);
        Assert.IsType<HomeScene>(BackPressHandler.listeners.Single());

        PressBack();
        var question = Assert.Single(Shown<BasicDialog>());
        Assert.Equal(Localization.Get("msg_quit_game"), question.textContent.text);
        Assert.Equal(2, BackPressHandler.listeners.Count); // the home screen stays under its question
        engine.Advance(0.5f);

        // The right button confirms quitting. The left one declines, as the next test shows.
        ClickOn(question.buttonRight.gameObject);
        Assert.True(Application.quitRequested);
    }

    [Fact]
    public void Declining_to_quit_closes_the_question_and_the_game_goes_on()
    {
        Show(ShellScenes.HOME);
        PressBack();
        var question = Shown<BasicDialog>().Single();
        engine.Advance(0.5f);

        ClickOn(question.buttonLeft.gameObject);
        engine.Advance(0.6f);

        Assert.False(Application.quitRequested);
        Assert.True(question.gameObject.IsDestroyed);
        Assert.IsType<HomeScene>(BackPressHandler.listeners.Single());
    }

    /// <summary>
    /// The question is now the newest listener, so the second press closes it before the home scene
    /// hears anything. The result has to equal a click on the left button.
    /// </summary>
    [Fact]
    public void The_back_key_on_the_quit_question_answers_no()
    {
        Show(ShellScenes.HOME);
        PressBack();
        var question = Shown<BasicDialog>().Single();
        engine.Advance(0.5f);

        PressBack();
        Assert.True(question.isClosing);
        engine.Advance(0.6f);

        Assert.False(Application.quitRequested);
        Assert.True(question.gameObject.IsDestroyed);
        Assert.IsType<HomeScene>(BackPressHandler.listeners.Single());
    }

    [Fact]
    public void The_back_key_reaches_the_newest_popup_first()
    {
        Show(ShellScenes.HOME);
        overlay.openPopupSpinWheel(); // still a placeholder
        overlay.showDialogUnknownError();
        var newer = Shown<BasicDialog>().Single();
        engine.Advance(0.5f);

        PressBack();
        Assert.True(newer.isClosing);
        Assert.False(Shown<PlaceholderPopup>().Single().isClosing);

        // No time passes between the two presses, so the dialog is still on its way out. It must
        // have given up its place in the list already for this press to reach the older popup.
        PressBack();
        // Holds whether the older popup is still closing or already gone, as All is true for an
        // empty sequence.
        Assert.True(Shown<PlaceholderPopup>().All(p => p.isClosing));
    }

    /// <summary>
    /// The press only starts the change of scene, so the old scene is still active right after it.
    /// The engine then runs until home has taken over, with a limit so that a load that never ends
    /// fails the test. The screen left behind must also be off the listener list.
    /// </summary>
    [Fact]
    public void The_back_key_on_the_placeholder_map_goes_home_in_the_background()
    {
        Show(ShellScenes.GAME);

        PressBack();
        Assert.Equal(ShellScenes.GAME, SceneManager.activeScene.name);

        Assert.True(engine.RunUntil(() => SceneManager.activeScene.name == ShellScenes.HOME, 5));
        Assert.Empty(BackPressHandler.listeners.OfType<PlaceholderScreen>());
    }
}
