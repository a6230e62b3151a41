using Glimmerpop.Desktop.Audio.Synthesis;
using Glimmerpop.Shell;
using static Glimmerpop.Desktop.Audio.Synthesis.Chord;
using I = Glimmerpop.Desktop.Audio.Synthesis.Instrument;

namespace Glimmerpop.Desktop.Audio;

/// <summary>How one music track is made.</summary>
public sealed record MusicRecipe(string Name, Func<Pcm> Render);

/// <summary>
/// The music loops, written by code in the palette of the effects: a relaxed home tune on bells and
/// pads, a strolling map tune on plucks and mallets (varied for every world), and a livelier level tune
/// with a pumping bass.
/// Each is a whole number of bars and loops without a seam.
/// </summary>
public static class MusicTracks
{
    static readonly int[] CMajor = { 0, 2, 4, 5, 7, 9, 11 };
    static readonly int[] FMajor = { 5, 7, 9, 10, 0, 2, 4 };
    static readonly int[] GMajor = { 7, 9, 11, 0, 2, 4, 6 };

    /// <summary>How a world's map tune differs from the first world's: key, pace, lead voice, its own tune and length.</summary>
    sealed record MapVariation(int Transpose, int Bpm, I Lead, uint Seed, int Bars, bool Sparkle);

    static readonly MapVariation FirstWorld = new(0, 100, I.Mallet, 11, 12, false);

    /// <summary>
    /// Worlds 2 to 6: candy hills skip along on a glockenspiel, the lagoon sways on bells, the canyon
    /// strolls on plucked strings, the frost rings slowly with bells over a glockenspiel, the night sky
    /// hums low on mallets. The slower ones run eight bars, so that the extra tunes stay light in memory
    /// (each loop lasts 20 to 30 s); each pace gives a whole number of samples a beat.
    /// </summary>
    static readonly MapVariation[] WorldVariations =
    {
        new(2, 108, I.Glock, 29, 12, false),
        new(-2, 98, I.Bell, 41, 12, false),
        new(4, 90, I.Pluck, 53, 8, false),
        new(7, 84, I.Bell, 67, 8, true),
        new(-5, 80, I.Mallet, 79, 8, true),
    };

    // After the variations: static fields are set in the order they are written.
    public static IReadOnlyList<MusicRecipe> All { get; } = new MusicRecipe[]
    {
        new(MusicNames.Home, Home),
        new(MusicNames.Map, () => Map(FirstWorld)),
        new(MusicNames.Ingame, Ingame),
    }.Concat(WorldVariations.Select((v, i) => new MusicRecipe(MusicNames.MapOf(i + 2), () => Map(v)))).ToArray();

    /// <summary>Home: 90 beats a minute, twelve bars (32 s) of pad, rolling mallets and a bell tune.</summary>
    static Pcm Home()
    {
        Chord[] chords =
        {
            Major(48), MinorOf(45), Major(41), Major(43),
            Major(48), MinorOf(52), Major(41), Major(43),
            MinorOf(45), Major(41), Major(48), Major(43),
        };
        var song = new Arrangement(90, chords.Length);
        int[] rolling = { 0, 1, 2, 3, 2, 1, 0, 1 };
        for (int bar = 0; bar < chords.Length; bar++)
        {
            var chord = chords[bar];
            double at = bar * 4;
            foreach (int n in chord.NotesBetween(55, 67)) song.Note(I.Pad, n, at, 4, 0.28f);
            var voicing = chord.NotesBetween(60, 80);
            for (int i = 0; i < 8; i++)
                song.Note(I.Mallet, voicing[rolling[i] % voicing.Length], at + i * 0.5, 0.5, i % 2 == 0 ? 0.22f : 0.15f, i % 2 == 0 ? -0.35f : 0.35f);
            int fifth = chord.Root + 7 <= 52 ? chord.Root + 7 : chord.Root - 5;
            song.Note(I.Bass, chord.Root, at, 2, 0.55f);
            song.Note(I.Bass, fifth, at + 2, 2, 0.45f);
            song.Note(I.Kick, 0, at, 1, 0.3f);
            for (int i = 0; i < 8; i++) song.Note(I.Hat, 0, at + i * 0.5, 0.5, i % 2 == 1 ? 0.07f : 0.04f, 0.3f, velocity: 0.8f);
            if (bar % 2 == 1) song.Note(I.Snap, 0, at + 3, 1, 0.1f, -0.2f);
        }
        var melody = new MelodyWriter(CMajor, 72, 88, seed: 3).Write(chords,
            new[]
            {
                new[] { (0.0, 1.5), (1.5, 0.5), (2.0, 2.0) },
                new[] { (0.0, 1.0), (1.0, 1.0), (2.0, 1.0), (3.0, 1.0) },
                new[] { (0.0, 3.0), (3.0, 1.0) },
                new[] { (0.0, 4.0) },
            },
            new[] { 0, 1, 0, 2, 0, 1, 2, 3, 1, 1, 0, 3 });
        foreach (var (beat, beats, note) in melody) song.Note(I.Bell, note, beat, beats, 0.42f, 0.1f, lead: true);
        return song.Finish(echoBeats: 0.75, echoWet: 0.35f, roomWet: 0.5f, peakDb: -7);
    }

