using Glimmerpop.Shell;

namespace Glimmerpop.Tests.Level;

/// <summary>Listens to the bus and counts the game events of each kind; dispose to stop listening.</summary>
public sealed class GameEventRecorder : EventListener<GameEvent>, IDisposable
{
    readonly Dictionary<GameEventType, int> _counts = new();

    public GameEventRecorder() => EventManager.AddListener(this);

    public int Count(GameEventType kind) => _counts.GetValueOrDefault(kind);

    public void OnEvent(GameEvent newEvent) => _counts[newEvent.eventType] = Count(newEvent.eventType) + 1;

    public void Dispose() => EventManager.RemoveListener(this);
}
