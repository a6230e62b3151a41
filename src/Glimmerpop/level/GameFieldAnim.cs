using System.Numerics;
using Glimmerpop.Platform;

namespace Glimmerpop.Level;

/// <summary>
/// The board's entrance, "appear": it slides in from 15 units to the right, overshoots by 0.2,
/// settles at 0.8 s, and at 1.0 s its end event starts play.
/// </summary>
public sealed class GameFieldAnim : Behaviour
{
    public const float EndEventSeconds = 1.0f;

    Vector2 _pos;
    float _yOffset;
    long _startTicks = -1;
    bool _eventSent = true;

    public bool IsPlaying => !_eventSent;

    public void PlayAppear(Vector2 pos, float yOffset)
    {
        _pos = pos;
        _yOffset = yOffset;
        _startTicks = Engine.Current.Clock.GameTicks;
        _eventSent = false;
    }

    /// <summary>The x keys (0 s, +15), (0.7 s, -0.2), (0.8 s, 0), eased like a smooth curve.</summary>
    public static float XOffsetAt(float t)
    {
        if (t <= 0) return 15;
        if (t < 0.7f) return Smooth(15, -0.2f, t / 0.7f);
        if (t < 0.8f) return Smooth(-0.2f, 0, (t - 0.7f) / 0.1f);
        return 0;
    }

    static float Smooth(float from, float to, float u)
    {
        // Fast start, gentle arrival.
        float e = 1 - (1 - u) * (1 - u);
        return from + (to - from) * e;
    }

    protected override void Update()
    {
        if (_eventSent) return;
        long elapsedTicks = Engine.Current.Clock.GameTicks - _startTicks;
        float t = GameClock.ToSeconds(elapsedTicks);
        transform.localPosition = new Vector2(_pos.X + XOffsetAt(t), _pos.Y + _yOffset);
        if (elapsedTicks >= GameClock.ToTicks(EndEventSeconds))
        {
            _eventSent = true;
            EndAnimGamField();
        }
    }

    /// <summary>The entrance's end event: play begins.</summary>
    public void EndAnimGamField()
    {
        if (LevelManager.Instance is { } session) session.gameStatus = GameState.Playing;
    }
}
