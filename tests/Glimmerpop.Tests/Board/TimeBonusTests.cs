/*
 * Measures the time bonus badge in screen pixels at two window sizes. The test plays swaps on a
 * timed board until a new piece carries a badge, then projects badge and piece through the main
 * camera to compare size and place. Screen size and bonus setting are put in place before the
 * first swap, because the badges come with the pieces that refill the board.
 */
using System.Numerics;
using Glimmerpop.Board;
using Glimmerpop.Level;
using Glimmerpop.Platform;

namespace Glimmerpop.Tests.Board;

public sealed class TimeBonusTests
{
    /// <summary>The clock's "+5" is drawn at 0.48 of the badge's height.</summary>
    const float SignShare = 0.48f;

    /// <summary>A board of nine by nine, as most levels have, and swaps on it that make a line.</summary>
    const string Picture = """
        Y G Y P P Y R Y R
        R B R Y P Y R R Y
        R Y Y P B B Y B R
        B R G Y R R Y G G
        P Y B R Y P G R P
        B P R B G R R B B
        B Y P B R Y R P Y
        G B P P Y G B Y P
        R R G G R G R Y B
        """;
    /// <summary>
    /// Each entry is a column, a row and a step. The first lifts the red at (7, 1) to (7, 0), which
    /// makes R R R in columns 6 to 8.
    /// </summary>
    static readonly (int col, int row, int dc, int dr)[] Swaps = [(7, 0, 0, 1), (2, 1, 1, 0), (3, 1, 0, 1), (5, 1, 1, 0), (7, 1, 1, 0), (8, 1, 0, 1)];

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void The_time_bonus_badge_reads_at_the_corner_of_its_piece(int width, int height)
    {
        var board = BoardFixture.FromPicture(Picture, rules: new BoardFixture.Rules { LimitType = LIMIT.TIME, Limit = 60 });
        board.Engine.ScreenWidth = width;
        board.Engine.ScreenHeight = height;
        board.Session.maxRandomItem5Secs = 2; // every other new piece carries one
        foreach (var (col, row, dc, dr) in Swaps)
        {
            if (Badges(board).Count > 0) break;
            board.Swap(col, row, dc, dr);
        }
        var badges = Badges(board);
        // The loop below would pass with nothing checked if no swap had produced a badge.
        Assert.NotEmpty(badges);

        var camera = Camera.main!;
        foreach (var (piece, badge) in badges)
        {
            float size = badge.gameObject.GetComponent<SpriteRenderer>()!.size.X * badge.lossyScale.X;
            var centre = camera.WorldToScreenPoint(badge.position);
            // Projecting two points one badge width apart turns the world size into pixels.
            float pixels = Vector2.Distance(centre, camera.WorldToScreenPoint(badge.position + new Vector2(size, 0)));
            // At a share of 0.48 a sign of 16 px needs a badge of at least 33.4 px.
            Assert.True(pixels * SignShare >= 16, $"the badge is {pixels:0} px across, its sign {pixels * SignShare:0} px high");
            // It keeps to the lower right of its piece and stays inside the piece's square.
            var middle = camera.WorldToScreenPoint(piece.transform.position);
            // Screen Y grows downwards here, so a larger Y means lower.
            Assert.True(centre.X > middle.X && centre.Y > middle.Y, $"badge at {centre}, piece at {middle}");
            float cell = Vector2.Distance(board.ScreenOf(0, 0), board.ScreenOf(1, 0));
            // The right edge may pass the cell's border by 2 px at most: with a 70 px cell and the
            // piece at 100, up to 137.
            Assert.True(centre.X + pixels / 2 <= middle.X + cell / 2 + 2, $"the badge ({centre.X:0} ± {pixels / 2:0}) reaches over the next square (piece {middle.X:0} ± {cell / 2:0})");
        }
    }

    static List<(Item piece, Transform badge)> Badges(BoardFixture board) =>
        board.Pieces.Select(p => (p, p.transform.Find("5sec"))).Where(x => x.Item2 is not null).Select(x => (x.p, x.Item2!)).ToList();
}
