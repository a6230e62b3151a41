/*
 * Runs each warm-up screen first on the test thread and then on a worker, and checks that a game
 * already under way is left unchanged. The engine, its roots, the settings keys, the back-press
 * listeners and two singletons are captured beforehand and compared afterwards. The fixture
 * belongs to one case, because xUnit builds the class anew for each row.
 */
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Tests.Shell;

public sealed class WarmUpTests : IDisposable
{
    readonly ShellFixture _shell = new();

    public void Dispose() => _shell.Dispose();

    Engine engine => _shell.engine;

    public static TheoryData<string> Screens => new() { "loading screen", "home" };

    static void WarmUpScreen(string screen)
    {
        if (screen == "home") WarmUp.Home(1280, 800);
        else WarmUp.LoadingScreen(1280, 800);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Warming_up_on_this_thread_or_a_worker_leaves_the_game_as_it_was(string screen)
    {
        ShellScenes.StartGame();
        engine.StepFrame();
        // ToList copies the contents at this moment; a live collection would change together with
        // the game, and the comparisons below would prove nothing.
        var roots = engine.Roots.ToList();
        var keys = Settings.Store.Keys.Order().ToList();
        var listeners = BackPressHandler.listeners.ToList();
        var (system, overlay) = (GameSystem.instance, CanvasGlobal.instance);

        WarmUpScreen(screen);
        var worker = new Thread(() => WarmUpScreen(screen));
        worker.Start();
        // Waits for the worker to end, so the checks below see everything it did.
        worker.Join();

        Assert.Same(engine, Engine.Current);
        Assert.Equal(roots, engine.Roots);
        Assert.Equal(keys, Settings.Store.Keys.Order());
        Assert.Equal(listeners, BackPressHandler.listeners);
        Assert.Same(system, GameSystem.instance);
        Assert.Same(overlay, CanvasGlobal.instance);
        Assert.Null(GlimmerpopUser.main);
        Assert.Empty(_shell.log.Errors);
        Assert.Empty(_shell.log.Warnings);
        // The loading screen goes on to the real home, untouched.
        Assert.True(engine.RunUntil(() => SceneManager.activeScene.name == ShellScenes.HOME, 120));
        Assert.Single(_shell.Shown<HomeScene>());
    }
}
