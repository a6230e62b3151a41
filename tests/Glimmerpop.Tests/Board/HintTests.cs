using System.Numerics;
using Glimmerpop.Board;
using Glimmerpop.Level;
using Glimmerpop.Platform;

namespace Glimmerpop.Tests.Board;

public class HintTests
{
    // The only move: the red piece at (0, 1) slides right between the reds above and below (1, 1).
    const string MiddleOnly = "G R B Y\nR P G B\nY R O G";

    // The only move: the red piece in the last row moves up under the two reds of column 0 (row maxRows - 2).
    const string FromLastRowOnly = "R B Y\nR P O\nG Y B\nR O P";

    /// <summary>Every swap of two neighbouring plain pieces that makes a line, tried for real on the board.</summary>
    static List<(Item a, Item b)> AllLineSwaps(LevelManager s)
    {
        var swaps = new List<(Item, Item)>();
        for (int row = 0; row < s.maxRows; row++)
            for (int col = 0; col < s.maxCols; col++)
                foreach (var (dc, dr) in new[] { (1, 0), (0, 1) })
                {
                    if (s.GetSquare(col, row) is not { item: { } pa } a || s.GetSquare(col + dc, row + dr) is not { item: { } pb } b) continue;
                    (a.item, b.item) = (pb, pa);
                    bool line = a.FindMatchesAround().Count >= 3 || b.FindMatchesAround().Count >= 3;
                    (a.item, b.item) = (pa, pb);
                    if (line) swaps.Add((pa, pb));
                }
        return swaps;
    }

    static readonly Dictionary<string, Vector2> Directions = new() { ["up"] = AI.Up, ["down"] = AI.Down, ["left"] = AI.Left, ["right"] = AI.Right };

    /// <summary>A board with one move: the hint names the piece, its way, the square it goes to and the pieces it lines up ("col row" each).</summary>
    [Theory]
    // The middle piece pattern: the outside piece moves into the gap; the three neighbours in the order below, above, left.
    [InlineData(MiddleOnly, "0 1", "right", "1 1", "1 2, 1 0, 0 1")]
    // A line completed from the last row.
    [InlineData(FromLastRowOnly, "0 3", "up", "0 2", "0 3, 0 1, 0 0")]
    public void The_only_move_is_found_with_the_pieces_it_lines_up(string picture, string piece, string direction, string target, string items)
    {
        var f = BoardFixture.FromPicture(picture);
        Assert.Single(AllLineSwaps(f.Session));
        var move = AI.FindMove(f.Session)!;
        Square SquareAt(string place) => f.Square(int.Parse(place.Split(' ')[0]), int.Parse(place.Split(' ')[1]));
        Assert.Same(SquareAt(piece).item, move.piece);
        Assert.Equal(Directions[direction], move.direction);
        Assert.Same(SquareAt(target), move.target);
        Assert.Equal(items.Split(", ").Select(place => SquareAt(place).item), move.items);
    }

    [Theory]
    [InlineData("R B Y\nR P O\nG Y B\nwR O P")]   // the only piece that could move is under a wire
    [InlineData("Rh Bv G\nY P O\nG R B")]         // only two striped pieces side by side
    public void A_board_without_a_plain_line_to_make_is_stuck_and_reshuffled(string picture)
    {
        // Three colours, so that the new deal has a move and play goes on.
        var f = BoardFixture.FromPicture(picture, rules: new BoardFixture.Rules { HintSearch = true, Colors = 3 });
        var s = f.Session;
        Assert.Null(AI.FindMove(s));
        bool reshuffled = f.Engine.RunUntil(() => s.Level.transform.Find("Canvas/NoMoreMatches")!.gameObject.activeSelf, 60 * 3);
        Assert.True(reshuffled);
        Assert.Equal(GameState.RegenLevel, s.GameStatus);
        bool back = f.Engine.RunUntil(() => s.gameStatus == GameState.Playing && !s.dragBlocked, 60 * 5);
        Assert.True(back, $"{s.gameStatus} {s.dragBlocked}\n{f.Picture()}");
    }

    [Fact]
    public void On_a_quiet_board_the_hint_plays_on_the_three_pieces_two_seconds_after_rest_and_again_later()
    {
        var f = BoardFixture.FromPicture(MiddleOnly, rules: new BoardFixture.Rules { HintSearch = true });
        var s = f.Session;
        var ai = AI.THIS!;
        // Start from a board at rest, as the settle routine leaves it.
        ai.StopAllCoroutines();
        ai.StartCoroutine(ai.CheckPossibleCombines());
        f.Engine.Advance(1.9f);
        Assert.Equal(0, ai.TipsShown);
        f.Engine.Advance(0.2f);
        Assert.Equal(1, ai.TipsShown);
        Assert.Same(f.Piece(0, 1), ai.tipItem);
        Assert.Equal(AI.Right, ai.vDirection);
        Assert.All(ai.nextMoveItems!, p => Assert.Equal("tip", p.anim.CurrentState));
        f.Engine.Advance(2.1f);
        Assert.Equal(2, ai.TipsShown);
        Assert.Equal(GameState.Playing, s.gameStatus);
    }

    [Fact]
    public void A_move_within_the_hint_delay_cancels_the_hint()
    {
        var f = BoardFixture.FromPicture(MiddleOnly, rules: new BoardFixture.Rules { HintSearch = true });
        var s = f.Session;
        var ai = AI.THIS!;
        ai.StopAllCoroutines();
        ai.StartCoroutine(ai.CheckPossibleCombines());
        f.Engine.Advance(1.5f); // the search has found the move; its hint waits
        s.moveID++;
        s.dragBlocked = true;
        ai.allowShowTip = false; // what the settle routine does when a move begins
        f.Engine.Advance(0.7f);
        Assert.Equal(0, ai.TipsShown);
        Assert.Equal(0, ai.corCount);
    }
}
