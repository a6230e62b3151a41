using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Glimmerpop.Desktop.Audio.Synthesis;
using Glimmerpop.Desktop.Caching;
using Glimmerpop.Platform;
using Glimmerpop.Platform.Audio;
using Raylib_cs;

namespace Glimmerpop.Desktop.Audio;

/// <summary>
/// The sound device through raylib. The sounds are synthesized on a background thread as the window
/// opens and handed to raylib on the main thread once ready (until then clips are not heard and a
/// requested track starts as soon as it exists). The clips are mixed by <see cref="ClipMixer"/> into one
/// stream (each has a few voices so it can overlap itself).
/// Only the track that plays is open: it streams from its WAV file in the cache (or, without a cache,
/// from a WAV in memory), which raylib loops without a gap.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Frames per streaming half-buffer: big enough that a slow frame does not starve the music.</summary>
    const int StreamBufferFrames = 8192;

    // Let go once the sounds are handed over, so the synthesized copies can be collected.
    Task<SoundBank>? _rendering;
    readonly ClipMixer _mixer = new();
    readonly Dictionary<string, int> _clips = new(StringComparer.Ordinal);
    EffectsStream? _effects;
    /// <summary>Where each track streams from: its file in the cache, or its samples when it has no file.</summary>
    readonly Dictionary<string, TrackSource> _trackSources = new(StringComparer.Ordinal);
    /// <summary>The stream of the track that plays; none while no music plays.</summary>
    Track? _playing;
    readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    bool _loaded;
    float _musicVolume = 1f;

    readonly CacheFolder? _cache;
    /// <summary>A track whose file went missing (another build's tidying, say), being made again.</summary>
    (string name, Task<string?> file)? _remaking;
    readonly HashSet<string> _remade = new(StringComparer.Ordinal);

    RaylibAudioDevice(CacheFolder? cache)
    {
        _cache = cache;
        _rendering = Task.Run(() => SoundBank.Render(cache));
    }

    /// <summary>
    /// The device to play through: raylib's when the sound device opened, else a silent one. Call after
    /// the sound device was opened; dispose before it is closed.
    /// </summary>
    public static IAudioDevice Open(bool deviceReady, CacheFolder? cache = null) =>
        deviceReady ? new RaylibAudioDevice(cache) : new SilentAudioDevice();

    public bool IsAvailable => true;

    /// <summary>Whether the synthesized sounds have been handed to the device (clips asked for before are not heard).</summary>
    public bool IsLoaded => _loaded;

    /// <summary>
    /// The bytes of sound held in memory for the device: the clips' samples and any track kept in memory. A clip
    /// mapped from the cache is not counted (the system brings in what is played), nor a streamed track (it holds
    /// only its small buffers).
    /// </summary>
    public long LoadedBytes { get; private set; }

    /// <summary>How many clips the device has started; the first is written to the log.</summary>
    public int ClipsPlayed { get; private set; }
    /// <summary>How many frames of clips the device has taken from the mixer: it moves on once a clip is heard.</summary>
    public long ClipFramesHeard => _mixer.FramesMixed;
    public string? PlayingMusic { get; private set; }
    /// <summary>How far into its loop the playing track has streamed, in seconds; 0 while none plays.</summary>
    public float MusicSecondsPlayed => _playing is { } track ? Raylib.GetMusicTimePlayed(track.Music) : 0;

    public void PlayClip(string clip, float volume)
    {
        if (!_loaded) return;
        if (!_clips.TryGetValue(clip, out int id))
        {
            if (_reportedMissing.Add(clip)) Log.Warning($"no sound is made for the clip '{clip}'");
            return;
        }
        _mixer.Play(id, Math.Clamp(volume, 0f, 1f));
        if (ClipsPlayed++ == 0) Log.Info($"first sound played: '{clip}'");
    }

    public void StopClip(string clip)
    {
        if (_clips.TryGetValue(clip, out int id)) _mixer.Stop(id);
    }

    public void SetClipVolume(string clip, float volume)
    {
        if (_clips.TryGetValue(clip, out int id)) _mixer.SetVolume(id, Math.Clamp(volume, 0f, 1f));
    }

    public void PlayMusic(string track, float volume)
    {
        StopMusic();
        PlayingMusic = track;
        _musicVolume = Math.Clamp(volume, 0f, 1f);
        if (_loaded) StartTrack(track);
    }

    public void StopMusic()
    {
        _playing?.Unload();
        _playing = null;
        PlayingMusic = null;
    }

    public void SetMusicVolume(float volume)
    {
        _musicVolume = Math.Clamp(volume, 0f, 1f);
        if (_playing is { } track) Raylib.SetMusicVolume(track.Music, _musicVolume);
    }

    public void Update()
    {
        if (!_loaded)
        {
            if (_rendering is { IsCompleted: false }) return;
            LoadAll();
            // The synthesized copies are raylib's now; ours are done with.
            MemoryRelease.AfterLoading();
            if (PlayingMusic is { } waiting) StartTrack(waiting);
        }
        if (EffectsStream.TakeFault() is { } fault) Log.Error($"the sound effects failed and are silent from now on: {fault}");
        if (_remaking is { file.IsCompleted: true } remade) Remade(remade.name, remade.file);
        if (_playing is { } track) Raylib.UpdateMusicStream(track.Music);
    }

    void Remade(string name, Task<string?> file)
    {
        _remaking = null;
        if (file is { IsCompletedSuccessfully: true, Result: { } path }) _trackSources[name] = new TrackSource(path, null);
        else Log.Warning($"the music track '{name}' could not be made again; it stays silent");
        if (PlayingMusic == name && _playing is null) StartTrack(name);
    }

    void StartTrack(string name)
    {
        if (!_trackSources.TryGetValue(name, out var source))
        {
            if (_reportedMissing.Add(name)) Log.Warning($"no music is made for the track '{name}'");
            return;
        }
        // Opened only now, and closed when the music stops: the other tracks take no memory meanwhile.
        _playing = source.File is { } file ? Track.Stream(name, file) : Track.Load(source.Samples!);
        if (_playing is not { } track)
        {
            // Made again once (on a worker), and started when it is there if it is still wanted.
            if (source.File is not null && _cache is { } cache && _remaking is null && _remade.Add(name))
                _remaking = (name, Task.Run(() => SoundBank.RemakeTrack(name, cache)));
            return;
        }
        Raylib.SetMusicVolume(track.Music, _musicVolume);
        Raylib.PlayMusicStream(track.Music);
    }

    void LoadAll()
    {
        _loaded = true;
        SoundBank bank;
        try
        {
            bank = _rendering!.Result;
        }
        catch (AggregateException e)
        {
            Log.Error($"the sounds could not be made; playing silently: {e.InnerException?.Message}");
            return;
        }
        finally
        {
            _rendering = null;
        }
        Log.Info($"{bank.Clips.Count} sound effects and {bank.Tracks.Count} music tracks synthesized in {bank.SynthesisTime.TotalMilliseconds:0} ms");
        foreach (var clip in bank.Clips.Values)
        {
            _clips[clip.Name] = _mixer.Add(clip.Samples);
            if (MemoryMarshal.TryGetArray(clip.Samples, out _)) LoadedBytes += clip.Samples.Length * sizeof(short);
            Resources.RegisterSound(clip.Name);
        }
        _effects = EffectsStream.Open(_mixer);
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        foreach (var (name, file) in bank.TrackFiles)
        {
            _trackSources[name] = new TrackSource(file, null);
            Resources.RegisterSound(name);
        }
        foreach (var track in bank.Tracks.Values)
        {
            _trackSources[track.Name] = new TrackSource(null, track);
            LoadedBytes += track.Samples.Length * sizeof(short);
            Resources.RegisterSound(track.Name);
        }
    }

    public void Dispose()
    {
        if (!_loaded)
        {
            try { _rendering?.Wait(); } catch (AggregateException) { } // nothing to free until it is done
        }
        StopMusic();
        _effects?.Close();
        _effects = null;
        _clips.Clear();
        _trackSources.Clear();
    }

    /// <summary>
    /// The stream the mixed clips reach the device by: raylib pulls it on the device's thread through a callback,
    /// which carries no state of its own, so the one mixer in use is kept where the callback finds it.
    /// </summary>
    sealed unsafe class EffectsStream
    {
        static volatile ClipMixer? s_mixing;
        static volatile string? s_fault;
        readonly AudioStream _stream;

        EffectsStream(AudioStream stream) => _stream = stream;

        public static EffectsStream? Open(ClipMixer mixer)
        {
            var stream = Raylib.LoadAudioStream(Dsp.SampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Log.Warning("the sound effects' stream could not be opened; effects stay silent");
                return null;
            }
            s_mixing = mixer;
            Raylib.SetAudioStreamCallback(stream, &Fill);
            Raylib.PlayAudioStream(stream);
            return new EffectsStream(stream);
        }

        /// <summary>What went wrong on the device's thread, once: the effects went silent.</summary>
        public static string? TakeFault()
        {
            var fault = s_fault;
            s_fault = null;
            return fault;
        }

        [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
        static void Fill(void* buffer, uint frames)
        {
            var output = new Span<float>(buffer, checked((int)frames * 2));
            try
            {
                if (s_mixing is { } mixer) mixer.Mix(output);
                else output.Clear();
            }
            catch (Exception e)
            {
                // Nothing may leave this thread: the effects go silent and the game's thread says why.
                s_mixing = null;
                s_fault = e.Message;
                output.Clear();
            }
        }

        public void Close()
        {
            // Once unloaded the device calls no more (it unloads under the lock its mixing takes).
            Raylib.UnloadAudioStream(_stream);
            s_mixing = null;
        }
    }

    readonly record struct TrackSource(string? File, RenderedSound? Samples);

    /// <summary>
    /// The music track that plays, streamed from its WAV file, or from a WAV in unmanaged memory that
    /// raylib reads in place while it plays (so the bytes stay put until the stream is unloaded).
    /// </summary>
    sealed unsafe class Track
    {
        readonly byte* _bytes; // null when streamed from a file

        Track(Music music, byte* bytes)
        {
            Music = music;
            _bytes = bytes;
        }

        public Music Music { get; }

        public static Track? Stream(string name, string file)
        {
            var music = Raylib.LoadMusicStream(file);
            if (!Raylib.IsMusicValid(music))
            {
                Log.Warning($"the music track '{name}' could not be streamed from '{file}'");
                return null;
            }
            music.Looping = true;
            return new Track(music, null);
        }

        public static Track? Load(RenderedSound track)
        {
            // Written straight into the memory raylib reads from, and freed when the track stops.
            int length = WavFile.LengthOf(track.Samples.Span);
            var bytes = (byte*)NativeMemory.Alloc((nuint)length);
            WavFile.Write(track.Samples.Span, channels: 2, new Span<byte>(bytes, length));
            var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
            var music = Raylib.LoadMusicStreamFromMemory(type, bytes, length);
            if (!Raylib.IsMusicValid(music))
            {
                NativeMemory.Free(bytes);
                Log.Warning($"the music track '{track.Name}' could not be handed to the sound device");
                return null;
            }
            music.Looping = true;
            return new Track(music, bytes);
        }

        public void Unload()
        {
            Raylib.UnloadMusicStream(Music);
            if (_bytes is not null) NativeMemory.Free(_bytes);
        }
    }
}
