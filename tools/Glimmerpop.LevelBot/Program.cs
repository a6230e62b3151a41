using System.Diagnostics;
using Glimmerpop.Level;
using Glimmerpop.Platform;

namespace Glimmerpop.LevelBot;

/// <summary>
/// Plays every level many times with a greedy player, headless on the virtual clock, and prints
/// per level how often it was won, the stars and the limit left:
///   Glimmerpop.LevelBot [--levels 1-30] [--runs 100] [--seed 1] [--jobs N] [--report FILE] [--assets DIR]
/// Each game is a game of its own on its own engine, so the games run side by side on threads of
/// this one process, one game at a time each.
/// </summary>
public static class Program
{
    const string Usage =
        "usage: Glimmerpop.LevelBot [--levels 1-30|3,5,7] [--runs N] [--seed S] [--jobs N] [--report FILE] [--raw FILE]\n" +
        "                           [--replays DIR [--replays-of lost|won|all]] [--assets DIR]\n" +
        "  --levels   which levels (default: every level file)\n" +
        "  --runs     games per level, seeds S, S+1, ... (default 100)\n" +
        "  --jobs     games played side by side, one a thread (default: one per core)\n" +
        "  --report   also write the table to FILE\n" +
        "  --raw      also write every game's line (level seed won stars score left moves deciding-score) to FILE\n" +
        "  --replays  write the replays of chosen games into DIR (levelL-seedS-RESULT.txt), to watch\n" +
        "             with ./play --replay FILE\n" +
        "  --replays-of  which games: lost (the default), won or all\n" +
        "  --assets   the folder holding Levels/ (default: the repository's assets)";

    public static int Main(string[] args)
    {
        if (!BotOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(Usage);
            return 0;
        }

        if (options.Assets is not null) Resources.DefaultAssetsFolder = options.Assets;
        var levels = options.Levels ?? Enumerable.Range(1, LevelManager.CountLevelFiles()).ToList();
        if (levels.Count == 0)
        {
            Console.Error.WriteLine("no level files found");
            return 1;
        }

        var watch = Stopwatch.StartNew();
        if (options.ReplaysDir is { } replays) Directory.CreateDirectory(replays);
        var results = WorkerPool.PlayAll(levels, options.Runs, options.Seed, options.Jobs, options.ReplaysDir, options.ReplaysOf);
        var table = BotReport.Write(levels, results, options, watch.Elapsed);
        Console.Write(table);
        if (options.ReportPath is { } path) File.WriteAllText(path, table);
        if (options.RawPath is { } raw)
            File.WriteAllLines(raw, results.Select(r => r.Error is null ? r.ToLine() : $"error {r.Level} {r.Seed} {r.Error}"));
        return results.Any(r => r.Error is not null) ? 1 : 0;
    }
}

/// <summary>The bot's command line.</summary>
public sealed record BotOptions
{
    public List<int>? Levels { get; init; }
    public int Runs { get; init; } = 100;
    public int Seed { get; init; } = 1;
    public int Jobs { get; init; } = Environment.ProcessorCount;
    public string? ReportPath { get; init; }
    /// <summary>Where to write every game's result line (level seed won stars score left moves deciding-score), for tuning.</summary>
    public string? RawPath { get; init; }
    public string? Assets { get; init; }
    /// <summary>Where to write the replays of the games <see cref="ReplaysOf"/> chooses, for watching why a level is hard.</summary>
    public string? ReplaysDir { get; init; }
    /// <summary>Which games' replays to write: "lost", "won" or "all".</summary>
    public string ReplaysOf { get; init; } = "lost";
    public bool ShowHelp { get; init; }

    public static bool TryParse(string[] args, out BotOptions options, out string error)
    {
        options = new BotOptions();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            if (name is "--help" or "-h")
            {
                options = options with { ShowHelp = true };
                continue;
            }
            if (i + 1 >= args.Length)
            {
                error = $"{name} needs a value";
                return false;
            }
            string value = args[++i];
            int number = int.TryParse(value, out var n) ? n : 0;
            switch (name)
            {
                case "--levels":
                    if (ParseLevels(value) is not { } levels)
                    {
                        error = $"--levels takes numbers and ranges such as 1-10,12, not '{value}'";
                        return false;
                    }
                    options = options with { Levels = levels };
                    break;
                case "--runs" when number >= 1: options = options with { Runs = number }; break;
                case "--seed" when int.TryParse(value, out _): options = options with { Seed = number }; break;
                case "--jobs" when number >= 1: options = options with { Jobs = number }; break;
                case "--report": options = options with { ReportPath = value }; break;
                case "--raw": options = options with { RawPath = value }; break;
                case "--assets": options = options with { Assets = value }; break;
                case "--replays": options = options with { ReplaysDir = value }; break;
                case "--replays-of" when value is "lost" or "won" or "all": options = options with { ReplaysOf = value }; break;
                default:
                    error = $"unknown option or bad value: {name} {value}";
                    return false;
            }
        }
        if (options.ReplaysOf != "lost" && options.ReplaysDir is null)
        {
            error = "--replays-of chooses the games --replays DIR writes, so it needs --replays";
            return false;
        }
        return true;
    }

    static List<int>? ParseLevels(string text)
    {
        var levels = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var ends = part.Split('-');
            if (ends.Length > 2 || !int.TryParse(ends[0], out int from) || from < 1) return null;
            int to = from;
            if (ends.Length == 2 && (!int.TryParse(ends[1], out to) || to < from)) return null;
            for (int l = from; l <= to; l++) if (!levels.Contains(l)) levels.Add(l);
        }
        return levels.Count > 0 ? levels : null;
    }
}
