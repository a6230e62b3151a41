// Stand-ins for the parts of the game that are built elsewhere (popups, boosters, lives, progress,
// sound, analytics, ads, the map, special-piece effects and the packaged resources). Each keeps the names the rest of the game calls and does the
// least that keeps a level honest to play. They all live in this one file so that they can be
// swapped for the real ones in one place.
using System.Collections;
using System.Numerics;
using Glimmerpop.Board;
using Glimmerpop.Platform;

namespace Glimmerpop.Level
{
    // ---- Packaged resources ---------------------------------

    /// <summary>Text resources by name, read from the assets folder ("Levels/3" is assets/Levels/3.txt).</summary>
    public static class Resources
    {
        /// <summary>Where the assets are; found from the program's folder upwards when not set.</summary>
        public static string? Root;

        /// <summary>Replaces the look-up (tests give boards as text).</summary>
        public static Func<string, string?>? Loader;

        public static string? LoadText(string name)
        {
            if (Loader is not null) return Loader(name);
            var root = Root ??= FindAssets();
            if (root is null || name.Contains("..", StringComparison.Ordinal)) return null;
            var path = Path.Combine(root, name + ".txt");
            try
            {
                return File.Exists(path) ? File.ReadAllText(path) : null;
            }
            catch (IOException e)
            {
                Log.Error($"cannot read {path}: {e.Message}");
                return null;
            }
        }

