namespace Glimmerpop.Platform.Motion;

/// <summary>
/// Runs the tweens of one engine. The engine advances them once a frame, in the tween phase, and
/// kills those of every component, transform and object it destroys. A tween made during a frame
/// first moves in the next one. Killed tweens are dropped during the next advance, so killing
/// (or making) tweens from inside a tween's callbacks is safe.
/// </summary>
public sealed class TweenManager
{
    readonly GameClock _clock;
    readonly List<Tween> _tweens = new();

    internal TweenManager(GameClock clock) => _clock = clock;

    /// <summary>The tweens running on their own (not inside a sequence) that are still alive.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (IsRunningHere(t)) n++;
            return n;
        }
    }

    static bool IsRunningHere(Tween t) => t.IsActive() && t.Parent is null;

    internal void Add(Tween tween)
    {
        tween.CreatedFrame = _clock.FrameCount;
        _tweens.Add(tween);
    }

    internal void Advance()
    {
        int frame = _clock.FrameCount;
        long scaled = _clock.DeltaTicks;
        long real = _clock.RealDeltaTicks;
        int count = _tweens.Count;
        int write = 0;
        for (int i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (IsRunningHere(tween) && !tween.IsPaused && tween.CreatedFrame != frame) Tick(tween, tween.Unscaled ? real : scaled);
            if (IsRunningHere(tween)) _tweens[write++] = tween;
        }
        // Tweens made by callbacks during this pass keep their place at the end.
        for (int i = count; i < _tweens.Count; i++) _tweens[write++] = _tweens[i];
        _tweens.RemoveRange(write, _tweens.Count - write);
    }

    static void Tick(Tween tween, long delta)
    {
        try
        {
            tween.Tick(delta);
        }
        catch (Exception e)
        {
            // Typically a value on something already gone; that tween ends, the others go on.
            Log.Error($"tween of {tween.Target ?? tween.GetType().Name} failed and was killed: {e}");
            tween.Kill();
        }
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>, inside sequences too; returns how many.</summary>
    public int KillTarget(object target, bool complete = false)
    {
        int killed = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (!IsRunningHere(tween)) continue;
            if (ReferenceEquals(tween.Target, target))
            {
                tween.Kill(complete);
                killed++;
            }
            else if (tween is Sequence sequence)
            {
                killed += sequence.KillInnerTweensOf(target, complete);
            }
        }
        return killed;
    }

    /// <summary>Kills every tween; with <paramref name="complete"/> each first jumps to its end.</summary>
    public int KillAll(bool complete = false)
    {
        int killed = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            if (!IsRunningHere(_tweens[i])) continue;
            _tweens[i].Kill(complete);
            killed++;
        }
        return killed;
    }
}
