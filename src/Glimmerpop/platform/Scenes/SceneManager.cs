using System.Collections;

namespace Glimmerpop.Platform;

/// <summary>
/// The game's scenes, per engine: a registry of builders by name and the scene shown. Loading a
/// scene destroys every root object that is not kept (<see cref="DontDestroyOnLoad"/>) and runs the
/// new scene's builder. A load happens at the end of the frame it was asked for, so the frame that
/// asked finishes on the old scene; a background load lets the old scene run a frame longer and
/// reports its progress. A later request replaces one that has not happened yet.
/// </summary>
public static class SceneManager
{
    sealed class SceneState
    {
        public readonly Dictionary<string, Action> builders = new(StringComparer.Ordinal);
        public Action<Scene>? sceneLoaded;
        public Action<string>? sceneComing;
        public Scene active = Scene.None;
        public readonly HashSet<GameObject> kept = new();
        public PendingLoad? pending;
        public bool driving;
    }

    sealed record PendingLoad(string name, AsyncOperation? operation);

    /// <summary>Told after a scene was built, with the engine it was built in current.</summary>
    public static event Action<Scene>? sceneLoaded
    {
        add => State(Engine.Current).sceneLoaded += value;
        remove => State(Engine.Current).sceneLoaded -= value;
    }

    /// <summary>
    /// Told when a move to a scene begins that takes a while before the switch (a fade), with the scene's name:
    /// what it shows first can be made ready meanwhile.
    /// </summary>
    public static event Action<string>? sceneComing
    {
        add => State(Engine.Current).sceneComing += value;
        remove => State(Engine.Current).sceneComing -= value;
    }

    /// <summary>Says that the scene <paramref name="name"/> will be loaded soon (see <see cref="sceneComing"/>).</summary>
    public static void Announce(string name)
    {
        if (HasScene(name)) State(Engine.Current).sceneComing?.Invoke(name);
    }

    static Dictionary<string, Action> Builders => State(Engine.Current).builders;

    /// <summary>Registers (or replaces) the builder that creates the root objects of a scene.</summary>
    public static void AddScene(string name, Action build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        Builders[name] = build;
    }

    public static bool HasScene(string name) => name is not null && Builders.ContainsKey(name);

    public static void RemoveScene(string name) => Builders.Remove(name);

    /// <summary>The scene shown in the current engine (<see cref="Scene.None"/> before the first load).</summary>
    public static Scene activeScene => State(Engine.Current).active;

    /// <summary>Whether a load has been asked for and has not happened yet.</summary>
    public static bool isLoading => State(Engine.Current).pending is not null;

    /// <summary>Loads the scene at the end of this frame.</summary>
    public static void LoadScene(string name)
    {
        if (!CheckKnown(name)) return;
        Request(Engine.Current, new PendingLoad(name, null));
    }

    /// <summary>Loads the scene in the background: the current scene runs on until the switch.</summary>
    public static AsyncOperation LoadSceneAsync(string name)
    {
        var operation = new AsyncOperation(name ?? "");
        if (!CheckKnown(name))
        {
            operation.isCancelled = true;
            return operation;
        }
        Request(Engine.Current, new PendingLoad(name!, operation));
        return operation;
    }

    /// <summary>Switches to the scene now, in the middle of the frame: for the first scene of a run, and tests.</summary>
    public static void LoadSceneImmediately(string name)
    {
        if (!CheckKnown(name)) return;
        var state = State(Engine.Current);
        Cancel(state.pending);
        state.pending = null;
        Switch(Engine.Current, state, name);
    }

    /// <summary>Keeps the root object of <paramref name="go"/> alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        var root = go.transform;
        while (root.parent is not null) root = root.parent;
        if (root != go.transform) Log.Warning($"'{go.name}' is not a root object; its root '{root.gameObject.name}' is kept instead");
        State(go.Engine).kept.Add(root.gameObject);
    }

    public static bool IsKept(GameObject go)
    {
        var root = go.transform;
        while (root.parent is not null) root = root.parent;
        return State(go.Engine).kept.Contains(root.gameObject);
    }

    /// <summary>The root objects that belong to the scene shown (every live root that is not kept).</summary>
    public static IReadOnlyList<GameObject> GetRootGameObjects()
    {
        var engine = Engine.Current;
        var state = State(engine);
        return engine.Roots.Where(r => r.IsAlive && !state.kept.Contains(r)).ToList();
    }

    static SceneState State(Engine engine) => engine.Slot(static _ => new SceneState());

    static bool CheckKnown(string? name)
    {
        if (name is not null && Builders.ContainsKey(name)) return true;
        Log.Error($"there is no scene named '{name}'");
        return false;
    }

    static void Request(Engine engine, PendingLoad load)
    {
        var state = State(engine);
        if (state.pending is { } earlier)
        {
            Log.Info($"the load of '{earlier.name}' gives way to '{load.name}'");
            Cancel(earlier);
        }
        state.pending = load;
        if (state.driving) return;
        state.driving = true;
        // Owned by nobody: it must outlive the scene it tears down.
        engine.Routines.Start(Drive(engine, state));
    }

    static void Cancel(PendingLoad? load)
    {
        if (load?.operation is { } operation) operation.isCancelled = true;
    }

    static IEnumerator Drive(Engine engine, SceneState state)
    {
        try
        {
            while (state.pending is { } load)
            {
                if (load.operation is { } operation)
                {
                    // Preparing: the old scene keeps playing for a frame.
                    yield return null;
                    if (state.pending != load) continue;
                    operation.progress = 0.9f;
                    // Allowed already (the usual case): the switch ends this frame rather than a frame later.
                    if (!operation.allowSceneActivation)
                    {
                        yield return new WaitUntil(() => state.pending != load || operation.allowSceneActivation);
                        if (state.pending != load) continue;
                    }
                }
                yield return WaitForEndOfFrame.Instance;
                if (state.pending != load) continue;
                state.pending = null;
                Switch(engine, state, load.name);
                load.operation?.Complete();
            }
        }
        finally
        {
            state.driving = false;
        }
    }

    static void Switch(Engine engine, SceneState state, string name)
    {
        state.kept.RemoveWhere(go => go.IsDestroyed);
        foreach (var root in engine.Roots.ToArray())
            if (!state.kept.Contains(root) && !root.IsDestroyed) GameObject.DestroyImmediate(root);

        var scene = new Scene(name);
        state.active = scene;
        try
        {
            state.builders[name]();
        }
        catch (Exception e)
        {
            // A faulty builder leaves a partial scene, but the game and its kept objects run on.
            Log.Error($"building the scene '{name}' failed: {e}");
        }
        try
        {
            state.sceneLoaded?.Invoke(scene);
        }
        catch (Exception e)
        {
            Log.Error($"a handler of the scene '{name}' being loaded failed: {e}");
        }
    }
}
