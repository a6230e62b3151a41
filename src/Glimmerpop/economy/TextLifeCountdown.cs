using System.Collections;
using Glimmerpop.Platform;

namespace Glimmerpop.Economy;

/// <summary>A label showing the time to the next life ("mm:ss"), or "Full".</summary>
public sealed class TextLifeCountdown : Behaviour
{
    public TextRenderer? textCountdown;

    protected override void OnEnable() => StartCoroutine(refreshEverySecond());

    IEnumerator refreshEverySecond()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(1f);
            if (textCountdown is not null) textCountdown.text = currentText();
        }
    }

    /// <summary>The text the label shows now.</summary>
    public static string currentText() =>
        LifeClock.countdownText(LifeCounter.instance?.countdownSeconds ?? 0, LifeHelper.getCurrentWholeLives());
}
