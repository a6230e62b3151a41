using System.Diagnostics;
using System.Runtime.InteropServices;
using Glimmerpop.Desktop.Caching;
using Glimmerpop.Desktop.Audio.Synthesis;

namespace Glimmerpop.Desktop.Audio;

/// <summary>One synthesized sound, ready for the device: 16-bit interleaved stereo at 44.1 kHz.</summary>
public sealed class RenderedSound
{
    public RenderedSound(string name, Pcm pcm, bool loops) : this(name, pcm.ToInterleaved16(), loops) { }

    public RenderedSound(string name, short[] samples, bool loops)
    {
        Name = name;
        Loops = loops;
        Samples = samples;
    }

    public string Name { get; }
    public bool Loops { get; }
    /// <summary>Left and right samples, one after the other.</summary>
    public short[] Samples { get; }
    public int Frames => Samples.Length / 2;
    public double Seconds => (double)Frames / Dsp.SampleRate;

    /// <summary>The loudest sample as a fraction of full scale.</summary>
    public float Peak
    {
        get
        {
            int peak = 0;
            foreach (short s in Samples) peak = Math.Max(peak, Math.Abs((int)s));
            return peak / 32768f;
        }
    }
}

/// <summary>
/// Every effect and music track of the game, synthesized at the first start and kept in the cache for the
/// next. The sounds are independent, so they are made side by side on all cores, the long music tracks first.
/// </summary>
public sealed class SoundBank
{
    SoundBank(Dictionary<string, RenderedSound> clips, Dictionary<string, RenderedSound> tracks, TimeSpan took)
    {
        Clips = clips;
        Tracks = tracks;
        SynthesisTime = took;
    }

    public IReadOnlyDictionary<string, RenderedSound> Clips { get; }
    public IReadOnlyDictionary<string, RenderedSound> Tracks { get; }
    public TimeSpan SynthesisTime { get; }

    public static SoundBank Render() => Render(null);

    /// <summary>Every sound, read from the cache where it holds it, else synthesized (and kept there).</summary>
    public static SoundBank Render(CacheFolder? cache)
    {
        var watch = Stopwatch.StartNew();
        // The sounds are independent: all are made side by side, the long music tracks first (each also
        // spreads its own notes over the cores).
        var jobs = MusicTracks.All.Select(t => (t.Name, t.Render, loops: true))
            .Concat(SoundEffects.All.Select(e => (e.Name, e.Render, loops: false)))
            .ToArray();
        var results = new RenderedSound[jobs.Length];
        var keys = jobs.Select(j => CacheFolder.KeyFor(j.Name, j.Name, j.loops, Dsp.SampleRate)).ToArray();
        Parallel.For(0, jobs.Length, i =>
        {
            var (name, render, loops) = jobs[i];
            if (cache?.TryReadSamples(keys[i]) is { } kept)
            {
                results[i] = new RenderedSound(name, kept, loops);
                return;
            }
            results[i] = new RenderedSound(name, render(), loops);
            cache?.Write(keys[i], MemoryMarshal.AsBytes(results[i].Samples.AsSpan()));
        });
        cache?.KeepOnly(keys.ToHashSet());
        var clips = results.Where(r => !r.Loops).ToDictionary(r => r.Name);
        var tracks = results.Where(r => r.Loops).ToDictionary(r => r.Name);
        return new SoundBank(clips, tracks, watch.Elapsed);
    }
}