        public static string? FindAssets()
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(Path.Combine(candidate, "Levels"))) return candidate;
            }
            return null;
        }

        /// <summary>How many level files there are (1.txt, 2.txt, ... without gaps).</summary>
        public static int CountLevels()
        {
            int n = 0;
            while (LoadText("Levels/" + (n + 1)) is not null) n++;
            return n;
        }
    }

    // ---- Sound, lives, progress, gems, analytics, the map, the challenge, the tutorial ----------

    public sealed class MusicBase
    {
        public static readonly MusicBase Instance = new();
        public string Playing { get; private set; } = "";
        public void playMapMusic() => Playing = "map";
        public void playIngameMusic() => Playing = "ingame";
        public void stop() => Playing = "";
    }

    /// <summary>The sound player: clips are names; the last ones played are kept for tests.</summary>
    public sealed class SoundBase
    {
        public static readonly SoundBase Instance = new();
        public readonly string boostBomb = "boostBomb", boostColorReplace = "boostColorReplace", complete = "complete",
            wrongMatch = "wrongMatch", block_destroy = "block_destroy", spawn = "spawn", land = "land", destroy = "destroy",
            appearPackage = "appearPackage", appearStipedColorBomb = "appearStipedColorBomb", strippedExplosion = "strippedExplosion",
            colorBombExpl = "colorBombExpl", starProgressBar = "starProgressBar", timeOut = "timeOut";
        public readonly List<string> Played = new();
        public void PlayOneShot(string clip) => Remember(clip);
        public void playOneTime(string clip) => Remember(clip);

        void Remember(string clip)
        {
            Played.Add(clip);
            if (Played.Count > 200) Played.RemoveRange(0, 100);
        }
    }

    public static class LifeHelper
    {
        public static int lives = 5;
        public static void spendLives(int count) => lives = Math.Max(0, lives - count);
    }

    public static class GameProgress
    {
        static int _highest = 1;
        static readonly Dictionary<int, (int score, int stars)> Records = new();
        public static int TotalStars;

        public static int getHighestCloudNormal() => _highest;
        public static int getCloudScore(int level) => Records.TryGetValue(level, out var r) ? r.score : 0;
        public static int getCloudStars(int level) => Records.TryGetValue(level, out var r) ? r.stars : 0;

        public static void setHighestCloudNormalAndStars(int level, int additionalStars)
        {
            _highest = Math.Max(_highest, level);
            TotalStars += additionalStars;
        }

        public static void setCloudRecord(int level, int score, int stars)
        {
            var old = Records.GetValueOrDefault(level);
            Records[level] = (Math.Max(old.score, score), Math.Max(old.stars, stars));
        }

        public static void Reset()
        {
            _highest = 1;
            Records.Clear();
            TotalStars = 0;
        }
    }

    public static class GemHelper
    {
        public static int gems;
        public static void updateToATTL(int amount) => gems += amount;
    }

    public static class AnalyticHelper
    {
        public static void logEventStartLevel(int level) => Log.Info($"analytics: start level {level}");
        public static void logEventStartCompetition() => Log.Info("analytics: start competition");
        public static void logEventCompleteLevel(int level, int stars) => Log.Info($"analytics: complete level {level} with {stars} stars");
        public static void logEventCompleteCompetition() => Log.Info("analytics: complete competition");
    }

    public sealed class LevelScrollView
    {
        public static LevelScrollView? instance;
        public void openNewCloud(int level) => Log.Info($"map: level {level} opens");
        public void updateCloudStarCount(int level) => Log.Info($"map: stars of level {level}");
    }

    public enum ChallengeLimitType { Time = 0, Score = 1 }

    public sealed class ChallengeData
    {
        public int cloud = 1;
        public ChallengeLimitType limitType = ChallengeLimitType.Time;
        public int target = 60;
    }

    public static class ChallengeScene
    {
        public static ChallengeData challengeData = new();
    }

    public static class TutorialManager
    {
        public static bool isTutorialShowed() => true;
    }

    // ---- Boosters -------------------------------------------------------------------------------

    public enum BoostType { None = 0, ExtraMoves, Packages, Stripes, ExtraTime, Bomb, ColorBombBoost, Hand, RandomColor, Swap }

    /// <summary>The booster chosen to be used on the board; <see cref="None"/> is the empty icon.</summary>
    public sealed class BoostIcon
    {
        public static readonly BoostIcon None = new(BoostType.None);
        public readonly BoostType type;
        public BoostIcon(BoostType type) => this.type = type;
    }

    /// <summary>The effects of the targeted boosters; until they exist, the booster just frees the board again.</summary>
    public static class BoosterEffects
    {
        public static void StartBombEffect(Item item) => FreeBoard();
        public static void StartRandomColorEffect(Item item) => FreeBoard();
        static void FreeBoard()
        {
            if (LevelManager.Instance is { } s) s.DragBlocked = false;
        }
    }

    // ---- The parts of the session that belong to boosters and the end popups ----------

    public sealed partial class LevelManager
    {
        public BoostIcon ActivatedBoost { get; set; } = BoostIcon.None;

        public void handleBoosterProgresses() { }
        public void SetPreBoosts() { }
        public void LockBoosts() { }
        public void UnLockBoosts() { }
        void ShowLimitBoosters(bool moves) { }

        public void checkToLoadInterstitialAd() { }
        public void showInterstitialAds(Action finishCallback) => finishCallback();
        public void handleChallengeRecord() { }

        /// <summary>Colour bomb with a striped or package partner: every piece of that colour turns special.</summary>
        public void SetTypeByColor(int colorIndex, ItemsTypes nextType)
        {
            foreach (var piece in AllPieces().Where(p => p.COLOR == colorIndex && !p.destroying))
            {
                PopupScore(30, piece.transform.position, colorIndex);
                piece.nextType = nextType.IsStriped()
                    ? (GameRandom.Range(0, 2) == 0 ? ItemsTypes.VERTICAL_STRIPPED : ItemsTypes.HORIZONTAL_STRIPPED)
                    : nextType;
                piece.ChangeType();
                if (nextType == ItemsTypes.NONE) destroyAnyway.Add(piece);
            }
        }

        /// <summary>Two colour bombs: the board is cleared column by column outwards from them.</summary>
        public void DestroyDoubleBomb(Vector2 sourcePos, int col)
        {
            bool rightIsLonger = maxCols - 1 - col >= col;
            StartCoroutine(Sweep(sourcePos, Enumerable.Range(col, Math.Max(0, maxCols - col)), rightIsLonger));
            StartCoroutine(Sweep(sourcePos, Enumerable.Range(0, col).Reverse(), !rightIsLonger));
        }

        IEnumerator Sweep(Vector2 sourcePos, IEnumerable<int> columns, bool settleAfter)
        {
            foreach (int i in columns)
            {
                foreach (var piece in GetColumn(i))
                {
                    if (piece is null) continue;
                    piece.scoreMultiple = scoreMultipleColorBomb;
                    piece.DestroyItem(sourcePos);
                    SoundBase.Instance.PlayOneShot(SoundBase.Instance.colorBombExpl);
                }
                yield return new WaitForSeconds(0.3f);
            }
            if (settleAfter) StartCoroutine(FallingDown());
        }

        public void StrippedShow(object obj, bool horrizontal) { }
    }

    // ---- Popups: plain banners until the real ones come -------------------------------------------

    /// <summary>The overlay that opens the popups; here each is a plain banner with a button.</summary>
    public sealed class CanvasGlobal : Behaviour
    {
        static CanvasGlobal? _instance;
        static readonly CanvasGlobal Headless = new();

        /// <summary>The shown overlay, or a silent one when the scene has none (headless tests).</summary>
        public static CanvasGlobal instance => _instance is { gameObject.IsDestroyed: false } ? _instance : Headless;

        public TemporaryBanner? banner;
        public TextRenderer? mapMessage;
        public string LastOpened { get; private set; } = "";

        protected override void Awake() => _instance = this;

        public void openPopupWin() => Open("win", $"Level {LevelManager.openingCloud} complete!  Score {LevelManager.Score}",
            "Levels", () => Session.gameStatus = GameState.Map);

        public void openPopupLose() => Open("lose", $"Level {LevelManager.openingCloud} failed", "Levels",
            () => Session.gameStatus = GameState.Map);

        /// <summary>No continue can be bought yet: the banner only leads on to the lost level.</summary>
        public void openPreFailed() => Open("prefailed", "Out of " + (Session.limitType == LIMIT.TIME ? "time" : "moves"), "Continue",
            () =>
            {
                if (Session.Limit <= 0) Session.gameStatus = GameState.GameOver;
            });

        public void openMenuPause() => Open("pause", "Paused", "Resume", () => Session.gameStatus = GameState.Playing);

        /// <summary>A level that cannot be played: the map stays and says why.</summary>
        public void showLevelError(string message)
        {
            LastOpened = "error";
            if (mapMessage is not null) mapMessage.text = message;
        }

        static LevelManager Session => LevelManager.Instance!;

        void Open(string name, string title, string button, Action onButton)
        {
            LastOpened = name;
            if (name == "pause" && LevelManager.Instance is { } s) s.GameStatus = GameState.Pause;
            banner?.Show(title, button, () =>
            {
                banner.Hide();
                onButton();
            });
        }
    }

    /// <summary>A panel across the screen with a title and one button.</summary>
    public sealed class TemporaryBanner : Behaviour
    {
        public TextRenderer title = null!;
        public TextRenderer buttonLabel = null!;
        public TemporaryButton button = null!;

        public void Show(string text, string buttonText, Action onClick)
        {
            title.text = text;
            buttonLabel.text = buttonText;
            button.onClick = onClick;
            gameObject.SetActive(true);
        }

        public void Hide() => gameObject.SetActive(false);
    }

    /// <summary>A rectangle on a canvas that runs an action when pressed.</summary>
    public sealed class TemporaryButton : Behaviour
    {
        public Vector2 size = new(320, 100);
        public Action? onClick;

        protected override void Update()
        {
            if (!Platform.Input.GetMouseButtonDown(0) || onClick is null) return;
            var canvas = gameObject.GetComponentInParent<Canvas>();
            if (canvas is null) return;
            var local = canvas.FrameOf(transform).Inverse().Apply(canvas.ScreenToCanvas(Platform.Input.mousePosition));
            if (MathF.Abs(local.X) <= size.X / 2 && MathF.Abs(local.Y) <= size.Y / 2) onClick();
        }
    }

    /// <summary>The intro card before a level: its number and target, then it fades and the board comes.</summary>
    public sealed class PrePlay : Behaviour
    {
        public const float ShowSeconds = 1.2f;
        public const float FadeSeconds = 0.3f;

        public TextRenderer title = null!;
        public TextRenderer description = null!;
        public CanvasGroup group = null!;

        protected override void OnEnable()
        {
            var s = LevelManager.Instance;
            if (s is null) return;
            title.text = $"Level {s.currentLevel}";
            description.text = TargetText(s);
            group.alpha = 1;
            StartCoroutine(Play());
        }

        public static string TargetText(LevelManager s)
        {
            string limit = s.limitType == LIMIT.TIME ? $" in {s.Limit} seconds" : $" in {s.Limit} moves";
            return s.target switch
            {
                Target.BLOCKS => $"Clear all {s.TargetBlocks} blocks" + limit,
                Target.COLLECT => $"Collect {s.ingrCountTarget[0]} and {s.ingrCountTarget[1]} pieces" + limit,
                Target.INGREDIENT => $"Bring down {s.ingrCountTarget[0] + s.ingrCountTarget[1]} ingredients" + limit,
                Target.COMPETITION => "Score as much as you can",
                _ => $"Score {s.star1:#,##0} points" + limit,
            };
        }

        IEnumerator Play()
        {
            yield return new WaitForSeconds(ShowSeconds);
            float start = Time.time;
            while (Time.time - start < FadeSeconds)
            {
                group.alpha = 1 - (Time.time - start) / FadeSeconds;
                yield return null;
            }
            OnFinished();
        }

        public void OnFinished()
        {
            gameObject.SetActive(false);
            if (LevelManager.Instance is { } s) s.gameStatus = GameState.WaitForPopup;
        }
    }

    /// <summary>A notice that hides itself a while after it was shown.</summary>
    public sealed class AutoHide : Behaviour
    {
        public float seconds = 1.5f;

        protected override void OnEnable() => StartCoroutine(HideLater());

        IEnumerator HideLater()
        {
            yield return new WaitForSeconds(seconds);
            gameObject.SetActive(false);
        }
    }
}

