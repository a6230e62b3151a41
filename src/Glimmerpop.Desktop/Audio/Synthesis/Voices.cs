namespace Glimmerpop.Desktop.Audio.Synthesis;

/// <summary>
/// The instruments of the game's one palette: soft mallets, bells, plucks, pads, a round bass and light
/// percussion, plus the whooshes, booms and sparkles the effects are made of. Each renders one mono
/// note into a fresh buffer that includes its natural ring-out.
/// </summary>
public static class Voices
{
    /// <summary>A marimba-like mallet: a warm fundamental, a quickly fading wooden overtone and a soft knock.</summary>
    public static float[] Mallet(float hz, float velocity = 1f, float ring = 1f)
    {
        float decay = Math.Clamp(0.55f * MathF.Sqrt(262f / hz), 0.12f, 0.9f) * ring;
        var output = new float[Dsp.Samples(decay * 4.5f + 0.01f)];
        var noise = new Noise((uint)(hz * 977));
        var knock = new OnePole(hz * 3f);
        var body = new Sine(hz);
        var wood = new Sine(hz * 3.93f);
        var tip = new Sine(hz * 9.2f);
        var bodyFall = new Decay(decay);
        var woodFall = new Decay(decay * 0.22f, 0.32f);
        var tipFall = new Decay(decay * 0.07f, 0.07f);
        int attack = Dsp.Samples(0.0015), click = Dsp.Samples(0.006);
        for (int i = 0; i < output.Length; i++)
        {
            float v = body.Next() * bodyFall.Next() + wood.Next() * woodFall.Next() + tip.Next() * tipFall.Next();
            if (i < click) v += knock.Low(noise.Next()) * (1f - (float)i / click) * 0.5f;
            if (i < attack) v *= (float)i / attack;
            output[i] = velocity * v;
        }
        return output;
    }

    /// <summary>A bell from frequency modulation with an inharmonic ratio; the brightness fades faster than the tone.</summary>
    public static float[] Bell(float hz, float velocity = 1f, float decay = 1.1f, float brightness = 1f)
    {
        var output = new float[Dsp.Samples(decay * 4.5f)];
        float carrier = 0, wc = Dsp.TwoPi * hz / Dsp.SampleRate;
        var modulator = new Sine(hz * 3.5f);
        var shimmer = new Sine(hz * 2.01f);
        var index = new Decay(decay * 0.25f, brightness * 1.8f);
        var fall = new Decay(decay, velocity * 0.8f);
        var shimmerFall = new Decay(decay * 0.5f, 0.18f);
        int attack = Dsp.Samples(0.002);
        for (int i = 0; i < output.Length; i++)
        {
            float tone = MathF.Sin(carrier + index.Next() * modulator.Next()) + shimmer.Next() * shimmerFall.Next();
            float v = fall.Next() * tone;
            output[i] = i < attack ? v * i / attack : v;
            carrier = Wrap(carrier + wc);
        }
        return output;
    }

    /// <summary>A glockenspiel-like ping: bright, short, with the bar's typical high overtones.</summary>
    public static float[] Glock(float hz, float velocity = 1f, float decay = 0.35f)
    {
        var output = new float[Dsp.Samples(decay * 5f)];
        var bar = new Sine(hz);
        var second = new Sine(hz * 2.76f);
        var third = new Sine(hz * 5.4f);
        var barFall = new Decay(decay, velocity * 0.8f);
        var secondFall = new Decay(decay * 0.4f, velocity * 0.2f);
        var thirdFall = new Decay(decay * 0.15f, velocity * 0.08f);
        int attack = Dsp.Samples(0.001);
        for (int i = 0; i < output.Length; i++)
        {
            float v = bar.Next() * barFall.Next() + second.Next() * secondFall.Next() + third.Next() * thirdFall.Next();
            output[i] = i < attack ? v * i / attack : v;
        }
        return output;
    }

