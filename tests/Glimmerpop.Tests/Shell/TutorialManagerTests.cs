/*
 * Opens small boards with the hint search on and checks the first-move tutorial on level 1, then
 * the pause menu and the back key. The path under test starts with the board at rest: the hint
 * search finds a move, the tutorial manager lifts its pieces above a veil and a hand shows the
 * direction, and the player's first move hides it all and stores a flag. Tests wait with
 * WaitForHint before they judge whether the overlay is shown. Back-key handlers are static, so
 * they are cleared after each test.
 */
using System.Numerics;
using Glimmerpop.Board;
using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Shell;
using Glimmerpop.Tests.Board;
using Glimmerpop.Tests.Platform.UI;

namespace Glimmerpop.Tests.Shell;

public sealed class TutorialManagerTests : IDisposable
{
    // No lines of three; the first move the hint search finds goes to the left in the first board
    // and, in the second (the first mirrored over its diagonal), up.
    const string Board = "R Y P B\nY R B G\nR Y R B\nG P B G";
    /// <summary>
    /// In the first board the R at column 1, row 1 (from 0) can go left and complete three R in
    /// column 0; here the same R goes up and completes them in row 0.
    /// </summary>
    const string Transposed = "R Y R G\nY R Y P\nP B R B\nB G B G";

    static readonly BoardFixture.Rules WithHints = new() { HintSearch = true };

    public void Dispose() => BackPressHandler.clear();

    /// <summary>
    /// The flag is written in the callback given to the fixture, because the board is already open
    /// by the time FromPicture returns.
    /// </summary>
    static BoardFixture Open(string picture = Board, int level = 1, bool completedBefore = false) =>
        BoardFixture.FromPicture(picture, rules: WithHints, level: level,
            device: completedBefore ? () => Settings.SetInt(StoreKeys.TutorialShowed, 1) : null);

    static TutorialManager Manager(BoardFixture f) => f.Session.tutorialManager!.GetComponent<TutorialManager>()!;

    /// <summary>
    /// False as well when a parent of the overlay is switched off, not only the overlay itself.
    /// </summary>
    static bool OverlayShown(BoardFixture f) => Manager(f).tutorial.activeInHierarchy;

    /// <summary>Long enough for the hint search (a second of rest) to have found its move.</summary>
    static void WaitForHint(BoardFixture f) => f.Engine.Advance(2.5f);

    [Fact]
    public void A_fresh_install_shows_the_first_move_on_level_1_and_the_first_move_ends_it_for_good()
    {
        var f = Open();
        var manager = Manager(f);
        Assert.False(OverlayShown(f));
        WaitForHint(f);

        Assert.True(OverlayShown(f));
        var ai = AI.THIS!;
        // Compared as sets because the manager keeps the pieces in an order of its own, which is
        // checked further down.
        Assert.Equal(ai.nextMoveItems!.ToHashSet(), manager.items.ToHashSet());
        // The move's pieces and their cells are lifted above the veil; the rest of the board stays below it.
        foreach (var piece in manager.items)
        {
            Assert.Equal(TutorialManager.RaisedOrder + 2, piece.sprRenderer.sortingOrder);
            Assert.Equal(TutorialManager.RaisedOrder, piece.square.GetComponent<SpriteRenderer>()!.sortingOrder);
        }
        var other = f.Pieces.First(p => !manager.items.Contains(p));
        Assert.True(other.sprRenderer.sortingOrder < TutorialManager.VeilOrder);
        // Farthest from the first piece first.
        var first = ai.nextMoveItems![0].transform.position;
        var distances = manager.items.Select(p => Vector2.Distance(p.transform.position, first)).ToList();
        // The list must equal itself sorted by falling distance, which holds for pieces at equal
        // distances too.
        Assert.Equal(distances.OrderByDescending(d => d), distances);

        var move = AI.FindMove(f.Session)!;
        // Directions have Y pointing up while rows count downwards, so Y changes sign: a move up,
        // (0, 1), becomes a row step of -1.
        f.Swap(move.piece.square.col, move.piece.square.row, (int)move.direction.X, -(int)move.direction.Y);

        Assert.False(OverlayShown(f));
        Assert.Equal(1, Settings.GetInt(StoreKeys.TutorialShowed));
        Assert.True(TutorialManager.isTutorialShowed());
        Assert.All(f.Pieces, p => Assert.True(p.sprRenderer.sortingOrder < TutorialManager.VeilOrder));
        // A second rest brings the next hint, which must no longer bring the tutorial back.
        WaitForHint(f);
        Assert.False(OverlayShown(f));
    }

    [Fact]
    public void Replaying_level_1_in_the_same_run_shows_nothing()
    {
        var f = Open();
        WaitForHint(f);
        // Ends the tutorial without a move, so the board is unchanged when the level is opened
        // again.
        Manager(f).DisableTutorial();

        f.Session.gameStatus = GameState.Map;
        LevelManager.openingCloud = 1;
        f.Session.gameStatus = GameState.PrepareGame;
        // Gives the board up to 600 frames, ten seconds, to reach play again; hints are waited for
        // only from there.
        Assert.True(f.Engine.RunUntil(() => f.Session.gameStatus == GameState.Playing, 60 * 10));
        WaitForHint(f);
        Assert.True(AI.THIS!.TipsShown > 0);
        Assert.False(OverlayShown(f));
    }