namespace Glimmerpop.Board
{
    using Glimmerpop.Level;

    // ---- What special pieces do when they go off: the plain rules without their show -------------

    public sealed partial class Item
    {
        void ShowColorBombHit(Vector2 source) => ShowPlainDestruction();

        void ShowPackageExplosion() { }

        public void DestroyHorizontal()
        {
            var s = LevelManager.Instance!;
            SoundBase.Instance.PlayOneShot(SoundBase.Instance.strippedExplosion);
            s.StrippedShow(gameObject, true);
            foreach (var piece in s.GetRow(square.row))
                if (piece is not null && piece.currentType is not (ItemsTypes.BOMB or ItemsTypes.INGREDIENT)) piece.DestroyItem(true);
            foreach (var obstacle in s.GetRowSquaresObstacles(square.row)) obstacle.DestroyBlock(1f);
        }

        public void DestroyVertical()
        {
            var s = LevelManager.Instance!;
            SoundBase.Instance.PlayOneShot(SoundBase.Instance.strippedExplosion);
            s.StrippedShow(gameObject, false);
            foreach (var piece in s.GetColumn(square.col))
                if (piece is not null && piece.currentType is not (ItemsTypes.BOMB or ItemsTypes.INGREDIENT)) piece.DestroyItem(true);
            foreach (var obstacle in s.GetColumnSquaresObstacles(square.col)) obstacle.DestroyBlock(1f);
        }

