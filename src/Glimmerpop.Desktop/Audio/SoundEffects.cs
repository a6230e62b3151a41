/*
 * Builds the game's sound effects as recipes: a name, a length limit and a function that
 * synthesizes the samples on demand. The list is assembled once, when the class is first used, but
 * no sound is made until a recipe's Render is called, which SoundBank does from several threads at
 * once. A recipe layers voices into a buffer at chosen times, may scatter sparkles over them, and
 * passes the mix through Finish for room, fade and level; the wrapper added in Build then applies
 * Fit. Recipes share only constants and a scale table that is never written, and noise comes from
 * fixed seeds, so they can run in any order.
 */
using Glimmerpop.Desktop.Audio.Synthesis;
using Glimmerpop.Shell;
using static Glimmerpop.Desktop.Audio.Synthesis.Dsp;
using V = Glimmerpop.Desktop.Audio.Synthesis.Voices;

namespace Glimmerpop.Desktop.Audio;

/// <summary>How one effect is made, and the longest it may be.</summary>
public sealed record EffectRecipe(string Name, double MaxSeconds, Func<Pcm> Render);

/// <summary>
/// Every sound effect of the game, synthesized. One palette throughout: mallets, bells, plucks and
/// sparkles tuned to C major, airy whooshes and soft booms, all in the same small room. Frequent sounds
/// (landing, clicks) are short and quiet; rare ones (stars, fanfares) are longer and brighter.
/// </summary>
public static class SoundEffects
{
    // Notes by number: 60 is middle C.
    const int C4 = 60, D4 = 62, E4 = 64, G4 = 67, A4 = 69, B4 = 71;
    const int C5 = 72, D5 = 74, E5 = 76, F5 = 77, G5 = 79, A5 = 81, B5 = 83;
    const int C6 = 84, D6 = 86, E6 = 88, G6 = 91, A6 = 93, C7 = 96;
    /// <summary>
    /// Semitones above the root for the five notes of the scale. A running step becomes a note as
    /// root + 12 * (step / 5) + Pentatonic[step % 5], so step 7 lies 12 + 4 = 16 semitones up.
    /// </summary>
    static readonly int[] Pentatonic = { 0, 2, 4, 7, 9 };

    /// <summary>
    /// Holds delegates only, so reading it costs no synthesis. An exception in Build would surface
    /// as a type initialization failure at the first use of the class.
    /// </summary>
    public static IReadOnlyList<EffectRecipe> All { get; } = Build();

