namespace Glimmerpop.Platform.Motion;

/// <summary>
/// Moves one value from what it is when the tween starts to an end value. The value between the
/// two is given by <c>evaluate(start, end, easedProgress)</c>; at the very end the value is set to
/// the end value exactly (or back to the start value, for shakes and punches that return).
/// </summary>
internal sealed class PropertyTween<T> : Tween
{
    readonly Func<T> _get;
    readonly Action<T> _set;
    readonly Func<T, T, float, T> _evaluate;
    readonly bool _returnsToStart;
    readonly T _end;
    T _start = default!;

    public PropertyTween(Func<T> get, Action<T> set, T end, float duration, Func<T, T, float, T> evaluate, bool returnsToStart = false)
        : base(GameClock.ToTicks(duration))
    {
        _get = get;
        _set = set;
        _end = end;
        _evaluate = evaluate;
        _returnsToStart = returnsToStart;
    }

    protected override void Begin() => _start = _get();

    protected override void ApplyWithin(long within, long duration)
    {
        if (within <= 0 && duration > 0) _set(_start);
        else if (within >= duration) _set(_returnsToStart ? _start : _end);
        else _set(_evaluate(_start, _end, EasedProgress(within, duration)));
    }
}

/// <summary>Calls an action once when it reaches its end: a delayed call, or a callback on a sequence's timeline.</summary>
internal sealed class CallbackTween : Tween
{
    readonly Action _action;
    bool _fired;

    public CallbackTween(float delay, Action action) : base(GameClock.ToTicks(delay))
    {
        _action = action;
        EaseKind = Ease.Linear;
    }

    protected override void ApplyWithin(long within, long duration)
    {
        if (within < duration || _fired) return;
        _fired = true;
        Invoke(_action, "callback");
    }

    protected override void ResetToStart() => _fired = false;
}
