/*
 * Plays levels through the keyboard and checks that the board answers as it does to the mouse.
 * PlayLevel runs a whole game with a greedy bot's choices and leaves it to the caller how each
 * swap is made, so the same game can be played by keys and by dragging. The other tests open a
 * level with OpenWithKeys and send single keys through Press, then read the BoardCursor and the
 * session. Score and boosters are shared static state, so results are read before another game is
 * opened.
 */
using Glimmerpop.Board;
using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.LevelBot;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;
using Glimmerpop.Shell;
using Glimmerpop.Tests.Board;

namespace Glimmerpop.Tests.Level;

public class KeyboardPlayTests
{
    /// <summary>Plays a whole level with the greedy bot's choices; each swap made by <paramref name="play"/>.</summary>
    static (HeadlessLevel game, int moves) PlayLevel(int level, int seed, Func<HeadlessLevel, Swap, bool> play)
    {
        BoardFixture.FreshGame(1); // the packaged level files
        var game = HeadlessLevel.Open(level, seed, out var error) ?? throw new Xunit.Sdk.XunitException(error);
        // The bot is seeded like the level, so two runs that keep the same board also get the same
        // choices.
        var player = new GreedyPlayer(seed);
        int moves = 0;
        // The cap stops a game that never gets decided; the caller sees this from the state of the
        // returned game.
        while (!game.IsDecided && moves < 200)
        {
            // The bot must choose on a board at rest. Settling can itself decide the level, for
            // example when the last cascade reaches the target, hence the second check before a
            // swap is chosen.
            Assert.True(game.Settle());
            if (game.IsDecided) break;
            var swap = player.Choose(game.Session, game.LegalSwaps()) ?? throw new Xunit.Sdk.XunitException("no legal swap");
            Assert.True(play(game, swap), $"move {moves + 1}, {swap}, was not taken");
            moves++;
        }
        return (game, moves);
    }

    [Fact]
    public void A_whole_level_is_won_through_the_keyboard_alone_and_ends_as_the_same_moves_made_by_dragging()
    {
        var (byKeys, keyMoves) = PlayLevel(2, seed: 3, (g, swap) => g.PlayByKeys(swap));
        Assert.True(byKeys.IsWon, $"the level ended {byKeys.State} after {keyMoves} moves");
        // Written down before the drag run starts, because that run replaces the static score and
        // closes this game.
        string keysEnd = $"{LevelManager.Score} {byKeys.Session.Limit}\n{BoardPicture.Of(byKeys.Session)}";
        Assert.Equal(0, UIEvents.Find(byKeys.Engine)!.IsPressing ? 1 : 0); // no pointer was used

        var (byDrag, dragMoves) = PlayLevel(2, seed: 3, (g, swap) => g.Play(swap));
        Assert.Equal(dragMoves, keyMoves);
        Assert.Equal($"{LevelManager.Score} {byDrag.Session.Limit}\n{BoardPicture.Of(byDrag.Session)}", keysEnd);
    }

    static (HeadlessLevel game, BoardCursor cursor) OpenWithKeys(int level = 2, int seed = 3)
    {
        BoardFixture.FreshGame(1);
        var game = HeadlessLevel.Open(level, seed, out var error, GameClock.FrameTicks60) ?? throw new Xunit.Sdk.XunitException(error);
        UIEvents.For(game.Engine).gameObject.SetActive(true);
        game.Settle();
        return (game, game.Session.gameObject.GetComponentInChildren<BoardCursor>()!);
    }

    /// <summary>
    /// Each key gets a frame of its own, so the same key twice in a row counts as two presses.
    /// Nothing waits for the board to settle; a test that needs that calls Settle or Advance.
    /// </summary>
    static void Press(HeadlessLevel game, params Key[] keys)
    {
        foreach (var key in keys)
        {
            game.Engine.Input.PressKey(key);
            game.Engine.StepFrame();
        }
    }

