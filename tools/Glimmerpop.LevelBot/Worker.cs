/*
 * Plays games in child processes that talk to their parent over standard input and output, one
 * line each way per game. PlayAll fills a shared queue with level and seed pairs and runs several
 * tasks, each owning one process from StartWorker. A task sends a job and waits for its answer
 * before taking the next, so Worker.Run must write exactly one line for each line it reads.
 * Closing the input ends the worker's loop, and the gathered results are then sorted.
 */
using Glimmerpop.Level;
using Glimmerpop.Platform;

namespace Glimmerpop.LevelBot;

/// <summary>
/// One worker process: reads "level seed" lines, plays each game and answers with its result
/// line, until its input ends. Anything the game logs goes to the error stream, not the answers.
/// </summary>
public static class Worker
{
    public static int Run(string[] args)
    {
        int at = Array.IndexOf(args, "--assets");
        if (at >= 0 && at + 1 < args.Length) Resources.AssetsFolder = args[at + 1];
        // Shared with the log handler below, which adds to it while a game is being played.
        int errors = 0;
        Log.Written += (level, message) =>
        {
            if (level == LogLevel.Error) errors++;
            if (level >= LogLevel.Warning) Console.Error.WriteLine($"{level}: {message}");
        };

        string? line;
        while ((line = Console.In.ReadLine()) is not null)
        {
            var parts = line.Split(' ');
            if (parts.Length != 2 || !int.TryParse(parts[0], out int level) || !int.TryParse(parts[1], out int seed))
            {
                // Even a bad job gets an answer, since the pool would otherwise wait on its read
                // forever.
                Console.Out.WriteLine($"error unreadable job '{line}'");
                Console.Out.Flush();
                continue;
            }
            // Starts each game from zero, so that errors logged in one game don't fail the next.
            errors = 0;
            var result = LevelRun.Play(level, seed);
            string answer = result.Error is { } problem ? $"error {level} {seed} {problem}" : result.ToLine();
            // A game that reached its end still counts as failed if errors were logged on the way;
            // a problem reported by the game itself takes precedence.
            if (result.Error is null && errors > 0) answer = $"error {level} {seed} {errors} errors were logged";
            Console.Out.WriteLine(answer);
            Console.Out.Flush();
        }
        return 0;
    }
}

/// <summary>Keeps a few worker processes busy with the games to play and gathers their answers.</summary>
public static class WorkerPool
{
    public static List<RunResult> PlayAll(IReadOnlyList<int> levels, int runs, int firstSeed, int jobs, string? assets)
    {
        // Levels 1 and 2 with 3 runs from seed 5 give (1,5), (1,6), (1,7), (2,5), (2,6), (2,7).
        var queue = new System.Collections.Concurrent.ConcurrentQueue<(int level, int seed)>(
            levels.SelectMany(l => Enumerable.Range(firstSeed, runs).Select(s => (l, s))));
        var results = new System.Collections.Concurrent.ConcurrentBag<RunResult>();
        int total = queue.Count, done = 0;
        // No more processes start than there are games, and none at all for an empty queue.
        var workers = Enumerable.Range(0, Math.Min(jobs, total)).Select(_ => Task.Run(() =>
        {
            using var process = StartWorker(assets);
            while (queue.TryDequeue(out var job))
            {
                process.StandardInput.WriteLine($"{job.level} {job.seed}");
                process.StandardInput.Flush();
                string answer = process.StandardOutput.ReadLine() ?? "error the worker stopped";
                // An "error ..." line is not eight integers, so Parse returns null and the whole
                // line becomes the failure's text, filed under the job that was sent.
                results.Add(RunResult.Parse(answer) ?? RunResult.Failed(job.level, job.seed, answer));
                // The tasks share this counter; the atomic increment gives each game its own n, so
                // just one of them equals the total.
                int n = Interlocked.Increment(ref done);
                if (!Console.IsErrorRedirected && (n % 50 == 0 || n == total)) Console.Error.Write($"\r{n}/{total} games played");
            }
            // The worker's ReadLine then returns null and it exits; without this, WaitForExit
            // would never return.
            process.StandardInput.Close();
            process.WaitForExit();
        })).ToArray();
        Task.WaitAll(workers);
        if (!Console.IsErrorRedirected) Console.Error.WriteLine();
        // Answers arrive in whatever order the workers finish, so sorting makes the list's order
        // repeatable.
        return results.OrderBy(r => r.Level).ThenBy(r => r.Seed).ToList();
    }

    static System.Diagnostics.Process StartWorker(string? assets)
    {
        // The workers are this program, whoever started the pool (the bot itself or the benchmarks).
        string assembly = typeof(WorkerPool).Assembly.Location;
        // Dropping ".dll" gives the path of the native launcher built beside the assembly; where
        // that is absent, or on Windows, the dotnet command runs the assembly instead.
        string appHost = Path.ChangeExtension(assembly, null);
        bool hasAppHost = File.Exists(appHost) && !OperatingSystem.IsWindows();
        var start = new System.Diagnostics.ProcessStartInfo(hasAppHost ? appHost : "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = false,
            UseShellExecute = false,
        };
        // The dotnet command expects the assembly's path before the program's own arguments, so
        // this has to be added first.
        if (!hasAppHost) start.ArgumentList.Add(assembly);
        start.ArgumentList.Add("--worker");
        if (assets is not null)
        {
            start.ArgumentList.Add("--assets");
            start.ArgumentList.Add(assets);
        }
        return System.Diagnostics.Process.Start(start)!;
    }
}
