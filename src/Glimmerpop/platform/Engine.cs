using Glimmerpop.Platform.Audio;
using Glimmerpop.Platform.Motion;

namespace Glimmerpop.Platform;

/// <summary>
/// The running game: the screen tree, its behaviours, routines and tweens, driven one frame at a
/// time. The desktop steps it from a monotonic clock; tests step it on a virtual clock.
/// A frame runs: main-thread completions; due physics steps (each followed by the routines waiting
/// for a step); starts and per-frame updates; routines due by time, frame or condition; tweens;
/// drawing; end-of-frame routines; removal of destroyed objects.
/// </summary>
public sealed class Engine
{
    // Each thread talks to the engine it made or stepped last, so games on threads of their own
    // never see each other; a thread that has none gets an error, not somebody else's game.
    [ThreadStatic] static Engine? _current;

    readonly List<GameObject> _roots = new();
    readonly List<GameObject> _toDestroy = new();
    object?[] _slots = new object?[8];

    public Engine()
    {
        Clock = new GameClock();
        Routines = new RoutineScheduler(Clock);
        Tweens = new TweenManager(Clock);
        Behaviours = new BehaviourSet();
        Input = new PointerInput(this);
        MakeCurrent();
    }

    /// <summary>The engine game code talks to: the one this thread created or stepped last.</summary>
    public static Engine Current => _current ?? throw new InvalidOperationException("no engine is running on this thread");

    /// <summary>This thread's engine, or null before one was made here.</summary>
    public static Engine? CurrentOrNull => _current;

    public void MakeCurrent() => _current = this;

    public GameClock Clock { get; }
    public RoutineScheduler Routines { get; }
    public TweenManager Tweens { get; }
    public PointerInput Input { get; }
    public MainThreadQueue MainThread { get; } = new();
    internal BehaviourSet Behaviours { get; }

    // The services of this one game. A new engine starts with fresh ones: an empty store in
    // memory, an unseeded random source, silence, the system's calendar, a browser that only logs.

    /// <summary>The settings store; the desktop opens the player's file in its place.</summary>
    public SettingsStore Settings
    {
        get => _settings;
        set => _settings = value ?? throw new ArgumentNullException(nameof(value));
    }
    SettingsStore _settings = new();

    /// <summary>The source of chance; tests and the tools seed it.</summary>
    public IRandomSource Random
    {
        get => _random;
        set => _random = value ?? throw new ArgumentNullException(nameof(value));
    }
    IRandomSource _random = new SeededRandom();

    /// <summary>The sound output; headless runs keep the silent one.</summary>
    public IAudioDevice Audio
    {
        get => _audio;
        set => _audio = value ?? throw new ArgumentNullException(nameof(value));
    }
    IAudioDevice _audio = new SilentAudioDevice();

    /// <summary>The calendar clock that life timers and daily counters read.</summary>
    public IWallClock WallClock
    {
        get => _wallClock;
        set => _wallClock = value ?? throw new ArgumentNullException(nameof(value));
    }
    IWallClock _wallClock = new SystemWallClock();

    /// <summary>Opens web addresses; the desktop installs the system's browser.</summary>
    public IUrlOpener Browser
    {
        get => _browser;
        set => _browser = value ?? throw new ArgumentNullException(nameof(value));
    }
    IUrlOpener _browser = new LoggingUrlOpener();

    /// <summary>True once the game asked to close; the host ends its loop.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>The first shown camera, remembered between lookups.</summary>
    internal Camera? MainCamera;

    /// <summary>
    /// The game this engine runs, kept here without the platform knowing what it is: the game's
    /// own state reaches it on every call, so it has a field of its own rather than a slot.
    /// </summary>
    public object? Game { get; set; }

    /// <summary>
    /// The state a part of the program keeps for this game: one object of each type, made by
    /// <paramref name="create"/> on first use. The platform's own parts keep theirs here (the
    /// language, the scenes, the resources' view), and so may any part of the game.
    /// </summary>
    public T Slot<T>(Func<Engine, T> create) where T : class
    {
        int index = SlotIndex<T>.Value;
        if (index < _slots.Length && _slots[index] is T found) return found;
        if (index >= _slots.Length) Array.Resize(ref _slots, Math.Max(index + 1, _slots.Length * 2));
        var made = create(this);
        _slots[index] = made;
        return made;
    }

