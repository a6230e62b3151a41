using System.Text.RegularExpressions;
using Glimmerpop.Platform;

namespace Glimmerpop.CheckLevels;

/// <summary>
/// Checks the campaign level files: each is read by the game's own level reader, then held to
/// the house rules for authored levels (<see cref="LevelRules"/>).
///   Glimmerpop.CheckLevels [FOLDER] [--table]
/// FOLDER defaults to the assets' Levels folder; --table prints the campaign table of the
/// levels' README from the files. Exits with 1 when any level breaks a rule.
/// </summary>
public static partial class Program
{
    [GeneratedRegex(@"^(\d+)\.txt$")]
    private static partial Regex LevelFileName();

    public static int Main(string[] args)
    {
        bool table = args.Contains("--table");
        var unknown = args.Where(a => a.StartsWith("--", StringComparison.Ordinal) && a != "--table").ToList();
        if (unknown.Count > 0)
        {
            Console.Error.WriteLine($"unknown option {unknown[0]}\nusage: Glimmerpop.CheckLevels [FOLDER] [--table]");
            return 2;
        }
        string? folder = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal))
            ?? (Resources.AssetsFolder is { } assets ? Path.Combine(assets, "Levels") : null);
        if (folder is null || !Directory.Exists(folder))
        {
            Console.Error.WriteLine($"no level folder {folder ?? "(no assets folder found)"}");
            return 2;
        }

        var files = Directory.GetFiles(folder)
            .Select(path => (Match: LevelFileName().Match(Path.GetFileName(path)), Path: path))
            .Where(f => f.Match.Success && int.TryParse(f.Match.Groups[1].Value, out _))
            .Select(f => (Number: int.Parse(f.Match.Groups[1].Value), f.Path))
            .OrderBy(f => f.Number)
            .ToList();
        int bad = 0;
        var numbers = files.Select(f => f.Number).ToList();
        if (!numbers.SequenceEqual(Enumerable.Range(1, files.Count)))
        {
            Console.WriteLine($"level numbers are not 1..{files.Count} without gaps: [{string.Join(", ", numbers)}]");
            bad++;
        }
        foreach (var (number, path) in files)
        {
            var report = LevelRules.Check(number, path);
            foreach (var problem in report.Problems) Console.WriteLine($"level {number}: {problem}");
            if (report.Problems.Count > 0) bad++;
            if (table && report.TableRow is { } row) Console.WriteLine(row);
        }
        Console.WriteLine($"{files.Count} level(s) checked, {bad} with problems");
        return bad > 0 ? 1 : 0;
    }
}
