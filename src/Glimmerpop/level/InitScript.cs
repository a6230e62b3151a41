using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Level;

/// <summary>The holder of the game's global settings; the first one created in a run is the one.</summary>
public sealed class InitScript : Behaviour
{
    public static InitScript? Instance { get => GameContext.Current.InitScript; set => GameContext.Current.InitScript = value; }

    public int maxChallengeLimitType;
    public string[] competitionDescriptions = { "competition_time", "competition_score" };
    public GameObject? templateEffectColorBombIdle;

    /// <summary>The frames per second the desktop loop aims for.</summary>
    public const int targetFrameRate = 60;

    protected override void Awake()
    {
        if (Instance is not null && Instance.gameObject is { IsDestroyed: false }) return;
        Instance = this;
        EventManager.TriggerEvent(new GameEvent(GameEventType.Lives));
        EventManager.TriggerEvent(new GameEvent(GameEventType.Gems));
        if (GameObject.Find("CanvasGlobal") is { } overlay)
            foreach (var child in overlay.transform.children) child.gameObject.SetActive(false);
    }
}
