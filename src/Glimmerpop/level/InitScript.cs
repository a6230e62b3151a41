using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Level;

/// <summary>
/// The holder of the game's global settings; the first one created in a run is the one. Each load
/// of the board scene makes another, which does nothing: it must not hide the overlay again,
/// where a fade or a popup may be running across the load.
/// </summary>
public sealed class InitScript : Behaviour
{
    public static InitScript? Instance { get => GameContext.Current.InitScript; set => GameContext.Current.InitScript = value; }

    /// <summary>The newest challenge kind this version plays (Time 0, Score 1); a season of a newer kind asks for an update.</summary>
    public const int PlayableChallengeKinds = 1;
    public int maxChallengeLimitType = PlayableChallengeKinds;
    public string[] competitionDescriptions = { "competition_time", "competition_score" };
    public GameObject? templateEffectColorBombIdle;

    /// <summary>The frames per second the desktop loop aims for.</summary>
    public const int targetFrameRate = 60;

    protected override void Awake()
    {
        // Outliving its scene on purpose: a run's start-up happens once. Another engine is another run.
        if (Instance is not null && Instance.gameObject.Engine == gameObject.Engine) return;
        Instance = this;
        EventManager.TriggerEvent(new GameEvent(GameEventType.Lives));
        EventManager.TriggerEvent(new GameEvent(GameEventType.Gems));
        if (GameObject.Find("CanvasGlobal") is { } overlay)
            foreach (var child in overlay.transform.children) child.gameObject.SetActive(false);
    }
}
