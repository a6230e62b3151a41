using System.Collections.Concurrent;
using Glimmerpop.Level;
using Glimmerpop.Platform;

namespace Glimmerpop.LevelBot;

/// <summary>
/// Plays the games on a few threads of this process, each game a game of its own (its own engine
/// and context), and gathers their results. A game whose run logged an error counts as gone wrong;
/// warnings and errors go to the error stream.
/// </summary>
public static class WorkerPool
{
    static readonly object ErrorStream = new();

    public static List<RunResult> PlayAll(IReadOnlyList<int> levels, int runs, int firstSeed, int jobs,
        string? replaysDir = null, string replaysOf = "lost")
    {
        var queue = new ConcurrentQueue<(int level, int seed)>(
            levels.SelectMany(l => Enumerable.Range(firstSeed, runs).Select(s => (l, s))));
        var results = new ConcurrentBag<RunResult>();
        int total = queue.Count, done = 0;
        var workers = Enumerable.Range(0, Math.Max(1, Math.Min(jobs, total))).Select(i => new Thread(() =>
        {
            // Each thread hears the log lines of its own games only.
            int thread = Environment.CurrentManagedThreadId;
            int errors = 0;
            void Heard(LogLevel level, string message)
            {
                if (Environment.CurrentManagedThreadId != thread) return;
                if (level == LogLevel.Error) errors++;
                if (level >= LogLevel.Warning) lock (ErrorStream) Console.Error.WriteLine($"{level}: {message}");
            }
            Log.Written += Heard;
            try
            {
                while (queue.TryDequeue(out var job))
                {
                    errors = 0;
                    var result = Play(job.level, job.seed, replaysDir, replaysOf);
                    if (result.Error is null && errors > 0) result = RunResult.Failed(job.level, job.seed, $"{errors} errors were logged");
                    results.Add(result);
                    int n = Interlocked.Increment(ref done);
                    if (!Console.IsErrorRedirected && (n % 50 == 0 || n == total)) lock (ErrorStream) Console.Error.Write($"\r{n}/{total} games played");
                }
            }
            finally
            {
                Log.Written -= Heard;
            }
        }) { Name = $"level bot {i + 1}", IsBackground = true }).ToList();
        foreach (var worker in workers) worker.Start();
        foreach (var worker in workers) worker.Join();
        if (!Console.IsErrorRedirected) Console.Error.WriteLine();
        return results.OrderBy(r => r.Level).ThenBy(r => r.Seed).ToList();
    }

    static RunResult Play(int level, int seed, string? replaysDir, string replaysOf)
    {
        try
        {
            Action<Replay>? keep = replaysDir is null ? null : replay =>
            {
                if (replaysOf != "all" && replay.End?.Result != (replaysOf == "won" ? ReplayEnd.Won : ReplayEnd.Lost)) return;
                string path = Path.Combine(replaysDir, $"level{level}-seed{seed}-{replay.End?.Result}.txt");
                try
                {
                    File.WriteAllText(path, replay.ToText());
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // The game was played all the same; only its replay is missing.
                    lock (ErrorStream) Console.Error.WriteLine($"Warning: the replay '{path}' could not be written: {e.Message}");
                }
            };
            return LevelRun.Play(level, seed, replay: keep);
        }
        catch (Exception e)
        {
            // One broken game must not take the others' threads down with it.
            return RunResult.Failed(level, seed, $"the game failed: {e.Message}");
        }
    }
}
