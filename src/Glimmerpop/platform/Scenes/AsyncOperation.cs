using System.Collections;

namespace Glimmerpop.Platform;

/// <summary>
/// A scene loading in the background. The old scene keeps running while the new one is prepared;
/// <see cref="progress"/> climbs to 0.9 and stops there until <see cref="allowSceneActivation"/>
/// lets the switch happen (at the end of a frame); then it is 1 and <see cref="isDone"/> holds.
/// A routine can wait for it with <c>yield return operation</c>.
/// </summary>
public sealed class AsyncOperation : IEnumerator
{
    internal AsyncOperation(string sceneName) => this.sceneName = sceneName;

    public string sceneName { get; }
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    /// <summary>True once a later load has taken this one's place; it will never finish.</summary>
    public bool isCancelled { get; internal set; }
    public bool allowSceneActivation = true;

    /// <summary>Told once, right after the new scene was built.</summary>
    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        var handlers = completed;
        completed = null;
        try
        {
            handlers?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Error($"a handler of the load of '{sceneName}' failed: {e}");
        }
    }

    // Waiting routines step this once a frame until the load has finished (or was replaced).
    object? IEnumerator.Current => null;
    bool IEnumerator.MoveNext() => !isDone && !isCancelled;
    void IEnumerator.Reset() { }
}
