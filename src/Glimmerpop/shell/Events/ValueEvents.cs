using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>The bridge from a value that announces its change to the game's event bus.</summary>
public static class ValueEvents
{
    /// <summary>
    /// Raises <see cref="GameEvent"/> of <paramref name="kind"/> on the bus from each announcement of
    /// <paramref name="value"/>, so the bus's listeners hear what the bound labels hear.
    /// </summary>
    public static Bindable<T> RaisesOnBus<T>(this Bindable<T> value, GameEventType kind)
    {
        value.Changed += _ => EventManager.TriggerEvent(new GameEvent(kind));
        return value;
    }
}
