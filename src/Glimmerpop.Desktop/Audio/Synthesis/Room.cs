/*
 * Adds reverberation and echo to a stereo sound in place, by feeding it through delay lines that
 * keep their contents from one sample to the next. Both effects make one pass over a plain sound.
 * For a looping one they first run the end of the loop through the same filters without changing
 * the sound, then process it from the start with those filters still ringing. The room works block
 * by block through a left and a right filter chain, while the echo steps sample by sample through
 * two lines that feed each other.
 */
namespace Glimmerpop.Desktop.Audio.Synthesis;

/// <summary>
/// A small, soft room (parallel damped combs into all-passes, a little different on each side for width).
/// On a loop the room first hears the loop's last seconds, so the echo at the start of the loop is the
/// echo of its end and the seam cannot be heard. Works in blocks, one filter at a time, which keeps each
/// inner loop tight.
/// </summary>
public sealed class Room
{
    static readonly int[] CombLengths = { 1116, 1188, 1277, 1356, 1422, 1557 };
    static readonly int[] AllpassLengths = { 556, 441, 341 };
    const int StereoSpread = 23;
    const float InputGain = 0.05f;
    const int Block = 4096;

    readonly Channel _left, _right;
    readonly float[] _input = new float[Block], _outLeft = new float[Block], _outRight = new float[Block];

    public Room(float size = 0.75f, float damping = 0.35f)
    {
        // Stays between 0.7 and 0.98 whatever the size, so each trip round a comb loses level and
        // the tail dies out; the default 0.75 gives 0.91.
        float feedback = 0.7f + 0.28f * Math.Clamp(size, 0f, 1f);
        _left = new Channel(0, feedback, damping);
        _right = new Channel(StereoSpread, feedback, damping);
    }

    /// <summary>Adds the room's answer to <paramref name="pcm"/> at <paramref name="wet"/>; keeps the dry sound.</summary>
    public static void Apply(Pcm pcm, float wet, float size = 0.75f, float damping = 0.35f)
    {
        var room = new Room(size, damping);
        if (pcm.Loops)
        {
            // A loop shorter than four seconds is heard once in full.
            int preroll = Math.Min(pcm.Length, Dsp.Samples(4.0));
            room.Run(pcm, pcm.Length - preroll, pcm.Length, 0f);
        }
        room.Run(pcm, 0, pcm.Length, wet);
    }

    void Run(Pcm pcm, int from, int to, float wet)
    {
        // The last block may be short: 10000 samples run as 4096, 4096 and 1808.
        for (int start = from; start < to; start += Block)
        {
            int count = Math.Min(Block, to - start);
            var left = pcm.Left.AsSpan(start, count);
            var right = pcm.Right.AsSpan(start, count);
            var input = _input.AsSpan(0, count);
            // Both sides get the same mono sum, so the width comes only from their different delay
            // lengths.
            for (int i = 0; i < count; i++) input[i] = (left[i] + right[i]) * InputGain;
            _left.Process(input, _outLeft.AsSpan(0, count));
            _right.Process(input, _outRight.AsSpan(0, count));
            // The filters have advanced but the sound is untouched, so the audible run still reads
            // dry samples.
            if (wet == 0f) continue;
            for (int i = 0; i < count; i++)
            {
                left[i] += wet * _outLeft[i];
                right[i] += wet * _outRight[i];
            }
        }
    }

    sealed class Channel
    {
        readonly Comb[] _combs;
        readonly Allpass[] _allpasses;

        public Channel(int spread, float feedback, float damping)
        {
            _combs = CombLengths.Select(n => new Comb(n + spread, feedback, damping)).ToArray();
            _allpasses = AllpassLengths.Select(n => new Allpass(n + spread)).ToArray();
        }

        public void Process(ReadOnlySpan<float> input, Span<float> output)
        {
            // The combs add to what is there, and the buffer still holds the previous block.
            output.Clear();
            foreach (var comb in _combs) comb.Process(input, output);
            foreach (var allpass in _allpasses) allpass.Process(output);
        }
    }

    sealed class Comb(int length, float feedback, float damping)
    {
        readonly float[] _line = new float[length];
        int _index;
        float _store;

        public void Process(ReadOnlySpan<float> input, Span<float> sum)
        {
            var line = _line;
            int index = _index;
            float store = _store;
            for (int i = 0; i < input.Length; i++)
            {
                float output = line[index];
                // A low-pass inside the loop: higher damping keeps more of the old value, so highs
                // fade sooner on each repeat.
                store = output * (1f - damping) + store * damping;
                line[index] = input[i] + store * feedback;
                if (++index == line.Length) index = 0;
                sum[i] += output;
            }
            // Carries the state into the next block; without it the tail would break at block
            // edges.
            _index = index;
            _store = store;
        }
    }

    sealed class Allpass(int length)
    {
        readonly float[] _line = new float[length];
        int _index;

        public void Process(Span<float> signal)
        {
            var line = _line;
            int index = _index;
            for (int i = 0; i < signal.Length; i++)
            {
                float buffered = line[index];
                // Must come before the signal is overwritten, as it needs the unfiltered input.
                line[index] = signal[i] + buffered * 0.5f;
                signal[i] = buffered - signal[i];
                if (++index == line.Length) index = 0;
            }
            _index = index;
        }
    }
}

/// <summary>A ping-pong echo: each repeat softer, darker and on the other side.</summary>
public static class Echo
{
    public static void Apply(Pcm pcm, double delaySeconds, float feedback, float wet)
    {
        // At least one sample, so the lines always have a slot to index.
        int delay = Math.Max(1, Dsp.Samples(delaySeconds));
        var lineLeft = new float[delay];
        var lineRight = new float[delay];
        var darkLeft = new OnePole(3500f);
        var darkRight = new OnePole(3500f);
        int index = 0;
        if (pcm.Loops)
        {
            int preroll = Math.Min(pcm.Length, delay * 12);
            for (int i = pcm.Length - preroll; i < pcm.Length; i++) Step(pcm.Left[i], pcm.Right[i], out _, out _);
        }
        for (int i = 0; i < pcm.Length; i++)
        {
            Step(pcm.Left[i], pcm.Right[i], out float l, out float r);
            pcm.Left[i] += wet * l;
            pcm.Right[i] += wet * r;
        }

        void Step(float inLeft, float inRight, out float outLeft, out float outRight)
        {
            outLeft = lineLeft[index];
            outRight = lineRight[index];
            // Each line takes the other side's input and output. With feedback 0.5, a left click
            // of 1 returns on the right at 0.3, then on the left at 0.15, before darkening.
            lineLeft[index] = darkLeft.Low(inRight * 0.7f + outRight * feedback);
            lineRight[index] = darkRight.Low(inLeft * 0.3f + outLeft * feedback);
            index = index + 1 == delay ? 0 : index + 1;
        }
    }
}
