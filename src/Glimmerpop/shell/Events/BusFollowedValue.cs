using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>
/// A value kept in the store whose writers announce it on the bus (the gems, the lives: the
/// economy's helpers write them, and so will the server's sync). The bus event is its change:
/// <see cref="Value"/> is read from the store, and whoever binds to it is told at each event of
/// its kind.
/// </summary>
public sealed class BusFollowedValue<T>(Func<T> read, GameEventType kind) : EventListener<GameEvent>
{
    readonly Bindable<T> _value = new(read);

    /// <summary>The value to bind to. Asking for it makes sure it follows the bus, which tests empty between cases.</summary>
    public Bindable<T> Value
    {
        get
        {
            EventManager.AddListener(this);
            return _value;
        }
    }

    public void OnEvent(GameEvent e)
    {
        if (e.eventType == kind) _value.Announce();
    }
}
