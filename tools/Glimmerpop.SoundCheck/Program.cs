using System.Diagnostics;
using Glimmerpop.Desktop.Audio;

namespace Glimmerpop.SoundCheck;

/// <summary>
/// Synthesizes every effect and music track, writes each as a WAV file into a folder and prints its
/// length, its peak level and, for the loops, how smoothly the end joins the beginning; then the time
/// the whole synthesis took (the same work the game does at start-up).
/// Usage: Glimmerpop.SoundCheck [folder] (default: ./sounds)
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var folder = Path.GetFullPath(args.Length > 0 ? args[0] : "sounds");
        Directory.CreateDirectory(folder);

        // The first run pays for loading and compiling; the second is what a warm start-up costs.
        var cold = SoundBank.Render();
        var bank = SoundBank.Render();
        var oneCore = Stopwatch.StartNew();
        var slowest = new List<(string name, double ms)>();
        foreach (var (name, render) in MusicTracks.All.Select(t => (t.Name, t.Render)).Concat(SoundEffects.All.Select(e => (e.Name, e.Render))))
        {
            long start = Stopwatch.GetTimestamp();
            render();
            slowest.Add((name, Stopwatch.GetElapsedTime(start).TotalMilliseconds));
        }
        oneCore.Stop();

        bool ok = true;
        Console.WriteLine($"{"sound",-24} {"seconds",8} {"peak dBFS",10}  seam");
        foreach (var sound in bank.Tracks.Values.Concat(bank.Clips.Values.OrderBy(c => c.Name, StringComparer.Ordinal)))
        {
            File.WriteAllBytes(Path.Combine(folder, sound.Name + ".wav"), WavFile.Encode(sound.Samples.Span, channels: 2));
            double peakDb = 20 * Math.Log10(Math.Max(sound.Peak, 1e-9));
            string seam = sound.Loops ? Seam(sound) : "";
            if (sound.Peak >= 1f) ok = false;
            Console.WriteLine($"{sound.Name,-24} {sound.Seconds,8:0.000} {peakDb,10:0.0}  {seam}");
        }
        Console.WriteLine($"{bank.Clips.Count} clips, {bank.Tracks.Count} tracks written to {folder}");
        Console.WriteLine($"synthesis: {cold.SynthesisTime.TotalMilliseconds:0} ms cold, {bank.SynthesisTime.TotalMilliseconds:0} ms warm " +
                          $"on {Environment.ProcessorCount} cores, {oneCore.ElapsedMilliseconds} ms one sound at a time");
        Console.WriteLine("slowest: " + string.Join(", ", slowest.OrderByDescending(x => x.ms).Take(8).Select(x => $"{x.name} {x.ms:0} ms")));
        return ok ? 0 : 1;
    }

    /// <summary>The jump from the last sample to the first, against the largest jump between neighbours inside the loop.</summary>
    static string Seam(RenderedSound track)
    {
        var s = track.Samples.Span;
        int frames = track.Frames;
        int largest = 0;
        for (int i = 2; i < s.Length; i++) largest = Math.Max(largest, Math.Abs(s[i] - s[i - 2]));
        int seam = Math.Max(Math.Abs(s[0] - s[2 * (frames - 1)]), Math.Abs(s[1] - s[2 * frames - 1]));
        return $"end->start step {seam} (largest step inside {largest})";
    }
}