    [Fact]
    public void The_first_arrow_brings_the_cursor_to_the_middle_then_arrows_walk_it_and_stop_at_the_edges()
    {
        var (game, cursor) = OpenWithKeys();
        var s = game.Session;
        Assert.False(cursor.hasKeyboardFocus);

        Press(game, Key.Left);
        Assert.True(cursor.hasKeyboardFocus);
        // The first arrow only shows the cursor: Left does not move it off the middle column. On
        // an 8 x 8 board that is cell (4,4), and the Left and Up that follow lead to (3,3).
        Assert.Equal((s.maxCols / 2, s.maxRows / 2), cursor.cell);

        Press(game, Key.Left, Key.Up);
        Assert.Equal((s.maxCols / 2 - 1, s.maxRows / 2 - 1), cursor.cell);
        // More presses than there are rows, so the cursor is pushed against the top edge and has
        // to stay at row 0 without wrapping round.
        Press(game, Enumerable.Repeat(Key.Up, s.maxRows + 2).ToArray());
        Assert.Equal(0, cursor.cell.row);

        // A press of the mouse puts the keyboard away; the next key brings the cursor back where it was.
        game.Engine.Input.SetPointer(new System.Numerics.Vector2(5, 5), true);
        game.Engine.StepFrame();
        game.Engine.Input.SetPointer(new System.Numerics.Vector2(5, 5), false);
        game.Engine.StepFrame();
        Assert.False(cursor.hasKeyboardFocus);
        Press(game, Key.Down);
        Assert.True(cursor.hasKeyboardFocus);
        // Still row 0: the Down that brings the cursor back is used up by that and does not move
        // it to row 1.
        Assert.Equal(0, cursor.cell.row);
    }

    [Fact]
    public void Escape_puts_a_held_piece_down_instead_of_pausing_and_a_refused_swap_is_no_move()
    {
        var (game, cursor) = OpenWithKeys();
        var s = game.Session;
        // Up only brings the cursor to the middle; Space then picks up the piece there.
        Press(game, Key.Up, Key.Space);
        Assert.True(cursor.holding);

        game.Engine.Input.PressBack();
        game.Engine.StepFrame();
        Assert.False(cursor.holding);
        // Half a second leaves a pause menu time to appear, so finding none means that the key
        // press was spent on the held piece. The same wait below does find one.
        game.Engine.Advance(0.5f);
        Assert.Empty(game.Engine.Roots.SelectMany(r => r.GetComponentsInChildren<MenuPause>()));

        // Without a piece held, the back key pauses as before.
        game.Engine.Input.PressBack();
        game.Engine.StepFrame();
        game.Engine.Advance(0.5f);
        Assert.NotEmpty(game.Engine.Roots.SelectMany(r => r.GetComponentsInChildren<MenuPause>()));

        // A swap the board refuses costs no move, with the keyboard as with the mouse.
        var (fresh, _) = OpenWithKeys();
        // The refused swap is the first pair of side-by-side cells that both hold a piece and are
        // not in this set. Pairs with an empty cell are passed over, so the refusal concerns a
        // swap of two real pieces.
        var legal = fresh.LegalSwaps().ToHashSet();
        var refused = Enumerable.Range(0, fresh.Session.maxRows).SelectMany(r => Enumerable.Range(0, fresh.Session.maxCols - 1).Select(c => new Swap(c, r, c + 1, r)))
            .First(sw => fresh.Session.GetSquare(sw.Col, sw.Row)?.item is not null && fresh.Session.GetSquare(sw.ToCol, sw.ToRow)?.item is not null && !legal.Contains(sw));
        Assert.False(fresh.PlayByKeys(refused));
        Assert.Equal(0, fresh.Session.moveID);
    }

    [Fact]
    public void The_number_keys_arm_the_bar_in_order_and_Enter_fires_the_armed_bomb_at_the_cursor()
    {
        var (game, cursor) = OpenWithKeys();
        var s = game.Session;
        // Stock is set before the keys are pressed: two bombs, so that one used leaves a count of
        // 1 to check, and one swap.
        BoosterHelper.updateBooster(BoostType.Bomb, 2);
        BoosterHelper.updateBooster(BoostType.Swap, 1);

        Press(game, Key.Digit2);
        Assert.Equal(BoostType.Swap, s.ActivatedBoost.type);
        Press(game, Key.Digit2); // pressed again, it is put back
        Assert.Equal(BoostType.None, s.ActivatedBoost.type);

        Press(game, Key.Digit3);
        Assert.Equal(BoostType.Bomb, s.ActivatedBoost.type);
        Assert.True(cursor.hasKeyboardFocus); // the board takes the keyboard so that Enter aims the bomb

        Press(game, Key.Enter);
        // Firing disarms the booster as well as taking one from the stock.
        Assert.Equal(BoostType.None, s.ActivatedBoost.type);
        Assert.Equal(1, BoosterHelper.getBoosterCount(BoostType.Bomb));
        Assert.True(game.Settle());
        Assert.False(cursor.holding);
    }
}
