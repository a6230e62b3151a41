namespace Glimmerpop.Platform.Motion;

/// <summary>A value at a time of a clip.</summary>
public readonly record struct Keyframe(float time, float value);

/// <summary>How a curve gets from one key to the next.</summary>
public enum CurveMode
{
    /// <summary>A straight line between keys.</summary>
    Linear,
    /// <summary>Each key's value holds until the next key (steps, on/off switches).</summary>
    Constant,
}

/// <summary>
/// A value over time given by keys. Between keys it is interpolated (or held, in
/// <see cref="CurveMode.Constant"/>); before the first key it is the first value, after the last
/// key the last value.
/// </summary>
public sealed class Curve
{
    readonly Keyframe[] _keys;

    public Curve(params Keyframe[] keys) : this(CurveMode.Linear, keys) { }

    public Curve(CurveMode mode, params Keyframe[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        _keys = keys.OrderBy(k => k.time).ToArray();
        this.mode = mode;
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static Curve Line(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>The same value throughout.</summary>
    public static Curve Constant(float value) => new(new Keyframe(0, value));

    public CurveMode mode { get; }
    public IReadOnlyList<Keyframe> keys => _keys;

    /// <summary>The time of the last key.</summary>
    public float length => _keys[^1].time;

    public float Evaluate(float time)
    {
        if (time <= _keys[0].time) return _keys[0].value;
        if (time >= _keys[^1].time) return _keys[^1].value;
        // Clips have a handful of keys: a plain walk beats a binary search here.
        int next = 1;
        while (_keys[next].time < time) next++;
        var a = _keys[next - 1];
        var b = _keys[next];
        if (time == b.time) return b.value;
        if (mode == CurveMode.Constant) return a.value;
        float t = (time - a.time) / (b.time - a.time);
        return a.value + (b.value - a.value) * t;
    }
}
