using System.Numerics;
using Glimmerpop.Desktop.Audio;
using Glimmerpop.Desktop.Caching;
using Glimmerpop.Desktop.Rendering;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Platform.Audio;
using Glimmerpop.Shell;
using Raylib_cs;

namespace Glimmerpop.Desktop;

/// <summary>
/// The native window around the engine: opens it, feeds the mouse and the back key in, steps the
/// engine by the real time each frame took and draws the screen tree.
/// </summary>
public static class DesktopHost
{
    const int DefaultWidth = 1280;
    const int DefaultHeight = 800;
    /// <summary>How finely the pictures are painted, in pixels per world unit.</summary>
    public const int PicturePixelsPerUnit = 128;

    /// <summary>Runs the game in its window; <paramref name="script"/>, when given, opens the first scene and drives the run instead of the player.</summary>
    public static int Run(DesktopOptions options, IScriptedRun? script = null)
    {
        var report = StartupReport.FromEnvironment();
        report?.Step("main");
        // Checked before raylib is touched: its window set-up crashes the process without a display.
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine($"Glimmerpop: {noDisplay}");
            return ExitCode.NoDisplay;
        }
        MemoryRelease.KeepLargeBlocksApart();
        if (!OpenDataFolder(options.DataDir)) return ExitCode.DataFolder;
        using var log = FileLog.Open(DataFolder.Current!);
        Log.InfoEnabled = true;
        Log.Info($"Glimmerpop starting; data folder '{DataFolder.Current}'");
        ReplayRun? replay = null;
        if (options.ReplayPath is { } replayPath)
        {
            replay = ReplayRun.Load(replayPath, options.Fast, out var unplayable);
            if (replay is null)
            {
                Console.Error.WriteLine($"Glimmerpop: {unplayable}");
                Log.Error(unplayable);
                return ExitCode.Replay;
            }
        }
        // The one game of this window: its store, chance, sound and pictures are this engine's.
        var engine = new Engine();
        // A replay plays on a store of its own: watching a game wins or costs the player nothing.
        if (replay is null) Settings.OpenIn(DataFolder.Current!);
        KeepReplays(engine, record: replay is null);
        if (options.Seed is { } seed)
        {
            GameRandom.Source = new SeededRandom(seed);
            Log.Info($"random source seeded with {seed}");
        }

