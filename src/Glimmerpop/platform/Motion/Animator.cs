using System.Reflection;

namespace Glimmerpop.Platform.Motion;

/// <summary>
/// Plays clips on its object as named states. A state may name the state that follows when its
/// (non-looping) clip ends; triggers move between states along transitions, from a given state or
/// from "any". The first state added is the default, played from its start whenever the animator
/// is shown. Playback runs in Update on game time times <see cref="speed"/> (or real time with
/// <see cref="unscaledTime"/>), starting the frame after <see cref="Play"/>. Clip events are
/// announced once each time playback passes them: to <see cref="OnEvent"/>, and to a public
/// method without parameters of that name on the object's shown behaviours.
/// </summary>
public sealed class Animator : Behaviour
{
    public const string AnyState = "any";

    /// <summary>Chained states of zero length could hand over forever; a frame follows at most this many.</summary>
    const int MaxHandOversPerFrame = 16;

    sealed record State(string Name, AnimationClip Clip, string? Next);
    sealed record Transition(string From, string Trigger, string To);

    static readonly Dictionary<(Type, string), MethodInfo?> EventMethods = new();

    // Lists rather than dictionaries: a clone of a template copies lists, so clones never share them.
    readonly List<State> _states = new();
    readonly List<Transition> _transitions = new();
    GameObject?[] _targets = [];
    State? _current;
    double _time; // in clock ticks, so that playback at speed 1 keeps whole-tick timing and never drifts
    int _loopsDone;
    int _playedFrame = -1;
    int _version;
    bool _finished;

    public float speed = 1f;
    public bool unscaledTime;

    /// <summary>Told the name of every event playback passes.</summary>
    public Action<string>? OnEvent;

    /// <summary>Told the name of a state whose non-looping clip has reached its end.</summary>
    public Action<string>? OnStateFinished;

    public string? CurrentState => _current?.Name;

    /// <summary>Progress through the current clip: 0 at its start, 1 at its end, 2.5 halfway through a loop's third pass.</summary>
    public float NormalizedTime
    {
        get
        {
            if (_current is null) return 0;
            long length = LengthTicks(_current.Clip);
            return length <= 0 ? 1f : (float)(_loopsDone + _time / length);
        }
    }

    /// <summary>True when the current state's clip has ended and no state followed it.</summary>
    public bool IsFinished => _finished;

    public bool HasState(string name) => FindState(name) is not null;

    /// <summary>Adds a state; <paramref name="next"/> is played when this state's clip ends (unless it loops).</summary>
    public Animator AddState(string name, AnimationClip clip, string? next = null)
    {
        if (FindState(name) is { } old) _states.Remove(old);
        _states.Add(new State(name, clip, next));
        if (_states.Count == 1 && _current is null && isActiveAndEnabled) Play(name);
        return this;
    }

    /// <summary>When <paramref name="trigger"/> is set in state <paramref name="from"/> (or in any state, with "any"), play <paramref name="to"/>.</summary>
    public Animator AddTransition(string from, string trigger, string to)
    {
        _transitions.Add(new Transition(from, trigger, to));
        return this;
    }

    protected override void OnEnable()
    {
        if (_states.Count > 0) Play(_states[0].Name);
    }

    /// <summary>Plays the state from its start (again, if it is already playing).</summary>
    public void Play(string stateName)
    {
        var state = FindState(stateName);
        if (state is null)
        {
            Log.Warning($"animator of '{name}' has no state '{stateName}'");
            return;
        }
        Enter(state);
    }

    /// <summary>Takes the transition for <paramref name="trigger"/> from the current state, else from "any"; an unmatched trigger does nothing.</summary>
    public void SetTrigger(string trigger)
    {
        Transition? fromAny = null;
        foreach (var t in _transitions)
        {
            if (t.Trigger != trigger) continue;
            if (_current is not null && t.From == _current.Name)
            {
                Play(t.To);
                return;
            }
            if (t.From == AnyState) fromAny ??= t;
        }
        if (fromAny is not null) Play(fromAny.To);
    }

    protected override void Update()
    {
        if (_current is null || _finished || gameObject.Engine.Clock.FrameCount == _playedFrame) return;
        var clock = gameObject.Engine.Clock;
        double delta = (unscaledTime ? clock.RealDeltaTicks : clock.DeltaTicks) * (double)speed;
        if (delta > 0) Advance(delta, MaxHandOversPerFrame);
    }

