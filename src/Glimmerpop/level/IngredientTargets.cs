using System.Collections;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Level;

/// <summary>
/// The counts still to collect of a level's two collect targets. Each is a value that announces
/// its change to its counter on the board and, as the target's event, to the bus; read and
/// written by index as a pair of numbers.
/// </summary>
public sealed class IngredientTargets : IReadOnlyList<int>
{
    readonly int[] _counts = new int[2];
    readonly Bindable<int>[] _values;

    public IngredientTargets() => _values =
    [
        new Bindable<int>(() => _counts[0]).RaisesOnBus(GameEventType.TargetIngredient1),
        new Bindable<int>(() => _counts[1]).RaisesOnBus(GameEventType.TargetIngredient2),
    ];

    public int Count => _counts.Length;
    public int Length => _counts.Length;

    /// <summary>Count <paramref name="i"/>; setting it to a new number tells its counter.</summary>
    public int this[int i]
    {
        get => _counts[i];
        set
        {
            if (_counts[i] == value) return;
            _counts[i] = value;
            _values[i].Announce();
        }
    }

    /// <summary>Count <paramref name="i"/>, to bind to.</summary>
    public Bindable<int> Of(int i) => _values[i];

    /// <summary>
    /// Takes the counts a level file gives (a short list leaves the rest as they are) without a
    /// word: the reader of the file announces them, once for each line that set them.
    /// </summary>
    public void Load(IReadOnlyList<int> counts)
    {
        for (int i = 0; i < counts.Count && i < _counts.Length; i++) _counts[i] = counts[i];
    }

    /// <summary>Tells both counters their counts again, in order.</summary>
    public void Announce()
    {
        foreach (var value in _values) value.Announce();
    }

    public IEnumerator<int> GetEnumerator() => ((IEnumerable<int>)_counts).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