    /// <summary>
    /// Collects the fixed effects first, then the families whose names come from lists in
    /// SoundNames. Names must be unique over the whole result, because SoundBank keys its
    /// dictionary of clips by them and a duplicate would throw there.
    /// </summary>
    static List<EffectRecipe> Build()
    {
        var list = new List<EffectRecipe>
        {
            new(SoundNames.Land, 0.4, Land),
            new(SoundNames.Swap, 0.5, Swap),
            new(SoundNames.WrongMatch, 0.7, WrongMatch),
            new(SoundNames.NoMatch, 1.4, NoMatch),
            new(SoundNames.Destroy, 0.7, () => Destroy()),
            new(SoundNames.StrippedExplosion, 1.2, StripedBlast),
            new(SoundNames.AppearStipedColorBomb, 1.0, AppearSpecial),
            new(SoundNames.AppearPackage, 0.8, AppearPackage),
            new(SoundNames.DestroyPackage, 1.4, DestroyPackage),
            new(SoundNames.Explosion, 1.8, Explosion),
            new(SoundNames.ColorBombExpl, 1.8, ColorBomb),
            new(SoundNames.BoostBomb, 1.6, BoostBomb),
            new(SoundNames.BoostColorReplace, 1.4, BoostColorReplace),
            new(SoundNames.StarProgressBar, 1.4, StarProgressBar),
            new(SoundNames.TimeOut, 1.4, TimeWarning),
            new(SoundNames.Complete, 2.4, Complete),
            new(SoundNames.Win, 4.0, WinFanfare),
            new(SoundNames.Lose, 3.0, LoseSting),
            new(SoundNames.BlockDestroy, 0.7, BlockCrack),
            new(SoundNames.Spawn, 0.6, Spawn),
            new(SoundNames.ClaimReward, 2.2, ClaimReward),
            new(SoundNames.Click, 0.3, Click),
            new(SoundNames.PopupOpen, 0.7, PopupOpen),
            new(SoundNames.PopupClose, 0.7, PopupClose),
            new(SoundNames.BoosterSelect, 0.8, BoosterSelect),
            new(SoundNames.Coin, 0.9, Coin),
            new(SoundNames.Gem, 1.2, Gem),
            new(SoundNames.Purchase, 2.0, Purchase),
            new(SoundNames.Spin, 6.0, Spin),
            new(SoundNames.AdReward, 1.8, AdReward),
            new(SoundNames.OpenBox, 1.8, OpenBox),
            new(SoundNames.CloudSelect, 0.9, CloudSelect),
        };
        // Starts at 1 because step 0 is already in the list above, as the plain Destroy() entry
        // with its default step.
        for (int i = 1; i < SoundNames.MatchSteps.Count; i++)
        {
            // A for loop has one variable for all its rounds, and the lambda runs long after the
            // loop has ended. Without this copy each recipe would see the final value of i.
            int step = i;
            list.Add(new(SoundNames.MatchSteps[i], 0.7, () => Destroy(step)));
        }
        // One note per star, rising through a C major chord. SoundNames.Stars may not have more
        // entries than this array, or the lookup below throws while the class initializes.
        int[] starNotes = { C6, E6, G6 };
        for (int i = 0; i < SoundNames.Stars.Count; i++)
        {
            // Looked up now rather than inside the lambda, where i would already be past the end
            // of the array.
            int note = starNotes[i];
            list.Add(new(SoundNames.Stars[i], 1.8, () => Star(note)));
        }
        for (int i = 0; i < SoundNames.Gratz.Count; i++)
        {
            // Copied for the same reason as step above: each recipe must keep its own level.
            int level = i;
            list.Add(new(SoundNames.Gratz[i], 1.8, () => Praise(level)));
        }
        // One phrase per dress-up sound, matched by index, so a further name in SoundNames.DressUp
        // needs a further phrase here. Lengths may differ, since Jingle plays whatever it is
        // given.
        int[][] jingles = { new[] { C5, E5, G5 }, new[] { G5, A5, C6 }, new[] { E5, G5, C6, E6 } };
        for (int i = 0; i < SoundNames.DressUp.Count; i++)
        {
            var notes = jingles[i];
            list.Add(new(SoundNames.DressUp[i], 1.2, () => Jingle(notes)));
        }
        // A clip never outlasts its limit, whatever its recipe rang on for.
        return list.Select(r => r with { Render = () => Fit(r.Render(), r.MaxSeconds) }).ToList();
    }

    /// <summary>
    /// Enforces a recipe's limit after Finish has run. A clip within the limit is returned as it
    /// is; a longer one is copied up to the limit and faded again. Swap, for instance, works in a
    /// 0.6 s buffer but may last 0.5 s, which is 22050 samples per channel at 44.1 kHz.
    /// </summary>
    static Pcm Fit(Pcm pcm, double maxSeconds)
    {
        int limit = Samples(maxSeconds);
        if (pcm.Length <= limit) return pcm;
        // The int argument counts samples, while the recipes pass seconds as a double. Keep the
        // decimal point in calls such as new Pcm(4.0).
        var cropped = new Pcm(limit);
        Array.Copy(pcm.Left, cropped.Left, limit);
        Array.Copy(pcm.Right, cropped.Right, limit);
        // The crop can land in the middle of a ringing note, which would click; the fade brings
        // the new end down to silence. The level is not normalized again, so a crop that removes
        // the loudest moment leaves the clip below its recipe's peak.
        return cropped.FadeOut(0.08).TrimSilence();
    }

    // ---- the board ---------------------------------------------------------------------------------

    static Pcm Land() => Finish(new Pcm(0.5)
        .Add(V.Mallet(Hz(G4 - 12), 1f, ring: 0.45f), 0)
        .Add(V.Kick(0.5f), 0), room: 0.08f, peakDb: -12);

    /// <summary>
    /// The two plucks rise a fifth, C5 to G5, 40 ms apart and on opposite sides, while the whoosh
    /// sweeps upward beneath them.
    /// </summary>
    static Pcm Swap() => Finish(new Pcm(0.6)
        .Add(V.Whoosh(0.16f, 700f, 3200f, peakAt: 0.45f), 0, 0.5f, -0.3f)
        .Add(V.Pluck(Hz(C5), 0.7f, decay: 0.12f), 0.03, 0.8f, -0.1f)
        .Add(V.Pluck(Hz(G5), 0.7f, decay: 0.12f), 0.07, 0.8f, 0.2f), room: 0.15f, peakDb: -10);

