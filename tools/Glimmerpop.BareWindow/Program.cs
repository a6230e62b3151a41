using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Glimmerpop.BareWindow;

/// <summary>
/// The yardstick for the start-up and memory benchmarks: an empty raylib window opened with the game's
/// flags and the sound device, drawing a plain frame, reporting in the game's own report lines.
/// Usage: Glimmerpop.BareWindow [frames]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var start = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 1;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(GameWouldMultisample() ? flags | ConfigFlags.Msaa4xHint : flags);
        Raylib.InitWindow(1280, 800, "Bare window");
        if (!Raylib.IsWindowReady()) return 3;
        Raylib.InitAudioDevice();
        Raylib.SetTargetFPS(60);
        for (int frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkBlue);
            Raylib.DrawText("bare window", 20, 20, 20, Color.White);
            Raylib.EndDrawing();
            if (frame == 0) Tell("first-frame", (DateTime.UtcNow - start).TotalSeconds.ToString("0.000", CultureInfo.InvariantCulture));
        }
        Tell("memory", $"peak-rss={PeakResidentBytes() / 1048576.0:0.0} managed={GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0.0} textures=0 sounds=0");
        Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// The yardstick opens its window as the game would in the same cache: without multisampling where the
    /// game found itself drawn by a software renderer (it keeps the renderer's name in its cache for that).
    /// </summary>
    static bool GameWouldMultisample()
    {
        string? cache = Environment.GetEnvironmentVariable("GLIMMERPOP_CACHE_DIR");
        string file = Path.Combine(cache ?? "", "window", "renderer.txt");
        if (string.IsNullOrEmpty(cache) || !File.Exists(file)) return true;
        string renderer = File.ReadAllText(file);
        return !(renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
                 || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
                 || renderer.Contains("software", StringComparison.OrdinalIgnoreCase));
    }

    static void Tell(string what, string value) => Console.Error.WriteLine($"glimmerpop-bench {what} {value}");

    static long PeakResidentBytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
        return 0;
    }
}
