namespace Glimmerpop.Platform.Motion;

/// <summary>Making and killing tweens that are not tied to a particular property.</summary>
public static class DOTween
{
    /// <summary>Tweens any float through a getter and a setter.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        new PropertyTween<float>(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t);

    /// <summary>An empty timeline to fill with <see cref="Sequence.Append"/>, <see cref="Sequence.Join"/> and the rest.</summary>
    public static Sequence Sequence() => new();

    /// <summary>Kills the running engine's tweens of <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Engine.Current.Tweens.KillTarget(target, complete);

    public static int KillAll(bool complete = false) => Engine.Current.Tweens.KillAll(complete);
}

/// <summary>Tweens that drive no property.</summary>
public static class DOVirtual
{
    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds of game (or, with unscaled, real) time.</summary>
    public static Tween DelayedCall(float delay, Action callback, bool unscaled = false) =>
        new CallbackTween(delay, callback).SetUpdate(unscaled);
}