    /// <summary>
    /// Falls where Swap rises: E4 drops to C4 after 0.11 s, and the glide slides down from 240 to
    /// 170 Hz with it.
    /// </summary>
    static Pcm WrongMatch() => Finish(new Pcm(0.8)
        .Add(V.Mallet(Hz(E4), 1f, ring: 0.5f), 0)
        .Add(V.Mallet(Hz(C4), 1f, ring: 0.6f), 0.11)
        .Add(V.Glide(0.25f, 240f, 170f, 0.5f, decay: 0.1f), 0.02), room: 0.12f, peakDb: -8);

    static Pcm NoMatch()
    {
        var pcm = new Pcm(1.6).Add(V.Whoosh(0.7f, 3000f, 350f, peakAt: 0.3f), 0, 0.6f);
        int[] notes = { G5, E5, D5, C5, A4 };
        // The notes start 90 ms apart, from 0.05 to 0.41 s, and the pan moves evenly from 0.3 to
        // -0.3 as the pitch falls.
        for (int i = 0; i < notes.Length; i++) pcm.Add(V.Mallet(Hz(notes[i]), 0.8f, ring: 0.6f), 0.05 + i * 0.09, 1f, 0.3f - 0.15f * i);
        return Finish(pcm, room: 0.25f, peakDb: -7);
    }

    /// <summary>The match: <paramref name="step"/> 0 for a move's first cascade, each further one a step up the pentatonic scale.</summary>
    static Pcm Destroy(int step = 0) => Finish(new Pcm(0.8)
        .Add(V.Mallet(Hz(C5 + Pentatonic[step % 5] + 12 * (step / 5)), 1f, ring: 0.55f), 0)
        .Add(V.Glock(Hz(G6 + Pentatonic[step % 5] + 12 * (step / 5)), 0.6f, decay: 0.12f), 0.01, 0.7f, 0.3f)
        .Add(V.Whoosh(0.09f, 3000f, 9000f, peakAt: 0.2f, q: 1f, seed: 21), 0, 0.35f, -0.3f), room: 0.2f, peakDb: -9);

    /// <summary>
    /// The two whooshes are nearly alike but differ in seed, sweep and start and are panned to
    /// opposite sides, which makes the blast wide; with one seed both sides would carry much the
    /// same noise.
    /// </summary>
    static Pcm StripedBlast() => Finish(new Pcm(1.3)
        .Add(V.Whoosh(0.5f, 300f, 7000f, peakAt: 0.25f, q: 2.5f, seed: 31), 0, 1f, -0.6f)
        .Add(V.Whoosh(0.5f, 320f, 6500f, peakAt: 0.3f, q: 2.5f, seed: 32), 0.02, 1f, 0.6f)
        .Add(V.Glide(0.35f, 260f, 1300f, 0.6f, decay: 0.15f), 0)
        .Add(V.Glock(Hz(C6), 0.8f, decay: 0.25f), 0.16, 0.8f), room: 0.3f, peakDb: -4);

    static Pcm AppearSpecial()
    {
        var pcm = new Pcm(1.1);
        int[] notes = { C6, E6, G6 };
        for (int i = 0; i < notes.Length; i++) pcm.Add(V.Bell(Hz(notes[i]), 0.7f, decay: 0.3f), i * 0.05, 1f, -0.4f + 0.4f * i);
        // Added before Finish, as every layer must be, so that the pings share the room and count
        // towards the peak.
        Sparkles(pcm, 0.1, 0.5, 5, seed: 41, gain: 0.35f);
        return Finish(pcm, room: 0.35f, peakDb: -9);
    }

    static Pcm AppearPackage() => Finish(new Pcm(0.9)
        .Add(V.Glide(0.28f, 200f, 620f, 0.9f, decay: 0.1f), 0)
        .Add(V.Mallet(Hz(G5), 0.7f, ring: 0.5f), 0.06, 0.8f, -0.2f)
        .Add(V.Mallet(Hz(D6), 0.6f, ring: 0.5f), 0.11, 0.8f, 0.2f), room: 0.2f, peakDb: -9);

    static Pcm DestroyPackage()
    {
        var pcm = new Pcm(1.5)
            .Add(V.Boom(0.8f), 0)
            .Add(V.Mallet(Hz(C4), 0.9f), 0.005)
            .Add(V.Mallet(Hz(G4), 0.7f), 0.01, 0.8f, 0.3f);
        Sparkles(pcm, 0.05, 0.6, 6, seed: 51, gain: 0.3f);
        return Finish(pcm, room: 0.3f, peakDb: -4);
    }

