namespace Glimmerpop.Platform.Motion;

/// <summary>
/// A timeline of tweens and callbacks. A tween put into a sequence leaves the manager and is
/// driven by the sequence: it starts when the timeline reaches its place. Tweens starting at the
/// same time are played in the order they were added.
/// </summary>
public sealed class Sequence : Tween
{
    readonly struct Entry(long start, Tween tween)
    {
        public readonly long Start = start;
        public readonly Tween Tween = tween;
    }

    readonly List<Entry> _entries = new();
    long _lastAddedAt;
    long _lastPosition;

    internal Sequence() : base(0) => EaseKind = Ease.Linear;

    /// <summary>Adds the tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Place(DurationTicks, tween);

    /// <summary>Adds the tween at the same time as the one added last.</summary>
    public Sequence Join(Tween tween) => Place(_lastAddedAt, tween);

    /// <summary>Adds the tween at <paramref name="atSeconds"/> from the start of the timeline.</summary>
    public Sequence Insert(float atSeconds, Tween tween) => Place(GameClock.ToTicks(atSeconds), tween);

    /// <summary>Lengthens the timeline by a pause.</summary>
    public Sequence AppendInterval(float seconds)
    {
        DurationTicks += GameClock.ToTicks(seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => Place(DurationTicks, new CallbackTween(0, callback));

    public Sequence InsertCallback(float atSeconds, Action callback) =>
        Place(GameClock.ToTicks(atSeconds), new CallbackTween(0, callback));

    Sequence Place(long at, Tween? tween)
    {
        if (tween is null || tween == this || tween.Parent is not null || !tween.IsActive())
        {
            Log.Warning("a tween that is missing, killed or already in a sequence was not added to the sequence");
            return this;
        }
        if (tween.Loops < 0) Log.Warning("a tween looping forever plays once inside a sequence");
        tween.Parent = this;
        int index = _entries.Count;
        while (index > 0 && _entries[index - 1].Start > at) index--;
        _entries.Insert(index, new Entry(at, tween));
        _lastAddedAt = at;
        DurationTicks = Math.Max(DurationTicks, at + tween.TotalTicks);
        return this;
    }

    protected override void ApplyWithin(long within, long duration)
    {
        long position = within;
        if (EaseKind != Ease.Linear && duration > 0)
            position = within >= duration ? duration : (long)Math.Round(EasedProgress(within, duration) * (double)duration);

        int count = _entries.Count;
        if (position >= _lastPosition)
        {
            for (int i = 0; i < count && IsActive(); i++)
            {
                var entry = _entries[i];
                if (position >= entry.Start) entry.Tween.GotoLocal(position - entry.Start);
            }
        }
        else
        {
            // Playing backward (a yoyo loop): undo the later tweens first.
            for (int i = count - 1; i >= 0 && IsActive(); i--)
            {
                var entry = _entries[i];
                if (entry.Tween.HasStarted) entry.Tween.GotoLocal(Math.Max(0, position - entry.Start));
            }
        }
        _lastPosition = position;
    }

    protected override void ResetToStart()
    {
        for (int i = _entries.Count - 1; i >= 0; i--) _entries[i].Tween.RewindForReplay();
        _lastPosition = 0;
    }

    /// <summary>The parts end with their sequence, so waits for them end too.</summary>
    private protected override void OnKilled()
    {
        for (int i = 0; i < _entries.Count; i++) _entries[i].Tween.Kill();
    }

    /// <summary>Kills the tweens inside this sequence (and inner sequences) that belong to <paramref name="target"/>.</summary>
    internal int KillInnerTweensOf(object target, bool complete)
    {
        int killed = 0;
        foreach (var entry in _entries)
        {
            var tween = entry.Tween;
            if (!tween.IsActive()) continue;
            if (ReferenceEquals(tween.Target, target))
            {
                tween.Kill(complete);
                killed++;
            }
            else if (tween is Sequence inner)
            {
                killed += inner.KillInnerTweensOf(target, complete);
            }
        }
        return killed;
    }
}
