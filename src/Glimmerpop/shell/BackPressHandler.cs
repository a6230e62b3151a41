using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>Something that answers the back key while it is the newest registered listener.</summary>
public interface BackPressListener
{
    /// <summary>Handles the back key; true when the listener is done and leaves the list.</summary>
    bool onBackPress();
}

/// <summary>
/// The back key (Escape) goes to the newest listener only. Screens and popups register while
/// they are shown, so the topmost one answers first. The list lives as long as the game; one
/// handler component (on the overlay) reads the key every frame.
/// </summary>
public sealed class BackPressHandler : Behaviour
{
    static List<BackPressListener> Listeners => GameContext.Current.BackPressListeners;

    public static IReadOnlyList<BackPressListener> listeners => Listeners;

    public static void addListener(BackPressListener listener)
    {
        if (listener is not null && !Listeners.Contains(listener)) Listeners.Add(listener);
    }

    public static void removeListener(BackPressListener listener) => Listeners.Remove(listener);

    /// <summary>Empties the list (tests, and a fresh run).</summary>
    public static void clear() => Listeners.Clear();

    /// <summary>What the back key does: the newest listener answers; if it is done, it leaves the list.</summary>
    public static void dispatchBackPress()
    {
        if (Listeners.Count == 0) return;
        var newest = Listeners[^1];
        bool done;
        try
        {
            done = newest.onBackPress();
        }
        catch (Exception e)
        {
            Log.Error($"the back key's listener {newest} failed: {e}");
            return;
        }
        // The call may have changed the list (a closing popup leaves it, a new dialog joins it):
        // what leaves is the listener that answered, never one that has just been added.
        if (done) Listeners.Remove(newest);
    }

    protected override void Update()
    {
        if (Input.backPressed) dispatchBackPress();
    }
}