        public void DestroyPackage()
        {
            var s = LevelManager.Instance!;
            foreach (var piece in s.GetItemsAround(square))
            {
                if (piece is null || piece.currentType is ItemsTypes.BOMB or ItemsTypes.INGREDIENT) continue;
                piece.scoreMultiple = s.scoreMultiplePackage;
                piece.DestroyItem(true);
            }
            currentType = debugType = ItemsTypes.NONE;
            DestroyItem(true);
        }

        public void DestroyColor(Vector2 sourcePos, int color)
        {
            var s = LevelManager.Instance!;
            SoundBase.Instance.PlayOneShot(SoundBase.Instance.colorBombExpl);
            foreach (var piece in s.AllPieces().Where(p => p.COLOR == color))
            {
                piece.scoreMultiple = s.scoreMultipleColorBomb;
                piece.DestroyItem(sourcePos);
            }
        }

        public static void CheckChocoBomb(Item item1, Item item2)
        {
            if (item1.currentType != ItemsTypes.BOMB || !item1.IsAlive || !item2.IsAlive) return;
            var s = LevelManager.Instance!;
            switch (item2.currentType)
            {
                case ItemsTypes.NONE: item1.DestroyColor(item1.Position, item2.COLOR); break;
                case ItemsTypes.VERTICAL_STRIPPED:
                case ItemsTypes.HORIZONTAL_STRIPPED: s.SetTypeByColor(item2.COLOR, ItemsTypes.HORIZONTAL_STRIPPED); break;
                case ItemsTypes.PACKAGE: s.SetTypeByColor(item2.COLOR, ItemsTypes.PACKAGE); break;
                case ItemsTypes.BOMB: s.DestroyDoubleBomb(item1.Position, item1.square.col); break;
                default: return;
            }
            item1.DestroyItem(false);
        }

        public static void CheckPackageAndStripped(Item item1, Item item2)
        {
            if (!item1.currentType.IsStriped() || item2.currentType != ItemsTypes.PACKAGE) return;
            var s = LevelManager.Instance!;
            var around = s.GetItemsAround(item2.square);
            item2.DestroyPackage();
            var columns = new HashSet<int>();
            var rows = new HashSet<int>();
            foreach (var p in around)
            {
                if (p is null) continue;
                if (columns.Add(p.square.col)) p.DestroyVertical();
                if (rows.Add(p.square.row)) p.DestroyHorizontal();
            }
        }

        public static void CheckPackageAndPackage(Item item1, Item item2)
        {
            if (item1.currentType != ItemsTypes.PACKAGE || item2.currentType != ItemsTypes.PACKAGE) return;
            var s = LevelManager.Instance!;
            var area = s.GetItemsAround(item2.square).Where(p => p is not null).SelectMany(p => s.GetItemsAround(p!.square)).ToList();
            foreach (var piece in area)
            {
                if (piece is null || piece.currentType is ItemsTypes.BOMB or ItemsTypes.INGREDIENT) continue;
                piece.scoreMultiple = s.scoreMultiplePackage;
                piece.DestroyItem(true);
            }
            item1.DestroyPackage();
            item2.DestroyPackage();
        }
    }

    /// <summary>The time-bonus marker of a destroyed piece floats up and goes.</summary>
    public static class TimeBonusFly
    {
        public static void Launch(GameObject marker) => Later.Destroy(marker, 1f);
    }
}
