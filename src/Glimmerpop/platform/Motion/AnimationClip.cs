namespace Glimmerpop.Platform.Motion;

/// <summary>A named moment of a clip; the animator announces it when playback passes it.</summary>
public readonly record struct AnimationEvent(float time, string name);

/// <summary>
/// A recorded animation: curves that drive properties of an object, or of one of its children
/// found by a path ("Star/Glow"), plus events at given times. Properties: "localPosition.x",
/// "localPosition.y", "localScale.x", "localScale.y", "localScale" (both), "localRotation",
/// "color.r", "color.g", "color.b", "color.a" (of the object's renderer), "alpha" (of its
/// canvas group) and "active" (shown while above 0.5). A colour curve can be given whole with
/// <see cref="SetColorCurve"/>.
/// </summary>
public sealed class AnimationClip
{
    readonly List<ClipBinding> _bindings = new();
    readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        this.name = name;
        this.length = Math.Max(0, length);
        this.loop = loop;
    }

    public string name { get; }
    public float length { get; }
    public bool loop { get; }

    internal IReadOnlyList<ClipBinding> Bindings => _bindings;

    /// <summary>The events, in time order.</summary>
    public IReadOnlyList<AnimationEvent> events => _events;

    /// <summary>Drives <paramref name="property"/> of the object at <paramref name="path"/> ("" for the animated object itself).</summary>
    public AnimationClip SetCurve(string path, string property, Curve curve)
    {
        if (!ClipBinding.TryParse(property, out var kind))
        {
            Log.Warning($"clip '{name}': unknown property '{property}' ignored");
            return this;
        }
        _bindings.Add(new ClipBinding(path ?? "", kind, curve));
        return this;
    }

    /// <summary>Drives the renderer colour at <paramref name="path"/> through colour keys, as four channel curves.</summary>
    public AnimationClip SetColorCurve(string path, CurveMode mode, params (float time, Color color)[] keys)
    {
        Curve Channel(Func<Color, float> pick) => new(mode, keys.Select(k => new Keyframe(k.time, pick(k.color))).ToArray());
        return SetCurve(path, "color.r", Channel(c => c.r))
            .SetCurve(path, "color.g", Channel(c => c.g))
            .SetCurve(path, "color.b", Channel(c => c.b))
            .SetCurve(path, "color.a", Channel(c => c.a));
    }

    public AnimationClip SetColorCurve(string path, params (float time, Color color)[] keys) =>
        SetColorCurve(path, CurveMode.Linear, keys);

    /// <summary>Announces <paramref name="eventName"/> when playback passes <paramref name="time"/>.</summary>
    public AnimationClip AddEvent(float time, string eventName)
    {
        var e = new AnimationEvent(Math.Clamp(time, 0, length), eventName);
        int index = _events.Count;
        while (index > 0 && _events[index - 1].time > e.time) index--;
        _events.Insert(index, e);
        return this;
    }
}

internal enum ClipProperty
{
    PositionX, PositionY, ScaleX, ScaleY, Scale, Rotation, ColorR, ColorG, ColorB, ColorA, GroupAlpha, Active,
}

/// <summary>One curve of a clip and the property it drives.</summary>
internal sealed class ClipBinding(string path, ClipProperty property, Curve curve)
{
    public readonly string Path = path;
    public readonly ClipProperty Property = property;
    public readonly Curve Curve = curve;

    public static bool TryParse(string name, out ClipProperty property)
    {
        ClipProperty? found = name switch
        {
            "localPosition.x" => ClipProperty.PositionX,
            "localPosition.y" => ClipProperty.PositionY,
            "localScale.x" => ClipProperty.ScaleX,
            "localScale.y" => ClipProperty.ScaleY,
            "localScale" => ClipProperty.Scale,
            "localRotation" => ClipProperty.Rotation,
            "color.r" => ClipProperty.ColorR,
            "color.g" => ClipProperty.ColorG,
            "color.b" => ClipProperty.ColorB,
            "color.a" => ClipProperty.ColorA,
            "alpha" => ClipProperty.GroupAlpha,
            "active" => ClipProperty.Active,
            _ => null,
        };
        property = found.GetValueOrDefault();
        return found.HasValue;
    }

    /// <summary>Sets the property on <paramref name="target"/> to the curve's value at <paramref name="time"/>.</summary>
    public void Apply(GameObject target, float time)
    {
        float v = Curve.Evaluate(time);
        var t = target.transform;
        switch (Property)
        {
            case ClipProperty.PositionX: t.localPosition = t.localPosition with { X = v }; break;
            case ClipProperty.PositionY: t.localPosition = t.localPosition with { Y = v }; break;
            case ClipProperty.ScaleX: t.localScale = t.localScale with { X = v }; break;
            case ClipProperty.ScaleY: t.localScale = t.localScale with { Y = v }; break;
            case ClipProperty.Scale: t.localScale = new System.Numerics.Vector2(v, v); break;
            case ClipProperty.Rotation: t.localRotation = v; break;
            case ClipProperty.GroupAlpha:
                if (target.GetComponent<CanvasGroup>() is { } group) group.alpha = v;
                break;
            case ClipProperty.Active: target.SetActive(v > 0.5f); break;
            default:
                if (target.GetComponent<Renderer>() is { } r) r.color = SetChannel(r.color, v);
                break;
        }
    }

    Color SetChannel(Color c, float v) => Property switch
    {
        ClipProperty.ColorR => c with { r = v },
        ClipProperty.ColorG => c with { g = v },
        ClipProperty.ColorB => c with { b = v },
        _ => c with { a = v },
    };
}
