using System.Collections;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Economy;

/// <summary>
/// Counts down to the next life and writes each whole life that comes back into the store. One
/// counter serves the whole game: the first that starts becomes <see cref="instance"/>; a later one
/// stays idle unless it starts after the first is gone.
/// </summary>
public sealed class LifeCounter : Behaviour, EventListener<GameEvent>
{
    public static LifeCounter? instance { get => GameContext.Current.LifeCounter; set => GameContext.Current.LifeCounter = value; }

    /// <summary>Seconds until the next whole life; 0 when the lives are full.</summary>
    public float countdownSeconds;
    /// <summary>The running countdown, or null.</summary>
    public Routine? counter;
    /// <summary>The whole-life count at which the countdown next writes the lives back.</summary>
    public int livesToTriggerEvent;
    /// <summary>
    /// Set by the countdown just before its own write-back: the lives event that write raises is
    /// delivered at once, inside the countdown, and must not restart it.
    /// </summary>
    public bool doNotRestartCounter;

    bool isInstance => ReferenceEquals(instance, this);
    bool isCounting => counter is { IsRunning: true };

    protected override void OnEnable()
    {
        EventManager.AddListener<GameEvent>(this);
        // A counter shown again after being hidden has lost its routine: pick the countdown up again.
        if (Started && isInstance) checkToCountdown();
    }

    protected override void OnDisable() => EventManager.RemoveListener<GameEvent>(this);

    protected override void Start()
    {
        if (instance is not null && instance.gameObject is { IsDestroyed: false }) return;
        instance = this;
        checkToCountdown();
    }

    protected override void OnDestroy()
    {
        if (isInstance) instance = null;
    }

    public void OnEvent(GameEvent newEvent)
    {
        if (newEvent.eventType == GameEventType.Lives && isInstance) checkToCountdown();
    }

    public void checkToCountdown()
    {
        if (LifeHelper.getCurrentWholeLives() >= LifeHelper.CAP_OF_LIFE)
        {
            stopCounter();
            countdownSeconds = 0;
        }
        else if (isCounting && doNotRestartCounter)
        {
            doNotRestartCounter = false;
            return;
        }
        else
        {
            stopCounter();
            // The handle is set after the routine's first step, which never writes back.
            counter = StartCoroutine(countdown());
        }
        doNotRestartCounter = false;
    }

    void stopCounter()
    {
        StopCoroutine(counter);
        counter = null;
    }

    IEnumerator countdown()
    {
        const int period = LifeHelper.TIME_TO_RESTORE_LIFE_SECONDS;
        float startLives = LifeHelper.getCurrentLives();
        float earned = LifeClock.earnedTowardNext(startLives);
        float lives = startLives;
        countdownSeconds = earned;
        livesToTriggerEvent = LifeClock.whole(startLives) + 1;
        // Real time: the countdown runs on while the game is paused or slowed.
        float startTime = Time.realtimeSinceStartup;
        while (true)
        {
            if (LifeClock.whole(lives) >= LifeHelper.CAP_OF_LIFE)
            {
                countdownSeconds = 0;
                counter = null;
                yield break;
            }
            float elapsed = Time.realtimeSinceStartup - startTime;
            // To the millisecond: the stored count is a float, and 149.9999 s must still read 02:30.
            countdownSeconds = LifeClock.secondsToNextLife(elapsed + (double)earned);
            lives = startLives + elapsed / period;
            if (LifeClock.whole(lives) >= livesToTriggerEvent)
            {
                doNotRestartCounter = true;
                LifeHelper.setLives(lives);
                livesToTriggerEvent = LifeClock.whole(lives) + 1;
            }
            yield return new WaitForSecondsRealtime(1f);
        }
    }
}