    static Pcm Explosion()
    {
        // Two booms with different seeds, 10 ms apart and slightly to either side, thicken the
        // blast.
        var pcm = new Pcm(1.9)
            .Add(V.Boom(1.2f, 1f, seed: 61), 0, 1f, -0.1f)
            .Add(V.Boom(1.2f, 1f, seed: 62), 0.01, 1f, 0.1f)
            .Add(V.Whoosh(0.6f, 2500f, 200f, peakAt: 0.1f, q: 0.8f, seed: 63), 0, 0.6f);
        var debris = new Noise(64);
        // Each hat is delayed by up to 0.04 s at random, less than the 0.07 s spacing, so they
        // stay in order without sounding mechanical. Time and pan draw from the same generator in
        // argument order, so adding or swapping a draw changes all the later ones.
        for (int i = 0; i < 7; i++) pcm.Add(V.Hat(0.5f, 0.02f, seed: 65u + (uint)i), 0.12 + i * 0.07 + debris.Unit() * 0.04, 0.5f, debris.Next());
        return Finish(pcm, room: 0.35f, peakDb: -3);
    }

    static Pcm ColorBomb()
    {
        var pcm = new Pcm(1.9).Add(V.Whoosh(0.8f, 300f, 8000f, peakAt: 0.6f, q: 2f, seed: 71), 0, 0.8f);
        int[] notes = { C5, E5, G5, B5, D6, G6 };
        for (int i = 0; i < notes.Length; i++) pcm.Add(V.Bell(Hz(notes[i]), 0.6f, decay: 0.6f), i * 0.035, 0.8f, -0.5f + 0.2f * i);
        // Timed to the whoosh, which peaks at 0.6 of its 0.8 s, that is at 0.48 s.
        pcm.Add(V.Boom(0.6f, 0.5f, seed: 72), 0.45, 0.7f);
        Sparkles(pcm, 0.3, 1.0, 10, seed: 73, gain: 0.35f);
        return Finish(pcm, room: 0.4f, peakDb: -4);
    }

    static Pcm BlockCrack() => Finish(new Pcm(0.8)
        .Add(V.Snap(1f, seed: 81), 0)
        .Add(V.Hat(0.7f, 0.015f, seed: 82), 0.012, 0.8f, 0.4f)
        .Add(V.Mallet(Hz(A4 - 24), 1f, ring: 0.4f), 0, 0.9f), room: 0.15f, peakDb: -8);

    /// <summary>
    /// The second glide doubles the first one's frequencies, 340 to 860 Hz against 170 to 430, so
    /// it answers an octave higher 70 ms later.
    /// </summary>
    static Pcm Spawn() => Finish(new Pcm(0.7)
        .Add(V.Glide(0.24f, 170f, 430f, 0.9f, decay: 0.09f), 0)
        .Add(V.Glide(0.2f, 340f, 860f, 0.4f, decay: 0.06f), 0.07, 0.8f, 0.3f)
        .Add(V.Hat(0.3f, 0.02f, seed: 91), 0.0, 0.5f), room: 0.2f, peakDb: -11);

    // ---- boosters, stars and the level's end -------------------------------------------------------

    static Pcm BoostBomb()
    {
        var pcm = new Pcm(1.7);
        // Six ticks at 45 ms intervals, the last at 0.225 s, with the pan alternating between -0.3
        // and 0.3.
        for (int i = 0; i < 6; i++) pcm.Add(V.Hat(0.5f, 0.012f, seed: 101u + (uint)i), i * 0.045, 0.6f, (i % 2) * 0.6f - 0.3f);
        // Swells until 0.27 s and ends at 0.3 s, exactly where the boom and the mallet strike.
        // Move these times together.
        pcm.Add(V.Whoosh(0.3f, 1500f, 6000f, peakAt: 0.9f, q: 3f, seed: 107), 0, 0.4f);
        pcm.Add(V.Boom(1.0f, 1f, seed: 108), 0.3);
        pcm.Add(V.Mallet(Hz(C4), 0.8f), 0.3);
        return Finish(pcm, room: 0.3f, peakDb: -3);
    }

    static Pcm BoostColorReplace()
    {
        var pcm = new Pcm(1.5).Add(V.Whoosh(0.5f, 800f, 9000f, peakAt: 0.7f, q: 2f, seed: 111), 0, 0.5f);
        for (int i = 0; i < 8; i++)
        {
            // The scale climbs from C6, since the closing + 12 lifts the C5 root an octave: i = 0
            // gives 84, i = 5 gives 96 and i = 7 gives 100.
            int note = C5 + 12 * (i / 5) + Pentatonic[i % 5] + 12;
            pcm.Add(V.Glock(Hz(note), 0.7f, decay: 0.3f), i * 0.05, 0.8f, -0.7f + 0.2f * i);
        }
        return Finish(pcm, room: 0.35f, peakDb: -5, echo: true);
    }

