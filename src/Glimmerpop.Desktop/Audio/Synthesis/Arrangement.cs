namespace Glimmerpop.Desktop.Audio.Synthesis;

/// <summary>The instruments a piece of music is written for.</summary>
public enum Instrument { Mallet, Bell, Glock, Pluck, Pad, Bass, Kick, Hat, Snap }

/// <summary>A chord by its root (a note number) and whether it is minor.</summary>
public readonly record struct Chord(int Root, bool Minor = false)
{
    /// <summary>The chord's pitch classes: root, third, fifth.</summary>
    public int[] PitchClasses => new[] { Root % 12, (Root + (Minor ? 3 : 4)) % 12, (Root + 7) % 12 };

    /// <summary>The chord's notes between <paramref name="low"/> (inclusive) and <paramref name="high"/> (exclusive), low to high.</summary>
    public int[] NotesBetween(int low, int high)
    {
        var classes = PitchClasses;
        var notes = new List<int>();
        for (int n = low; n < high; n++)
            if (Array.IndexOf(classes, n % 12) >= 0) notes.Add(n);
        return notes.ToArray();
    }

    public static Chord Major(int root) => new(root);
    public static Chord MinorOf(int root) => new(root, true);
}

/// <summary>
/// A looping piece being written: notes are placed by beat on a loop whose length is a whole number of
/// samples, so the loop point is exact; ring-outs past the end continue at the start. Notes that repeat
/// (same instrument, pitch, length and strength) are synthesized once and copied.
/// </summary>
public sealed class Arrangement
{
    readonly Dictionary<(Instrument, int, int, int), float[]?> _notes = new();
    readonly List<((Instrument, int, int, int) key, int at, float gain, float pan, bool lead)> _placed = new();

    public Arrangement(int beatsPerMinute, int bars, int beatsPerBar = 4)
    {
        if ((60L * Dsp.SampleRate) % beatsPerMinute != 0)
            throw new ArgumentException($"{beatsPerMinute} beats a minute is not a whole number of samples a beat", nameof(beatsPerMinute));
        BeatSamples = 60 * Dsp.SampleRate / beatsPerMinute;
        Bars = bars;
        BeatsPerBar = beatsPerBar;
        Mix = new Pcm(BeatSamples * beatsPerBar * bars, loops: true);
        Lead = new Pcm(Mix.Length, loops: true);
    }

    public int BeatSamples { get; }
    public int Bars { get; }
    public int BeatsPerBar { get; }
    public double BeatSeconds => (double)BeatSamples / Dsp.SampleRate;

    /// <summary>Everything but the lead.</summary>
    public Pcm Mix { get; }
    /// <summary>The melody, kept apart so it can get its own echo.</summary>
    public Pcm Lead { get; }

    /// <summary>Places a note at <paramref name="beat"/> (counted from the loop's start) lasting <paramref name="beats"/>.</summary>
    public void Note(Instrument instrument, int note, double beat, double beats, float gain, float pan = 0f, bool lead = false, float velocity = 1f)
    {
        int length = (int)Math.Round(beats * BeatSamples);
        int strength = (int)Math.Round(velocity * 20);
        var key = (instrument, note, length, strength);
        _notes.TryAdd(key, null);
        _placed.Add((key, (int)Math.Round(beat * BeatSamples), gain, pan, lead));
    }

    /// <summary>The finished loop: the lead with its echo over the rest, all in one room, levelled.</summary>
    public Pcm Finish(double echoBeats, float echoWet, float roomWet, double peakDb)
    {
        // Every distinct note is made once, side by side on the cores, then copied to each place it sounds.
        var keys = _notes.Keys.ToArray();
        var sounds = new float[keys.Length][];
        Parallel.For(0, keys.Length, i => sounds[i] = Render(keys[i].Item1, keys[i].Item2, keys[i].Item3, keys[i].Item4 / 20f));
        for (int i = 0; i < keys.Length; i++) _notes[keys[i]] = sounds[i];
        // Copying is split by stretches of the loop, so each core writes only its own stretch.
        int stretches = Math.Max(1, Environment.ProcessorCount);
        int stretch = (Mix.Length + stretches - 1) / stretches;
        Parallel.For(0, stretches, s =>
        {
            int from = s * stretch, to = Math.Min(Mix.Length, from + stretch);
            foreach (var (key, at, gain, pan, lead) in _placed) (lead ? Lead : Mix).AddWithin(_notes[key]!, at, gain, pan, from, to);
        });

        Echo.Apply(Lead, echoBeats * BeatSeconds, 0.35f, echoWet);
        Mix.Mix(Lead);
        Room.Apply(Mix, roomWet, size: 0.8f, damping: 0.4f);
        return Mix.NormalizeTo(peakDb);
    }

