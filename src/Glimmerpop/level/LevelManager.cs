using Glimmerpop.Board;
using Glimmerpop.Economy;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Level;

/// <summary>
/// The level being played: its state, its data from the level file, the board built from it and
/// the rules that end it. The board's grid and rules are the <see cref="GameBoard"/> it owns;
/// this file holds the fields and the state machine.
/// </summary>
public sealed partial class LevelManager : Behaviour
{
    public delegate void GameStateEvents();

    // Doors onto the context of the game being run.
    public static LevelManager? Instance { get => GameContext.Current.Level; set => GameContext.Current.Level = value; }
    public static int openingCloud { get => GameContext.Current.OpeningCloud; set => GameContext.Current.OpeningCloud = value; }
    public static int Score { get => ScoreValue.Value; set => ScoreValue.Value = value; }
    /// <summary>The level's score, to bind to; each change is told to the score label and, as the score event, to the bus.</summary>
    public static Bindable<int> ScoreValue => GameContext.Current.Score;
    public static float timeOfLastAd { get => GameContext.Current.TimeOfLastAd; set => GameContext.Current.TimeOfLastAd = value; }
    public static event GameStateEvents? OnLevelLoaded { add => GameContext.Current.LevelLoaded += value; remove => GameContext.Current.LevelLoaded -= value; }
    public static event GameStateEvents? OnStartPlay { add => GameContext.Current.StartPlay += value; remove => GameContext.Current.StartPlay -= value; }

    // Mode and level data.
    public GameMode gameMode = GameMode.Single;
    public bool isSingleMode;
    public bool isCompetitionMode;
    public int currentLevel = 1;
    public int maxCloud = 1;
    public Target target = Target.SCORE;
    public LIMIT limitType = LIMIT.MOVES;
    /// <summary>The moves or seconds left (in a score challenge, the seconds used); the limit display binds to it.</summary>
    public readonly Bindable<int> LimitValue = new(30);

    public int Limit
    {
        get => LimitValue.Value;
        set => LimitValue.Value = value;
    }
    public int colorLimit = 6;
    public int star1 = 100, star2 = 300, star3 = 500;
    /// <summary>The counts still to collect of the two collect targets; each change is told to its counter.</summary>
    public readonly IngredientTargets ingrCountTarget = new();
    public CollectItems[] collectItems = new CollectItems[2];
    public Ingredients[] ingrTarget = new Ingredients[2];
    public SquareBlocks[] levelSquaresFile = NewCellTable(81);
    public int focusToCloud;

    /// <summary>Why the last level file could not be read; null when it was read.</summary>
    public string? loadError;

    // Board construction (the scene builder fills the templates and looks).
    public GameObject GameField = null!;
    public float squareWidth = 1.2f;
    public float squareHeight = 1.2f;
    public System.Numerics.Vector2 firstSquarePosition;
    public GameObject itemTemplate = null!;
    public GameObject? template5Secs;
    /// <summary>The board's answer to cascades and big blasts: rising match sounds, a shake, a burst.</summary>
    public CascadeFeedback? feedback;
    public List<SquareSprite> squareSprites = new();
    public int squareSpriteIndex;

    // Play.
    /// <summary>The play state as it stands; the limit display binds to it (it pulses only in play).</summary>
    public readonly Bindable<GameState> StatusValue = new(GameState.Map);

    /// <summary>The play state, written without running the state's entry action (<see cref="gameStatus"/> runs it).</summary>
    public GameState GameStatus
    {
        get => StatusValue.Value;
        set => StatusValue.Value = value;
    }
    public bool dragBlocked;
    public int stars;
    public int moveID;
    public int numStripesCreated, numPackageCreated, numColorBombCreated;
    public int targetBlocks;
    public bool thrivingBlockDestroyed;
    public bool ingredientFly;
    public bool isItem5SecsEnabled;
    public int maxRandomItem5Secs = 28;
    public int scoreForItem = 10, scoreForBlock = 100, scoreForWireBlock = 100, scoreForSolidBlock = 100, scoreForThrivingBlock = 100;
    public int scorePerRemainingLimit = 50;
    public float scoreMultiplePackage = 1.5f, scoreMultipleColorBomb = 2.0f;
    public int FailedCost = 12;
    public int ExtraFailedMoves = 5, ExtraFailedSecs = 30;

