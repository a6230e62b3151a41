using System.Collections;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Challenge;

/// <summary>
/// The time left in the season, on a text of the challenge screen or the level map. It starts
/// again each time its text shows, ticks once a second on real time, and tells the bus when five
/// minutes are left (once) and when the season has ended.
/// </summary>
public sealed class ChallengeCountDown : Behaviour
{
    public const int FIVE_MINUTES = 300;

    public TextRenderer? text;
    /// <summary>Shows nothing rather than a zero when no season is running (the map's button).</summary>
    public bool blankWhenOver;

    bool _fiveMinuteMark;
    Routine? _ticking;
    /// <summary>Set anew by each start, so an answer to an older start is ignored.</summary>
    int _generation;

    protected override void Awake() => text ??= GetComponent<TextRenderer>();

    protected override void OnEnable() => startCountDown();

    protected override void OnDisable()
    {
        StopCoroutine(_ticking);
        _ticking = null;
        _generation++;
    }

    public void startCountDown()
    {
        _fiveMinuteMark = false;
        StopCoroutine(_ticking);
        _ticking = null;
        int generation = ++_generation;

        if (blankWhenOver && text is not null) text.text = "";
        long seconds = ChallengeHelper.getRemainingTimeSeconds();
        if (seconds > 0)
        {
            count(seconds);
            return;
        }
        ChallengeClient.getChallengeRemainingTime(ms =>
        {
            if (!gameObject.IsAlive || generation != _generation) return;
            if (ms == -1)
            {
                ChallengeHelper.cacheRemainingTimeSeconds(-1);
                EventManager.TriggerEvent(new ChallengeDisabledEvent());
                return;
            }
            if (ms > 0) ChallengeHelper.cacheRemainingTimeSeconds(ms / 1000);
            count(Math.Max(0, ms / 1000));
        });
    }

    void count(long seconds)
    {
        if (!isActiveAndEnabled) return;
        _ticking = StartCoroutine(Tick(seconds));
    }

    IEnumerator Tick(long seconds)
    {
        float start = Time.realtimeSinceStartup;
        while (true)
        {
            long remaining = seconds - (long)(Time.realtimeSinceStartup - start);
            if (remaining < 0)
            {
                _ticking = null;
                EventManager.TriggerEvent(new ChallengeEndingEvent(ChallengeEndingEventType.Ended));
                yield break;
            }
            if (remaining > 0 && remaining <= FIVE_MINUTES && !_fiveMinuteMark)
            {
                _fiveMinuteMark = true;
                EventManager.TriggerEvent(new ChallengeEndingEvent(ChallengeEndingEventType.Remain5Min));
            }
            if (text is { gameObject.activeInHierarchy: true })
                text.text = blankWhenOver && remaining <= 0 ? "" : ChallengeHelper.exchangeSecondsToMinutes(remaining);
            yield return new WaitForSecondsRealtime(1f);
        }
    }
}
