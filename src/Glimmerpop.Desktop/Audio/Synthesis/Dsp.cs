namespace Glimmerpop.Desktop.Audio.Synthesis;

/// <summary>The basic numbers of the synthesizer: one sample rate, pitches, envelopes.</summary>
public static class Dsp
{
    public const int SampleRate = 44100;
    public const float TwoPi = MathF.PI * 2f;

    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>The frequency of a note number (60 = middle C, 69 = A 440 Hz).</summary>
    public static float Hz(double note) => (float)(440.0 * Math.Pow(2.0, (note - 69.0) / 12.0));

    /// <summary>A gain in decibels as a factor.</summary>
    public static float Db(double decibels) => (float)Math.Pow(10.0, decibels / 20.0);

    /// <summary>The per-sample factor by which a value falls to 1/e in <paramref name="seconds"/>.</summary>
    public static float DecayFactor(double seconds) => (float)Math.Exp(-1.0 / (Math.Max(seconds, 1e-5) * SampleRate));

    /// <summary>A gentle saturation that keeps loud peaks round instead of clipping them.</summary>
    public static float Soft(float x) => x / (1f + MathF.Abs(x));
}

/// <summary>A fast, repeatable noise source (xorshift); the same seed always gives the same sound.</summary>
public struct Noise
{
    uint _state;

    public Noise(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>A value in [-1, 1).</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) * (2f / (1 << 24)) - 1f;
    }

    /// <summary>A value in [0, 1).</summary>
    public float Unit() => (Next() + 1f) * 0.5f;
}

/// <summary>A one-pole low-pass filter; <see cref="High"/> gives the matching high-pass.</summary>
public struct OnePole
{
    float _z;
    readonly float _a;

    public OnePole(float cutoffHz) => _a = 1f - MathF.Exp(-Dsp.TwoPi * cutoffHz / Dsp.SampleRate);

    public float Low(float x) => _z += _a * (x - _z);
    public float High(float x) => x - Low(x);
}

/// <summary>
/// A state-variable filter (the trapezoidal form) whose cutoff may move every sample: low-, band- and
/// high-pass outputs from one state. Used for whooshes and for taming noise.
/// </summary>
public struct StateVariableFilter
{
    float _ic1, _ic2;

    public (float low, float band, float high) Process(float x, float cutoffHz, float q)
    {
        float g = MathF.Tan(MathF.PI * Math.Clamp(cutoffHz, 10f, Dsp.SampleRate * 0.45f) / Dsp.SampleRate);
        float k = 1f / q;
        float a1 = 1f / (1f + g * (g + k));
        float a2 = g * a1;
        float a3 = g * a2;
        float v3 = x - _ic2;
        float v1 = a1 * _ic1 + a2 * v3;
        float v2 = _ic2 + a2 * _ic1 + a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        return (v2, v1, x - k * v1 - v2);
    }
}

/// <summary>Envelope shapes as functions of time in seconds.</summary>
public static class Envelope
{
    /// <summary>A quick rise then an exponential fall: mallets, plucks, bells.</summary>
    public static float Percussive(float t, float attack, float decay) =>
        t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>Attack, decay to a sustain level, hold until <paramref name="length"/>, then release.</summary>
    public static float Adsr(float t, float length, float attack, float decay, float sustain, float release)
    {
        float held;
        if (t < attack) held = t / attack;
        else held = sustain + (1f - sustain) * MathF.Exp(-(t - attack) / decay);
        if (t <= length) return held;
        float atRelease = length < attack ? length / attack : sustain + (1f - sustain) * MathF.Exp(-(length - attack) / decay);
        return atRelease * MathF.Exp(-(t - length) / (release / 4f)) * MathF.Max(0f, 1f - (t - length) / (release * 1.5f));
    }

    /// <summary>A smooth bump from 0 up to 1 at <paramref name="peakAt"/> (0..1 of the length) and back down.</summary>
    public static float Swell(float t, float length, float peakAt)
    {
        float x = Math.Clamp(t / length, 0f, 1f);
        float y = x < peakAt ? x / peakAt : 1f - (x - peakAt) / (1f - peakAt);
        return y * y * (3f - 2f * y);
    }
}

/// <summary>
/// A sine oscillator that turns a phasor by a fixed angle each sample: a few multiplications instead of
/// a sine call, which matters when thousands of notes are made at start-up.
/// </summary>
public struct Sine
{
    float _x, _y;
    readonly float _c, _s;
    int _count;

    public Sine(float hz)
    {
        double w = 2.0 * Math.PI * hz / Dsp.SampleRate;
        // Above half the sample rate a partial would fold back as a false pitch: keep it silent instead.
        if (w >= Math.PI) { _c = 1; _s = 0; _x = 0; _y = 0; }
        else { _c = (float)Math.Cos(w); _s = (float)Math.Sin(w); _x = 1; _y = 0; }
        _count = 0;
    }

    public float Next()
    {
        float value = _y;
        float x = _x * _c - _y * _s;
        _y = _x * _s + _y * _c;
        _x = x;
        if ((++_count & 511) == 0 && (_x != 0 || _y != 0))
        {
            // Rounding slowly changes the phasor's length; put it back on the unit circle now and then.
            float scale = 1f / MathF.Sqrt(_x * _x + _y * _y);
            _x *= scale;
            _y *= scale;
        }
        return value;
    }
}

/// <summary>An exponential fall computed by one multiplication a sample.</summary>
public struct Decay
{
    float _value;
    readonly float _factor;

    public Decay(float seconds, float start = 1f)
    {
        _value = start;
        _factor = Dsp.DecayFactor(seconds);
    }

    public float Next()
    {
        float value = _value;
        _value *= _factor;
        return value;
    }
}

/// <summary>
/// Attack, decay to a sustain level, hold for the note's length, then release, stepped sample by sample
/// (a straight rise, then exponential curves, ending in a short straight fade to true silence).
/// </summary>
public struct AdsrEnvelope
{
    readonly int _attack, _length, _releaseEnd;
    readonly float _sustain, _decayFactor, _releaseFactor;
    float _level, _releaseStart;
    int _position;

    public AdsrEnvelope(float lengthSeconds, float attack, float decay, float sustain, float release)
    {
        _attack = Math.Max(1, Dsp.Samples(attack));
        _length = Math.Max(_attack, Dsp.Samples(lengthSeconds));
        _releaseEnd = _length + Math.Max(1, Dsp.Samples(release * 1.5f));
        _sustain = sustain;
        _decayFactor = Dsp.DecayFactor(decay);
        _releaseFactor = Dsp.DecayFactor(release / 4f);
        _level = 0;
        _releaseStart = 0;
        _position = 0;
    }

    /// <summary>How many samples the envelope lasts, release included.</summary>
    public int Samples => _releaseEnd;

    public float Next()
    {
        int p = _position++;
        if (p < _attack) return _level = (float)p / _attack;
        if (p < _length) return _level = _sustain + (_level - _sustain) * _decayFactor;
        if (p == _length) _releaseStart = _level;
        if (p >= _releaseEnd) return 0f;
        _level *= _releaseFactor;
        return _level * (1f - (float)(p - _length) / (_releaseEnd - _length));
    }
}