    static Pcm Star(int note)
    {
        var pcm = new Pcm(1.9)
            .Add(V.Bell(Hz(note), 1f, decay: 0.6f), 0)
            .Add(V.Glock(Hz(note + 12), 0.5f, decay: 0.3f), 0.01, 0.7f, 0.3f)
            .Add(V.Mallet(Hz(note - 12), 0.6f), 0, 0.6f, -0.2f);
        // The note doubles as the seed, so each star gets its own scatter of pings.
        Sparkles(pcm, 0.05, 0.7, 6, seed: (uint)note, gain: 0.3f);
        return Finish(pcm, room: 0.4f, peakDb: -5, echo: true);
    }

    static Pcm StarProgressBar() => Finish(new Pcm(1.5)
        .Add(V.Glock(Hz(G5), 0.9f, decay: 0.3f), 0, 1f, -0.2f)
        .Add(V.Glock(Hz(C6), 1f, decay: 0.45f), 0.09, 1f, 0.2f)
        .Add(V.Bell(Hz(C6 - 12), 0.5f, decay: 0.5f), 0.09, 0.6f), room: 0.35f, peakDb: -6, echo: true);

    /// <summary>
    /// The same stroke twice, 0.26 s apart, with the second bell left to ring longer.
    /// </summary>
    static Pcm TimeWarning() => Finish(new Pcm(1.5)
        .Add(V.Bell(Hz(A5), 1f, decay: 0.25f, brightness: 1.4f), 0)
        .Add(V.Bell(Hz(A5), 1f, decay: 0.35f, brightness: 1.4f), 0.26)
        .Add(V.Mallet(Hz(A4), 0.7f, ring: 0.5f), 0, 0.6f)
        .Add(V.Mallet(Hz(A4), 0.7f, ring: 0.5f), 0.26, 0.6f), room: 0.25f, peakDb: -4);

    static Pcm Complete()
    {
        var pcm = new Pcm(2.5);
        int[] notes = { C5, E5, G5, C6, E6 };
        for (int i = 0; i < notes.Length; i++)
        {
            pcm.Add(V.Mallet(Hz(notes[i]), 0.9f), i * 0.07, 0.8f, -0.4f + 0.2f * i);
            pcm.Add(V.Bell(Hz(notes[i]), 0.5f, decay: 0.5f), i * 0.07, 0.5f, 0.4f - 0.2f * i);
        }
        // The chord enters at 0.28 s, together with the fifth and last note of the run (4 * 0.07).
        foreach (int n in new[] { C4, E4, G4 }) pcm.Add(V.Pad(Hz(n), 0.8f), 0.28, 0.6f);
        Sparkles(pcm, 0.35, 1.2, 9, seed: 121, gain: 0.3f);
        return Finish(pcm, room: 0.4f, peakDb: -3);
    }

    static Pcm WinFanfare()
    {
        var pcm = new Pcm(4.0);
        // Seconds per beat. Times and lengths in the tune are in beats, so this one value sets the
        // tempo of the whole fanfare; the final note on beat 7 falls at 1.12 s.
        const double beat = 0.16;
        (int note, double at, double length)[] tune =
        {
            (G4, 0, 1), (C5, 1, 1), (E5, 2, 1), (G5, 3, 2), (E5, 5, 1), (G5, 6, 1), (C6, 7, 5),
        };
        foreach (var (note, at, length) in tune)
        {
            // Only the bell follows the note's length: one beat decays over 0.45, the closing five
            // beats over 1.25. The mallet and the pluck ring alike on every note.
            pcm.Add(V.Bell(Hz(note + 12), 0.7f, decay: 0.25f + 0.2f * (float)length), at * beat, 0.6f, 0.2f);
            pcm.Add(V.Mallet(Hz(note), 1f), at * beat, 0.9f, -0.2f);
            pcm.Add(V.Pluck(Hz(note - 12), 0.6f, decay: 0.3f), at * beat, 0.4f, 0f);
        }
        foreach (int n in new[] { C4, E4, G4, C5 }) pcm.Add(V.Pad(Hz(n), 1.4f), 7 * beat, 0.55f);
        pcm.Add(V.Bass(Hz(C4 - 24), 1.4f), 7 * beat, 0.8f);
        pcm.Add(V.Kick(0.7f), 7 * beat, 0.8f);
        // Snaps on beats 3 to 6 lead into the chord on beat 7.
        for (int i = 0; i < 4; i++) pcm.Add(V.Snap(0.4f, seed: 131u + (uint)i), (3 + i) * beat, 0.3f, 0.3f);
        Sparkles(pcm, 7 * beat, 2.0, 14, seed: 133, gain: 0.3f);
        return Finish(pcm, room: 0.4f, peakDb: -3);
    }

