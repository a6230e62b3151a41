namespace Glimmerpop.Desktop.Rendering;

/// <summary>
/// Which of the big pictures to hold in memory: those drawn lately, and those that are about to be seen (in a
/// screen but just off the window, as the map's pages beside the one shown; or the next screen's, while the
/// way there fades). One neither drawn nor about to be for a while is let go.
/// </summary>
public sealed class Residency
{
    readonly Dictionary<string, int> _index;
    readonly IReadOnlyList<string> _names;
    readonly int _keepFrames;
    readonly long[] _lastWanted;
    long _frame;

    /// <param name="names">The big pictures.</param>
    /// <param name="keepFrames">How many frames a picture no longer wanted is still held (a screen fading out, coming back).</param>
    public Residency(IReadOnlyList<string> names, int keepFrames)
    {
        _names = names;
        _index = names.Select((name, i) => (name, i)).ToDictionary(p => p.name, p => p.i, StringComparer.Ordinal);
        _keepFrames = keepFrames;
        _lastWanted = Enumerable.Repeat(long.MinValue / 2, names.Count).ToArray();
    }

    public bool Covers(string name) => _index.ContainsKey(name);

    /// <summary>The picture is drawn in this frame, or is about to be.</summary>
    public void Wants(string name)
    {
        if (_index.TryGetValue(name, out int i)) _lastWanted[i] = _frame;
    }

    public void NextFrame() => _frame++;

    /// <summary>
    /// The screen was replaced by another: what the old one drew will not be drawn again unless it comes back (which
    /// is announced), so nothing is wanted any more until the new one draws or expects it.
    /// </summary>
    public void Forget() => Array.Fill(_lastWanted, long.MinValue / 2);

    /// <summary>The pictures to hold now, in the order given.</summary>
    public IEnumerable<string> Wanted()
    {
        for (int i = 0; i < _names.Count; i++)
            if (_frame - _lastWanted[i] <= _keepFrames) yield return _names[i];
    }
}
