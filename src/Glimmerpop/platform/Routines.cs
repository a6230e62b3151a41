using System.Collections;

namespace Glimmerpop.Platform;

/// <summary>Wait this many seconds of game time (held while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public readonly long Ticks = GameClock.ToTicks(seconds);
}

/// <summary>Wait this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public readonly long Ticks = GameClock.ToTicks(seconds);
}

/// <summary>Wait for the next physics step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Wait until the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Wait, checking once a frame, until the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public readonly Func<bool> Condition = condition;
}

/// <summary>Wait, checking once a frame, while the condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public readonly Func<bool> Condition = condition;
}

/// <summary>
/// A running routine: a C# iterator that yields what it waits for. <c>yield return null</c>
/// waits for the next frame; a <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
/// <see cref="WaitForFixedUpdate"/>, <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/> or
/// <see cref="WaitWhile"/> waits for that; another iterator or routine runs and is waited for.
/// </summary>
public sealed class Routine
{
    internal enum WaitKind { None, NextFrame, GameTime, RealTime, PhysicsStep, EndOfFrame, Condition, Child }

    internal static readonly Routine Finished = new(null, null) { IsRunning = false };

    internal readonly IEnumerator? Body;
    internal readonly Behaviour? Owner;
    internal WaitKind Kind;
    internal long ResumeAt;
    internal Func<bool>? Condition;
    internal bool ResumeWhen;
    internal Routine? Parent;
    /// <summary>The routine this one last waited for (its <see cref="Parent"/> is this one while it runs).</summary>
    internal Routine? Child;
    internal int LastStepFrame = -1;
    internal long LastPhysicsStep = -1;
    /// <summary>
    /// How long before this frame's moment the timed wait that has just ended was due, on the game's clock
    /// and on the real one; the routine's next timed wait counts from then.
    /// </summary>
    internal long OverdueGameTicks, OverdueRealTicks;
    internal RoutineScheduler? Scheduler;

    internal Routine(IEnumerator? body, Behaviour? owner)
    {
        Body = body;
        Owner = owner;
    }

    public bool IsRunning { get; internal set; } = true;

    /// <summary>Stops the routine, and any routine it is waiting for; a routine waiting for it carries on.</summary>
    public void Stop() => Scheduler?.Stop(this, resumeParent: false);
}

/// <summary>Keeps the running routines and resumes each at its wait, in the frame's phases.</summary>
public sealed class RoutineScheduler
{
    readonly List<Routine> _routines = new();
    readonly GameClock _clock;
    long _physicsStepIndex;
    bool _inEndOfFrame;
    int _endOfFramePass;

