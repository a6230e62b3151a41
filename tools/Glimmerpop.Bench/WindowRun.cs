using System.Diagnostics;
using System.Globalization;

namespace Glimmerpop.Bench;

/// <summary>
/// What one windowed run reported: seconds to the first frame and to home, the moment each step of the start-up
/// was done (from the process start) with the window thread's CPU seconds by then, and its memory figures in MB.
/// </summary>
public sealed record WindowReport(double? FirstFrame, double? HomeReady, IReadOnlyDictionary<string, (double at, double cpu)> Steps,
    IReadOnlyDictionary<string, double> Memory, bool Finished);

/// <summary>
/// Runs the game, or the bare raylib window beside it, under a virtual X server in a throwaway home (sound to
/// the null device) and reads the report lines it prints when GLIMMERPOP_BENCH_REPORT is set.
/// </summary>
public static class WindowRun
{
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Glimmerpop.sln"))) return dir.FullName;
        throw new InvalidOperationException($"no Glimmerpop.sln above {AppContext.BaseDirectory}");
    }

    /// <summary>The game as ./play runs it: the ahead-of-time build of tools/publish-game.sh.</summary>
    public static string Game => Path.Combine(RepositoryRoot(), "src/Glimmerpop.Desktop/bin/Release/ready-to-run/Glimmerpop.Desktop");
    public static string BareWindow => Built("tools/Glimmerpop.BareWindow", "Glimmerpop.BareWindow");
    /// <summary>
    /// The game with its scripted scenes (tour, autoplay), which the shipped program leaves out, built the way ./play
    /// builds the game (tools/publish-game.sh --showcase): just-in-time compiled it would hold other code than a player's game.
    /// </summary>
    public static string Showcase => Path.Combine(RepositoryRoot(), "tools/Glimmerpop.Showcase/bin/Release/ready-to-run/Glimmerpop.Showcase");

    static string Built(string project, string name) => Path.Combine(RepositoryRoot(), project, "bin", "Release", "net10.0", name);

    /// <summary>Whether the virtual X server can be started here (./bench needs the packages ./test installs).</summary>
    public static bool CanRun(TextWriter output)
    {
        bool found = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "xvfb-run")));
        if (!found) output.WriteLine("  skipped: xvfb-run is not installed (tools/ensure-deps.sh test installs it)");
        foreach (var exe in new[] { Game, BareWindow, Showcase })
            if (!File.Exists(exe))
            {
                output.WriteLine($"  skipped: {exe} is not built (./bench builds it)");
                found = false;
            }
        return found;
    }

    /// <param name="stopAtHome">End the run as soon as the home screen was reported ready.</param>
    /// <param name="cacheDir">The picture and sound cache to use (an empty folder makes the run paint everything).</param>
    public static WindowReport Run(string exe, IEnumerable<string> arguments, string cacheDir, bool stopAtHome, TimeSpan timeout)
    {
        string home = Directory.CreateTempSubdirectory("glimmerpop-bench-home-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
            var start = new ProcessStartInfo("xvfb-run") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x800x24", exe }.Concat(arguments)) start.ArgumentList.Add(a);
            start.Environment["HOME"] = home;
            start.Environment["GLIMMERPOP_BENCH_REPORT"] = "1";
            start.Environment["GLIMMERPOP_CACHE_DIR"] = cacheDir;
            start.Environment["GLIMMERPOP_DATA_DIR"] = Path.Combine(home, "data");
            start.Environment.Remove("XDG_DATA_HOME");

            double? first = null, homeReady = null;
            var memory = new Dictionary<string, double>();
            var steps = new Dictionary<string, (double at, double cpu)>();
            using var process = new Process { StartInfo = start };
            var reachedHome = new ManualResetEventSlim();
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not { } line || !line.StartsWith("glimmerpop-bench ", StringComparison.Ordinal)) return;
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                lock (memory)
                {
                    if (parts[1] == "first-frame") first = Number(parts[2]);
                    else if (parts[1] == "home-ready") { homeReady = Number(parts[2]); reachedHome.Set(); }
                    else if (parts[1] == "step" && parts.Length == 5) steps[parts[2]] = (Number(parts[3]), Number(parts[4]));
                    else if (parts[1] == "memory")
                        foreach (var pair in parts.Skip(2).Select(p => p.Split('=')).Where(p => p.Length == 2))
                            memory[pair[0]] = Number(pair[1]);
                }
            };
            process.OutputDataReceived += (_, _) => { };
            process.Start();
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var deadline = DateTime.UtcNow + timeout;
            bool finished = false;
            while (DateTime.UtcNow < deadline)
            {
                if (process.WaitForExit(100)) { finished = true; break; }
                if (stopAtHome && reachedHome.IsSet) break;
            }
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }
            else process.WaitForExit();
            lock (memory) return new WindowReport(first, homeReady, new Dictionary<string, (double at, double cpu)>(steps), new Dictionary<string, double>(memory), finished);
        }
        finally
        {
            try { Directory.Delete(home, recursive: true); } catch (IOException) { }
        }
    }

    static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);

    /// <summary>min / median / p99 of a few figures, in the unit given.</summary>
    public static string Spread(IReadOnlyList<double> values, string format, string unit)
    {
        if (values.Count == 0) return "no figures";
        var s = values.Order().ToArray();
        double p99 = s[Math.Min(s.Length - 1, (int)Math.Ceiling(s.Length * 0.99) - 1)];
        return $"min {s[0].ToString(format)} / median {Median(s).ToString(format)} / p99 {p99.ToString(format)} {unit} ({s.Length} runs)";
    }

    public static double Median(IReadOnlyList<double> values)
    {
        var s = values.Order().ToArray();
        return s.Length == 0 ? double.NaN : s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
