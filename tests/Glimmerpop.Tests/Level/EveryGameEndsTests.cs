using System.Text;
using Glimmerpop.LevelBot;
using Glimmerpop.Platform;
using Glimmerpop.Tests.Board;

namespace Glimmerpop.Tests.Level;

/// <summary>
/// Whatever board a level file gives, a game on it comes to its end: every destroyed piece goes,
/// every settle ends, and a board on which no move can ever be made ends the level instead of
/// reshuffling for ever. Seeded bot games on the largest boards the format allows and on odd
/// files that the reader accepts.
/// </summary>
public class EveryGameEndsTests
{
    static LevelRunResult Play(string levelText, int seed)
    {
        BoardFixture.FreshGame(seed);
        Resources.TextOverride = name => name == "Levels/1" ? levelText : null;
        var result = LevelRun.Play(1, seed);
        return new LevelRunResult(result.Error, result.MovesPlayed);
    }

    public readonly record struct LevelRunResult(string? Error, int Moves);

    static string Plain(int cols, int rows, int colours, int moves) =>
        $"MODE 0\nSIZE {cols}/{rows}\nLIMIT 0/{moves}\nCOLOR LIMIT {colours}\nSTARS 100/200/300\n" +
        string.Concat(Enumerable.Range(0, rows).Select(_ => string.Join(' ', Enumerable.Repeat("10", cols)) + "\n"));

    [Theory]
    [InlineData(25, 25, 4, 1)]
    [InlineData(30, 30, 4, 2)]
    [InlineData(30, 30, 5, 3)]
    public void A_game_on_the_largest_boards_plays_to_its_end(int cols, int rows, int colours, int seed)
    {
        var result = Play(Plain(cols, rows, colours, moves: 8), seed);
        Assert.True(result.Error is null, $"seed {seed}: {result.Error} after {result.Moves} moves");
    }

    public static TheoryData<string, string> OddFiles => new()
    {
        // One column: only swaps up and down, a hole and a thriving block in it; timed.
        { "a column of one", "MODE 0\nSIZE 1/7\nLIMIT 1/10\nCOLOR LIMIT 5\nSTARS 456/561/1386\n10\n00\n50\n10\n57\n20\n10\n" },
        { "a row of one", "MODE 3\nSIZE 9/1\nLIMIT 0/8\nCOLOR LIMIT 6\nSTARS 10/20/30\n20 10 50 10 20 10 10 20 10\n" },
        { "a colour to collect that never comes", "MODE 1\nCOLLECT COUNT 10/0\nCOLLECT ITEMS 6/0\nSIZE 6/6\nLIMIT 0/6\nCOLOR LIMIT 3\nSTARS 10/20/30\n" +
            string.Concat(Enumerable.Repeat("10 10 10 10 10 10\n", 6)) },
        { "ingredients on a board of holes", "MODE 2\nCOLLECT COUNT 2/2\nCOLLECT ITEMS 1/2\nSIZE 5/5\nLIMIT 0/6\nCOLOR LIMIT 4\nSTARS 10/20/30\n" +
            "10 00 10 00 10\n10 10 10 10 10\n00 10 00 10 00\n10 10 10 10 10\n10 00 10 00 10\n" },
        { "thriving blocks everywhere", "MODE 0\nSIZE 6/6\nLIMIT 1/20\nCOLOR LIMIT 4\nSTARS 10/20/30\n" + string.Concat(Enumerable.Repeat("17 10 17 10 17 10\n", 6)) },
        { "wire and solid blocks", "MODE 3\nSIZE 7/5\nLIMIT 0/8\nCOLOR LIMIT 5\nSTARS 10/20/30\n" + string.Concat(Enumerable.Repeat("13 24 10 53 14 10 23\n", 5)) },
    };

    [Theory]
    [MemberData(nameof(OddFiles))]
    public void A_game_on_an_odd_level_file_plays_to_its_end(string why, string levelText)
    {
        for (int seed = 1; seed <= 3; seed++)
        {
            var result = Play(levelText, seed);
            Assert.True(result.Error is null, $"{why}, seed {seed}: {result.Error} after {result.Moves} moves");
        }
    }

    /// <summary>Boards of random sizes, cell codes and targets, as a careless editor might write them.</summary>
    static string RandomLevel(int n)
    {
        var r = new Random(n);
        int[] sides = { 1, 2, 3, 4, 5, 7, 9, 12, 17 };
        int cols = sides[r.Next(sides.Length)], rows = sides[r.Next(sides.Length)];
        int mode = r.Next(4);
        var text = new StringBuilder($"MODE {mode}\n");
        if (mode is 1 or 2) text.Append($"COLLECT COUNT {r.Next(0, 30)}/{r.Next(0, 30)}\nCOLLECT ITEMS {r.Next(0, 7)}/{r.Next(0, 7)}\n");
        text.Append($"SIZE {cols}/{rows}\nLIMIT {(r.Next(4) == 0 ? 1 : 0)}/{r.Next(3, 12)}\nCOLOR LIMIT {r.Next(3, 7)}\n");
        text.Append($"STARS {r.Next(0, 500)}/{r.Next(500, 900)}/{r.Next(900, 2000)}\n");
        int[] kinds = { 0, 1, 1, 1, 1, 1, 1, 2, 5 };
        for (int row = 0; row < rows; row++)
            text.Append(string.Join(' ', Enumerable.Range(0, cols).Select(_ => $"{kinds[r.Next(kinds.Length)]}{(r.Next(3) == 0 ? r.Next(8) : 0)}"))).Append('\n');
        return text.ToString();
    }

    [Fact]
    public void Games_on_random_odd_boards_all_play_to_their_end()
    {
        var stalled = new List<string>();
        int played = 0;
        for (int n = 100; n < 220; n++)
        {
            string text = RandomLevel(n);
            // A file the reader refuses names its level and line; that one is the reader's business.
            if (Play(text, n).Error is not { } error) played++;
            else if (!error.StartsWith("Level 1, line")) stalled.Add($"#{n}: {error}\n{text}");
        }
        Assert.True(stalled.Count == 0, string.Join("\n", stalled));
        Assert.True(played >= 20, $"only {played} of the random files were playable");
    }
}