    internal RoutineScheduler(GameClock clock) => _clock = clock;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var r in _routines) if (r.IsRunning) n++;
            return n;
        }
    }

    /// <summary>Starts a routine; with no owner it runs until it ends or is stopped.</summary>
    public Routine Start(IEnumerator body, Behaviour? owner = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(body, owner) { Scheduler = this };
        Add(routine);
        Step(routine);
        return routine;
    }

    void Add(Routine routine)
    {
        _routines.Add(routine);
        routine.Owner?.AddOwnedRoutine(routine);
    }

    internal void Stop(Routine routine, bool resumeParent)
    {
        if (!routine.IsRunning) return;
        routine.IsRunning = false;
        // A routine waiting on a child stops the child with it. A routine waits for one child at
        // a time, so the last one it waited for is the only one that can still name it parent.
        if (routine.Child is { IsRunning: true } child && child.Parent == routine) Stop(child, false);
        if (routine.Parent is not { IsRunning: true } parent) return;
        if (resumeParent) Step(parent);
        // Ended from outside (stopped, or its owner hidden or destroyed): the routine waiting
        // for it carries on in the next routine phase rather than waiting forever.
        else if (parent.Kind == Routine.WaitKind.Child) parent.Kind = Routine.WaitKind.NextFrame;
    }

    internal void StopAllOwnedBy(Behaviour owner)
    {
        // Stopping runs no game code (no routine is resumed), so the list cannot change meanwhile.
        var owned = owner.OwnedRoutines;
        for (int i = 0; i < owned.Count; i++)
            if (owned[i].IsRunning) Stop(owned[i], false);
    }

    internal void StopAllOwnedBy(GameObject owner)
    {
        var components = owner.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour { HasOwnedRoutines: true } b) StopAllOwnedBy(b);
    }

    void Step(Routine routine)
    {
        if (!routine.IsRunning) return;
        routine.LastStepFrame = _clock.FrameCount;
        NoteOverdue(routine);
        routine.Kind = Routine.WaitKind.None;
        bool more;
        try
        {
            more = routine.Body!.MoveNext();
        }
        catch (Exception e)
        {
            Log.Error($"routine of '{routine.Owner?.gameObject?.name ?? "engine"}' failed: {e}");
            more = false;
        }
        if (!routine.IsRunning) return; // it stopped itself or its owner went away meanwhile
        if (!more)
        {
            Stop(routine, resumeParent: true);
            return;
        }
        Wait(routine, routine.Body!.Current);
    }

    /// <summary>
    /// A timed wait ends on the first frame at or past its end, so it ends up to a frame late. The next timed
    /// wait of the routine counts from the moment the last one was due, not from this frame: a chain of waits
    /// then ends when their sum has passed, instead of losing a frame at every link. The moment lies inside
    /// this frame, so it is placed on the other clock by the share of the frame it falls in.
    /// </summary>
    void NoteOverdue(Routine routine)
    {
        long game = 0, real = 0;
        switch (routine.Kind)
        {
            case Routine.WaitKind.None:
                return; // its first step: it begins where it was started (a nested routine where its parent stands)
            case Routine.WaitKind.GameTime:
                game = Math.Clamp(_clock.GameTicks - routine.ResumeAt, 0, _clock.DeltaTicks);
                real = _clock.DeltaTicks == 0 ? 0 : (long)((Int128)game * _clock.RealDeltaTicks / _clock.DeltaTicks);
                break;
            case Routine.WaitKind.RealTime:
                real = Math.Clamp(_clock.RealTicks - routine.ResumeAt, 0, _clock.RealDeltaTicks);
                game = _clock.RealDeltaTicks == 0 ? 0 : (long)((Int128)real * _clock.DeltaTicks / _clock.RealDeltaTicks);
                break;
        }
        routine.OverdueGameTicks = game;
        routine.OverdueRealTicks = real;
    }

    void Wait(Routine routine, object? instruction)
    {
        switch (instruction)
        {
            case null:
                routine.Kind = Routine.WaitKind.NextFrame;
                break;
            case WaitForSeconds w:
                routine.Kind = Routine.WaitKind.GameTime;
                routine.ResumeAt = _clock.GameTicks + w.Ticks - routine.OverdueGameTicks;
                break;
            case WaitForSecondsRealtime w:
                routine.Kind = Routine.WaitKind.RealTime;
                routine.ResumeAt = _clock.RealTicks + w.Ticks - routine.OverdueRealTicks;
                break;
            case WaitForFixedUpdate:
                routine.Kind = Routine.WaitKind.PhysicsStep;
                routine.LastPhysicsStep = _physicsStepIndex;
                break;
            case WaitForEndOfFrame:
                routine.Kind = Routine.WaitKind.EndOfFrame;
                routine.ResumeAt = _inEndOfFrame ? _endOfFramePass + 1 : _endOfFramePass;
                break;
            case WaitUntil w:
                routine.Kind = Routine.WaitKind.Condition;
                routine.Condition = w.Condition;
                routine.ResumeWhen = true;
                break;
            case WaitWhile w:
                routine.Kind = Routine.WaitKind.Condition;
                routine.Condition = w.Condition;
                routine.ResumeWhen = false;
                break;
            case Routine child:
                if (!child.IsRunning) { routine.Kind = Routine.WaitKind.NextFrame; break; }
                routine.Kind = Routine.WaitKind.Child;
                child.Parent = routine;
                routine.Child = child;
                break;
            case IEnumerator nested:
                routine.Kind = Routine.WaitKind.Child;
                // The nested routine begins at the moment its parent stands at, overdue or not.
                var inner = new Routine(nested, routine.Owner)
                {
                    Scheduler = this, Parent = routine,
                    OverdueGameTicks = routine.OverdueGameTicks, OverdueRealTicks = routine.OverdueRealTicks,
                };
                routine.Child = inner;
                Add(inner);
                Step(inner);
                break;
            default:
                routine.Kind = Routine.WaitKind.NextFrame;
                break;
        }
    }

    /// <summary>After a physics step: resume the routines waiting for one.</summary>
    internal void AfterPhysicsStep()
    {
        _physicsStepIndex++;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && r.Kind == Routine.WaitKind.PhysicsStep && r.LastPhysicsStep < _physicsStepIndex) Step(r);
        }
    }

    /// <summary>After the frame's updates: resume routines whose time, frame or condition has come.</summary>
    internal void ResumeDue()
    {
        int frame = _clock.FrameCount;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || r.LastStepFrame == frame) continue;
            bool due = r.Kind switch
            {
                Routine.WaitKind.NextFrame => true,
                Routine.WaitKind.GameTime => _clock.GameTicks >= r.ResumeAt,
                Routine.WaitKind.RealTime => _clock.RealTicks >= r.ResumeAt,
                Routine.WaitKind.Condition => CheckCondition(r),
                _ => false,
            };
            if (due) Step(r);
        }
    }

    bool CheckCondition(Routine r)
    {
        try
        {
            return r.Condition!() == r.ResumeWhen;
        }
        catch (Exception e)
        {
            Log.Error($"routine condition of '{r.Owner?.gameObject?.name ?? "engine"}' failed: {e}");
            // The routine ends as if its body had failed: a routine waiting for it carries on.
            Stop(r, resumeParent: true);
            return false;
        }
    }

    /// <summary>After the frame is drawn: resume the routines waiting for its end.</summary>
    internal void AtEndOfFrame()
    {
        _inEndOfFrame = true;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && r.Kind == Routine.WaitKind.EndOfFrame && r.ResumeAt <= _endOfFramePass) Step(r);
        }
        _inEndOfFrame = false;
        _endOfFramePass++;
        RemoveEnded();
    }

    /// <summary>Drops the ended routines, keeping the order of the others.</summary>
    void RemoveEnded()
    {
        int write = 0;
        for (int read = 0; read < _routines.Count; read++)
        {
            var r = _routines[read];
            if (r.IsRunning) _routines[write++] = r;
        }
        if (write < _routines.Count) _routines.RemoveRange(write, _routines.Count - write);
    }
}