    static long LengthTicks(AnimationClip clip) => GameClock.ToTicks(clip.length);

    State? FindState(string name)
    {
        foreach (var s in _states)
            if (s.Name == name) return s;
        return null;
    }

    void Enter(State state)
    {
        _current = state;
        _time = 0;
        _loopsDone = 0;
        _finished = false;
        _version++;
        _playedFrame = gameObject.Engine.Clock.FrameCount;
        ResolveTargets(state.Clip);
        Sample();
        Announce(0, 0, includeStart: true);
    }

    void Advance(double delta, int handOversLeft)
    {
        var state = _current!;
        var clip = state.Clip;
        double length = LengthTicks(clip);
        int version = _version;
        double from = _time;
        double to = _time + delta;

        if (clip.loop && length > 0)
        {
            // Where playback ends up, then the events passed on the way, pass by pass.
            int passes = 0;
            double end = to;
            while (end > length)
            {
                end -= length;
                passes++;
            }
            _time = end;
            _loopsDone += passes;
            Sample();
            double passStart = from;
            for (int p = 0; p < passes; p++)
            {
                if (!Announce(passStart, length, includeStart: p > 0)) return;
                passStart = 0;
            }
            Announce(passStart, end, includeStart: passes > 0);
            return;
        }

        if (to < length)
        {
            _time = to;
            Sample();
            Announce(from, to, includeStart: false);
            return;
        }

        _time = length;
        _finished = true;
        Sample();
        if (!Announce(from, length, includeStart: false)) return;
        InvokeGuarded(() => OnStateFinished?.Invoke(state.Name), "state end");
        if (_version != version || state.Next is null) return;
        var next = FindState(state.Next);
        if (next is null)
        {
            Log.Warning($"animator of '{name}': state '{state.Name}' is followed by missing state '{state.Next}'");
            return;
        }
        Enter(next);
        // The time past the end carries into the next state, so chains of states keep their timing.
        double leftover = to - length;
        if (leftover > 0 && handOversLeft > 0 && _current == next && !_finished) Advance(leftover, handOversLeft - 1);
    }

    void ResolveTargets(AnimationClip clip)
    {
        var bindings = clip.Bindings;
        if (_targets.Length != bindings.Count) _targets = new GameObject?[bindings.Count];
        for (int i = 0; i < bindings.Count; i++)
        {
            string path = bindings[i].Path;
            var target = path.Length == 0 ? gameObject : transform.Find(path)?.gameObject;
            if (target is null) Log.Warning($"clip '{clip.name}' on '{name}': no child '{path}'");
            _targets[i] = target;
        }
    }

    void Sample()
    {
        var clip = _current!.Clip;
        var bindings = clip.Bindings;
        // The end of a clip is sampled at its exact length, so the last keys land exactly.
        float time = _time >= LengthTicks(clip) ? clip.length : (float)(_time / GameClock.TicksPerSecond);
        for (int i = 0; i < bindings.Count && i < _targets.Length; i++)
            if (_targets[i] is { } target) bindings[i].Apply(target, time);
    }

    /// <summary>Announces the events in (from, to], or [from, to]; false when a handler changed the state.</summary>
    bool Announce(double from, double to, bool includeStart)
    {
        int version = _version;
        var events = _current!.Clip.events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            double at = GameClock.ToTicks(e.time);
            bool inside = at <= to && (at > from || (includeStart && at >= from));
            if (!inside) continue;
            Dispatch(e.name);
            if (_version != version) return false;
        }
        return _version == version;
    }

    void Dispatch(string eventName)
    {
        InvokeGuarded(() => OnEvent?.Invoke(eventName), $"event '{eventName}'");
        foreach (var component in gameObject.Components)
        {
            if (component is not Behaviour { isActiveAndEnabled: true } receiver || receiver == this) continue;
            var method = EventMethodOf(receiver.GetType(), eventName);
            if (method is not null) InvokeGuarded(() => method.Invoke(receiver, null), $"event '{eventName}'");
        }
    }

    static MethodInfo? EventMethodOf(Type type, string eventName)
    {
        lock (EventMethods)
        {
            if (EventMethods.TryGetValue((type, eventName), out var cached)) return cached;
            var method = type.GetMethod(eventName, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
            return EventMethods[(type, eventName)] = method;
        }
    }

    void InvokeGuarded(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            var inner = e is TargetInvocationException { InnerException: { } cause } ? cause : e;
            Log.Error($"animator of '{name}': {what} failed: {inner}");
        }
    }
}
