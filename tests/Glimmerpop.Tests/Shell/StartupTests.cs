using Glimmerpop.Level;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Shell;
using Glimmerpop.Tests.Board;

namespace Glimmerpop.Tests.Shell;

public sealed class StartupTests : IDisposable
{
    readonly ShellFixture _shell = new();

    public void Dispose() => _shell.Dispose();

    Engine engine => _shell.engine;

    [Fact]
    public void The_loading_scene_builds_the_identity_and_reaches_home_after_its_waits()
    {
        _shell.engine.ScreenWidth = 2560;
        _shell.engine.ScreenHeight = 1280;
        ShellScenes.StartGame();
        Assert.Equal(ShellScenes.LOADING, SceneManager.activeScene.name);
        Assert.Equal(2560f, Device.expandedWidth);
        var system = GameSystem.instance!;
        var overlay = CanvasGlobal.instance!;

        Assert.True(engine.RunUntil(() => SceneManager.activeScene.name == ShellScenes.HOME, 120));

        // 0.1 s, 0.1 s and 0.5 s of waiting, then a background load of a frame.
        Assert.InRange(engine.Clock.RealtimeSinceStartup, 0.7f, 0.8f);
        Assert.NotNull(GlimmerpopUser.main);
        Assert.Same(system, GameSystem.instance);
        Assert.Same(overlay, CanvasGlobal.instance);
        Assert.Single(_shell.Shown<HomeScene>());
        Assert.Empty(_shell.Shown<LoadingScene>());
        Assert.Single(engine.Roots, r => r.IsAlive && r.GetComponent<Camera>() is not null);
    }

    [Fact]
    public void On_slow_frames_home_is_asked_for_on_the_first_frame_past_the_waits_and_shown_from_the_next()
    {
        // Frames of 0.04 s, as a loaded machine draws them: the loading screen begins in frame 1 (0.04 s), its
        // 0.7 s of waits are over at 0.74 s, in frame 19 (0.76 s), however late each single wait ended.
        const long frame = 240_000;
        ShellScenes.StartGame();
        var frames = new List<(int frame, bool asked, string scene)>();
        for (int i = 1; i <= 20; i++)
        {
            engine.StepTicks(frame);
            frames.Add((i, SceneManager.isLoading, SceneManager.activeScene.name));
        }

        Assert.Equal(18, frames.Count(f => !f.asked && f.scene == ShellScenes.LOADING));
        Assert.Equal((19, true, ShellScenes.LOADING), frames[18]);
        Assert.Equal((20, false, ShellScenes.HOME), frames[19]);
    }

    [Fact]
    public void Copies_of_the_run_objects_in_later_scenes_remove_themselves()
    {
        ShellScenes.StartGame();
        var system = GameSystem.instance!;
        var overlay = CanvasGlobal.instance!;

        var secondSystem = GameSystem.Create();
        var secondOverlay = CanvasGlobal.Create();
        engine.StepFrame();

        Assert.True(secondSystem.gameObject.IsDestroyed);
        Assert.True(secondOverlay.gameObject.IsDestroyed);
        Assert.Same(system, GameSystem.instance);
        Assert.Same(overlay, CanvasGlobal.instance);
    }

    [Fact]
    public void Play_fades_to_white_switches_to_the_game_behind_it_and_fades_back()
    {
        _shell.Show(ShellScenes.HOME);
        var image = CanvasGlobal.instance!.imageTransition;
        var home = _shell.Shown<HomeScene>().Single();
        engine.Advance(0.2f);

        _shell.ClickOn(home.buttonPlay!.gameObject);
        Assert.True(image.gameObject.activeSelf);
        engine.Advance(0.45f);
        Assert.Equal(ShellScenes.HOME, SceneManager.activeScene.name);
        Assert.InRange(image.color.a, 0.8f, 1f);

        engine.Advance(0.1f);
        Assert.Equal(ShellScenes.GAME, SceneManager.activeScene.name);
        Assert.True(image.gameObject.activeSelf); // still covering the new scene's first frames

        engine.Advance(0.6f);
        Assert.False(image.gameObject.activeSelf);
    }

    [Fact]
    public void The_game_scene_is_built_by_its_hook_once_the_board_provides_one()
    {
        bool built = false;
        ShellScenes.buildGameScene = () =>
        {
            built = true;
            new GameObject("Board");
        };

        _shell.Show(ShellScenes.GAME);

        Assert.True(built);
        Assert.NotNull(engine.Find("Board"));
        Assert.Empty(_shell.Shown<PlaceholderScreen>());
        Assert.NotNull(CanvasGlobal.instance);
    }

    [Fact]
    public void A_popup_open_during_a_scene_load_goes_with_the_overlay_kept()
    {
        _shell.Show(ShellScenes.HOME);
        CanvasGlobal.instance!.showDialogUnknownError();

        SceneManager.LoadScene(ShellScenes.CHALLENGE);
        engine.StepFrame();

        // The overlay is kept with what is on it; the dialog can still be answered there.
        Assert.Single(_shell.Shown<BasicDialog>());
        Assert.Equal(ShellScenes.CHALLENGE, SceneManager.activeScene.name);
    }

    [Fact]
    public void Loading_the_game_again_leaves_the_overlay_and_its_running_fade_alone()
    {
        // The real "Game" scene, whose settings holder is made anew at every load.
        GameRandom.Source = new SeededRandom(1); // the shell's engine is a fresh game already: only its chance is seeded
        ShellScenes.buildGameScene = () => GameSceneBuilder.Build(Engine.Current, new GameSceneOptions { HintSearch = false });
        _shell.Show(ShellScenes.HOME);
        var home = _shell.Shown<HomeScene>().Single();
        engine.Advance(0.2f);
        _shell.ClickOn(home.buttonPlay!.gameObject);
        engine.Advance(1.5f);
        Assert.Equal(ShellScenes.GAME, SceneManager.activeScene.name);
        var first = InitScript.Instance;
        Assert.NotNull(first);

        // Back home and into the game again: the fade that carries the player over must stay up.
        var overlay = CanvasGlobal.instance!;
        overlay.showTopGems();
        SceneManager.LoadScene(ShellScenes.HOME);
        engine.StepFrame();
        engine.StepFrame();
        home = _shell.Shown<HomeScene>().Single();
        _shell.ClickOn(home.buttonPlay!.gameObject);
        engine.Advance(0.55f);
        Assert.Equal(ShellScenes.GAME, SceneManager.activeScene.name);

        Assert.Same(first, InitScript.Instance);
        Assert.True(overlay.imageTransition.gameObject.activeSelf, "the fade was hidden by the new scene");
        Assert.True(overlay.topGems.gameObject.activeSelf, "the gem counter was hidden by the new scene");
        engine.Advance(0.6f);
        Assert.False(overlay.imageTransition.gameObject.activeSelf); // the fade still ends by itself
    }
}
