using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Level;

/// <summary>
/// The tick on a target counter of the board: shown while the condition of the win that the
/// counter stands for is met (its count done, or the first star's score reached), so the panel
/// says at a glance what is still to do. Campaign levels only: a challenge has no such conditions.
/// </summary>
public sealed class GoalTick : Behaviour, EventListener<GameEvent>
{
    /// <summary>The counter's value: <c>TargetIngredient1</c>, <c>TargetIngredient2</c>, <c>TargetBlocks</c> or <c>TargetScore</c>.</summary>
    public GameEventType counter;
    public GameObject tick = null!;

    protected override void OnEnable()
    {
        EventManager.AddListener<GameEvent>(this);
        Refresh();
    }

    protected override void OnDisable() => EventManager.RemoveListener<GameEvent>(this);

    public void OnEvent(GameEvent e)
    {
        if (e.eventType is GameEventType.IngameScore or GameEventType.TargetBlocks or GameEventType.TargetIngredient1
            or GameEventType.TargetIngredient2 or GameEventType.TargetScore)
            Refresh();
    }

    void Refresh() => tick.SetActive(LevelManager.Instance is { isCompetitionMode: false } level && isMet(level, counter));

    public static bool isMet(LevelManager level, GameEventType counter) => counter switch
    {
        GameEventType.TargetIngredient1 => level.ingrCountTarget[0] <= 0,
        GameEventType.TargetIngredient2 => level.ingrCountTarget[1] <= 0,
        GameEventType.TargetBlocks => level.TargetBlocks <= 0,
        GameEventType.TargetScore => WinConditions.points(level).met,
        _ => false,
    };
}
