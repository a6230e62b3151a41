namespace Glimmerpop.Desktop.Audio;

/// <summary>
/// Mixes the sound effects into one stream of float frames, straight from their 16-bit samples. raylib's own
/// sounds convert every clip to its mixing format at load, 32-bit floats, which held twice the memory of the
/// samples for the whole run; mixed here, each clip is held once, as it was made. The stream is pulled on the
/// sound device's thread while the game's thread starts and stops voices, so both sides take the same lock
/// (held for one short mix at a time).
/// </summary>
public sealed class ClipMixer
{
    /// <summary>How many copies of one clip may sound at once (a cascade of landings, say).</summary>
    public const int VoicesPerClip = 4;
    /// <summary>Voices over all clips; a clip started when all are busy takes the one that started longest ago.</summary>
    public const int MaxVoices = 32;
    const float FullScale = 32768f;

    readonly object _gate = new();
    readonly List<ReadOnlyMemory<short>> _clips = new();
    readonly Voice[] _voices = new Voice[MaxVoices];
    long _starts;

    public ClipMixer()
    {
        for (int i = 0; i < _voices.Length; i++) _voices[i].Clip = -1;
    }

    /// <summary>How many frames of clips the device has taken since the start (voices summed).</summary>
    public long FramesMixed { get; private set; }

    /// <summary>Adds a clip of interleaved stereo samples, held as given; returns its number.</summary>
    public int Add(ReadOnlyMemory<short> stereoSamples)
    {
        lock (_gate)
        {
            _clips.Add(stereoSamples);
            return _clips.Count - 1;
        }
    }

    /// <summary>Starts the clip from its beginning: on a free voice, else on the one of its own (or, with all voices busy, of any clip) that started longest ago.</summary>
    public void Play(int clip, float volume)
    {
        lock (_gate)
        {
            if (_clips[clip].Length < 2) return;
            int ownPlaying = 0, oldestOwn = -1, free = -1, oldest = 0;
            for (int i = 0; i < _voices.Length; i++)
            {
                ref var voice = ref _voices[i];
                if (voice.Clip < 0)
                {
                    if (free < 0) free = i;
                    continue;
                }
                if (voice.StartedAt < _voices[oldest].StartedAt || _voices[oldest].Clip < 0) oldest = i;
                if (voice.Clip != clip) continue;
                ownPlaying++;
                if (oldestOwn < 0 || voice.StartedAt < _voices[oldestOwn].StartedAt) oldestOwn = i;
            }
            int chosen = ownPlaying >= VoicesPerClip ? oldestOwn : free >= 0 ? free : oldest;
            _voices[chosen] = new Voice { Clip = clip, Frame = 0, Volume = volume, StartedAt = ++_starts };
        }
    }

    /// <summary>Silences every voice of the clip.</summary>
    public void Stop(int clip)
    {
        lock (_gate)
        {
            for (int i = 0; i < _voices.Length; i++)
                if (_voices[i].Clip == clip) _voices[i].Clip = -1;
        }
    }

    /// <summary>Changes the volume of the clip's voices that sound now.</summary>
    public void SetVolume(int clip, float volume)
    {
        lock (_gate)
        {
            for (int i = 0; i < _voices.Length; i++)
                if (_voices[i].Clip == clip) _voices[i].Volume = volume;
        }
    }

    /// <summary>Whether any voice of the clip sounds.</summary>
    public bool IsPlaying(int clip)
    {
        lock (_gate)
        {
            foreach (var voice in _voices)
                if (voice.Clip == clip) return true;
            return false;
        }
    }

    /// <summary>Fills <paramref name="frames"/> (interleaved stereo floats) with every voice's next frames; a voice that reaches its clip's end is freed.</summary>
    public void Mix(Span<float> frames)
    {
        frames.Clear();
        int count = frames.Length / 2;
        lock (_gate)
        {
            for (int v = 0; v < _voices.Length; v++)
            {
                ref var voice = ref _voices[v];
                if (voice.Clip < 0) continue;
                var samples = _clips[voice.Clip];
                int n = Math.Min(count, samples.Length / 2 - voice.Frame);
                float gain = voice.Volume / FullScale;
                var from = samples.Span.Slice(voice.Frame * 2, n * 2);
                for (int i = 0; i < from.Length; i++) frames[i] += from[i] * gain;
                voice.Frame += n;
                FramesMixed += n;
                if (voice.Frame * 2 >= samples.Length) voice.Clip = -1;
            }
        }
    }

    struct Voice
    {
        public int Clip; // -1 while free
        public int Frame;
        public float Volume;
        public long StartedAt;
    }
}
