using Glimmerpop.Platform;

namespace Glimmerpop.Desktop;

/// <summary>Runs a warm-up (a screen built ahead on an engine of its own) on a worker thread of its own.</summary>
public static class WarmUpWorker
{
    public static void Start(string what, Action warmUp)
    {
        var worker = new Thread(() =>
        {
            try
            {
                warmUp();
            }
            catch (Exception e)
            {
                // Only time is lost: the real screen pays for its first run itself.
                Log.Warning($"warming up {what} failed: {e.Message}");
            }
        })
        { IsBackground = true, Name = $"warm-up of {what}", Priority = ThreadPriority.BelowNormal };
        worker.Start();
    }
}