    /// <summary>A plucked string (a short delay line fed with noise and softened on every pass), tuned exactly.</summary>
    public static float[] Pluck(float hz, float velocity = 1f, float decay = 0.6f, float brightness = 0.5f, uint seed = 7)
    {
        var output = new float[Dsp.Samples(decay * 4f)];
        double period = (double)Dsp.SampleRate / hz - 0.5; // the averaging filter delays half a sample
        int length = Math.Max(2, (int)period);
        float fraction = (float)(period - length);
        float allpass = (1f - fraction) / (1f + fraction);
        var line = new float[length];
        var noise = new Noise(seed);
        var soften = new OnePole(600f + 6000f * brightness);
        for (int i = 0; i < length; i++) line[i] = soften.Low(noise.Next());
        // How much each pass loses so the string fades in about the asked time.
        float loss = MathF.Pow(Dsp.DecayFactor(decay), length);
        float previous = 0, apIn = 0, apOut = 0;
        int index = 0;
        for (int i = 0; i < output.Length; i++)
        {
            float current = line[index];
            float averaged = 0.5f * (current + previous) * loss;
            previous = current;
            float tuned = allpass * (averaged - apOut) + apIn; // first-order all-pass for the fractional delay
            apIn = averaged;
            apOut = tuned;
            line[index] = tuned;
            index = index + 1 == length ? 0 : index + 1;
            output[i] = current * velocity;
        }
        return output;
    }

    /// <summary>A soft pad: slightly detuned sines with a gentle second harmonic, slow in and out.</summary>
    public static float[] Pad(float hz, float seconds, float velocity = 1f)
    {
        var envelope = new AdsrEnvelope(seconds, 0.25f, 0.8f, 0.7f, 0.7f);
        var output = new float[envelope.Samples];
        var low = new Sine(hz * 0.997f);
        var middle = new Sine(hz);
        var high = new Sine(hz * 1.0032f);
        var octave = new Sine(hz * 2.002f);
        for (int i = 0; i < output.Length; i++)
        {
            float v = low.Next() + middle.Next() + high.Next() + 0.35f * octave.Next();
            output[i] = velocity * envelope.Next() * v * 0.3f;
        }
        return output;
    }

    /// <summary>A round bass: a sine with a touch of its octave, plucked softly and gently saturated.</summary>
    public static float[] Bass(float hz, float seconds, float velocity = 1f)
    {
        var envelope = new AdsrEnvelope(seconds, 0.006f, 0.35f, 0.55f, 0.08f);
        var output = new float[envelope.Samples];
        var root = new Sine(hz);
        var octave = new Sine(hz * 2f);
        var octaveFall = new Decay(0.12f, 0.3f);
        for (int i = 0; i < output.Length; i++)
        {
            float v = root.Next() + octave.Next() * octaveFall.Next();
            output[i] = velocity * envelope.Next() * Dsp.Soft(1.3f * v);
        }
        return output;
    }

    /// <summary>A soft kick: a sine that drops in pitch, short and rounded.</summary>
    public static float[] Kick(float velocity = 1f)
    {
        var output = new float[Dsp.Samples(0.32)];
        float p = 0;
        for (int i = 0; i < output.Length; i++)
        {
            float t = (float)i / Dsp.SampleRate;
            float hz = 48f + 80f * MathF.Exp(-t / 0.035f);
            output[i] = velocity * Envelope.Percussive(t, 0.002f, 0.11f) * MathF.Sin(p);
            p = Wrap(p + Dsp.TwoPi * hz / Dsp.SampleRate);
        }
        return output;
    }

    /// <summary>A closed hi-hat or shaker: high noise, very short; <paramref name="length"/> shapes it.</summary>
    public static float[] Hat(float velocity = 1f, float length = 0.03f, uint seed = 3)
    {
        var output = new float[Dsp.Samples(length * 6f)];
        var noise = new Noise(seed);
        var filter = new StateVariableFilter();
        for (int i = 0; i < output.Length; i++)
        {
            float t = (float)i / Dsp.SampleRate;
            var (_, band, _) = filter.Process(noise.Next(), 8000f, 1.2f);
            output[i] = velocity * Envelope.Percussive(t, 0.004f, length) * band;
        }
        return output;
    }