        // Made on worker threads while the window opens: the loading screen's pictures and the faces, and on
        // the player's own start the loading screen's code run once ahead, so building it costs little then.
        var pictures = new PictureLoading(PicturePixelsPerUnit, CacheFolder.Open("pictures"), TitleScreen.Pictures);
        var faces = FontSet.Prepare();
        var (width, height) = options.WindowSize ?? (DefaultWidth, DefaultHeight);
        bool opensOnLoadingScreen = script is null && replay is null && options.Level is null;
        if (opensOnLoadingScreen) WarmUpWorker.Start("the loading screen", () => WarmUp.LoadingScreen(width, height));

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var windowCache = CacheFolder.Open("window");
        string? lastRenderer = AntiAliasing.LastRenderer(windowCache);
        var (smoothEdges, why) = AntiAliasing.Choose(Environment.GetEnvironmentVariable, lastRenderer);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(smoothEdges ? flags | ConfigFlags.Msaa4xHint : flags);
        Raylib.InitWindow(width, height, "Glimmerpop");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Glimmerpop: the window could not be opened on this display");
            Log.Error("the window could not be opened on this display");
            return ExitCode.NoDisplay;
        }
        report?.Step("window");
        string? rendererName = AntiAliasing.RendererName();
        Log.Info($"drawn by '{rendererName ?? "an unknown renderer"}'; anti-aliasing {(smoothEdges ? "on" : "off")} ({why})");
        AntiAliasing.Remember(windowCache, rendererName, lastRenderer);
        if (smoothEdges && AntiAliasing.IsSoftware(rendererName))
            Log.Info($"a software renderer draws this window: from the next start it opens without anti-aliasing, which makes each frame much cheaper");
        var outcome = new RunOutcome();
        using var signals = CloseSignals.Register();
        try
        {
            Raylib.SetWindowMinSize(DesktopOptions.MinWindowWidth, DesktopOptions.MinWindowHeight);
            Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a way out
            Raylib.SetTargetFPS(60);

            using var audio = new AudioDevice();
            audio.Open();
            SoundDevice.Current = RaylibAudioDevice.Open(audio.IsReady, audio.IsReady ? CacheFolder.Open("sounds") : null);
            report?.Step("audio");
            using var sounds = SoundDevice.Current as IDisposable; // freed before the device closes
            using var textures = new TextureStore();
            // The loading screen's own pictures and face first, so it is on the screen at once; the rest load behind it.
            pictures.UploadFirst(textures);
            report?.Step("first-pictures");
            using var fonts = new FontSet(faces);
            report?.Step("first-font");
            var loading = new StartupLoading(pictures, fonts);
            if (report is not null) loading.Loaded += () => report.Step("all-loaded");

            using var windowMode = new WindowMode(width, height);
            // A size asked for on the command line is a window of that size, whatever the stored choice.
            if (options.WindowSize is null) windowMode.Request(DisplaySettings.Mode);
            var renderer = new TreeRenderer(engine, textures, fonts);
            textures.Follow(LoadedPictures.Of(engine));
            engine.Draw = report is null ? renderer.Draw : report.Drawing(renderer.Draw);
            KeepScreenSize(engine);
            // The sound players live for the whole run (start-up will build them once it has a loading scene).
            UrlOpener.Current = SystemUrlOpener.FromEnvironment(); // the store links and the sign-in open in the browser
            SoundBase.Create();
            MusicBase.Create();

            // The "Game" scene is the level map with the board.
            ShellScenes.buildGameScene ??= () => GameSceneBuilder.Build(Engine.Current);
            ShellScenes.buildChallengeScene ??= () => GameSceneBuilder.Build(Engine.Current, new GameSceneOptions { Mode = GameMode.Competition });
            GameContext.Current.Sharer = new PictureFolderSharer(DataFolder.Current!);
            // Only the player's own start opens on the loading screen; every other first scene wants everything.
            if (!opensOnLoadingScreen) loading.Finish();
            if (script is not null)
            {
                script.Open(engine);
            }
            else if (replay is not null)
            {
                replay.Open(engine);
            }
            else if (options.Level is { } level)
            {
                // Straight to a level's board, ahead of the loading scene (scripted runs and level checks).
                Log.Info($"opening level {level}");
                GameSceneBuilder.Build(engine, new GameSceneOptions { Level = level });
            }
            else
            {
                ShellScenes.StartGame();
                // The loading screen leads to home: its backdrop is read while the loading screen shows, and its
                // code is run once ahead on a worker, so its first frame costs what any later one does.
                textures.Expect(HomeScene.Pictures);
                loading.WarmUpAfterFirstFrame(() => WarmUp.Home(width, height));
            }

            // A move that fades out first gives the next scene's backdrop time to be read.
            SceneManager.sceneComing += scene => textures.Expect(ShellScenes.PicturesOf(scene));
            SceneManager.sceneLoaded += scene => textures.SceneReplaced(ShellScenes.PicturesOf(scene.name));
            report?.Step("first-scene");
            if (report is not null)
                SceneManager.sceneLoaded += scene => { if (scene.name == ShellScenes.HOME) report.HomeBuilt(); };
            bool closedByPlayer = RunLoop(engine, renderer, windowMode, options, script, replay, outcome, report, signals, loading);
            // The last answers' save may still be on its way to the disk.
            engine.Settings.FinishBackgroundSaves();
            if (replay is { Matched: false })
                outcome.Fail(ExitCode.Replay, replay.Done ? $"the replay did not end as recorded: {replay.Difference}" : "the replay was not played to its end");
            if (closedByPlayer) LeaveLevelUnderWay();
            if (report is not null)
                StartupReport.TellMemory(textures.Bytes, (SoundDevice.Current as RaylibAudioDevice)?.LoadedBytes ?? 0);
            if (script?.Failure is { } failure) outcome.Fail(ExitCode.Script, $"the scripted run failed: {failure}");
        }
        catch (Exception e)
        {
            // Whatever escaped the engine's own guards: say so plainly, close the window, leave with a failure code.
            Console.Error.WriteLine($"Glimmerpop: the game stopped after a fault: {e.Message}");
            Log.Error($"the game stopped after a fault: {e}");
            return ExitCode.Fault;
        }
        finally
        {
            Raylib.CloseWindow();
            Log.Info("Glimmerpop closed");
        }
        return outcome.Code;
    }

    /// <summary>Typed characters first, then the game's keys (held keys repeat), then the wheel.</summary>
    static void FeedKeyboard(PointerInput input)
    {
        var typed = new System.Text.StringBuilder();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
        if (typed.Length > 0) input.TypeText(typed.ToString());
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        foreach (var (raylibKey, key) in GameKeys)
            if (Raylib.IsKeyPressed(raylibKey) || Raylib.IsKeyPressedRepeat(raylibKey))
                input.PressKey(key == Key.Tab && shift ? Key.BackTab : key);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.ScrollWheel(wheel);
    }

    static readonly (KeyboardKey, Key)[] GameKeys =
    [
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.One, Key.Digit1),
        (KeyboardKey.Two, Key.Digit2),
        (KeyboardKey.Three, Key.Digit3),
        (KeyboardKey.Four, Key.Digit4),
        (KeyboardKey.Kp1, Key.Digit1),
        (KeyboardKey.Kp2, Key.Digit2),
        (KeyboardKey.Kp3, Key.Digit3),
        (KeyboardKey.Kp4, Key.Digit4),
    ];

    static bool OpenDataFolder(string? flag)
    {
        var chosen = DataFolder.Resolve(flag);
        if (DataFolder.Prepare(chosen, out var error)) return true;

        bool explicitlyChosen = !string.IsNullOrWhiteSpace(flag) ||
            !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable));
        if (explicitlyChosen)
        {
            // The player named this folder; silently saving elsewhere would lose their progress later.
            Console.Error.WriteLine($"Glimmerpop: {error}");
            return false;
        }
        var fallback = Path.Combine(Path.GetTempPath(), DataFolder.FolderName);
        Console.Error.WriteLine($"Glimmerpop: {error}; using '{fallback}' for now");
        if (DataFolder.Prepare(fallback, out var fallbackError)) return true;
        Console.Error.WriteLine($"Glimmerpop: {fallbackError}");
        return false;
    }

    /// <summary>
    /// The window closed, or a signal asked the game to end: a level under way is given up as the
    /// pause menu gives it up, its life stored before the game goes, so closing is no way out of a loss.
    /// </summary>
    static void LeaveLevelUnderWay()
    {
        try
        {
            LevelManager.Instance?.leaveOnClose();
        }
        catch (Exception e)
        {
            Log.Error($"giving up the level under way at closing failed: {e}");
        }
    }

    /// <summary>Runs frames until the game is done; true when the player (the window or a signal) closed it.</summary>
    static bool RunLoop(Engine engine, TreeRenderer renderer, WindowMode windowMode, DesktopOptions options, IScriptedRun? script,
        ReplayRun? replay, RunOutcome outcome, StartupReport? report, CloseSignals signals, StartupLoading loading)
    {
        void SaveScreenshot(string path)
        {
            if (Screenshot.Save(path) is { } problem) outcome.Fail(ExitCode.Screenshot, problem);
        }

        var clock = new FrameTimer(options.FixedStep);
        var soundCheck = options.SoundCheck ? new SoundCheck() : null;
        int frames = 0;
        bool scripted = false;
        while (!Raylib.WindowShouldClose() && !Application.quitRequested && signals.Received is null)
        {
            windowMode.Update();
            KeepScreenSize(engine);
            if (script is not { HoldsPointer: true }) engine.Input.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
            if (Raylib.IsKeyPressed(KeyboardKey.Escape)) engine.Input.PressBack();
            FeedKeyboard(engine.Input);

            frames++;
            // A sound check still waiting for its sounds may hold the last frame back a little.
            bool last = options.Frames is { } limit && frames >= limit
                && (soundCheck is not { Done: false } || frames >= limit + SoundCheck.GraceFrames);

            Raylib.BeginDrawing();
            if (replay is not null) replay.Step(engine, clock.NextFrameTicks(), renderer.Draw);
            else engine.StepTicks(clock.NextFrameTicks());
            report?.SceneAsked(SceneManager.isLoading);
            if (script is not null)
                foreach (var picture in script.PicturesDue()) SaveScreenshot(picture);
            // A scripted run ends with its last picture; a replay with a frame limit once its end is shown.
            last |= script is { Finished: true } || (options.Frames is not null && replay is { EndShown: true });
            if (last && options.ScreenshotPath is { } path) SaveScreenshot(path);
            Raylib.EndDrawing();
            report?.FrameDrawn();
            // Once the frame is on the screen: the first one does not wait while the sounds are handed over.
            SoundDevice.Current.Update();
            loading.Step();
            soundCheck?.Step();

            scripted = last;
            if (scripted) break;
            // The level asked for on the command line cannot be played: there is nothing to run.
            if (options.Level is not null && LevelManager.Instance?.loadError is { } unusable)
            {
                outcome.Fail(ExitCode.Level, $"the level asked for cannot be played: {unusable}");
                scripted = true;
                break;
            }
        }
        Log.Info(!options.FixedStep
            ? $"{frames} frames in {engine.Clock.RealtimeSinceStartup:0.00} s"
            : $"{frames} frames in {clock.RealSeconds:0.00} s ({engine.Clock.RealtimeSinceStartup:0.00} s of game time)");
        if (signals.Received is { } signal) Log.Info($"{signal} received: the game closes");
        bool closedByPlayer = !scripted && !Application.quitRequested;
        soundCheck?.ReportUnfinished();
        if (soundCheck?.Failure is { } unheard) outcome.Fail(ExitCode.Sound, unheard);
        if (options.Frames is not null || script is { Finished: true }) return closedByPlayer;

        // Closed by the player: draw the final state once more so the picture can still be taken.
        if (options.ScreenshotPath is { } closingPath)
        {
            Raylib.BeginDrawing();
            renderer.Draw();
            SaveScreenshot(closingPath);
            Raylib.EndDrawing();
        }
        return closedByPlayer;
    }

    /// <summary>Resizes the open window, as a player dragging its edge would (for scripted runs that reshape it).</summary>
    public static void ResizeWindow(int width, int height) => Raylib.SetWindowSize(width, height);

    static void KeepScreenSize(Engine engine)
    {
        engine.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        engine.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
    }


    /// <summary>
    /// Every level the player plays gets a seed of its own and is recorded; the replays go to the
    /// data folder's replays/, the newest 50 kept. A replay being watched records nothing.
    /// </summary>
    static void KeepReplays(Engine engine, bool record)
    {
        var recorder = ReplayRecorder.Of(engine);
        recorder.SeedsEachLevel = true;
        // The frame timer gives whole 60 Hz frames; a stall is a few of them in one.
        recorder.OrdinaryFrameTicks = GameClock.FrameTicks60;
        recorder.Enabled = record;
        if (!record || DataFolder.Current is not { } folder) return;
        string replays = Path.Combine(folder, ReplayRecorder.FolderName);
        recorder.Finished += finished =>
        {
            if (ReplayRecorder.Write(finished, replays) is { } path) Log.Info($"the replay of level {finished.Level} is in '{path}'");
        };
    }
}
