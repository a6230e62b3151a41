namespace Glimmerpop.Platform;

/// <summary>A part attached to a <see cref="GameObject"/>.</summary>
public abstract class Component
{
    public GameObject gameObject { get; private set; } = null!;
    public Transform transform => gameObject.transform;
    public string name => gameObject.name;

    internal bool Awoken;

    internal void Attach(GameObject owner) => gameObject = owner;

    internal void ResetForClone()
    {
        gameObject = null!;
        Awoken = false;
        OnResetForClone();
    }

    private protected virtual void OnResetForClone() { }

    internal virtual void OnObjectShown() => Awoken = true;
    internal virtual void OnObjectHidden() { }
    internal virtual void OnObjectDestroyed() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentInChildren<T>(includeInactive);
    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentsInChildren<T>(includeInactive);

    public override string ToString() => $"{gameObject?.name}:{GetType().Name}";
}

/// <summary>
/// A component with a life: created (<see cref="Awake"/>), shown (<see cref="OnEnable"/>),
/// started before its first frame (<see cref="Start"/>), told every frame (<see cref="Update"/>)
/// and every physics step (<see cref="FixedUpdate"/>), hidden (<see cref="OnDisable"/>) and
/// destroyed (<see cref="OnDestroy"/>). It can run routines, which stop when its object is
/// hidden or destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool Started;
    internal bool Registered;
    internal int UpdateSlot = -1;
    internal int FixedUpdateSlot = -1;
    List<Routine>? _ownedRoutines;
    int _pruneOwnedAt = 8;

    /// <summary>
    /// The routines this behaviour started, so stopping them scans no one else's. Ended ones are
    /// dropped whenever the list has doubled since the last time, which keeps adding cheap.
    /// </summary>
    internal List<Routine> OwnedRoutines => _ownedRoutines ??= new List<Routine>();
    internal bool HasOwnedRoutines => _ownedRoutines is { Count: > 0 };

    internal void AddOwnedRoutine(Routine routine)
    {
        var owned = OwnedRoutines;
        if (owned.Count >= _pruneOwnedAt)
        {
            owned.RemoveAll(static r => !r.IsRunning);
            _pruneOwnedAt = Math.Max(8, owned.Count * 2);
        }
        owned.Add(routine);
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (gameObject is null || !gameObject.activeInHierarchy || !Awoken) return;
            if (value) Show();
            else Hide();
        }
    }

    /// <summary>Enabled and on a shown object.</summary>
    public bool isActiveAndEnabled => _enabled && gameObject is not null && gameObject.activeInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void RunStart()
    {
        Started = true;
        Start();
    }

    internal void RunUpdate() => Update();
    internal void RunFixedUpdate() => FixedUpdate();

    private protected override void OnResetForClone()
    {
        Started = false;
        Registered = false;
        UpdateSlot = -1;
        FixedUpdateSlot = -1;
        _ownedRoutines = null; // the copy runs none of the original's routines
        _pruneOwnedAt = 8;
    }

    internal override void OnObjectShown()
    {
        if (!Awoken)
        {
            Awoken = true;
            Awake();
            // Awake may have hidden the object or switched this off.
            if (!gameObject.activeInHierarchy) return;
        }
        if (_enabled) Show();
    }

    internal override void OnObjectHidden()
    {
        if (_enabled && Awoken) Hide();
    }

    internal override void OnObjectDestroyed()
    {
        if (Awoken) OnDestroy();
    }

    void Show()
    {
        gameObject.Engine.Behaviours.Register(this);
        OnEnable();
    }

    void Hide()
    {
        gameObject.Engine.Behaviours.Unregister(this);
        OnDisable();
    }

    /// <summary>Starts a routine owned by this behaviour; it runs to its first wait at once.</summary>
    public Routine StartCoroutine(IEnumerator<object?> routine) => StartCoroutine((System.Collections.IEnumerator)routine);

    public Routine StartCoroutine(System.Collections.IEnumerator routine)
    {
        if (gameObject is null || !gameObject.activeInHierarchy)
        {
            Log.Warning($"routine not started: '{gameObject?.name}' is hidden");
            return Routine.Finished;
        }
        return gameObject.Engine.Routines.Start(routine, this);
    }

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines() => gameObject.Engine.Routines.StopAllOwnedBy(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time.</summary>
    public Routine Invoke(Action action, float seconds) => StartCoroutine(DelayedCall(action, seconds));

    static System.Collections.IEnumerator DelayedCall(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }
}