    // The shared waits: made once, used by every routine of the session and the board.
    public readonly WaitForSeconds delayOneSecond = new(1.0f);
    public readonly WaitForSeconds delay5PercentSecond = new(0.05f);
    public readonly WaitForSeconds delay10PercentSecond = new(0.1f);
    public readonly WaitForSeconds delay15PercentSecond = new(0.15f);
    public CombineManager combineManager = null!;

    // Screen objects.
    public GameObject Level = null!;
    public GameObject? canvasLevelsMap;
    public GameObject? tutorialManager;
    public FxPool? fxPool;
    public List<GameObject> gratzWords = new();

    Routine? _timeTickRoutine;

    /// <summary>The play state; setting it runs the new state's entry action, even when the value is unchanged.</summary>
    public GameState gameStatus
    {
        get => GameStatus;
        set
        {
            GameStatus = value;
            EnterState(value);
        }
    }

    public bool DragBlocked
    {
        get => dragBlocked;
        set => dragBlocked = value;
    }

    public LevelManager()
    {
        Board = new GameBoard(this);
        Boosters = new LevelBoosters(this);
    }

    protected override void Awake()
    {
        Instance = this;
        isSingleMode = gameMode == GameMode.Single;
        isCompetitionMode = gameMode == GameMode.Competition;
        maxRandomItem5Secs = isCompetitionMode ? 36 : 32;
        if (isSingleMode && TutorialManager.isTutorialShowed()) tutorialManager?.SetActive(false);
    }

    protected override void Start()
    {
        combineManager = new CombineManager();
        gameStatus = GameState.Map;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    void EnterState(GameState state)
    {
        switch (state)
        {
            case GameState.Map:
                if (Settings.Store.GetInt("OpenLevelTest", 0) > 0)
                {
                    // Development hook: jump straight into the stored level.
                    Instance!.gameStatus = GameState.PrepareGame;
                    Settings.Store.SetInt("OpenLevelTest", 0);
                    Settings.Store.Save();
                }
                else
                {
                    MusicBase.Instance.playMapMusic();
                    EnableMap(true);
                }
                break;
            case GameState.PrepareGame:
                MusicBase.Instance.playIngameMusic();
                PrepareGame();
                break;
            case GameState.Playing:
                Time.timeScale = 1;
                if (AI.THIS is { } ai) ai.StartCoroutine(ai.CheckPossibleCombines());
                break;
            case GameState.GameOver:
                MusicBase.Instance.stop();
                LifeHelper.spendLives(1);
                CanvasGlobal.instance?.openPopupLose();
                handleBoosterProgresses();
                break;
            case GameState.PreWinAnimations:
                StartCoroutine(PreWinAnimationsCor());
                break;
            case GameState.Win:
                MusicBase.Instance.stop();
                CanvasGlobal.instance?.openPopupWin();
                break;
            case GameState.WaitForPopup:
                InitLevel();
                RaiseLevelLoaded();
                break;
            case GameState.PreFailed:
                CanvasGlobal.instance?.openPreFailed();
                break;
        }
    }

    internal static void RaiseLevelLoaded() => GameContext.Current.LevelLoaded?.Invoke();
    internal static void RaiseStartPlay() => GameContext.Current.StartPlay?.Invoke();

    /// <summary>Forgets every handler of the two session events (tests and scene changes).</summary>
    public static void ClearEventHandlers()
    {
        GameContext.Current.LevelLoaded = null;
        GameContext.Current.StartPlay = null;
    }

    static SquareBlocks[] NewCellTable(int length)
    {
        var table = new SquareBlocks[length];
        for (int i = 0; i < length; i++) table[i] = new SquareBlocks();
        return table;
    }

    /// <summary>
    /// The blocks still to break, told to the blocks counter and the bus at every write of
    /// <see cref="TargetBlocks"/>, changed or not (<see cref="targetBlocks"/> is the same count, written without a word).
    /// </summary>
    public Bindable<int> TargetBlocksValue => _targetBlocksValue ??= new Bindable<int>(() => targetBlocks).RaisesOnBus(GameEventType.TargetBlocks);
    Bindable<int>? _targetBlocksValue;

    public int TargetBlocks
    {
        get => targetBlocks;
        set
        {
            targetBlocks = value;
            TargetBlocksValue.Announce();
        }
    }

    public void stopTimeTickRoutine()
    {
        if (_timeTickRoutine is { IsRunning: true }) StopCoroutine(_timeTickRoutine);
        _timeTickRoutine = null;
    }

    /// <summary>Opens the pause menu while playing.</summary>
    public void pauseGame()
    {
        if (gameStatus == GameState.Playing) CanvasGlobal.instance?.openMenuPause();
    }
}