    static int _slotTypes;

    /// <summary>A number for each type kept in a slot, the same in every engine.</summary>
    static class SlotIndex<T>
    {
        internal static readonly int Value = Interlocked.Increment(ref _slotTypes) - 1;
    }

    /// <summary>The window's size in pixels; the desktop keeps it current.</summary>
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 800;

    /// <summary>Draws the tree; the desktop sets it, headless runs leave it empty.</summary>
    public Action? Draw { get; set; }

    public IReadOnlyList<GameObject> Roots => _roots;

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    public GameObject? Find(string path)
    {
        var parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var root in _roots)
        {
            if (root.name != parts[0] || root.IsDestroyed) continue;
            if (parts.Length == 1) return root;
            var found = root.transform.Find(parts[1]);
            if (found is not null) return found.gameObject;
        }
        return null;
    }

    /// <summary>Runs one frame that lasted <paramref name="seconds"/> of real time.</summary>
    public void Step(float seconds) => StepTicks(GameClock.ToTicks(seconds));

    /// <summary>Runs one frame of exactly 1/60 s.</summary>
    public void StepFrame() => StepTicks(GameClock.FrameTicks60);

    /// <summary>Runs 60 Hz frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void Advance(float seconds)
    {
        long end = Clock.RealTicks + GameClock.ToTicks(seconds);
        while (Clock.RealTicks < end) StepFrame();
    }

    /// <summary>Runs 60 Hz frames until the condition holds or the limit of frames is reached.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            StepFrame();
        }
        return condition();
    }

    /// <summary>True while a frame is being run (what happens then happens amid the frame's updates), false between frames.</summary>
    public bool InFrame { get; private set; }

    public void StepTicks(long realTicks)
    {
        MakeCurrent();
        InFrame = true;
        try
        {
            RunFrame(realTicks);
        }
        finally
        {
            InFrame = false;
        }
    }

    void RunFrame(long realTicks)
    {
        Clock.BeginFrame(realTicks);
        Input.BeginFrame();
        MainThread.Drain();

        // Behaviours created since the last frame start before their first physics step, so a
        // routine waiting for that step already sees them set up.
        Behaviours.StartPending();
        while (Clock.TryTakePhysicsStep())
        {
            Behaviours.FixedUpdateAll();
            Routines.AfterPhysicsStep();
        }

        Behaviours.StartAndUpdateAll();
        Routines.ResumeDue();
        Tweens.Advance();

        Draw?.Invoke();

        Routines.AtEndOfFrame();
        RemoveDestroyed();
        Input.EndFrame();
    }

    internal void ScheduleDestroy(GameObject go) => _toDestroy.Add(go);

    void RemoveDestroyed()
    {
        // Destroying may destroy more (OnDestroy hooks); keep going until none are left.
        while (_toDestroy.Count > 0)
        {
            var batch = _toDestroy.ToArray();
            _toDestroy.Clear();
            foreach (var go in batch) RemoveNow(go);
        }
    }

    internal void RemoveNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (go.activeInHierarchy) go.SetActive(false);
        RemoveSubtree(go);
        go.transform.DetachFromParent();
        _roots.Remove(go);
    }

    void RemoveSubtree(GameObject go)
    {
        foreach (var child in go.transform.children.ToArray()) RemoveSubtree(child.gameObject);
        Routines.StopAllOwnedBy(go);
        foreach (var component in go.Components.ToArray())
        {
            Tweens.KillTarget(component);
            try
            {
                component.OnObjectDestroyed();
            }
            catch (Exception e)
            {
                Log.Error($"OnDestroy of {component} failed: {e}");
            }
        }
        Tweens.KillTarget(go.transform);
        Tweens.KillTarget(go);
        go.IsDestroying = false;
        go.IsDestroyed = true;
    }
}

/// <summary>
/// The shown, enabled behaviours. Each per-frame and per-physics-step hook has a list of its own
/// holding only the behaviours whose type overrides that hook, so a step calls no empty methods:
/// most behaviours never override <c>FixedUpdate</c>, and many not even <c>Update</c>.
/// Each list keeps the order behaviours were shown in, as one list of them all would.
/// </summary>
internal sealed class BehaviourSet
{
    readonly HookList _updates = new(physicsStep: false);
    readonly HookList _fixedUpdates = new(physicsStep: true);
    readonly List<Behaviour> _toStart = new();
    Behaviour[] _starting = new Behaviour[16];
    int _count;

