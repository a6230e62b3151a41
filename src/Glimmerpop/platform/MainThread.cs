using System.Collections.Concurrent;

namespace Glimmerpop.Platform;

/// <summary>
/// Completions of asynchronous work (HTTP, sign-in, purchases, ads) are posted here from any
/// thread and run on the main thread at the start of the next frame, in the order posted.
/// </summary>
public sealed class MainThreadQueue
{
    readonly ConcurrentQueue<Action> _pending = new();

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _pending.Enqueue(action);
    }

    public int Count => _pending.Count;

    /// <summary>Runs what was posted before this call; work posted while draining waits a frame.</summary>
    internal void Drain()
    {
        int count = _pending.Count;
        for (int i = 0; i < count && _pending.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error($"main-thread callback failed: {e}");
            }
        }
    }
}