    [Fact]
    public void After_it_was_completed_a_new_run_hides_the_tutorial_object_on_level_1()
    {
        var f = Open(completedBefore: true);
        WaitForHint(f);
        // Shows that a hint did come up; without this the test would also pass on a board where
        // the search found nothing.
        Assert.True(AI.THIS!.TipsShown > 0);
        Assert.False(f.Session.tutorialManager!.activeSelf);
        Assert.False(OverlayShown(f));
    }

    [Fact]
    public void Level_2_never_shows_the_tutorial_and_leaves_the_flag_unset()
    {
        var f = Open(level: 2);
        Assert.Equal(2, f.Session.currentLevel);
        WaitForHint(f);
        Assert.True(AI.THIS!.TipsShown > 0);
        Assert.False(OverlayShown(f));

        // A real match, the R going down between the two R of row 2, so it is the level and not a
        // failed move that leaves the flag at 0.
        f.Swap(1, 1, 0, 1);
        Assert.Equal(0, Settings.GetInt(StoreKeys.TutorialShowed));
    }

    /// <summary>
    /// The direction expected for each board, with Y pointing up: left for the first, up for its
    /// mirror image.
    /// </summary>
    [Theory]
    [InlineData(Board, -1f, 0f)]
    [InlineData(Transposed, 0f, 1f)]
    public void The_hand_slides_from_the_piece_to_move_one_square_in_the_hinted_direction_and_starts_over(
        string picture, float dx, float dy)
    {
        var f = Open(picture);
        WaitForHint(f);
        var ai = AI.THIS!;
        Assert.True(new Vector2(dx, dy) == ai.vDirection, $"the hint goes {ai.vDirection}");
        var hand = Manager(f).tutorial.GetComponentsInChildren<HandTutorial>().Single();
        var tip = ai.tipItem!.transform.position;
        // The square width is in the field's own units; the field's scale turns it into the world
        // units of the hand and the pieces.
        float square = f.Session.squareWidth * f.Session.GameField.transform.localScale.X;

        // Follow the fingertip through a pass: it leaves the piece along the direction and stops one square on.
        var path = new List<Vector2>();
        // Two seconds of frames, enough to hold the far end of a pass and the return to the piece.
        for (int i = 0; i < 120; i++)
        {
            path.Add(hand.FingertipPosition);
            f.Engine.StepFrame();
        }
        var farthest = path.MaxBy(p => Vector2.Distance(p, tip));
        Assert.True(Vector2.Distance(farthest, tip + ai.vDirection * square) < 0.02f, $"the hand went to {farthest}, the piece is at {tip}");
        Assert.All(path, p =>
        {
            var along = p - tip;
            // Never off the line from the piece in the move's direction, never behind the piece.
            Assert.True(MathF.Abs(along.X * dy - along.Y * dx) < 0.01f, $"the fingertip left the line at {p}");
            Assert.True(Vector2.Dot(along, ai.vDirection) > -0.01f);
        });
        // It starts over: back at the piece at least once after reaching the end.
        int end = path.IndexOf(farthest);
        // Looks only at the frames after the far end, so the start of the first pass cannot count
        // as the return.
        Assert.Contains(path.Skip(end + 1), p => Vector2.Distance(p, tip) < 0.1f);
    }

    [Fact]
    public void The_pause_button_and_the_back_key_on_the_board_open_the_pause_menu_and_the_back_key_resumes()
    {
        var f = Open();
        var s = f.Session;
        var button = s.Level.transform.Find("Canvas/PauseButton")!.gameObject;
        Click(f, button);
        f.Engine.Advance(0.6f);
        Assert.Equal(GameState.Pause, s.gameStatus);
        Assert.Single(Shown<MenuPause>(f));

        // The same key closes the menu while it is open and opens it during play, so each press is
        // followed by a wait and a look at the state.
        PressBack(f);
        f.Engine.Advance(0.8f);
        Assert.Equal(GameState.Playing, s.gameStatus);
        Assert.Empty(Shown<MenuPause>(f));

        PressBack(f);
        f.Engine.Advance(0.6f);
        Assert.Equal(GameState.Pause, s.gameStatus);
        Assert.Single(Shown<MenuPause>(f));
    }

    [Fact]
    public void The_back_key_outside_play_leaves_the_board_alone()
    {
        var f = Open();
        var s = f.Session;
        s.GameStatus = GameState.WaitForPopup; // the board sliding in: no entry action needed
        // Setting the state must not open a menu by itself, or the check after the key press would
        // say nothing about the key.
        Assert.Empty(Shown<MenuPause>(f));
        PressBack(f);
        f.Engine.Advance(0.6f);
        Assert.Empty(Shown<MenuPause>(f));
    }

    /// <summary>
    /// Leaves out objects already marked for destruction, so a menu on its way out does not count
    /// as shown.
    /// </summary>
    static IEnumerable<T> Shown<T>(BoardFixture f) where T : Behaviour =>
        f.Engine.Roots.Where(r => r.IsAlive).SelectMany(r => r.GetComponentsInChildren<T>()).Where(p => !p.gameObject.IsDestroying);

    static void Click(BoardFixture f, GameObject target) => f.Engine.ClickOn(target);

    static void PressBack(BoardFixture f)
    {
        f.Engine.Input.PressBack();
        // The press is only handled when a frame runs.
        f.Engine.StepFrame();
    }
}
