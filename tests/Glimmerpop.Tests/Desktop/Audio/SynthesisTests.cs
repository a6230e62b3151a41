using System.Buffers.Binary;
using Glimmerpop.Desktop.Audio;
using Glimmerpop.Desktop.Audio.Synthesis;
using Glimmerpop.Shell;

namespace Glimmerpop.Tests.Desktop.Audio;

/// <summary>The whole bank is synthesized once for these tests (about half a second).</summary>
public sealed class SoundBankFixture
{
    public SoundBank Bank { get; } = SoundBank.Render();
}

/// <summary>Every sound the game names exists, is heard, never clips, keeps to its length; the music loops without a seam.</summary>
public sealed class SynthesisTests(SoundBankFixture fixture) : IClassFixture<SoundBankFixture>
{
    readonly SoundBank _bank = fixture.Bank;

    public static TheoryData<string> ClipNames => new(SoundNames.All);
    public static TheoryData<string> TrackNames => new(MusicNames.All);

    [Fact]
    public void Every_name_the_game_uses_has_exactly_one_recipe_and_nothing_else_is_made()
    {
        Assert.Equal(SoundNames.All.Order(StringComparer.Ordinal), SoundEffects.All.Select(r => r.Name).Order(StringComparer.Ordinal));
        Assert.Equal(MusicNames.All.Order(StringComparer.Ordinal), MusicTracks.All.Select(r => r.Name).Order(StringComparer.Ordinal));
        Assert.Equal(SoundNames.All.Count, _bank.Clips.Count);
        Assert.Equal(MusicNames.All.Count, _bank.Tracks.Count);
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void A_clip_is_heard_does_not_clip_and_keeps_to_its_length(string name)
    {
        var clip = _bank.Clips[name];
        var recipe = SoundEffects.All.Single(r => r.Name == name);
        Assert.InRange(clip.Seconds, 0.05, recipe.MaxSeconds);
        Assert.InRange(clip.Peak, Db(-16), Db(-1)); // clearly heard, and headroom left for mixing
        Assert.True(Rms(clip.Samples.Span) > Db(-45), $"{name} is nearly silent");
        // It ends at rest, so stopping or finishing never clicks.
        Assert.InRange(Math.Abs((int)clip.Samples.Span[^1]) + Math.Abs((int)clip.Samples.Span[^2]), 0, 64);
    }

    [Theory]
    [MemberData(nameof(TrackNames))]
    public void A_track_lasts_twenty_to_forty_seconds_and_its_end_joins_its_start_smoothly(string name)
    {
        var track = _bank.Tracks[name];
        Assert.InRange(track.Seconds, 20, 40);
        Assert.InRange(track.Peak, Db(-12), Db(-3));
        // The loop point is a bar line like any other: the jump from the last sample to the first must be
        // no worse than the jumps across the bar lines a quarter, a half and three quarters in (the loops
        // have 12 or 16 bars, so these are bar lines too). A cut ring-out or echo would stand out far above them.
        var s = track.Samples.ToArray();
        int frames = track.Frames;
        for (int channel = 0; channel < 2; channel++)
        {
            int Step(int frame) => Math.Abs(s[2 * (frame % frames) + channel] - s[2 * ((frame + frames - 1) % frames) + channel]);
            int inside = new[] { frames / 4, frames / 2, 3 * frames / 4 }.Max(Step);
            int seam = Step(0);
            Assert.True(seam <= inside * 3 / 2 + 64, $"{name} channel {channel}: seam step {seam}, bar lines inside {inside}");
        }
    }

    [Fact]
    public void Music_distinct_from_each_other_and_effects_distinct_from_each_other()
    {
        var fingerprints = _bank.Clips.Values.Concat(_bank.Tracks.Values)
            .Select(c => (c.Name, print: (c.Frames, Rms(c.Samples.Span)))).ToList();
        Assert.Equal(fingerprints.Count, fingerprints.Select(f => f.print).Distinct().Count());
    }

    [Fact]
    public void Synthesis_is_repeatable()
    {
        foreach (var recipe in SoundEffects.All.Where(r => r.Name is "land" or "colorBombExpl" or "spin"))
            Assert.Equal(new RenderedSound(recipe.Name, recipe.Render(), false).Samples.ToArray(), _bank.Clips[recipe.Name].Samples.ToArray());
    }

    [Fact]
    public void A_sound_added_across_the_end_of_a_loop_continues_at_its_start()
    {
        var loop = new Pcm(10, loops: true);
        loop.Add(new float[] { 1, 2, 3, 4, 5 }, 8, gain: 1f, pan: 0f);
        float centre = MathF.Cos(MathF.PI / 4f) * MathF.Sqrt(2f); // equal-power centre is unity
        Assert.Equal(new[] { 3f, 4f, 5f, 0, 0, 0, 0, 0, 1f, 2f }.Select(x => x * centre), loop.Left, new FloatNear());

        var once = new Pcm(10);
        once.Add(new float[] { 1, 2, 3, 4, 5 }, 8);
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0, 0, 0, 1f, 2f }.Select(x => x * centre), once.Left, new FloatNear());
    }

    [Fact]
    public void The_room_on_a_loop_answers_the_loop_s_end_at_its_start()
    {
        // A click at the very end of a loop must echo at the start, as it will when the loop comes round.
        var loop = new Pcm(Dsp.SampleRate, loops: true);
        loop.Left[^1] = loop.Right[^1] = 1f;
        Room.Apply(loop, wet: 1f);
        float startEnergy = 0;
        for (int i = 0; i < Dsp.SampleRate / 10; i++) startEnergy += loop.Left[i] * loop.Left[i];
        Assert.True(startEnergy > 1e-6f, "the room forgot the loop's end");
    }

    [Fact]
    public void The_wav_encoding_declares_its_format_and_keeps_the_samples()
    {
        short[] samples = { 0, 1, -1, short.MaxValue, short.MinValue + 1, 1234 };
        var bytes = WavFile.Encode(samples, channels: 2);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(Dsp.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        for (int i = 0; i < samples.Length; i++) Assert.Equal(samples[i], BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i)));
    }

    [Fact]
    public void Loud_input_is_held_inside_sixteen_bits()
    {
        var pcm = new Pcm(3);
        pcm.Left[0] = 2f;
        pcm.Left[1] = -2f;
        var samples = pcm.ToInterleaved16();
        Assert.Equal((short)32767, samples[0]);
        Assert.Equal((short)-32767, samples[2]);
    }

    [Theory]
    [InlineData(90)]
    [InlineData(100)]
    [InlineData(120)]
    public void A_loop_is_a_whole_number_of_beats_to_the_sample(int bpm)
    {
        var song = new Arrangement(bpm, bars: 4);
        Assert.Equal(song.BeatSamples * 16, song.Mix.Length);
        Assert.Equal(60.0 * Dsp.SampleRate / bpm, song.BeatSamples);
    }

    [Fact]
    public void A_tempo_that_does_not_fit_the_sample_rate_is_refused()
    {
        Assert.Throws<ArgumentException>(() => new Arrangement(97, bars: 4));
    }

    static float Db(double decibels) => (float)Math.Pow(10, decibels / 20);

    static float Rms(ReadOnlySpan<short> samples)
    {
        double sum = 0;
        foreach (short s in samples) sum += (double)s * s;
        return (float)(Math.Sqrt(sum / samples.Length) / 32768.0);
    }

    sealed class FloatNear : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => Math.Abs(a - b) < 1e-5f;
        public int GetHashCode(float x) => 0;
    }
}