    static Pcm LoseSting()
    {
        var pcm = new Pcm(3.0);
        (int note, double at)[] tune = { (E5, 0), (D5, 0.22), (C5, 0.44), (A4, 0.7) };
        // Unlike the fanfare's, these times are already seconds. The last note waits slightly
        // longer (0.26 s after gaps of 0.22), and the A minor chord and bass below enter with it
        // at 0.7 s.
        foreach (var (note, at) in tune)
        {
            pcm.Add(V.Mallet(Hz(note), 0.9f, ring: 1.1f), at, 0.9f, -0.1f);
            pcm.Add(V.Bell(Hz(note), 0.4f, decay: 0.5f), at, 0.4f, 0.2f);
        }
        foreach (int n in new[] { A4 - 12, C4, E4 }) pcm.Add(V.Pad(Hz(n), 1.2f), 0.7, 0.55f);
        pcm.Add(V.Bass(Hz(A4 - 36), 1.2f), 0.7, 0.7f);
        pcm.Add(V.Whoosh(1.0f, 1800f, 300f, peakAt: 0.2f, q: 1.2f, seed: 141), 0.6, 0.2f);
        return Finish(pcm, room: 0.45f, peakDb: -5);
    }

    // ---- interface and economy ---------------------------------------------------------------------

    static Pcm Click() => Finish(new Pcm(0.35)
        .Add(V.Mallet(Hz(G5), 0.8f, ring: 0.25f), 0)
        .Add(V.Hat(0.4f, 0.006f, seed: 151), 0, 0.5f), room: 0.06f, peakDb: -11);

    static Pcm PopupOpen() => Finish(new Pcm(0.8)
        .Add(V.Whoosh(0.22f, 500f, 2600f, peakAt: 0.65f, seed: 161), 0, 0.5f)
        .Add(V.Pluck(Hz(C5), 0.7f, decay: 0.2f), 0.12, 0.8f, -0.2f)
        .Add(V.Pluck(Hz(G5), 0.7f, decay: 0.25f), 0.17, 0.8f, 0.2f), room: 0.2f, peakDb: -10);

    /// <summary>
    /// PopupOpen reversed: the whoosh sweeps down over the same range and G5 now comes before C5.
    /// </summary>
    static Pcm PopupClose() => Finish(new Pcm(0.8)
        .Add(V.Whoosh(0.2f, 2600f, 500f, peakAt: 0.35f, seed: 171), 0, 0.5f)
        .Add(V.Pluck(Hz(G5), 0.7f, decay: 0.18f), 0.0, 0.8f, 0.2f)
        .Add(V.Pluck(Hz(C5), 0.7f, decay: 0.22f), 0.06, 0.8f, -0.2f), room: 0.2f, peakDb: -10);

    static Pcm BoosterSelect() => Finish(new Pcm(0.9)
        .Add(V.Glock(Hz(A5), 0.8f, decay: 0.2f), 0, 0.8f, 0.2f)
        .Add(V.Mallet(Hz(A4), 0.8f), 0, 0.9f, -0.2f)
        .Add(V.Glock(Hz(E6), 0.6f, decay: 0.2f), 0.06, 0.6f, 0.3f), room: 0.2f, peakDb: -9);

    /// <summary>
    /// A very short B5 leaping a fourth to a ringing E6. Purchase and ClaimReward repeat this pair,
    /// so a change here should be matched there.
    /// </summary>
    static Pcm Coin() => Finish(new Pcm(1.0)
        .Add(V.Glock(Hz(B5), 0.9f, decay: 0.08f), 0)
        .Add(V.Glock(Hz(E6), 1f, decay: 0.35f), 0.075), room: 0.25f, peakDb: -8, echo: true);

    static Pcm Gem()
    {
        var pcm = new Pcm(1.3)
            .Add(V.Bell(Hz(G6), 0.8f, decay: 0.4f), 0)
            .Add(V.Glock(Hz(C7), 0.6f, decay: 0.3f), 0.03, 0.7f, 0.3f);
        Sparkles(pcm, 0.02, 0.5, 5, seed: 181, gain: 0.35f);
        return Finish(pcm, room: 0.35f, peakDb: -8);
    }

