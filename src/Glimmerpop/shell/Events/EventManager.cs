using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>
/// The typed publish/subscribe bus of the game being run (kept in its context). Raising an event calls every listener of its type at once,
/// in the order they subscribed. Main thread only; no locks.
/// </summary>
public static class EventManager
{
    /// <summary>Listeners by event type, in subscription order. A type is a key only while it has a listener.</summary>
    internal static Dictionary<Type, List<EventListenerBase>> _subscribersList => GameContext.Current.EventListeners;

    /// <summary>Subscribes <paramref name="listener"/> to events of type T; a second subscription is ignored.</summary>
    public static void AddListener<T>(EventListener<T> listener)
    {
        if (listener is null)
        {
            Log.Error($"EventManager: a null listener cannot subscribe to {typeof(T).Name}");
            return;
        }
        if (!_subscribersList.TryGetValue(typeof(T), out var listeners))
        {
            listeners = new List<EventListenerBase>();
            _subscribersList[typeof(T)] = listeners;
        }
        if (!SubscriptionExists(typeof(T), listener)) listeners.Add(listener);
    }

    /// <summary>Unsubscribes <paramref name="listener"/> from events of type T; a stranger is ignored.</summary>
    public static void RemoveListener<T>(EventListener<T> listener)
    {
        if (!_subscribersList.TryGetValue(typeof(T), out var listeners)) return;
        int index = IndexOf(listeners, listener);
        if (index < 0) return;
        listeners.RemoveAt(index);
        if (listeners.Count == 0) _subscribersList.Remove(typeof(T));
    }

    /// <summary>
    /// Tells every listener of type T, in subscription order; nobody listening is fine. A listener that
    /// throws ends the delivery and the exception reaches the caller.
    /// <para>
    /// Listeners may subscribe or unsubscribe while an event is delivered (a listener that hides a
    /// panel, say): the delivery walks the list as it was when the event was raised, so a listener
    /// that joins meanwhile hears the next event, and one that left meanwhile is skipped, because a
    /// hidden component hears nothing.
    /// </para>
    /// </summary>
    public static void TriggerEvent<T>(T newEvent)
    {
        if (!_subscribersList.TryGetValue(typeof(T), out var listeners)) return;
        foreach (var listener in listeners.ToArray())
        {
            if (!SubscriptionExists(typeof(T), listener)) continue;
            ((EventListener<T>)listener).OnEvent(newEvent);
        }
    }

    /// <summary>Whether <paramref name="receiver"/> itself (not an equal object) listens to <paramref name="type"/>.</summary>
    public static bool SubscriptionExists(Type type, EventListenerBase receiver) =>
        _subscribersList.TryGetValue(type, out var listeners) && IndexOf(listeners, receiver) >= 0;

    /// <summary>Drops every subscription (tests start from an empty bus).</summary>
    internal static void Reset() => _subscribersList.Clear();

    // Listeners are told apart by identity: two equal records are still two listeners.
    static int IndexOf(List<EventListenerBase> listeners, EventListenerBase listener)
    {
        for (int i = 0; i < listeners.Count; i++)
            if (ReferenceEquals(listeners[i], listener)) return i;
        return -1;
    }
}

/// <summary>What a listener calls on itself when it is shown and when it is hidden.</summary>
public static class EventRegister
{
    public static void StartEventListener<T>(this EventListener<T> caller) => EventManager.AddListener(caller);
    public static void StopEventListener<T>(this EventListener<T> caller) => EventManager.RemoveListener(caller);
}
