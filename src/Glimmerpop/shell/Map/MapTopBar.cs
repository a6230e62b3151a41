using Glimmerpop.Economy;
using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>The counters along the top of the map: whole lives with the time to the next one, and gems.</summary>
public sealed class MapTopBar : Behaviour, EventListener<GameEvent>
{
    public TextRenderer textLives = null!;
    public TextRenderer textCountdown = null!;
    public TextRenderer textGems = null!;

    protected override void OnEnable()
    {
        EventManager.AddListener<GameEvent>(this);
        refresh();
    }

    protected override void OnDisable() => EventManager.RemoveListener<GameEvent>(this);

    public void OnEvent(GameEvent e)
    {
        if (e.eventType is GameEventType.Lives or GameEventType.Gems) refresh();
    }

    public void refresh()
    {
        textLives.text = LifeHelper.getCurrentWholeLives().ToString();
        textCountdown.text = TextLifeCountdown.currentText();
        textGems.text = Localization.FormatNumber(GemHelper.getCurrentGems());
    }
}