    static Pcm Purchase()
    {
        var pcm = new Pcm(2.1);
        int[] notes = { C5, E5, G5, C6, E6, G6 };
        for (int i = 0; i < notes.Length; i++) pcm.Add(V.Glock(Hz(notes[i]), 0.8f, decay: 0.3f), i * 0.06, 0.8f, -0.5f + 0.2f * i);
        // Three coin pairs after the run, whose last note starts at 0.3 s: B5 at 0.4, 0.52 and
        // 0.64 s, each followed by E6 70 ms later.
        for (int i = 0; i < 3; i++)
        {
            pcm.Add(V.Glock(Hz(B5), 0.7f, decay: 0.06f), 0.4 + i * 0.12, 0.6f, 0.4f);
            pcm.Add(V.Glock(Hz(E6), 0.8f, decay: 0.25f), 0.47 + i * 0.12, 0.6f, 0.4f);
        }
        Sparkles(pcm, 0.3, 1.0, 8, seed: 191, gain: 0.3f);
        return Finish(pcm, room: 0.35f, peakDb: -5);
    }

    /// <summary>The wheel's pawl clicking past the pegs, slowing down as the wheel does.</summary>
    static Pcm Spin()
    {
        var pcm = new Pcm(6.0);
        double at = 0, gap = 0.05;
        uint seed = 201;
        // Each gap is 4.5 % longer than the one before, growing from 50 ms to about a quarter of a
        // second. That gives 39 clicks, the last near 4.8 s, and leaves the rest of the 6 s buffer
        // for it to ring out.
        while (at < 5.0)
        {
            pcm.Add(V.Mallet(Hz(D6), 0.5f, ring: 0.12f), at, 0.6f, 0.1f);
            // A new seed per click keeps the noise from repeating exactly, which would be
            // noticeable at this rate.
            pcm.Add(V.Hat(0.5f, 0.005f, seed: seed++), at, 0.6f, -0.1f);
            at += gap;
            gap *= 1.045;
        }
        return Finish(pcm, room: 0.1f, peakDb: -9);
    }

    static Pcm AdReward()
    {
        var pcm = new Pcm(1.9);
        int[] notes = { G5, B5, D6, G6 };
        for (int i = 0; i < notes.Length; i++) pcm.Add(V.Bell(Hz(notes[i]), 0.8f, decay: 0.5f), i * 0.06, 0.8f, -0.4f + 0.25f * i);
        Sparkles(pcm, 0.2, 0.9, 8, seed: 211, gain: 0.3f);
        return Finish(pcm, room: 0.4f, peakDb: -5);
    }

    static Pcm OpenBox()
    {
        var pcm = new Pcm(1.9)
            .Add(V.Whoosh(0.35f, 400f, 900f, peakAt: 0.5f, q: 4f, seed: 221), 0, 0.4f)
            .Add(V.Glide(0.25f, 220f, 700f, 1f, decay: 0.12f), 0.3)
            .Add(V.Bell(Hz(C6), 0.8f, decay: 0.6f), 0.36, 0.8f)
            .Add(V.Bell(Hz(G6), 0.6f, decay: 0.6f), 0.42, 0.6f, 0.3f);
        Sparkles(pcm, 0.4, 1.1, 10, seed: 222, gain: 0.35f);
        return Finish(pcm, room: 0.4f, peakDb: -4);
    }

    static Pcm ClaimReward()
    {
        var pcm = new Pcm(2.3);
        for (int i = 0; i < 5; i++)
        {
            pcm.Add(V.Glock(Hz(B5), 0.7f, decay: 0.06f), i * 0.1, 0.6f, -0.4f + 0.2f * i);
            pcm.Add(V.Glock(Hz(E6), 0.8f, decay: 0.25f), i * 0.1 + 0.07, 0.6f, -0.4f + 0.2f * i);
        }
        // Comes in after the last of the five coin pairs, whose E6 starts at 0.47 s.
        foreach (int n in new[] { C5, E5, G5 }) pcm.Add(V.Bell(Hz(n), 0.5f, decay: 0.8f), 0.55, 0.6f);
        Sparkles(pcm, 0.55, 1.4, 9, seed: 231, gain: 0.3f);
        return Finish(pcm, room: 0.4f, peakDb: -4);
    }

