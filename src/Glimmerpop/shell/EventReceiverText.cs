using System.Globalization;
using Glimmerpop.Challenge;
using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>
/// A label that shows one game value (score, a target, lives, gems) and writes it again when it is
/// shown, whenever an event of its kind is raised while it is shown, and when the language changes
/// (numbers are grouped the language's way). Kinds without a value of their own leave it alone.
/// </summary>
public sealed class EventReceiverText : Behaviour, EventListener<GameEvent>, EventListener<ChangeLanguageEvent>
{
    public GameEventType eventType;
    public TextRenderer textDisplay = null!;

    protected override void Awake() => textDisplay ??= GetComponent<TextRenderer>()!;

    protected override void OnEnable()
    {
        this.StartEventListener<GameEvent>();
        this.StartEventListener<ChangeLanguageEvent>();
        Localization.LanguageChanged += OnLanguageChanged;
        Refresh();
    }

    protected override void OnDisable()
    {
        this.StopEventListener<GameEvent>();
        this.StopEventListener<ChangeLanguageEvent>();
        Localization.LanguageChanged -= OnLanguageChanged;
    }

    public void OnEvent(GameEvent newEvent)
    {
        if (newEvent.eventType == eventType) Refresh();
    }

    public void OnEvent(ChangeLanguageEvent newEvent) => Refresh();

    void OnLanguageChanged(string code) => Refresh();

    void Refresh()
    {
        if (textDisplay is not null && TextFor(eventType) is { } text) textDisplay.text = text;
    }

    /// <summary>The text for a kind, or null when the kind leaves the label as it is.</summary>
    public static string? TextFor(GameEventType kind)
    {
        switch (kind)
        {
            case GameEventType.IngameScore: return Grouped(LevelManager.Score);
            case GameEventType.Lives: return LifeHelper.getCurrentWholeLives().ToString(CultureInfo.InvariantCulture);
            case GameEventType.Gems: return Grouped(GemHelper.getCurrentGems());
        }
        // The target kinds read the level in play; with none, the label keeps what it shows.
        if (LevelManager.Instance is not { } level) return null;
        return kind switch
        {
            GameEventType.TargetBlocks => "x" + level.TargetBlocks.ToString(CultureInfo.InvariantCulture),
            GameEventType.TargetIngredient1 => "x" + level.ingrCountTarget[0].ToString(CultureInfo.InvariantCulture),
            GameEventType.TargetIngredient2 => "x" + level.ingrCountTarget[1].ToString(CultureInfo.InvariantCulture),
            GameEventType.TargetScore => ScoreTarget(level),
            _ => null,
        };
    }

    static string ScoreTarget(LevelManager level)
    {
        if (!level.isCompetitionMode) return Grouped(level.star1);
        var challenge = ChallengeScene.challengeData;
        return challenge.limitType == ChallengeLimitType.Score ? Grouped(challenge.target) : Localization.Get("unlimited");
    }

    /// <summary>A number grouped by thousands ("#,##0") the current language's way: 1,234,567 in English.</summary>
    public static string Grouped(long value) => Localization.FormatNumber(value);
}