    public int DistinctNotes => _notes.Count;

    float[] Render(Instrument instrument, int note, int length, float velocity)
    {
        float hz = Dsp.Hz(note);
        float seconds = (float)length / Dsp.SampleRate;
        return instrument switch
        {
            Instrument.Mallet => Voices.Mallet(hz, velocity),
            Instrument.Bell => Voices.Bell(hz, velocity, decay: Math.Clamp(seconds * 1.2f, 0.4f, 1.6f)),
            Instrument.Glock => Voices.Glock(hz, velocity, decay: Math.Clamp(seconds, 0.15f, 0.5f)),
            Instrument.Pluck => Voices.Pluck(hz, velocity, decay: Math.Clamp(seconds * 1.5f, 0.25f, 0.9f), seed: (uint)note),
            Instrument.Pad => Voices.Pad(hz, seconds, velocity),
            Instrument.Bass => Voices.Bass(hz, seconds, velocity),
            Instrument.Kick => Voices.Kick(velocity),
            Instrument.Hat => Voices.Hat(velocity, length: Math.Clamp(seconds, 0.01f, 0.08f), seed: (uint)note),
            Instrument.Snap => Voices.Snap(velocity, seed: (uint)note),
            _ => throw new ArgumentOutOfRangeException(nameof(instrument)),
        };
    }
}

/// <summary>
/// Writes melodies over a chord progression: strong beats land on chord notes, weak beats move by steps
/// of the scale, and bars in the same place of a phrase share their contour, so phrases answer each other.
/// </summary>
public sealed class MelodyWriter
{
    readonly int[] _scale;
    readonly int _low, _high;
    readonly uint _seed;

    public MelodyWriter(int[] scalePitchClasses, int low, int high, uint seed)
    {
        _scale = scalePitchClasses;
        _low = low;
        _high = high;
        _seed = seed;
    }

    /// <summary>
    /// One melody note list for all bars: <paramref name="rhythms"/> are (start, length) pairs in beats within
    /// a bar, <paramref name="form"/> picks the rhythm of each bar. The last note of the loop rests on the
    /// chord's root so the loop comes home before it starts again.
    /// </summary>
    public List<(double beat, double beats, int note)> Write(Chord[] chords, (double start, double length)[][] rhythms, int[] form, int beatsPerBar = 4)
    {
        var notes = new List<(double, double, int)>();
        int previous = (_low + _high) / 2;
        for (int bar = 0; bar < chords.Length; bar++)
        {
            var chord = chords[bar];
            var rhythm = rhythms[form[bar % form.Length]];
            var random = new Noise(_seed * 7919u + (uint)(bar % 4) * 104729u + 1u);
            for (int i = 0; i < rhythm.Length; i++)
            {
                var (start, length) = rhythm[i];
                bool strong = Math.Abs(start % 2) < 1e-6;
                bool last = bar == chords.Length - 1 && i == rhythm.Length - 1;
                int note;
                if (last) note = Nearest(chord.NotesBetween(_low, _high).Where(n => n % 12 == chord.Root % 12), previous);
                else
                {
                    // Lean back toward the middle of the range so the tune never wanders off an edge.
                    float centre = (_low + _high) / 2f;
                    float pull = (centre - previous) / (_high - _low) * 2f;
                    int direction = random.Next() + pull * 0.8f >= 0 ? 1 : -1;
                    int step = 1 + (int)(random.Unit() * (strong ? 4f : 2.5f));
                    int target = previous + direction * step;
                    var choices = strong ? chord.NotesBetween(_low, _high) : ScaleNotes();
                    note = Nearest(choices.Where(n => n != previous || choices.Length < 2), target);
                }
                notes.Add((bar * beatsPerBar + start, length, note));
                previous = note;
            }
        }
        return notes;
    }

    int[] ScaleNotes()
    {
        var notes = new List<int>();
        for (int n = _low; n < _high; n++)
            if (Array.IndexOf(_scale, n % 12) >= 0) notes.Add(n);
        return notes.ToArray();
    }

    static int Nearest(IEnumerable<int> choices, int target)
    {
        int best = target, distance = int.MaxValue;
        foreach (int n in choices)
        {
            int d = Math.Abs(n - target);
            if (d < distance) { best = n; distance = d; }
        }
        return best;
    }
}
