using Glimmerpop.Shell;

namespace Glimmerpop.Tests.Shell;

/// <summary>Listens to every <see cref="GameEvent"/> while alive and keeps them in order.</summary>
public sealed class GameEventRecorder : EventListener<GameEvent>, IDisposable
{
    public GameEventRecorder() => EventManager.AddListener(this);

    public List<GameEventType> Kinds { get; } = new();

    public int Count(GameEventType kind) => Kinds.Count(k => k == kind);

    public void OnEvent(GameEvent newEvent) => Kinds.Add(newEvent.eventType);

    public void Dispose() => EventManager.RemoveListener(this);
}
