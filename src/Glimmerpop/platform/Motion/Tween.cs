namespace Glimmerpop.Platform.Motion;

/// <summary>
/// Something that changes over time: a value moving from where it is to an end value, a timeline
/// of other tweens, or a delayed call. A tween goes into the running engine's
/// <see cref="TweenManager"/> when it is made and first moves in the next frame's tween phase.
/// Time is counted in whole clock ticks, so a tween lands on its end value exactly on the frame
/// its duration has passed. The settings (ease, delay, loops, callbacks) are the fluent methods of
/// <see cref="TweenSettingsExtensions"/>.
/// </summary>
public abstract class Tween
{
    internal Ease EaseKind = Ease.OutQuad;
    internal long DelayTicks;
    internal int Loops = 1;
    internal LoopType LoopKind = LoopType.Restart;
    internal bool Unscaled;
    internal Action? OnCompleteAction;
    internal Action? OnUpdateAction;
    internal Action? OnKillAction;

    /// <summary>The sequence driving this tween, if it was put into one.</summary>
    internal Sequence? Parent;
    internal int CreatedFrame;

    bool _killed;
    bool _paused;
    bool _started;
    bool _completed;
    long _elapsed;      // time since this tween was made, for one that runs on its own
    long _lastRun = -1; // time since its delay ended, as last applied
    long _lastLoop = -1;

    protected Tween(long durationTicks)
    {
        DurationTicks = Math.Max(0, durationTicks);
        Engine.Current.Tweens.Add(this);
    }

    /// <summary>The length of one loop.</summary>
    internal long DurationTicks { get; private protected set; }

    /// <summary>The object this tween belongs to; <see cref="DOTween.Kill"/> and destroying it kill the tween.</summary>
    public object? Target { get; internal set; }

    /// <summary>The length of one loop, in seconds.</summary>
    public float Duration => GameClock.ToSeconds(DurationTicks);

    /// <summary>Seconds played since the delay ended, over all loops.</summary>
    public float Elapsed => GameClock.ToSeconds(Math.Max(0, _lastRun));

    public bool IsActive() => !_killed;
    public bool IsPlaying() => !_killed && !_paused && !_completed;
    public bool IsComplete() => _completed;

    internal bool IsPaused => _paused;
    internal bool HasStarted => _started;

    public void Pause() => _paused = true;
    public void Play() => _paused = false;

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and calls its OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete)
        {
            GoToEnd();
            if (_killed) return;
        }
        _killed = true;
        OnKilled();
        Invoke(OnKillAction, "OnKill");
    }

    /// <summary>Called once the tween is killed, before its OnKill callback.</summary>
    private protected virtual void OnKilled() { }

    /// <summary>Jumps to the end value, calls OnComplete and ends the tween.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>A wait for routines that ends when the tween completes or is killed.</summary>
    public WaitUntil WaitForCompletion() => new(() => _killed || _completed);

    /// <summary>Delay plus all loops (a tween looping forever counts once, as it does inside a sequence).</summary>
    internal long TotalTicks => DelayTicks + DurationTicks * Math.Max(1, Loops);

    long TotalRunTicks
    {
        get
        {
            if (DurationTicks <= 0) return 0;
            if (Loops < 0) return Parent is null ? long.MaxValue : DurationTicks;
            return DurationTicks * Math.Max(1, Loops);
        }
    }

    /// <summary>One frame of a tween that runs on its own.</summary>
    internal void Tick(long deltaTicks)
    {
        _elapsed += deltaTicks;
        GotoLocal(_elapsed);
        if (_completed && !_killed) Kill();
    }

    /// <summary>
    /// Shows the tween at <paramref name="localTicks"/> from its own beginning (its delay
    /// included): applies the value, and calls OnUpdate and, on reaching the end, OnComplete.
    /// </summary>
    internal void GotoLocal(long localTicks)
    {
        if (_killed) return;
        long run = localTicks - DelayTicks;
        if (run < 0)
        {
            if (!_started) return;
            run = 0;
        }
        long total = TotalRunTicks;
        if (run > total) run = total;
        if (_started && run == _lastRun) return;
        if (!_started)
        {
            _started = true;
            Begin();
        }
        _lastRun = run;
        GotoRun(run, total);
        if (_killed) return;
        Invoke(OnUpdateAction, "OnUpdate");
        if (_killed) return;
        if (run == total)
        {
            if (_completed) return;
            _completed = true;
            Invoke(OnCompleteAction, "OnComplete");
        }
        else
        {
            _completed = false;
        }
    }

    void GotoRun(long run, long total)
    {
        long duration = DurationTicks;
        if (duration <= 0)
        {
            ApplyWithin(0, 0);
            return;
        }
        long loop = run / duration;
        long within = run - loop * duration;
        if (loop > 0 && within == 0)
        {
            // The moment a loop ends shows its end; the next loop starts just after.
            loop--;
            within = duration;
        }
        if (_lastLoop >= 0 && loop != _lastLoop)
        {
            if (loop > _lastLoop)
            {
                // Finish the loop we were in before beginning the next one.
                ApplyWithin(IsBackward(_lastLoop) ? 0 : duration, duration);
                if (_killed) return;
            }
            if (LoopKind == LoopType.Restart || loop < _lastLoop) ResetToStart();
            if (_killed) return;
        }
        _lastLoop = loop;
        ApplyWithin(IsBackward(loop) ? duration - within : within, duration);
    }

    bool IsBackward(long loop) => LoopKind == LoopType.Yoyo && (loop & 1) == 1;

    void GoToEnd()
    {
        if (Loops < 0)
        {
            // A tween looping forever ends at the end of the loop it is in.
            Loops = (int)Math.Min(int.MaxValue, Math.Max(1, _lastLoop + 1));
        }
        GotoLocal(DelayTicks + TotalRunTicks);
    }

    /// <summary>Puts a tween driven by a sequence back to its beginning, for the sequence's next loop.</summary>
    internal void RewindForReplay()
    {
        if (!_started) return;
        ResetToStart();
        _lastRun = -1;
        _lastLoop = -1;
        _completed = false;
    }

    /// <summary>Called once, when the tween starts to play (after its delay): take the start values here.</summary>
    protected virtual void Begin() { }

    /// <summary>Shows the tween <paramref name="within"/> ticks into a loop of <paramref name="duration"/> ticks.</summary>
    protected abstract void ApplyWithin(long within, long duration);

    /// <summary>Goes back to the values at the start of a loop.</summary>
    protected virtual void ResetToStart() => ApplyWithin(0, DurationTicks);

    /// <summary>The eased progress of a loop, landing exactly on 0 and 1 at its ends.</summary>
    protected float EasedProgress(long within, long duration) =>
        duration <= 0 || within >= duration ? 1f : Easing.Evaluate(EaseKind, (float)((double)within / duration));

    internal void Invoke(Action? callback, string what)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            // A faulty callback must not stop the other tweens of the frame.
            Log.Error($"tween {what} of {Target ?? GetType().Name} failed: {e}");
        }
    }
}
