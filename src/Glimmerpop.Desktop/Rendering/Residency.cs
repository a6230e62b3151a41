namespace Glimmerpop.Desktop.Rendering;

/// <summary>
/// Which of the big pictures to hold in memory. They come in an order in which the screen passes from one to
/// the next (the worlds' backdrops, as the map scrolls from world to world): a picture drawn lately is held,
/// and so are its neighbours in that order, made ready before they scroll into view. One not drawn for a
/// while, and no neighbour of one that was, is let go.
/// </summary>
public sealed class Residency
{
    readonly IReadOnlyList<string> _order;
    readonly Dictionary<string, int> _index;
    readonly int _keepFrames;
    readonly long[] _lastDrawn;
    long _frame;

    /// <param name="order">The big pictures, each between the two the screen may pass to from it.</param>
    /// <param name="keepFrames">How many frames a picture no longer drawn is still held (a screen fading out, coming back).</param>
    public Residency(IReadOnlyList<string> order, int keepFrames)
    {
        _order = order;
        _index = order.Select((name, i) => (name, i)).ToDictionary(p => p.name, p => p.i, StringComparer.Ordinal);
        _keepFrames = keepFrames;
        _lastDrawn = Enumerable.Repeat(long.MinValue / 2, order.Count).ToArray();
    }

    public bool Covers(string name) => _index.ContainsKey(name);

    /// <summary>The picture is drawn in this frame.</summary>
    public void Drawn(string name)
    {
        if (_index.TryGetValue(name, out int i)) _lastDrawn[i] = _frame;
    }

    public void NextFrame() => _frame++;

    /// <summary>The pictures to hold now, in their order.</summary>
    public IEnumerable<string> Wanted()
    {
        for (int i = 0; i < _order.Count; i++)
            if (Recent(i) || Recent(i - 1) || Recent(i + 1)) yield return _order[i];
    }

    bool Recent(int i) => i >= 0 && i < _order.Count && _frame - _lastDrawn[i] <= _keepFrames;
}
