namespace Glimmerpop.Shell;

/// <summary>The common type under which the bus keeps its listeners; it has no operations of its own.</summary>
public interface EventListenerBase { }

/// <summary>
/// Something that wants to hear events of type <typeparamref name="T"/>. A class that listens to
/// several types implements this once per type.
/// </summary>
public interface EventListener<T> : EventListenerBase
{
    void OnEvent(T newEvent);
}
