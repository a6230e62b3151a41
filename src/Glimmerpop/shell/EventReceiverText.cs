using System.Globalization;
using Glimmerpop.Challenge;
using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>
/// A label that shows one game value (score, a target, lives, gems): it binds to the value while it
/// is shown, so it is written when it appears and at each change, and again when the language
/// changes (numbers are grouped the language's way). Kinds without a value of their own leave it
/// alone; the score target, which never changes during a level, is written when it appears.
/// </summary>
public sealed class EventReceiverText : Behaviour, EventListener<ChangeLanguageEvent>
{
    public GameEventType eventType;
    public TextRenderer textDisplay = null!;

    Bindable<int>? _bound;
    Action<int>? _show;

    protected override void Awake() => textDisplay ??= GetComponent<TextRenderer>()!;

    protected override void OnEnable()
    {
        this.StartEventListener<ChangeLanguageEvent>();
        Localization.LanguageChanged += OnLanguageChanged;
        _bound = ValueFor(eventType);
        if (_bound is null) Refresh();
        else _bound.Bind(_show ??= Show);
    }

    protected override void OnDisable()
    {
        _bound?.Unbind(_show!);
        _bound = null;
        this.StopEventListener<ChangeLanguageEvent>();
        Localization.LanguageChanged -= OnLanguageChanged;
    }

    public void OnEvent(ChangeLanguageEvent newEvent) => Refresh();

    void OnLanguageChanged(string code) => Refresh();

    void Refresh()
    {
        if (_bound is not null) Show(_bound.Value);
        else if (textDisplay is not null && TextFor(eventType) is { } text) textDisplay.text = text;
    }

    void Show(int value)
    {
        if (textDisplay is not null) textDisplay.text = Format(eventType, value);
    }

    /// <summary>How a kind with a value of its own writes it: targets as "x12", lives bare, score and gems grouped.</summary>
    public static string Format(GameEventType kind, int value) => kind switch
    {
        GameEventType.Lives => value.ToString(CultureInfo.InvariantCulture),
        GameEventType.TargetBlocks or GameEventType.TargetIngredient1 or GameEventType.TargetIngredient2 =>
            "x" + value.ToString(CultureInfo.InvariantCulture),
        _ => Grouped(value),
    };

    /// <summary>The value a kind shows, to bind to; null for kinds with nothing that changes (or no level in play for a target).</summary>
    public static Bindable<int>? ValueFor(GameEventType kind) => kind switch
    {
        GameEventType.IngameScore => LevelManager.ScoreValue,
        GameEventType.Lives => LifeHelper.Lives,
        GameEventType.Gems => GemHelper.Gems,
        GameEventType.TargetBlocks => LevelManager.Instance?.TargetBlocksValue,
        GameEventType.TargetIngredient1 => LevelManager.Instance?.ingrCountTarget.Of(0),
        GameEventType.TargetIngredient2 => LevelManager.Instance?.ingrCountTarget.Of(1),
        _ => null,
    };

    /// <summary>The text for a kind now, or null when the kind leaves the label as it is.</summary>
    public static string? TextFor(GameEventType kind)
    {
        if (ValueFor(kind) is { } value) return Format(kind, value.Value);
        // The score target reads the level in play; with none, the label keeps what it shows.
        return kind == GameEventType.TargetScore && LevelManager.Instance is { } level ? ScoreTarget(level) : null;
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
