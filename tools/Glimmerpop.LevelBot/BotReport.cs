/*
 * Turns the results of played games into one plain-text table. Write takes the levels in the order
 * given, picks out each level's results, and sets their shares and means beside the target, limit
 * and star thresholds that Describe reads from the level's own text. Failed games are listed below
 * the table. The text is returned for the caller to print or save, while the timing goes straight
 * to the error stream.
 */
using System.Text;
using Glimmerpop.Level;
using Glimmerpop.Platform;

namespace Glimmerpop.LevelBot;

/// <summary>The table of the bot's games: one line per level.</summary>
public static class BotReport
{
    public const string RegenerateCommand = "./levelbot --report docs/level-bot-report.txt";

    public static string Write(IReadOnlyList<int> levels, IReadOnlyList<RunResult> results, BotOptions options, TimeSpan elapsed)
    {
        var sb = new StringBuilder();
        sb.AppendLine("Level bot report: a greedy player (best swap by what it clears at once, no look-ahead)");
        sb.AppendLine($"plays each level {options.Runs} times (seeds {options.Seed}..{options.Seed + options.Runs - 1}), headless on the virtual clock,");
        sb.AppendLine($"{LevelRun.ThinkSeconds:0.0} s of game time between moves on timed levels. Regenerate with:");
        sb.AppendLine($"    {RegenerateCommand}");
        sb.AppendLine();
        sb.AppendLine("level  target       limit      stars (1/2/3)      won   1*   2*   3*   left (mean)  score (mean)");
        foreach (int level in levels)
        {
            var runs = results.Where(r => r.Level == level).ToList();
            // Only these games feed the mean of the limit left; the shares and the mean score run
            // over all of the level's games, failed ones included.
            var wins = runs.Where(r => r.Won && r.Error is null).ToList();
            var (target, limit, stars) = Describe(level);
            // A failed game stays in the divisor, so one win, one loss and one failure give 33%. A
            // level without results shows "-" instead of dividing by zero.
            string Share(Func<RunResult, bool> f) => runs.Count == 0 ? "-" : $"{100.0 * runs.Count(f) / runs.Count:0}%";
            string left = wins.Count == 0 ? "-" : $"{wins.Average(r => r.LimitLeft):0.0}";
            string score = runs.Count == 0 ? "-" : $"{runs.Average(r => r.Score):0}";
            sb.AppendLine($"{level,5}  {target,-11}  {limit,-9}  {stars,-17}  {Share(r => r.Won),4}  {Share(r => r.Stars >= 1),4} " +
                $"{Share(r => r.Stars >= 2),4} {Share(r => r.Stars >= 3),4}   {left,10}  {score,12}");
        }
        var failed = results.Where(r => r.Error is not null).ToList();
        if (failed.Count > 0)
        {
            sb.AppendLine();
            sb.AppendLine($"{failed.Count} game(s) went wrong:");
            // The count above covers all failures, but only the first 20 are spelled out.
            foreach (var r in failed.Take(20)) sb.AppendLine($"  level {r.Level} seed {r.Seed}: {r.Error}");
        }
        sb.AppendLine();
        sb.AppendLine("won: share of games won; n*: share won with at least n stars (stars count the final score,");
        sb.AppendLine("after the moves left turn into striped pieces); left: moves or seconds left at the win.");
        // Time and worker count stay out of the returned text, so they don't make two reports of
        // the same games differ.
        Console.Error.WriteLine($"{results.Count} games in {elapsed.TotalSeconds:0.0} s with {options.Jobs} workers");
        return sb.ToString();
    }

    /// <summary>The level's target, limit and star thresholds, read from its file.</summary>
    static (string target, string limit, string stars) Describe(int level)
    {
        var text = Resources.LoadText("Levels/" + level) ?? "";
        // Takes the rest of the first line that starts with the key, or "" when there is none;
        // Trim also drops a carriage return left by the split.
        string Value(string key) => text.Split('\n').FirstOrDefault(l => l.StartsWith(key, StringComparison.Ordinal))?[key.Length..].Trim() ?? "";
        string target = Value("MODE") switch { "0" => "score", "1" => "collect", "2" => "ingredients", "3" => "blocks", var m => m };
        var limit = Value("LIMIT").Split('/');
        // "0/25" becomes "25 moves" and "1/60" becomes "60 s"; a missing or oddly shaped limit
        // shows "?".
        string limitText = limit.Length == 2 ? limit[1] + (limit[0] == "1" ? " s" : " moves") : "?";
        return (target, limitText, Value("STARS"));
    }
}
