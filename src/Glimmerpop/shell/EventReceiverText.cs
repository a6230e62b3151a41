using System.Globalization;
using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>
/// A label that shows one game value and refreshes itself whenever an event of its kind is raised
/// while it is shown.
/// </summary>
public sealed class EventReceiverText : Behaviour, EventListener<GameEvent>
{
    /// <summary>The term shown for a time challenge's score target.</summary>
    public const string Unlimited = "unlimited";

    public GameEventType eventType;
    public TextRenderer textDisplay = null!;

    protected override void OnEnable()
    {
        this.StartEventListener<GameEvent>();
        Refresh();
    }

    protected override void OnDisable() => this.StopEventListener<GameEvent>();

    public void OnEvent(GameEvent newEvent)
    {
        if (newEvent.eventType == eventType) Refresh();
    }

    void Refresh()
    {
        if (TextFor(eventType) is { } text) textDisplay.text = text;
    }

    /// <summary>The text for a kind, or null when the kind leaves the label as it is.</summary>
    public static string? TextFor(GameEventType kind)
    {
        var s = LevelManager.Instance;
        switch (kind)
        {
            case GameEventType.IngameScore: return Grouped(LevelManager.Score);
            case GameEventType.Lives: return LifeHelper.getCurrentWholeLives().ToString(CultureInfo.InvariantCulture);
            case GameEventType.Gems: return Grouped(GemHelper.getCurrentGems());
        }
        if (s is null) return null;
        return kind switch
        {
            GameEventType.TargetBlocks => "x" + s.TargetBlocks.ToString(CultureInfo.InvariantCulture),
            GameEventType.TargetIngredient1 => "x" + s.ingrCountTarget[0].ToString(CultureInfo.InvariantCulture),
            GameEventType.TargetIngredient2 => "x" + s.ingrCountTarget[1].ToString(CultureInfo.InvariantCulture),
            GameEventType.TargetScore => ScoreTarget(s),
            _ => null,
        };
    }

    static string ScoreTarget(LevelManager s)
    {
        if (!s.isCompetitionMode) return Grouped(s.star1);
        var challenge = ChallengeScene.challengeData;
        return challenge.limitType == ChallengeLimitType.Score ? Grouped(challenge.target) : Localization.Get(Unlimited);
    }

    /// <summary>A number with its thousands grouped ("#,##0") as the current language writes them.</summary>
    public static string Grouped(int value) => Localization.FormatNumber(value);
}
