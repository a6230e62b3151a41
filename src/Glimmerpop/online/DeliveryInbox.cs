using System.Collections.Concurrent;
using System.Diagnostics;
using Glimmerpop.Platform;

namespace Glimmerpop.Online;

/// <summary>
/// The answers of one game's backend requests, handed over to its main thread a few at a time:
/// many answers landing together (a burst after the network comes back) are spread over frames
/// so that no frame spends more than about <see cref="FrameBudgetMs"/> on them. The answers of
/// one frame share one save of the settings store, written by another thread: the frame does not
/// wait for the disk, and a request sent meanwhile leaves only once that save is on it.
/// </summary>
internal sealed class DeliveryInbox
{
    public const double FrameBudgetMs = 0.5;

    readonly Engine _engine;
    readonly ConcurrentQueue<Action> _pending = new();
    int _drainPosted;

    DeliveryInbox(Engine engine) => _engine = engine;

    /// <summary>The inbox of <paramref name="engine"/>; main thread only.</summary>
    public static DeliveryInbox of(Engine engine) => engine.Slot(e => new DeliveryInbox(e));

    /// <summary>Any thread: queues a delivery for the next frame.</summary>
    public void post(Action delivery)
    {
        _pending.Enqueue(delivery);
        if (Interlocked.Exchange(ref _drainPosted, 1) == 0) _engine.MainThread.Post(drain);
    }

    /// <summary>Deliveries queued and not run yet.</summary>
    public int count => _pending.Count;

    void drain()
    {
        Volatile.Write(ref _drainPosted, 0);
        long start = Stopwatch.GetTimestamp();
        using (_engine.Settings.DeferSavesToBackground(_engine.MainThread))
        {
            while (_pending.TryDequeue(out var delivery))
            {
                try
                {
                    delivery();
                }
                catch (Exception e)
                {
                    Log.Error($"network: a delivery failed: {e}");
                }
                if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= FrameBudgetMs) break;
            }
        }
        // What is left waits for the next frame.
        if (!_pending.IsEmpty && Interlocked.Exchange(ref _drainPosted, 1) == 0) _engine.MainThread.Post(drain);
    }
}