    /// <summary>
    /// The map: for the first world 100 beats a minute, twelve bars (28.8 s) of plucked broken chords, a
    /// bouncing bass and a mallet tune; the later worlds move it to their own key, pace and lead voice.
    /// </summary>
    static Pcm Map(MapVariation v)
    {
        Chord[] progression =
        {
            Major(41), MinorOf(38), Major(46), Major(48),
            Major(41), MinorOf(45), Major(46), Major(48),
            MinorOf(43), Major(48), Major(41), Major(48),
        };
        // Eight bars keep the first line and the last four (which come home to the tonic).
        var bars = v.Bars >= progression.Length ? progression : progression.Take(4).Concat(progression.Skip(progression.Length - 4)).ToArray();
        var chords = bars.Select(c => c with { Root = Fold(c.Root + v.Transpose, 34, 50) }).ToArray();
        var song = new Arrangement(v.Bpm, chords.Length);
        int[] alberti = { 0, 2, 1, 2, 0, 2, 1, 2 };
        for (int bar = 0; bar < chords.Length; bar++)
        {
            var chord = chords[bar];
            double at = bar * 4;
            var voicing = chord.NotesBetween(57, 72);
            for (int i = 0; i < 8; i++)
                song.Note(I.Pluck, voicing[alberti[i] % voicing.Length], at + i * 0.5, 0.5, 0.3f, i % 2 == 0 ? -0.4f : 0.2f);
            foreach (int n in chord.NotesBetween(53, 65)) song.Note(I.Pad, n, at, 4, 0.14f);
            int root = chord.Root - 12 < 33 ? chord.Root : chord.Root - 12;
            song.Note(I.Bass, root, at, 1.25, 0.6f);
            song.Note(I.Bass, root, at + 1.5, 0.5, 0.45f);
            song.Note(I.Bass, root + 7, at + 2, 1, 0.5f);
            song.Note(I.Bass, root + 12, at + 3, 0.75, 0.4f);
            song.Note(I.Kick, 0, at, 1, 0.4f);
            song.Note(I.Kick, 0, at + 2, 1, 0.32f);
            song.Note(I.Snap, 0, at + 1, 1, 0.16f, 0.15f);
            song.Note(I.Snap, 1, at + 3, 1, 0.18f, 0.15f);
            for (int i = 0; i < 8; i++) song.Note(I.Hat, i % 2, at + i * 0.5, 0.25, i % 2 == 1 ? 0.09f : 0.05f, -0.3f, velocity: 0.8f);
        }
        int[] form = { 0, 1, 0, 2, 0, 1, 2, 3, 1, 0, 1, 3 };
        var scale = FMajor.Select(p => ((p + v.Transpose) % 12 + 12) % 12).ToArray();
        int low = Fold(72 + v.Transpose, 70, 82);
        var melody = new MelodyWriter(scale, low, low + 14, seed: v.Seed).Write(chords,
            new[]
            {
                new[] { (0.0, 1.0), (1.0, 0.5), (1.5, 0.5), (2.0, 2.0) },
                new[] { (0.0, 0.5), (0.5, 0.5), (1.0, 1.0), (2.0, 1.0), (3.0, 1.0) },
                new[] { (0.0, 1.5), (1.5, 1.5), (3.0, 1.0) },
                new[] { (0.0, 2.0), (2.0, 2.0) },
            },
            form.Length == chords.Length ? form : form.Take(4).Concat(form.Skip(form.Length - 4)).ToArray());
        foreach (var (beat, beats, note) in melody)
        {
            song.Note(v.Lead, note, beat, beats, v.Lead == I.Mallet ? 0.5f : 0.42f, 0.15f, lead: true);
            // A cold or starry world glints an octave above its tune.
            if (v.Sparkle) song.Note(I.Glock, note + 12, beat, Math.Min(beats, 1), 0.1f, -0.3f, lead: true);
        }
        return song.Finish(echoBeats: 0.5, echoWet: v.Sparkle ? 0.35f : 0.25f, roomWet: v.Sparkle ? 0.5f : 0.4f, peakDb: -7);
    }

