using System.Diagnostics;
using System.Runtime.InteropServices;
using Glimmerpop.Desktop.Caching;
using Glimmerpop.Desktop.Audio.Synthesis;

namespace Glimmerpop.Desktop.Audio;

/// <summary>One synthesized sound, ready for the device: 16-bit interleaved stereo at 44.1 kHz.</summary>
public sealed class RenderedSound
{
    public RenderedSound(string name, Pcm pcm, bool loops) : this(name, pcm.ToInterleaved16(), loops) { }

    public RenderedSound(string name, ReadOnlyMemory<short> samples, bool loops)
    {
        Name = name;
        Loops = loops;
        Samples = samples;
    }

    public string Name { get; }
    public bool Loops { get; }
    /// <summary>Left and right samples, one after the other (an effect read from the cache is mapped from its file).</summary>
    public ReadOnlyMemory<short> Samples { get; }
    public int Frames => Samples.Length / 2;
    public double Seconds => (double)Frames / Dsp.SampleRate;

    /// <summary>The loudest sample as a fraction of full scale.</summary>
    public float Peak
    {
        get
        {
            int peak = 0;
            foreach (short s in Samples.Span) peak = Math.Max(peak, Math.Abs((int)s));
            return peak / 32768f;
        }
    }
}

/// <summary>
/// Every effect and music track of the game, synthesized at the first start and kept in the cache for the
/// next. The sounds are independent, so they are made side by side on all cores, the long music tracks first.
/// With a cache the music is kept there as WAV files that the device streams while a track plays, so a
/// later start never reads the tracks at all and no track is held in memory.
/// </summary>
public sealed class SoundBank
{
    SoundBank(Dictionary<string, RenderedSound> clips, Dictionary<string, RenderedSound> tracks, Dictionary<string, string> trackFiles, TimeSpan took)
    {
        Clips = clips;
        Tracks = tracks;
        TrackFiles = trackFiles;
        SynthesisTime = took;
    }

    public IReadOnlyDictionary<string, RenderedSound> Clips { get; }
    /// <summary>The music tracks held in memory: all of them without a cache, else any the cache could not keep.</summary>
    public IReadOnlyDictionary<string, RenderedSound> Tracks { get; }
    /// <summary>The music tracks kept as WAV files in the cache, by name: the path of each.</summary>
    public IReadOnlyDictionary<string, string> TrackFiles { get; }
    public TimeSpan SynthesisTime { get; }

    public static SoundBank Render() => Render(null);

    /// <summary>How many music tracks are synthesized side by side (each also spreads its notes over the cores).</summary>
    const int TracksAtOnce = 2;

    /// <summary>The cache entry of a music track: a plain WAV file, which the device opens itself.</summary>
    public static string TrackKey(string name) => Path.ChangeExtension(CacheFolder.KeyFor(name, name, "wav", Dsp.SampleRate), ".wav");

    static string ClipKey(string name) => CacheFolder.KeyFor(name, name, false, Dsp.SampleRate);

    /// <summary>Synthesizes one music track again and keeps it in the cache: its file, or none when it could not be kept.</summary>
    public static string? RemakeTrack(string name, CacheFolder cache)
    {
        if (MusicTracks.All.FirstOrDefault(t => t.Name == name) is not { } recipe) return null;
        var track = new RenderedSound(name, recipe.Render(), loops: true);
        return cache.WritePlain(TrackKey(name), WavFile.Encode(track.Samples.Span, channels: 2)) ? cache.FileOf(TrackKey(name)) : null;
    }

    /// <summary>Every sound, read from the cache where it holds it, else synthesized (and kept there).</summary>
    public static SoundBank Render(CacheFolder? cache)
    {
        var watch = Stopwatch.StartNew();
        // The sounds are independent: the effects are made side by side with the music tracks.
        var jobs = MusicTracks.All.Select(t => (t.Name, t.Render, loops: true))
            .Concat(SoundEffects.All.Select(e => (e.Name, e.Render, loops: false)))
            .ToArray();
        var results = new RenderedSound?[jobs.Length];
        var files = new string?[jobs.Length];
        var keys = jobs.Select(j => j.loops ? TrackKey(j.Name) : ClipKey(j.Name)).ToArray();
        void Make(int i)
        {
            var (name, render, loops) = jobs[i];
            if (loops && cache is not null)
            {
                files[i] = cache.FileOf(keys[i]);
                if (WavFile.IsWhole(files[i]!, channels: 2)) return;
                var track = new RenderedSound(name, render(), loops);
                if (!cache.WritePlain(keys[i], WavFile.Encode(track.Samples.Span, channels: 2)))
                {
                    files[i] = null;
                    results[i] = track;
                }
                // Each track passes through some 35 MB of its own on its way to the file.
                MemoryRelease.AfterMaking();
                return;
            }
            if (cache?.TryMapSamples(keys[i]) is { } kept)
            {
                results[i] = new RenderedSound(name, kept.Memory, loops);
                return;
            }
            results[i] = new RenderedSound(name, render(), loops);
            cache?.Write(keys[i], MemoryMarshal.AsBytes(results[i]!.Samples.Span));
        }
        int trackCount = MusicTracks.All.Count;
        // Only a few tracks at once: all eight side by side held a quarter of a gigabyte at the first start.
        Parallel.Invoke(
            () => Parallel.For(0, trackCount, new ParallelOptions { MaxDegreeOfParallelism = TracksAtOnce }, Make),
            () => Parallel.For(trackCount, jobs.Length, Make));
        cache?.KeepOnly(keys.ToHashSet());
        var made = results.OfType<RenderedSound>().ToArray();
        var clips = made.Where(r => !r.Loops).ToDictionary(r => r.Name);
        var tracks = made.Where(r => r.Loops).ToDictionary(r => r.Name);
        var trackFiles = Enumerable.Range(0, jobs.Length).Where(i => files[i] is not null).ToDictionary(i => jobs[i].Name, i => files[i]!);
        return new SoundBank(clips, tracks, trackFiles, watch.Elapsed);
    }
}
