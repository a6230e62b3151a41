namespace Glimmerpop.Platform.Motion;

/// <summary>Runs the tweens of one engine (to be filled in).</summary>
public sealed class TweenManager
{
    readonly GameClock _clock;

    internal TweenManager(GameClock clock) => _clock = clock;

    internal void Advance() { _ = _clock; }

    /// <summary>Kills every tween whose target is <paramref name="target"/>.</summary>
    public void KillTarget(object target) { }
}
