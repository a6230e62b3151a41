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
    readonly Bindable<int>[] _counts =
    [
        new Bindable<int>().RaisesOnBus(GameEventType.TargetIngredient1),
        new Bindable<int>().RaisesOnBus(GameEventType.TargetIngredient2),
    ];

    public int Count => _counts.Length;
    public int Length => _counts.Length;

    /// <summary>Count <paramref name="i"/>; setting it to a new number tells its counter.</summary>
    public int this[int i]
    {
        get => _counts[i].Value;
        set => _counts[i].Value = value;
    }

    /// <summary>Count <paramref name="i"/>, to bind to.</summary>
    public Bindable<int> Of(int i) => _counts[i];

    /// <summary>Sets count <paramref name="i"/> and tells its counter, even when it stays the same.</summary>
    public void Write(int i, int count) => _counts[i].Write(count);

    /// <summary>Tells both counters their counts again, in order.</summary>
    public void Announce()
    {
        foreach (var count in _counts) count.Announce();
    }

    public IEnumerator<int> GetEnumerator()
    {
        foreach (var count in _counts) yield return count.Value;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
