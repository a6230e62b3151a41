/*
 * Checks how lines on a resting board are grouped and which special piece each group earns. No
 * swap is made: the pictures already hold their lines, and the tests call the combine manager or
 * the line search directly before any settle can clear them. GetCombine must run before combines
 * is read, since the two lists are matched by index.
 */
using Glimmerpop.Board;
using Glimmerpop.Level;

namespace Glimmerpop.Tests.Board;

public class MatchingTests
{
    /// <summary>
    /// Counts distinct pieces, so a piece that stands in both arms of a crossing counts once: an L
    /// of two lines of three gives 5, not 6.
    /// </summary>
    static List<(int distinct, ItemsTypes kind)> Combinations(string picture)
    {
        var f = BoardFixture.FromPicture(picture);
        return f.Session.combineManager.GetCombine()
            .Select((items, i) => (items.Distinct().Count(), f.Session.combineManager.combines[i].nextType))
            .ToList();
    }

    /// <summary>
    /// Groups may overlap. The H has 7 red pieces, yet gives one group of 5 and one of 7, while the
    /// two rows of the 2 x 3 stay separate lines of three. The last case expects no groups; its
    /// slice [..0] is an empty array of the right tuple type.
    /// </summary>
    public static TheoryData<string, string, (int, ItemsTypes)[]> Shapes => new()
    {
        { "L", "R Y P B\nR Y B G\nR R R Y\nG P G P", new[] { (5, ItemsTypes.PACKAGE) } },
        { "T", "R R R B\nY R Y G\nP R P Y\nG P G P", new[] { (5, ItemsTypes.PACKAGE) } },
        { "line of five", "R R R R R\nY P Y P Y\nB G B G B", new[] { (5, ItemsTypes.BOMB) } },
        { "line of six", "R R R R R R\nY P Y P Y P\nB G B G B G", new[] { (6, ItemsTypes.BOMB) } },
        { "2 x 3", "R R R B\nR R R G\nP Y P Y", new[] { (3, ItemsTypes.NONE), (3, ItemsTypes.NONE) } },
        { "H", "R Y R\nR R R\nR Y R", new[] { (5, ItemsTypes.PACKAGE), (7, ItemsTypes.BOMB) } },
        { "bomb and ingredient break lines", "R * R R\nY P Y P\nR 1 R G", new[] { (0, ItemsTypes.NONE) }[..0] },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Crossing_and_long_lines_make_the_special_piece_of_their_shape(string shape, string picture, (int, ItemsTypes)[] expected)
    {
        // SequenceEqual also fixes the order and the number of the groups, so an extra group fails
        // the case.
        Assert.True(expected.SequenceEqual(Combinations(picture)), shape);
    }

    /// <summary>
    /// A line of four that no move made (a cascade): one striped piece, held by one piece of the
    /// line chosen at random, its direction at random too. Over a few seeds both directions and
    /// several holders come up.
    /// </summary>
    [Fact]
    public void A_line_of_four_makes_a_striped_piece_of_either_direction_when_no_move_made_it()
    {
        var kinds = new HashSet<ItemsTypes>();
        var holders = new HashSet<int>();
        for (int seed = 1; seed <= 16; seed++)
        {
            var f = BoardFixture.FromPicture("R R R R\nY P Y P\nB G B G", seed);
            // With no dragged piece to go by, the manager has to choose the holder and the
            // direction itself.
            f.Session.lastDraggedItem = null;
            var combines = f.Session.combineManager.GetCombine().Select((items, i) => (items, f.Session.combineManager.combines[i].nextType)).ToList();
            Assert.True(combines.Count == 1, $"seed {seed}: {string.Join("; ", combines.Select(c => $"{c.nextType} {string.Join(",", c.items.Select(p => $"{p.square.col}/{p.square.row}:{p.COLOR}"))}"))}\n{BoardPicture.Of(f.Session)}");
            var kind = combines[0].nextType;
            Assert.True(kind.IsStriped(), $"seed {seed}: a line of four made {kind}");

            // GetCombine also marks the chosen piece on the board through nextType; exactly one
            // may carry the mark, and it must agree with the kind of the group.
            var marked = f.Pieces.Where(p => p.nextType != ItemsTypes.NONE).ToList();
            var holder = Assert.Single(marked);
            Assert.Equal(kind, holder.nextType);
            Assert.Equal((0, 0), (holder.square.row, holder.COLOR));   // one of the four red pieces of the line
            kinds.Add(kind);
            holders.Add(holder.square.col);
        }
        // Checked over the 16 seeds together, since a single seed shows just one direction and one
        // holder.
        Assert.Equal(new HashSet<ItemsTypes> { ItemsTypes.HORIZONTAL_STRIPPED, ItemsTypes.VERTICAL_STRIPPED }, kinds);
        Assert.True(holders.Count >= 2, $"the striped piece always went to column {string.Join(",", holders)}");
    }

    /// <summary>
    /// The search starts on the corner (0, 2), where a column and a row of three reds meet. It
    /// returns the column alone, so a caller that needs whole shapes cannot rely on one search from
    /// the corner.
    /// </summary>
    [Fact]
    public void The_line_search_returns_the_vertical_arm_of_an_L_only()
    {
        var f = BoardFixture.FromPicture("R Y P B\nR Y B G\nR R R Y\nG P G P");
        var line = f.Square(0, 2).FindMatchesAround();
        Assert.Equal(3, line.Count);
        Assert.All(line, p => Assert.Equal(0, p.square.col));
        Assert.Equal(2, f.Session.GetMatches().Count); // the horizontal arm is found from another start
    }
}