    /// <summary>A soft snare or rim: a short tone under a band of noise.</summary>
    public static float[] Snap(float velocity = 1f, uint seed = 5)
    {
        var output = new float[Dsp.Samples(0.3)];
        var noise = new Noise(seed);
        var filter = new StateVariableFilter();
        float p = 0;
        for (int i = 0; i < output.Length; i++)
        {
            float t = (float)i / Dsp.SampleRate;
            var (_, band, _) = filter.Process(noise.Next(), 2200f, 0.9f);
            float tone = MathF.Sin(p) * MathF.Exp(-t / 0.04f);
            p = Wrap(p + Dsp.TwoPi * 210f / Dsp.SampleRate);
            output[i] = velocity * (0.7f * band * Envelope.Percussive(t, 0.001f, 0.06f) + 0.4f * tone);
        }
        return output;
    }

    /// <summary>Air rushing past: noise through a band-pass whose centre glides from one frequency to another.</summary>
    public static float[] Whoosh(float seconds, float fromHz, float toHz, float peakAt = 0.5f, float q = 1.6f, uint seed = 11)
    {
        var output = new float[Dsp.Samples(seconds)];
        var noise = new Noise(seed);
        var filter = new StateVariableFilter();
        float ratio = toHz / fromHz;
        for (int i = 0; i < output.Length; i++)
        {
            float t = (float)i / Dsp.SampleRate;
            float x = t / seconds;
            var (_, band, _) = filter.Process(noise.Next(), fromHz * MathF.Pow(ratio, x), q);
            output[i] = band * Envelope.Swell(t, seconds, peakAt);
        }
        return output;
    }

    /// <summary>A low, soft boom: darkening noise over a falling sine.</summary>
    public static float[] Boom(float seconds, float velocity = 1f, uint seed = 13)
    {
        var output = new float[Dsp.Samples(seconds)];
        var noise = new Noise(seed);
        var filter = new StateVariableFilter();
        float p = 0;
        for (int i = 0; i < output.Length; i++)
        {
            float t = (float)i / Dsp.SampleRate;
            float cutoff = 120f + 2400f * MathF.Exp(-t / (seconds * 0.12f));
            var (low, _, _) = filter.Process(noise.Next(), cutoff, 0.8f);
            float hz = 34f + 60f * MathF.Exp(-t / 0.08f);
            float sub = MathF.Sin(p) * MathF.Exp(-t / (seconds * 0.25f));
            p = Wrap(p + Dsp.TwoPi * hz / Dsp.SampleRate);
            output[i] = velocity * Envelope.Percussive(t, 0.004f, seconds * 0.22f) * (1.2f * low + 0.9f * sub);
        }
        return output;
    }

    /// <summary>A sine that glides in pitch (a bloop or a boing), with a touch of its octave.</summary>
    public static float[] Glide(float seconds, float fromHz, float toHz, float velocity = 1f, float decay = 0.12f)
    {
        var output = new float[Dsp.Samples(seconds)];
        float p = 0;
        float ratio = toHz / fromHz;
        for (int i = 0; i < output.Length; i++)
        {
            float t = (float)i / Dsp.SampleRate;
            float x = Math.Clamp(t / (seconds * 0.6f), 0f, 1f);
            float hz = fromHz * MathF.Pow(ratio, 1f - (1f - x) * (1f - x));
            float fade = MathF.Min(1f, (seconds - t) / 0.01f);
            output[i] = velocity * Envelope.Percussive(t, 0.003f, decay) * fade * (MathF.Sin(p) + 0.2f * MathF.Sin(2f * p));
            p = Wrap(p + Dsp.TwoPi * hz / Dsp.SampleRate);
        }
        return output;
    }

    static float Wrap(float phase) => phase >= Dsp.TwoPi ? phase - Dsp.TwoPi : phase;
}
