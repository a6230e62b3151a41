using Glimmerpop.Desktop.Audio;

namespace Glimmerpop.Tests.Desktop.Audio;

/// <summary>
/// The effects are mixed by the game from their 16-bit samples: what the device pulls is every sounding
/// voice's samples at its volume, a clip overlaps itself up to its voice limit, and a voice ends with its clip.
/// </summary>
public sealed class ClipMixerTests
{
    /// <summary>A clip of <paramref name="frames"/> frames whose left sample is <paramref name="left"/> and right its negative.</summary>
    static short[] Clip(int frames, short left)
    {
        var samples = new short[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            samples[2 * i] = left;
            samples[2 * i + 1] = (short)-left;
        }
        return samples;
    }

    static float[] Pull(ClipMixer mixer, int frames)
    {
        var output = new float[frames * 2];
        mixer.Mix(output);
        return output;
    }

    [Fact]
    public void The_device_gets_each_voices_samples_at_its_volume_summed_and_silence_after_the_clips_end()
    {
        var mixer = new ClipMixer();
        int loud = mixer.Add(Clip(3, 16384)), soft = mixer.Add(Clip(5, 8192));
        mixer.Play(loud, 1f);
        mixer.Play(soft, 0.5f);

        var first = Pull(mixer, 4);
        Assert.Equal(new[] { 0.625f, -0.625f, 0.625f, -0.625f, 0.625f, -0.625f, 0.125f, -0.125f }, first);
        Assert.False(mixer.IsPlaying(loud));
        Assert.True(mixer.IsPlaying(soft));

        // The buffer is the device's and holds its last contents: every frame is written, silence past the ends.
        var second = new float[8];
        Array.Fill(second, 9f);
        mixer.Mix(second);
        Assert.Equal(new[] { 0.125f, -0.125f, 0f, 0f, 0f, 0f, 0f, 0f }, second);
        Assert.False(mixer.IsPlaying(soft));
        Assert.Equal(3 + 5, mixer.FramesMixed);
    }

    [Fact]
    public void A_clip_overlaps_itself_up_to_its_voice_limit_then_restarts_its_oldest_voice()
    {
        var mixer = new ClipMixer();
        int clip = mixer.Add(Clip(100, 1000));
        for (int i = 0; i < ClipMixer.VoicesPerClip; i++)
        {
            mixer.Play(clip, 1f);
            Pull(mixer, 10); // voice i is 10 frames further in than voice i + 1
        }
        float four = 4 * 1000 / 32768f;
        Assert.Equal(four, Pull(mixer, 1)[0], 6);

        // A fifth start takes the voice that started first (41 frames in): four still sound, one from the start.
        mixer.Play(clip, 1f);
        Pull(mixer, 100 - 41 - 1);
        // The voices that started 2nd, 3rd and 4th have 10, 20 and 30 frames left, the restarted one 41: they end in turn.
        Assert.Equal(four, Pull(mixer, 1)[0], 6);
        Assert.Equal(new[] { 4, 3, 2, 1 }, Enumerable.Range(0, 4).Select(_ => (int)Math.Round(Pull(mixer, 10)[0] * 32768f / 1000)));
    }

    [Fact]
    public void Stopping_a_clip_silences_all_its_voices_and_a_volume_change_reaches_only_its_own()
    {
        var mixer = new ClipMixer();
        int a = mixer.Add(Clip(50, 16384)), b = mixer.Add(Clip(50, 16384));
        mixer.Play(a, 1f);
        mixer.Play(a, 1f);
        mixer.Play(b, 1f);
        mixer.SetVolume(b, 0.25f);
        Assert.Equal(2 * 0.5f + 0.125f, Pull(mixer, 1)[0]);

        mixer.Stop(a);
        Assert.False(mixer.IsPlaying(a));
        Assert.Equal(0.125f, Pull(mixer, 1)[0]);
    }

    [Fact]
    public void With_every_voice_busy_a_new_clip_takes_the_voice_that_started_longest_ago()
    {
        var mixer = new ClipMixer();
        var clips = Enumerable.Range(0, ClipMixer.MaxVoices / ClipMixer.VoicesPerClip).Select(_ => mixer.Add(Clip(1000, 1))).ToList();
        foreach (int clip in clips)
            for (int i = 0; i < ClipMixer.VoicesPerClip; i++) mixer.Play(clip, 1f);
        int late = mixer.Add(Clip(1000, 2));

        mixer.Play(late, 1f);

        Assert.True(mixer.IsPlaying(late));
        // The first clip lost one voice of its four; all the others kept theirs.
        float expected = (ClipMixer.MaxVoices - 1 + 2) / 32768f;
        Assert.Equal(expected, Pull(mixer, 1)[0], 6);
        Assert.True(mixer.IsPlaying(clips[0]));
    }

    [Fact]
    public void An_empty_clip_plays_as_nothing()
    {
        var mixer = new ClipMixer();
        int empty = mixer.Add(Array.Empty<short>());
        mixer.Play(empty, 1f);
        Assert.False(mixer.IsPlaying(empty));
        Assert.All(Pull(mixer, 4), s => Assert.Equal(0f, s));
    }
}
