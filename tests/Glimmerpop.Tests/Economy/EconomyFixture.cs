using Glimmerpop.Economy;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Tests.Economy;

/// <summary>
/// A fresh device for one test: an empty settings store, a wall clock that moves only when told,
/// a new engine on the virtual clock, an anonymous player, and a record of the game events raised.
/// All of it is the engine's own, so the tests beside it never see it.
/// </summary>
sealed class EconomyFixture : IDisposable, EventListener<GameEvent>
{
    public static readonly DateTime Start = new(2024, 3, 7, 12, 0, 0);

    public readonly ManualWallClock Clock = new(Start);
    public readonly Engine Engine = new();
    public readonly SettingsStore Store = new();
    public readonly List<GameEventType> Events = new();
    readonly IWallClock _savedClock = WallClock.Source;

    public EconomyFixture()
    {
        Settings.Store = Store;
        WallClock.Source = Clock;
        resetProcessState();
        // Nothing listens there: a signed-in player's requests fail as without a network.
        ParseCloud.register(new ParseCloud { serverUrl = "http://127.0.0.1:9/parse", serverUrlTest = "http://127.0.0.1:9/parse" });
        EventManager.AddListener<GameEvent>(this);
    }

    /// <summary>The gem change the server has not confirmed: waiting in the journal or in a request in flight.</summary>
    public static int UnconfirmedGems => ATTLHelper.getATTLGems() + ATTLHelper.getInFlightRequests().Sum(r => r.record.gems);

    /// <summary>The booster changes the server has not confirmed, by kind; null when there are none.</summary>
    public static Dictionary<string, int>? UnconfirmedBoosters
    {
        get
        {
            var sum = new Dictionary<string, int>();
            foreach (var map in ATTLHelper.getInFlightRequests().Select(r => r.record.boosters).Append(ATTLHelper.getATTLBoosters()))
                foreach (var (type, amount) in map ?? [])
                    sum[type] = sum.GetValueOrDefault(type) + amount;
            return sum.Count == 0 ? null : sum;
        }
    }

    public void OnEvent(GameEvent newEvent) => Events.Add(newEvent.eventType);

    public int Count(GameEventType type) => Events.Count(e => e == type);

    public long NowSeconds => DateTimeHelper.ToUnixTimeSeconds(Clock.Now);

    public void SignIn()
    {
        GlimmerpopUser.initMainUser();
        GlimmerpopUser.main!.id = "u1";
        GlimmerpopUser.main.providerId = GlimmerpopUser.GOOGLE_PROVIDER;
        GlimmerpopUser.main.providerUid = "g1";
    }

    /// <summary>Lets <paramref name="seconds"/> pass on the wall clock and the engine's real clock together.</summary>
    public void Pass(double seconds)
    {
        for (double passed = 0; passed < seconds; passed += 0.25)
        {
            Clock.AdvanceSeconds(0.25);
            Engine.Step(0.25f);
        }
    }

    static void resetProcessState()
    {
        GlimmerpopUser.main = null;
        ATTLHelper.reload();
        LifeCounter.instance = null;
        InAppsIntegration.reset();
        GemPack.resetCatalogue();
        BoostProductCatalogue.use([]);
    }

    public void Dispose()
    {
        EventManager.RemoveListener<GameEvent>(this);
        resetProcessState();
        WallClock.Source = _savedClock;
        Settings.Store = new SettingsStore();
    }
}
