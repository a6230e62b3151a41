using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Glimmerpop.WindowTests;

/// <summary>What one run of the game printed and how it ended.</summary>
public sealed record DesktopRunResult(int ExitCode, bool TimedOut, string Output);

/// <summary>
/// Runs the built desktop executable, or the showcase tool that scripts it, under a virtual X
/// server, in a throwaway home (whose ALSA configuration sends sound to a null device) with a
/// throwaway data folder.
/// </summary>
public static class DesktopRun
{
    /// <summary>The configuration these tests were built in; the executable is looked for in the same one.</summary>
    public static string Configuration =>
        typeof(DesktopRun).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "Configuration")?.Value ?? "Debug";

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Glimmerpop.sln"))) return dir.FullName;
        throw new InvalidOperationException($"no Glimmerpop.sln above {AppContext.BaseDirectory}");
    }

    /// <summary>The shipped game.</summary>
    public static string ExecutablePath() => BuiltProgram(Path.Combine("src", "Glimmerpop.Desktop"), "Glimmerpop.Desktop");

    /// <summary>The game scripted for pictures: popups, boosters, autoplayed moves, the tour.</summary>
    public static string ShowcasePath() => BuiltProgram(Path.Combine("tools", "Glimmerpop.Showcase"), "Glimmerpop.Showcase");

    /// <summary>The level bot, which writes the replays of its games.</summary>
    public static string LevelBotPath() => BuiltProgram(Path.Combine("tools", "Glimmerpop.LevelBot"), "Glimmerpop.LevelBot");

    static string BuiltProgram(string project, string name)
    {
        string folder = Path.Combine(RepositoryRoot(), project, "bin", Configuration, "net10.0");
        string exe = Path.Combine(folder, name);
        if (!File.Exists(exe))
            throw new FileNotFoundException(
                $"{name} is missing at {exe}; build it first " +
                $"(dotnet build -c {Configuration}, or ./test, which builds everything)", exe);
        return exe;
    }

    public static string XvfbRunPath()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, "xvfb-run");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException(
            "xvfb-run is not installed, so the window cannot be tested; install the Debian packages " +
            "xvfb, xauth and libgl1-mesa-dri (./test does this through tools/ensure-deps.sh test)");
    }

    /// <summary>The cache the runs share; a test that needs an empty one passes its own GLIMMERPOP_CACHE_DIR.</summary>
    public static string SharedCache { get; } = Path.Combine(Path.GetTempPath(), "glimmerpop-window-tests-cache");

    /// <summary>The ALSA set-up of the throwaway home: sound goes to a device that takes everything and plays nothing.</summary>
    public const string NullSound = "pcm.!default { type null }\n";

    /// <summary>Runs the shipped game.</summary>
    /// <param name="timeout">How long the run may take on a quiet machine; stretched while the machine is loaded.</param>
    /// <param name="screen">The virtual screen's size (the window can be no larger).</param>
    /// <param name="environment">Variables set for the game (a null value removes one).</param>
    /// <param name="asoundrc">The home's ALSA set-up.</param>
    /// <param name="display">False runs the game with no X server and no DISPLAY at all.</param>
    public static DesktopRunResult Run(IEnumerable<string> gameArguments, TimeSpan timeout, string screen = "1280x800",
        IReadOnlyDictionary<string, string?>? environment = null, string asoundrc = NullSound, bool display = true) =>
        Run(ExecutablePath(), gameArguments, timeout, screen, environment, asoundrc, display);

    /// <summary>Runs the showcase tool, which takes the game's flags and its own, in the same way.</summary>
    public static DesktopRunResult RunShowcase(IEnumerable<string> arguments, TimeSpan timeout, string screen = "1280x800",
        IReadOnlyDictionary<string, string?>? environment = null, string asoundrc = NullSound, bool display = true) =>
        Run(ShowcasePath(), arguments, timeout, screen, environment, asoundrc, display);

    /// <summary>Runs any built program of the game (<paramref name="exe"/>) in the same way.</summary>
    public static DesktopRunResult Run(string exe, IEnumerable<string> gameArguments, TimeSpan timeout, string screen = "1280x800",
        IReadOnlyDictionary<string, string?>? environment = null, string asoundrc = NullSound, bool display = true)
    {
        string home = Directory.CreateTempSubdirectory("glimmerpop-home-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(home, ".asoundrc"), asoundrc);
            // The run's temporary files stay in its own home, where no other run or clean-up on the
            // shared /tmp can remove or add to them while it goes on.
            string temporary = Directory.CreateDirectory(Path.Combine(home, "tmp")).FullName;

            // Through env, which hands the game the default handling of the interrupt and quit signals: a
            // test run started in the background of a script (as CI may start it) has them ignored, the
            // ignoring is inherited, and the game would then never hear a signal test's Ctrl-C.
            var start = new ProcessStartInfo("env")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
                UseShellExecute = false,
            };
            // With an authority file of its own xvfb-run makes no temporary folder, so its clean-up
            // cannot fail on one and end the run with its own status instead of the game's.
            string authority = Path.Combine(home, ".Xauthority");
            File.WriteAllText(authority, "");
            // What the X server and xauth say, kept in case the run ends with xvfb-run's status rather than the game's.
            string serverLog = Path.Combine(home, "xvfb.log");
            var prefix = display ? new[] { "-a", "-f", authority, "-e", serverLog, "-s", $"-screen 0 {screen}x24", exe } : [];
            start.ArgumentList.Add("--default-signal=INT,QUIT");
            start.ArgumentList.Add(display ? XvfbRunPath() : exe);
            foreach (var arg in prefix.Concat(gameArguments))
                start.ArgumentList.Add(arg);
            start.Environment["HOME"] = home;
            start.Environment["TMPDIR"] = temporary;
            start.Environment.Remove("XDG_DATA_HOME");
            start.Environment.Remove("GLIMMERPOP_DATA_DIR");
            // One picture and sound cache for every run of this build, so only the first run paints.
            start.Environment["GLIMMERPOP_CACHE_DIR"] = SharedCache;
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
            // The game's first language follows the system's locale; the pictures are judged in English.
            start.Environment.Remove("LC_ALL");
            start.Environment.Remove("LC_MESSAGES");
            start.Environment["LANG"] = "C.UTF-8";
            foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
                if (value is null) start.Environment.Remove(name);
                else start.Environment[name] = value;

            var result = RunToEnd(start, timeout);
            if (display && result.ExitCode != 0 && File.Exists(serverLog))
                result = result with { Output = result.Output + "--- what the X server and xauth said:\n" + File.ReadAllText(serverLog) };
            return result;
        }
        finally
        {
            try { Directory.Delete(home, recursive: true); } catch (IOException) { }
        }
    }

    public const int SIGTERM = 15, SIGINT = 2, SIGHUP = 1;

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    /// <summary>
    /// Sends <paramref name="signal"/> to the game that runs on <paramref name="dataDir"/> once
    /// <paramref name="ready"/> holds (asked five times a second), or once <paramref name="limit"/>
    /// has passed without it; true when a game was there to take it. Start it before the run: the
    /// run's own time-out ends a game that never gets the signal.
    /// </summary>
    public static Task<bool> SignalWhen(string dataDir, Func<bool> ready, int signal, TimeSpan limit) => Task.Run(async () =>
    {
        var until = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < until && !ready()) await Task.Delay(200);
        return GamePid(dataDir) is { } pid && kill(pid, signal) == 0;
    });

    /// <summary>The game's own process (not the xvfb-run around it), found by its data folder on the command line.</summary>
    static int? GamePid(string dataDir)
    {
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            string[] args;
            try
            {
                args = File.ReadAllText(Path.Combine(dir, "cmdline")).Split('\0');
            }
            catch (IOException) { continue; }
            catch (UnauthorizedAccessException) { continue; }
            if (args.Length > 0 && Path.GetFileName(args[0]) is "Glimmerpop.Desktop" or "Glimmerpop.Showcase" && args.Contains(dataDir)) return pid;
        }
        return null;
    }

    static DesktopRunResult RunToEnd(ProcessStartInfo start, TimeSpan timeout)
    {
        var output = new System.Text.StringBuilder();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.Start();
        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        bool finished = WaitPatiently(process, timeout);
        if (!finished)
        {
            // xvfb-run started an X server and the game below it: take the whole tree down.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        else
        {
            process.WaitForExit(); // lets the output readers drain
        }
        lock (output) return new DesktopRunResult(finished ? process.ExitCode : -1, !finished, output.ToString());
    }

    /// <summary>How many times slower than a quiet machine a loaded one may run a game before a run counts as hung.</summary>
    public const double MostPatience = 8;

    /// <summary>
    /// Waits for the process to end within <paramref name="timeout"/> of a quiet machine's time:
    /// while more threads want to run than there are processors, each second counts for less (the
    /// other programs' load, not the game, decides how fast a run goes then), down to
    /// 1 / <see cref="MostPatience"/>, so a hung run still ends.
    /// </summary>
    static bool WaitPatiently(Process process, TimeSpan timeout)
    {
        double quietSeconds = 0;
        long last = Stopwatch.GetTimestamp();
        while (!process.WaitForExit(TimeSpan.FromSeconds(1)))
        {
            long now = Stopwatch.GetTimestamp();
            quietSeconds += Stopwatch.GetElapsedTime(last, now).TotalSeconds / LoadPerProcessor();
            last = now;
            if (quietSeconds > timeout.TotalSeconds) return false;
        }
        return true;
    }

    /// <summary>The last minute's load for each processor, between 1 and <see cref="MostPatience"/>; 1 where the system does not say.</summary>
    static double LoadPerProcessor()
    {
        try
        {
            string first = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            return Math.Clamp(double.Parse(first, CultureInfo.InvariantCulture) / Environment.ProcessorCount, 1, MostPatience);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return 1;
        }
    }
}