    /// <summary>Moves a note by octaves into [<paramref name="low"/>, <paramref name="high"/>).</summary>
    static int Fold(int note, int low, int high)
    {
        while (note < low) note += 12;
        while (note >= high) note -= 12;
        return note;
    }

    /// <summary>A level in play: 120 beats a minute, sixteen bars (32 s), offbeat mallet chords, an eighth-note bass, a plucked tune.</summary>
    static Pcm Ingame()
    {
        Chord[] chords =
        {
            Major(43), Major(38), MinorOf(40), Major(48),
            Major(43), Major(38), MinorOf(40), Major(48),
            MinorOf(45), Major(48), Major(43), Major(38),
            MinorOf(45), Major(48), MinorOf(47), Major(38),
        };
        var song = new Arrangement(120, chords.Length);
        for (int bar = 0; bar < chords.Length; bar++)
        {
            var chord = chords[bar];
            double at = bar * 4;
            var voicing = chord.NotesBetween(60, 72);
            for (int i = 0; i < 4; i++)
                foreach (int n in voicing) song.Note(I.Mallet, n, at + i + 0.5, 0.5, 0.13f, i % 2 == 0 ? -0.3f : 0.3f, velocity: 0.8f);
            foreach (int n in chord.NotesBetween(52, 64)) song.Note(I.Pad, n, at, 4, 0.12f);
            int root = chord.Root - 12 < 31 ? chord.Root : chord.Root - 12;
            for (int i = 0; i < 8; i++)
                song.Note(I.Bass, i % 4 == 3 ? root + 12 : root, at + i * 0.5, 0.4, i % 2 == 0 ? 0.55f : 0.4f);
            song.Note(I.Kick, 0, at, 1, 0.5f);
            song.Note(I.Kick, 0, at + 1.5, 1, 0.3f);
            song.Note(I.Kick, 0, at + 2, 1, 0.45f);
            song.Note(I.Snap, 0, at + 1, 1, 0.22f, 0.1f);
            song.Note(I.Snap, 1, at + 3, 1, 0.24f, 0.1f);
            for (int i = 0; i < 8; i++) song.Note(I.Hat, i % 3, at + i * 0.5, 0.25, i % 2 == 1 ? 0.1f : 0.06f, 0.35f, velocity: 0.8f);
            if (bar % 4 == 3) song.Note(I.Hat, 5, at + 3.75, 0.25, 0.07f, -0.35f, velocity: 0.8f);
        }
        var melody = new MelodyWriter(GMajor, 71, 86, seed: 23).Write(chords,
            new[]
            {
                new[] { (0.0, 0.5), (0.5, 0.5), (1.0, 1.0), (2.0, 0.5), (2.5, 1.5) },
                new[] { (0.0, 0.75), (0.75, 0.75), (1.5, 0.5), (2.0, 1.0), (3.0, 1.0) },
                new[] { (0.0, 0.5), (0.5, 0.5), (1.0, 0.5), (1.5, 0.5), (2.0, 2.0) },
                new[] { (0.0, 2.0), (2.0, 1.0), (3.0, 1.0) },
            },
            new[] { 0, 1, 0, 3, 0, 1, 2, 3, 2, 1, 0, 3, 2, 1, 2, 3 });
        foreach (var (beat, beats, note) in melody)
        {
            song.Note(I.Pluck, note, beat, beats, 0.5f, -0.1f, lead: true);
            song.Note(I.Glock, note + 12, beat, Math.Min(beats, 1), 0.12f, 0.3f, lead: true);
        }
        return song.Finish(echoBeats: 0.75, echoWet: 0.22f, roomWet: 0.35f, peakDb: -7);
    }
}