    public int Count => _count;

    public void Register(Behaviour b)
    {
        if (b.Registered) return;
        b.Registered = true;
        _count++;
        var hooks = BehaviourHooks.Of(b.GetType());
        if (hooks.Update) _updates.Add(b, ref b.UpdateSlot);
        if (hooks.FixedUpdate) _fixedUpdates.Add(b, ref b.FixedUpdateSlot);
        if (!b.Started) _toStart.Add(b);
    }

    public void Unregister(Behaviour b)
    {
        if (!b.Registered) return;
        b.Registered = false;
        _count--;
        _updates.Remove(ref b.UpdateSlot);
        _fixedUpdates.Remove(ref b.FixedUpdateSlot);
    }

    public void FixedUpdateAll() => _fixedUpdates.CallAll();

    public void StartPending()
    {
        int n = _toStart.Count;
        if (n == 0) return;
        // Start may show more behaviours; they wait for the next round, as before.
        if (_starting.Length < n) _starting = new Behaviour[Math.Max(n, _starting.Length * 2)];
        _toStart.CopyTo(_starting);
        _toStart.Clear();
        for (int i = 0; i < n; i++)
        {
            var b = _starting[i];
            _starting[i] = null!;
            if (!b.Registered || b.Started) continue;
            try
            {
                b.RunStart();
            }
            catch (Exception e)
            {
                // One faulty behaviour must not take the frame down with it.
                Log.Error($"Start of {b} failed: {e}");
            }
        }
    }

    public void StartAndUpdateAll()
    {
        StartPending();
        _updates.CallAll();
    }

    /// <summary>The behaviours of one hook, in the order they were shown, with holes where some were hidden.</summary>
    sealed class HookList(bool physicsStep)
    {
        readonly List<Behaviour?> _items = new();
        int _holes;

        public void Add(Behaviour b, ref int slot)
        {
            slot = _items.Count;
            _items.Add(b);
        }

        public void Remove(ref int slot)
        {
            if (slot < 0) return;
            _items[slot] = null;
            slot = -1;
            _holes++;
        }

        /// <summary>
        /// Calls the hook of every started behaviour registered when the call began. One try
        /// around the whole loop, not one a call: a behaviour that throws is logged and the loop
        /// goes on with the next one.
        /// </summary>
        public void CallAll()
        {
            int count = _items.Count;
            int i = 0;
            Behaviour? current = null;
            while (i < count)
            {
                try
                {
                    for (; i < count; i++)
                    {
                        current = _items[i];
                        if (current is null || !current.Started) continue;
                        if (physicsStep) current.RunFixedUpdate();
                        else current.RunUpdate();
                    }
                }
                catch (Exception e)
                {
                    // One faulty behaviour must not take the frame down with it.
                    Log.Error($"{(physicsStep ? "FixedUpdate" : "Update")} of {current} failed: {e}");
                    i++;
                }
            }
            if (_holes > 64 && _holes > _items.Count / 4) Compact();
        }

        void Compact()
        {
            int write = 0;
            for (int read = 0; read < _items.Count; read++)
            {
                var b = _items[read];
                if (b is null) continue;
                SlotOf(b) = write;
                _items[write++] = b;
            }
            _items.RemoveRange(write, _items.Count - write);
            _holes = 0;
        }

        ref int SlotOf(Behaviour b) => ref physicsStep ? ref b.FixedUpdateSlot : ref b.UpdateSlot;
    }
}

/// <summary>Which of the per-frame hooks a behaviour type overrides; found once per type.</summary>
internal readonly record struct BehaviourHooks(bool Update, bool FixedUpdate)
{
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, BehaviourHooks> Known = new();

    public static BehaviourHooks Of(Type type) => Known.GetOrAdd(type, static t => new BehaviourHooks(
        Overrides(t, "Update"), Overrides(t, "FixedUpdate")));

    static bool Overrides(Type type, string hook)
    {
        const System.Reflection.BindingFlags flags =
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
        // The most derived method of that name with no parameters; hiding (new) is not overriding.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var method = t.GetMethod(hook, flags | System.Reflection.BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (method is not null && method.IsVirtual && method.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}
