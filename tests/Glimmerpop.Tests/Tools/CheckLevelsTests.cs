/*
 * Gives the level checker the text of packaged level 6, intact and then with one damage at a time.
 * The intact text must produce no problems and a table row; a damaged one must produce the
 * expected problem and no row. The damages are text replacements tied to the exact wording of that
 * file, so an edit to level 6 can require new patterns here.
 */
using System.Text;
using Glimmerpop.CheckLevels;
using Glimmerpop.Platform;

namespace Glimmerpop.Tests.Tools;

/// <summary>The level checker's authoring rules, on a real level file damaged one way at a time.</summary>
public class CheckLevelsTests
{
    static string Level6 => File.ReadAllText(Path.Combine(Resources.AssetsFolder!, "Levels", "6.txt"));

    /// <summary>
    /// The number 6 is passed in separately from the text and comes back in the table row and in
    /// the reader's message.
    /// </summary>
    static LevelReport Check(string text) => LevelRules.Check(6, Encoding.ASCII.GetBytes(text));

    [Fact]
    public void A_packaged_level_passes_and_gives_its_table_row()
    {
        var report = Check(Level6);
        Assert.Empty(report.Problems);
        // The row can be traced to the file's keys: LIMIT 0/13 gives 13 moves, COLOR LIMIT 4 gives
        // the 4, and STARS gives the three thresholds.
        Assert.Equal("| 6 | 8x8 | blocks (12 layers) | 13 moves | 4 | 1500/2500/3300 | blocks |", report.TableRow);
    }

    public static TheoryData<string, Func<string, string>, string> Damages => new()
    {
        { "a key twice", t => t.Replace("LIMIT 0/13\n", "LIMIT 0/13\nLIMIT 0/14\n"), "LIMIT appears twice" },
        { "a key after the board", t => t.Replace("STARS 1500/2500/3300\n", "") + "STARS 1500/2500/3300\n", "keys must all come before the grid rows" },
        { "a missing key", t => t.Replace("COLOR LIMIT 4\n", ""), "missing COLOR LIMIT" },
        { "windows line ends", t => t.Replace("\n", "\r\n"), "carriage returns in the file" },
        { "stray blanks", t => t.Replace("MODE 3", "MODE  3"), "line 1 has stray blanks" },
        { "no last line end", t => t.TrimEnd('\n'), "last line has no line end" },
        { "a code the game reads but builds as a plain cell", t => t.Replace("20 20 20 20 10 10\n10 10 10", "20 20 20 20 10 10\n11 10 10"), "token '11' is not a cell code this game builds" },
        { "a board too small", t => "MODE 3\nSIZE 3/3\nLIMIT 0/13\nCOLOR LIMIT 4\nSTARS 1500/2500/3300\n20 20 20\n10 10 10\n10 10 10\n", "board 3x3 outside 7..9" },
        { "falling star thresholds", t => t.Replace("1500/2500/3300", "1500/1400/3300"), "star thresholds must rise" },
        { "a blocks target without blocks", t => t.Replace(" 20", " 10"), "blocks target without block cells" },
        { "collect lines on a blocks target", t => t.Replace("MODE 3\n", "MODE 3\nCOLLECT COUNT 5/5\n"), "COLLECT lines on a target that does not use them" },
        { "a cell no piece reaches", t => t.Replace("10 10 10 10 10 10 10 10\n10 10 10 10 10 10 10 10\n10 10 20", "16 16 16 10 10 10 10 10\n10 10 10 10 10 10 10 10\n10 10 20"), "cell row 2 col 2 never receives a piece" },
        { "holes that cut the board", t => t.Replace("10 10 10 10 10 10 10 10\n10 10 20", "00 00 00 00 00 00 00 00\n10 10 20"), "holes cut the board into parts" },
        { "the reader refuses it", t => t.Replace("SIZE 8/8", "SIZE 8/9"), "the reader stops: Level 6, line 13: the board ends after 8 of the 9 rows" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_level_breaks_the_rule_it_breaks(string what, Func<string, string> damage, string expected)
    {
        var report = Check(damage(Level6));
        // One damage may break several rules, so it is enough that any problem contains the
        // phrase.
        Assert.True(report.Problems.Any(p => p.Contains(expected, StringComparison.Ordinal)),
            $"{what}: expected \"{expected}\" among: {string.Join("; ", report.Problems)}");
        Assert.Null(report.TableRow);
    }
}
