using System.Numerics;
using Glimmerpop.Economy;
using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>
/// The app's scenes and how each is built. The loading scene comes first (nothing loads it by
/// name); "Home", "Game" and "Challenge" are loaded by name. Every scene makes sure the
/// game-wide objects exist, so any scene can be the first one shown.
/// </summary>
public static class ShellScenes
{
    public const string LOADING = "Loading";
    public const string HOME = "Home";
    public const string GAME = "Game";
    public const string CHALLENGE = "Challenge";

    /// <summary>
    /// Builds the content of "Game" (the level map and the board); until it is set, the scene is
    /// a placeholder card with a way back.
    /// </summary>
    public static Action? buildGameScene { get => GameContext.Current.BuildGameScene; set => GameContext.Current.BuildGameScene = value; }

    /// <summary>Builds the content of "Challenge"; until it is set, a placeholder.</summary>
    public static Action? buildChallengeScene { get => GameContext.Current.BuildChallengeScene; set => GameContext.Current.BuildChallengeScene = value; }

    /// <summary>
    /// The big pictures a scene shows as it opens (the backdrops): made ready while the way there fades, so its
    /// first frame need not wait for them. The map opens on the page of the level played last.
    /// </summary>
    public static IReadOnlyList<string> PicturesOf(string scene) => scene switch
    {
        HOME => HomeScene.Pictures,
        GAME => [MapScenery.skyPicture(GameProgress.getLastCloud())],
        CHALLENGE => Challenge.ChallengeSceneBuilder.Pictures,
        _ => [],
    };

    public static void RegisterScenes()
    {
        SceneManager.AddScene(LOADING, BuildLoading);
        SceneManager.AddScene(HOME, BuildHome);
        SceneManager.AddScene(GAME, BuildGame);
        SceneManager.AddScene(CHALLENGE, BuildChallenge);
    }

    /// <summary>The start of a run: the scenes are known and the loading scene is shown.</summary>
    public static void StartGame()
    {
        RegisterScenes();
        SceneManager.LoadSceneImmediately(LOADING);
    }

    /// <summary>The objects every scene relies on: the root object of the run and the overlay.</summary>
    public static void EnsureGlobals()
    {
        if (GameSystem.instance is null) GameSystem.Create();
        if (CanvasGlobal.instance is null) CanvasGlobal.Create();
    }

    static void BuildLoading()
    {
        EnsureGlobals();
        var title = TitleScreen.Show();
        title.playOnClick = false;
        title.Prompt.text = Localization.Get("loading");
        title.gameObject.AddComponent<LoadingScene>();
    }

    static void BuildHome()
    {
        EnsureGlobals();
        HomeScene.Build();
    }

    static void BuildGame()
    {
        EnsureGlobals();
        if (buildGameScene is { } build)
        {
            build();
            return;
        }
        PlaceholderScreen.Create(GAME, Localization.Get("level_map"), onBack: () => SceneManager.LoadSceneAsync(HOME), backLeavesList: true);
    }

    static void BuildChallenge()
    {
        EnsureGlobals();
        if (buildChallengeScene is { } build)
        {
            build();
            return;
        }
        PlaceholderScreen.Create(CHALLENGE, Localization.Get("challenge"), onBack: () => SceneManager.LoadScene(HOME), backLeavesList: true);
    }
}
