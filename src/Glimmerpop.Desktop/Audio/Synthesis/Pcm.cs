namespace Glimmerpop.Desktop.Audio.Synthesis;

/// <summary>
/// A stereo sound being built: notes are added at sample positions, optionally wrapping around the end
/// (so a loop's ring-out lands on its beginning), then it is given room, levelled and turned to 16-bit.
/// </summary>
public sealed class Pcm
{
    public float[] Left { get; }
    public float[] Right { get; }
    /// <summary>True for a music loop: added sounds that run past the end continue at the start.</summary>
    public bool Loops { get; }

    public Pcm(int length, bool loops = false)
    {
        Left = new float[length];
        Right = new float[length];
        Loops = loops;
    }

    public Pcm(double seconds, bool loops = false) : this(Dsp.Samples(seconds), loops) { }

    public int Length => Left.Length;
    public double Seconds => (double)Length / Dsp.SampleRate;

    /// <summary>Adds a mono sound at <paramref name="at"/> (samples), at a gain, placed between left (-1) and right (1).</summary>
    public Pcm Add(float[] mono, int at, float gain = 1f, float pan = 0f) => AddWithin(mono, at, gain, pan, 0, Length);

    /// <summary>
    /// Adds the part of a mono sound that falls between <paramref name="from"/> and <paramref name="to"/> of this
    /// sound, so several threads may each fill their own stretch.
    /// </summary>
    public Pcm AddWithin(float[] mono, int at, float gain, float pan, int from, int to)
    {
        // Equal-power placement keeps a sound equally loud wherever it sits.
        float angle = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        float left = gain * MathF.Cos(angle) * MathF.Sqrt(2f), right = gain * MathF.Sin(angle) * MathF.Sqrt(2f);
        int length = Length;
        if (Loops)
        {
            int start = ((at % length) + length) % length;
            int done = 0;
            while (done < mono.Length)
            {
                int position = (start + done) % length;
                int run = Math.Min(mono.Length - done, length - position);
                AddClipped(mono, done, position, run, left, right, from, to);
                done += run;
            }
        }
        else
        {
            int first = Math.Max(0, -at);
            int run = Math.Min(mono.Length, length - at) - first;
            if (run > 0) AddClipped(mono, first, at + first, run, left, right, from, to);
        }
        return this;
    }

    /// <summary>Adds a mono sound at a time in seconds.</summary>
    public Pcm Add(float[] mono, double atSeconds, float gain = 1f, float pan = 0f) =>
        Add(mono, Dsp.Samples(atSeconds), gain, pan);

    void AddClipped(float[] mono, int sourceStart, int targetStart, int run, float left, float right, int from, int to)
    {
        int start = Math.Max(targetStart, from), end = Math.Min(targetStart + run, to);
        if (end > start) AddRun(mono, sourceStart + (start - targetStart), start, end - start, left, right);
    }

    void AddRun(float[] mono, int sourceStart, int targetStart, int run, float left, float right)
    {
        var l = Left.AsSpan(targetStart, run);
        var r = Right.AsSpan(targetStart, run);
        var s = mono.AsSpan(sourceStart, run);
        for (int i = 0; i < run; i++)
        {
            l[i] += s[i] * left;
            r[i] += s[i] * right;
        }
    }

    /// <summary>Mixes another stereo sound in (same length, or shorter and placed at the start).</summary>
    public Pcm Mix(Pcm other, float gain = 1f)
    {
        int run = Math.Min(Length, other.Length);
        for (int i = 0; i < run; i++)
        {
            Left[i] += other.Left[i] * gain;
            Right[i] += other.Right[i] * gain;
        }
        return this;
    }

    public float Peak
    {
        get
        {
            float peak = 0;
            for (int i = 0; i < Length; i++) peak = MathF.Max(peak, MathF.Max(MathF.Abs(Left[i]), MathF.Abs(Right[i])));
            return peak;
        }
    }

    /// <summary>Scales the sound so its loudest sample sits at <paramref name="peakDb"/> below full scale.</summary>
    public Pcm NormalizeTo(double peakDb)
    {
        float peak = Peak;
        if (peak <= 1e-9f) return this;
        float gain = Dsp.Db(peakDb) / peak;
        for (int i = 0; i < Length; i++)
        {
            Left[i] *= gain;
            Right[i] *= gain;
        }
        return this;
    }

    /// <summary>Fades the last <paramref name="seconds"/> smoothly to silence.</summary>
    public Pcm FadeOut(double seconds)
    {
        int fade = Math.Min(Length, Dsp.Samples(seconds));
        for (int i = 0; i < fade; i++)
        {
            float x = (float)i / fade;
            float g = x * x * (3f - 2f * x);
            Left[Length - 1 - i] *= g;
            Right[Length - 1 - i] *= g;
        }
        return this;
    }

    /// <summary>
    /// A copy without the inaudible tail, ending in a short fade so the cut never clicks. Loops are never
    /// trimmed: their end is their beginning.
    /// </summary>
    public Pcm TrimSilence(float threshold = 0.0005f)
    {
        if (Loops) return this;
        float peak = Peak;
        int end = Length;
        while (end > 1 && MathF.Abs(Left[end - 1]) < threshold * peak && MathF.Abs(Right[end - 1]) < threshold * peak) end--;
        var trimmed = new Pcm(end);
        Array.Copy(Left, trimmed.Left, end);
        Array.Copy(Right, trimmed.Right, end);
        int fade = Math.Min(end, Dsp.Samples(0.006));
        for (int i = 0; i < fade; i++)
        {
            float g = (float)i / fade;
            trimmed.Left[end - 1 - i] *= g;
            trimmed.Right[end - 1 - i] *= g;
        }
        return trimmed;
    }

    /// <summary>Interleaved 16-bit samples, rounded and held inside the 16-bit range.</summary>
    public short[] ToInterleaved16()
    {
        var samples = new short[Length * 2];
        for (int i = 0; i < Length; i++)
        {
            samples[2 * i] = To16(Left[i]);
            samples[2 * i + 1] = To16(Right[i]);
        }
        return samples;
    }

    static short To16(float x) => (short)Math.Clamp(MathF.Round(x * 32767f), -32767f, 32767f);
}
