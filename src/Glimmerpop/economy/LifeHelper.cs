using System.Collections;
using System.Globalization;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Economy;

/// <summary>
/// The player's lives: a stored count (with the fraction earned toward the next life) and the
/// local wall-clock second it was written. The lives now are computed on every read, so they come
/// back while the game is closed without any timer.
/// </summary>
public static class LifeHelper
{
    public const int CAP_OF_LIFE = 5;
    public const int TIME_TO_RESTORE_LIFE_SECONDS = 1500;

    /// <summary>How long after a spend or a purchase the lives event follows (real seconds).</summary>
    public const float EVENT_DELAY_SECONDS = 0.5f;

    static SettingsStore store => Settings.Store;

    /// <summary>The whole lives, to bind to: worked out from the store and the clock, and told to the bound labels at each lives event.</summary>
    public static Bindable<int> Lives => GameContext.Current.Lives.Value;

    /// <summary>
    /// The lives now, fractional, 0 to <see cref="CAP_OF_LIFE"/>. If the clock reads earlier than the
    /// mark (set back, or a daylight-saving or time-zone change), the stored count stands and the
    /// mark moves to now, so that lives come back again from now on.
    /// </summary>
    public static float getCurrentLives()
    {
        float stored = store.GetFloat(StoreKeys.LifeCount, CAP_OF_LIFE);
        long now = DateTimeHelper.nowSeconds();
        if (!tryReadMark(out long marked) || now < marked)
        {
            mark(stored, now);
            return LifeClock.livesAt(stored, now, now);
        }
        return LifeClock.livesAt(stored, marked, now);
    }

    /// <summary>The whole lives, the number shown and tested everywhere.</summary>
    public static int getCurrentWholeLives() => LifeClock.whole(getCurrentLives());

    /// <summary>
    /// Adds or takes lives within 0 … <see cref="CAP_OF_LIFE"/>, keeping the fraction earned toward
    /// the next life; tells the backend and, half a second later, everyone showing lives.
    /// </summary>
    public static void update(int amount)
    {
        if (amount == 0) return;
        float lives = Math.Clamp(getCurrentLives() + amount, 0, CAP_OF_LIFE);
        mark(lives, DateTimeHelper.nowSeconds());
        ParseClient.setLives(lives);
        raiseLivesChangedSoon();
    }

    public static void spendLives(int amount) => update(-amount);

    public static void addLives(int amount) => update(amount);

    /// <summary>Stores a count as it is (not clamped: reads clamp it) and announces it at once.</summary>
    public static void setLivesToLocal(float lives)
    {
        mark(lives, DateTimeHelper.nowSeconds());
        raiseLivesChanged();
    }

    public static void setLives(float lives)
    {
        setLivesToLocal(lives);
        ParseClient.setLives(lives);
    }

    static void mark(float lives, long nowSeconds)
    {
        store.SetFloat(StoreKeys.LifeCount, lives);
        store.SetString(StoreKeys.LifeMarkedTime, nowSeconds.ToString(CultureInfo.InvariantCulture));
        store.Save();
    }

    static bool tryReadMark(out long marked)
    {
        string text = store.GetString(StoreKeys.LifeMarkedTime, "0");
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out marked)) return true;
        Log.Warning($"lives: unreadable marked time '{text}'; counting from now");
        return false;
    }

    static void raiseLivesChanged() => EventManager.TriggerEvent(new GameEvent(GameEventType.Lives));

    /// <summary>
    /// The event waits on an engine routine that belongs to no screen object, so it still comes
    /// when the popup or scene that spent the life is gone; real time, so a paused game gets it too.
    /// </summary>
    static void raiseLivesChangedSoon()
    {
        Engine engine;
        try
        {
            engine = Engine.Current;
        }
        catch (InvalidOperationException)
        {
            raiseLivesChanged(); // no engine running (a command-line tool): nobody to wait for
            return;
        }
        engine.Routines.Start(afterDelay());
    }

    static IEnumerator afterDelay()
    {
        yield return new WaitForSecondsRealtime(EVENT_DELAY_SECONDS);
        raiseLivesChanged();
    }
}
