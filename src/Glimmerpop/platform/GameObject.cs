namespace Glimmerpop.Platform;

/// <summary>
/// A named object of the screen tree. It carries a <see cref="Transform"/> and components, is
/// shown while it and all its ancestors are active, and is removed at the end of the frame in
/// which it is destroyed. A template is an object outside the tree that is only ever cloned.
/// </summary>
public sealed class GameObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;

    public GameObject(string name, Transform? parent = null) : this(name, parent, Engine.Current, false) { }

    GameObject(string name, Transform? parent, Engine engine, bool isTemplate, bool active = true)
    {
        this.name = name;
        _activeSelf = active;
        Engine = engine;
        IsTemplate = isTemplate;
        transform = new Transform(this);
        if (isTemplate)
        {
            if (parent is not null) throw new ArgumentException("a template has no parent", nameof(parent));
            return;
        }
        if (parent is null) engine.AddRoot(this);
        else transform.SetParent(parent);
        activeInHierarchy = ComputeActive();
    }

    /// <summary>Makes an object outside the tree whose components wake only in its clones.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, Engine.Current, true);

    public string name;
    public string tag = "";
    public Transform transform { get; }
    public Engine Engine { get; }
    public bool IsTemplate { get; }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy { get; private set; }

    /// <summary>True once <see cref="Destroy(GameObject)"/> was called, before the object is removed.</summary>
    public bool IsDestroying { get; internal set; }
    /// <summary>True once the object has been removed from the tree.</summary>
    public bool IsDestroyed { get; internal set; }
    public bool IsAlive => !IsDestroyed && !IsDestroying;

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool was = activeInHierarchy;
        _activeSelf = value;
        RefreshActive(was);
    }

    bool ComputeActive() =>
        !IsTemplate && !IsDestroyed && _activeSelf && (transform.parent?.gameObject.activeInHierarchy ?? true);

    /// <summary>Brings the subtree's active state up to date and tells its behaviours.</summary>
    internal void RefreshActive(bool wasActive)
    {
        bool now = ComputeActive();
        if (now == wasActive)
        {
            // Nothing changed here, so nothing changes below either.
            activeInHierarchy = now;
            return;
        }
        activeInHierarchy = now;
        if (now)
        {
            for (int i = 0; i < _components.Count; i++) _components[i].OnObjectShown();
        }
        else
        {
            for (int i = 0; i < _components.Count; i++) _components[i].OnObjectHidden();
            Engine.Routines.StopAllOwnedBy(this);
        }
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            child.RefreshActive(child._activeSelf && wasActive);
        }
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.gameObject is not null) throw new InvalidOperationException("the component already belongs to an object");
        component.Attach(this);
        _components.Add(component);
        if (activeInHierarchy) component.OnObjectShown();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T found) return found;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t) return t;
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].gameObject.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    /// <summary>The components of type T on this object and below it, in tree order (a snapshot).</summary>
    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results;
    }

    /// <summary>Adds the components of type T on this object and below it to <paramref name="results"/>, in tree order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t) results.Add(t);
        var children = transform.children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>Finds an object by path from a root ("Canvas/PrePlay"), shown or not.</summary>
    public static GameObject? Find(string path) => Engine.Current.Find(path);

    /// <summary>Destroys the object and its subtree at the end of the current frame.</summary>
    public static void Destroy(GameObject? gameObject)
    {
        if (gameObject is null || gameObject.IsDestroying || gameObject.IsDestroyed) return;
        gameObject.IsDestroying = true;
        gameObject.Engine.ScheduleDestroy(gameObject);
    }

    /// <summary>Destroys the object and its subtree now.</summary>
    public static void DestroyImmediate(GameObject? gameObject)
    {
        if (gameObject is null || gameObject.IsDestroyed) return;
        gameObject.IsDestroying = true;
        gameObject.Engine.RemoveNow(gameObject);
    }

    /// <summary>
    /// Clones the object with its subtree and components under <paramref name="parent"/>.
    /// References between parts of the clone are pointed at their copies.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null) =>
        Cloning.Clone(original, parent);

    /// <summary>A live object that starts hidden, so parts can be added before anything wakes.</summary>
    internal static GameObject CreateHidden(string name, Transform? parent) =>
        new(name, parent, Engine.Current, false, active: false);

    internal void AddComponentSilently(Component component)
    {
        component.Attach(this);
        _components.Add(component);
    }

    public override string ToString() => name;
}
