using Glimmerpop.Ads;
using Glimmerpop.Board;
using Glimmerpop.Challenge;
using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop;

/// <summary>
/// Everything one running game holds, owned by its <see cref="Platform.Engine"/>: a new engine is a
/// new game, and two engines (tests side by side, the level bot's threads) never share a thing.
/// The engine itself keeps the platform's services (settings store, random source, sound device,
/// wall clock, browser); this object keeps the game's own state. The static names the rest of the
/// game uses (<see cref="LevelManager.Instance"/>, <see cref="SoundBase.Instance"/>,
/// <see cref="CanvasGlobal.instance"/>, <see cref="AI.THIS"/>, <see cref="EventManager"/>, ...) are
/// one-line doors onto the context of the engine being run.
/// <para>
/// A new subsystem adds its state here (or to a slot of its own on the engine), never to a static.
/// </para>
/// </summary>
public sealed class GameContext
{
    GameContext(Engine engine) => Engine = engine;

    /// <summary>The context of the engine being run on this thread.</summary>
    public static GameContext Current => Of(Engine.Current);

    /// <summary>The context of <paramref name="engine"/>, made with its first use.</summary>
    public static GameContext Of(Engine engine) => engine.Game as GameContext ?? Attach(engine);

    static GameContext Attach(Engine engine)
    {
        var context = new GameContext(engine);
        engine.Game = context;
        return context;
    }

    public Engine Engine { get; }

    // The platform's services of this game, reached from here too.
    public SettingsStore Settings => Engine.Settings;
    public IRandomSource Random => Engine.Random;

    // ---- The level session ----------------------------------------------------------------------

    /// <summary>The level being played (or the map's session), null before the game scene exists.</summary>
    public LevelManager? Level { get; set; }

    /// <summary>The score of the level being played; each change is told to the score label and, as the score event, to the bus.</summary>
    public Bindable<int> Score { get; } = new Bindable<int>().RaisesOnBus(GameEventType.IngameScore);

    /// <summary>The level the player opened last from the map.</summary>
    public int OpeningCloud { get; set; }

    /// <summary>Game time of the last interstitial ad.</summary>
    public float TimeOfLastAd { get; set; }

    /// <summary>The hint searcher of the board.</summary>
    public AI? Hints { get; set; }

    public LevelManager.GameStateEvents? LevelLoaded;
    public LevelManager.GameStateEvents? StartPlay;

    /// <summary>Special pieces' moments, for watchers outside the board (the autoplay pictures).</summary>
    public Action? SpecialPieceCreated;
    public Action? SpecialEffectStarted;

    public InitScript? InitScript { get; set; }
    public ProgressBarScript? ProgressBar { get; set; }

    /// <summary>The headless run this game is, for the tools and tests that play without a window.</summary>
    public HeadlessLevel? HeadlessRun { get; set; }

    /// <summary>The level on which the player last watched an ad to go on, 0 when none.</summary>
    public int LastLevelWatchAd { get; set; }

    // ---- The shell --------------------------------------------------------------------------------

    /// <summary>The overlay every popup opens on.</summary>
    public CanvasGlobal? Overlay { get; set; }
    public GameSystem? System { get; set; }
    public SoundBase? Sounds { get; set; }
    public MusicBase? Music { get; set; }
    public PopupSettings? SettingsPopup { get; set; }
    public LevelScrollView? Map { get; set; }

    /// <summary>The game's publish/subscribe bus: listeners by event type, in subscription order.</summary>
    public Dictionary<Type, List<EventListenerBase>> EventListeners { get; } = new();

    /// <summary>Who answers the back key, newest last.</summary>
    public List<BackPressListener> BackPressListeners { get; } = new();

    /// <summary>The screen's metrics in canvas units, computed at start-up and again whenever the window changes shape.</summary>
    public (float aspect, float width, float height) ScreenMetrics { get; set; }

    /// <summary>Told the player's new display choice (the desktop window follows it).</summary>
    public Action<DisplayMode>? DisplayModeChanged;

    /// <summary>Builds the content of the "Game" and "Challenge" scenes (the desktop sets them).</summary>
    public Action? BuildGameScene { get; set; }
    public Action? BuildChallengeScene { get; set; }

    // ---- The economy --------------------------------------------------------------------------------

    public LifeCounter? LifeCounter { get; set; }

    /// <summary>The gem balance and the whole lives as the labels bind to them: read from the store, told at each of their bus events.</summary>
    public BusFollowedValue<int> Gems { get; } = new(GemHelper.getCurrentGems, GameEventType.Gems);
    public BusFollowedValue<int> Lives { get; } = new(LifeHelper.getCurrentWholeLives, GameEventType.Lives);

    /// <summary>The glue to the store, the store itself, its confirmation dialog and its message dialog.</summary>
    public InAppsIntegration? Purchases { get; set; }
    public IStoreService? Store { get; set; }
    public IPurchaseConfirmer PurchaseConfirmer { get; set; } = new AutoConfirmPurchases();
    public Action<string, string, string>? ShowMessageDialog { get; set; }

    /// <summary>The economy's configuration, read on first use unless given.</summary>
    public EconomyConfig? EconomyConfig { get; set; }

    public List<BoostProduct> BoostProducts { get; set; } = new();

    /// <summary>The gem packs, with the store's localized prices once it has them.</summary>
    public List<GemPack>? GemPacks { get; set; }

    public PopupMoreGems? GemShop { get; set; }
    public bool GemPricesLocalized { get; set; }

    // ---- Ads and the challenge ----------------------------------------------------------------------

    public AdManager? Ads { get; set; }
    public IAdNetwork AdNetwork { get; set; } = new NoAdNetwork();

    /// <summary>The season the challenge screen shows and its level plays (a cid of 0: none chosen yet).</summary>
    public ChallengeData Challenge { get; set; } = new();

    /// <summary>Where a shared screenshot goes (the desktop saves it as a picture).</summary>
    public IPictureSharer Sharer { get; set; } = new NoPictureSharer();

    /// <summary>How the challenge reaches the server.</summary>
    public IChallengeServer ChallengeServer { get; set; } = new OfflineChallengeServer();

    // ---- Online -------------------------------------------------------------------------------------

    /// <summary>Whether the social network's SDK has started.</summary>
    public bool SocialReady { get; set; }

    /// <summary>The player's own identity record.</summary>
    public GlimmerpopUser? Player { get; set; }

    /// <summary>The transport to the backend, made from the configuration on first use.</summary>
    public ParseCloud? Transport { get; set; }

    /// <summary>The one queue of backend requests.</summary>
    public ActionQueue? RequestQueue { get; set; }

    /// <summary>The offline change journal's in-memory part, loaded from the store on first use.</summary>
    internal JournalState? Journal { get; set; }

    /// <summary>The questions sign-up asks the player.</summary>
    public IAccountDialogs? AccountDialogs { get; set; }
}
