using System.Diagnostics;
using Glimmerpop.Desktop.Audio.Synthesis;

namespace Glimmerpop.Desktop.Audio;

/// <summary>One synthesized sound, ready for the device: 16-bit interleaved stereo at 44.1 kHz.</summary>
public sealed class RenderedSound
{
    public RenderedSound(string name, Pcm pcm, bool loops)
    {
        Name = name;
        Loops = loops;
        Samples = pcm.ToInterleaved16();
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
/// Every effect and music track of the game, synthesized at start-up. The sounds are independent, so they
/// are made side by side on all cores, the long music tracks first.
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

    public static SoundBank Render()
    {
        var watch = Stopwatch.StartNew();
        // The sounds are independent: all are made side by side, the long music tracks first (each also
        // spreads its own notes over the cores).
        var jobs = MusicTracks.All.Select(t => (t.Name, t.Render, loops: true))
            .Concat(SoundEffects.All.Select(e => (e.Name, e.Render, loops: false)))
            .ToArray();
        var results = new RenderedSound[jobs.Length];
        Parallel.For(0, jobs.Length, i => results[i] = new RenderedSound(jobs[i].Name, jobs[i].Render(), jobs[i].loops));
        var clips = results.Where(r => !r.Loops).ToDictionary(r => r.Name);
        var tracks = results.Where(r => r.Loops).ToDictionary(r => r.Name);
        return new SoundBank(clips, tracks, watch.Elapsed);
    }
}