    static Pcm CloudSelect() => Finish(new Pcm(1.0)
        .Add(V.Pluck(Hz(C5), 0.8f, decay: 0.3f), 0, 0.9f, -0.1f)
        .Add(V.Bell(Hz(C6), 0.6f, decay: 0.35f), 0.02, 0.6f, 0.2f)
        .Add(V.Glock(Hz(G6), 0.4f, decay: 0.2f), 0.05, 0.4f, 0.3f), room: 0.3f, peakDb: -8);

    /// <summary>The praise after a cascade: the longer the cascade, the more notes and the higher they climb.</summary>
    static Pcm Praise(int level)
    {
        var pcm = new Pcm(1.9);
        int count = 3 + level;
        for (int i = 0; i < count; i++)
        {
            // The level both raises the first note and adds notes, so the top climbs two steps per
            // level. Level 0 plays steps 0 to 2 (C5, D5, E5); level 2 plays steps 2 to 6 (E5, G5,
            // A5, C6, D6).
            int step = i + level;
            int note = C5 + 12 * (step / 5) + Pentatonic[step % 5];
            pcm.Add(V.Mallet(Hz(note), 0.8f), i * 0.065, 0.8f, -0.5f + i * 0.15f);
            pcm.Add(V.Glock(Hz(note + 12), 0.5f, decay: 0.2f), i * 0.065, 0.4f, 0.5f - i * 0.15f);
        }
        // The sparkles begin one note's spacing after the last note starts: level 0 has 3 of them
        // from 0.195 to 0.5 s, level 2 has 7 from 0.325 to 0.7 s.
        Sparkles(pcm, count * 0.065, 0.5 + 0.1 * level, 3 + 2 * level, seed: 241u + (uint)level, gain: 0.3f);
        // Higher praise is also louder, by 0.6 dB a level: -5 dB at level 0, -3.8 dB at level 2.
        return Finish(pcm, room: 0.35f, peakDb: -5 + 0.6 * level);
    }

    static Pcm Jingle(int[] notes)
    {
        var pcm = new Pcm(1.3);
        for (int i = 0; i < notes.Length; i++)
        {
            pcm.Add(V.Mallet(Hz(notes[i]), 0.9f), i * 0.11, 0.9f, -0.3f + 0.2f * i);
            pcm.Add(V.Pluck(Hz(notes[i] - 12), 0.6f, decay: 0.25f), i * 0.11, 0.5f, 0.2f);
        }
        return Finish(pcm, room: 0.3f, peakDb: -7);
    }

    // ---- shared touches ----------------------------------------------------------------------------

    /// <summary>Little high pings scattered over a span, each on a note of the scale.</summary>
    static void Sparkles(Pcm pcm, double from, double to, int count, uint seed, float gain)
    {
        var random = new Noise(seed);
        for (int i = 0; i < count; i++)
        {
            // The span is cut into count equal slots, and each ping falls at random within the
            // first 80 % of its own, so pings stay in order and inside the span. With 5 pings from
            // 0.1 to 0.5 s a slot is 0.08 s, and the third lands between 0.26 and 0.324 s. A count
            // of zero adds nothing.
            double at = from + (to - from) * (i + random.Unit() * 0.8) / count;
            // Picks one of two octaves, then one of the five scale notes, giving 84 to 105. This
            // relies on Unit() staying below 1; a value of exactly 1 would index past the scale.
            int note = C6 + 12 * (int)(random.Unit() * 2f) + Pentatonic[(int)(random.Unit() * 5f)];
            // The gain sinks from full at the start of the span to about half at its end. The
            // floor of 0.01 keeps an empty span from dividing by zero.
            pcm.Add(V.Glock(Hz(note), 0.5f + 0.5f * random.Unit(), decay: 0.12f), at, gain * (1f - 0.5f * (float)((at - from) / Math.Max(0.01, to - from))), random.Next());
        }
    }

    /// <summary>
    /// The last step of each recipe, changing the mix in place. Echo comes before the room so that
    /// the repeats get the room as well, and levelling follows both because they alter the peak.
    /// The gains inside a recipe therefore only balance its layers; peakDb alone sets how loud the
    /// clip is beside the others, with -6 about half of full scale.
    /// </summary>
    static Pcm Finish(Pcm pcm, float room, double peakDb, bool echo = false)
    {
        if (echo) Synthesis.Echo.Apply(pcm, 0.19, 0.35f, 0.25f);
        Room.Apply(pcm, room);
        // A clip's buffer is its length limit: whatever still rings at the end is faded, never cut.
        pcm.FadeOut(0.08);
        // Trimming comes last and can leave the clip shorter than its buffer; Fit then measures
        // this trimmed length.
        return pcm.NormalizeTo(peakDb).TrimSilence();
    }
}
