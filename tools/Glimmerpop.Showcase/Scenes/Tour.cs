using System.Collections;
using Glimmerpop.Board;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;
using Glimmerpop.Shell;

namespace Glimmerpop.Showcase;

/// <summary>
/// --tour DIR: the game plays itself from the loading screen to level 1 and back, pressing the
/// real buttons and dragging the real pieces with the engine's pointer, and photographs each step
/// into DIR (see <see cref="Steps"/>). A step that does not come within its time fails the run.
/// </summary>
public sealed class Tour(string folder) : ScriptedTour(folder, "tour", StepSeconds)
{
    /// <summary>The screenshots a tour leaves, in order, each saved as NAME.png.</summary>
    public static readonly IReadOnlyList<string> Steps =
    [
        "01-loading", "02-home", "03-map", "04-level-start", "05-tutorial", "06-first-move",
        "07-more-moves", "08-pause", "09-confirm-leave", "10-back-on-map",
    ];

    const float StepSeconds = 20;

    /// <summary>
    /// With --reshape: the window's shape for the pictures. Each screen opens at the window's own
    /// size; before its picture the window changes to this shape, the way a player resizes it or
    /// switches to full screen, and it changes back afterwards.
    /// </summary>
    public (int Width, int Height)? Reshape { get; init; }
    /// <summary>Resizes the real window (given by the host).</summary>
    public Action<int, int>? ResizeWindow { get; init; }

    /// <summary>The game starts as it always does, from the loading screen; the tour follows it.</summary>
    public override void Open(Engine engine)
    {
        ShellScenes.StartGame();
        Begin(engine);
    }

    protected override IEnumerator Script()
    {
        yield return Until("the loading screen", () => SceneManager.activeScene.name == ShellScenes.LOADING);
        yield return null;
        yield return Shot("01-loading");

        yield return Until("the home screen", () => SceneManager.activeScene.name == ShellScenes.HOME && !SceneManager.isLoading);
        yield return Wait(Settle);
        yield return Shot("02-home");
        var home = Find<HomeScene>().First();
        yield return Click(home.buttonPlay!.gameObject);

        yield return Until("the level map", () => LevelScrollView.instance is { isActiveAndEnabled: true } && !SceneManager.isLoading);
        yield return Wait(Settle);
        yield return Shot("03-map");
        var first = Find<CloudBehaviour>().First(c => c.levelNumber == 1);
        yield return Click(first.GetComponentsInChildren<Button>().First().gameObject);

        yield return Until("the start popup", () => Find<PopupStartGame>().Any());
        yield return Wait(Settle);
        yield return Shot("04-level-start");
        yield return Click(Find<PopupStartGame>().First().buttonPlay.gameObject);

        var session = LevelManager.Instance!;
        yield return Until("the tutorial", () => session.gameStatus == GameState.Playing &&
            session.tutorialManager?.GetComponent<TutorialManager>()?.tutorial.activeInHierarchy == true);
        yield return Wait(0.6f);
        yield return Shot("05-tutorial");

        yield return Move(session);
        yield return Shot("06-first-move");
        yield return Move(session);
        yield return Move(session);
        yield return Shot("07-more-moves");

        yield return Click(session.Level.transform.Find("Canvas/PauseButton")!.gameObject);
        yield return Until("the pause menu", () => Find<MenuPause>().Any());
        yield return Wait(Settle);
        yield return Shot("08-pause");
        yield return Click(Find<MenuPause>().First().buttonMap.gameObject);

        yield return Until("the question whether to leave", () => Find<BasicDialog>().Any());
        yield return Wait(Settle);
        yield return Shot("09-confirm-leave");
        yield return Click(Find<BasicDialog>().Last().buttonRight.gameObject);

        yield return Until("the level map again", () => session.gameStatus == GameState.Map && LevelScrollView.instance is { isActiveAndEnabled: true });
        yield return Wait(Settle);
        yield return Shot("10-back-on-map");
    }

    /// <summary>Drags the hinted move with the pointer and waits for the board to come to rest.</summary>
    IEnumerator Move(LevelManager session)
    {
        bool AtRest() => session.gameStatus == GameState.Playing && !session.dragBlocked && session.IsAllItemsFallDown();
        yield return Until("a board at rest", AtRest);
        var move = AI.FindMove(session);
        if (move is null)
        {
            Fail("the board has no move to play");
            yield break;
        }
        yield return PointerDrag.Drag(move.piece.square, move.target);
        yield return Wait(0.3f);
        yield return Until("the board to settle after the move", AtRest);
        yield return Wait(0.8f);
    }

    protected override IEnumerator Shot(string step)
    {
        var engine = Engine.Current;
        var size = (engine.ScreenWidth, engine.ScreenHeight);
        if (Reshape is { } shape && ResizeWindow is { } resize)
        {
            resize(shape.Width, shape.Height);
            yield return Until($"the window at {shape.Width} x {shape.Height}", () => (engine.ScreenWidth, engine.ScreenHeight) == shape);
            yield return Wait(0.3f);
        }
        yield return base.Shot(step);
        if (Reshape is not null && ResizeWindow is { } back)
        {
            back(size.ScreenWidth, size.ScreenHeight);
            yield return Until("the window back at its size", () => (engine.ScreenWidth, engine.ScreenHeight) == size);
            yield return null;
        }
    }
}
