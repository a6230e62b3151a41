// Stand-ins for the parts of the game that are built elsewhere (boosters, lives, progress,
// analytics, ads, the map, targets, hints, special-piece effects). Each keeps the names the
// rest of the game calls and does the least that keeps a level honest to play. They all live in this one file so that they can be
// swapped for the real ones in one place.
using System.Collections;
using System.Numerics;
using Glimmerpop.Board;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Level
{
    // ---- Analytics, the map, the challenge, the tutorial -----------------------------------

    public static class AnalyticHelper
    {
        public static void logEventStartLevel(int level) => Log.Info($"analytics: start level {level}");
        public static void logEventStartCompetition() => Log.Info("analytics: start competition");
        public static void logEventCompleteLevel(int level, int stars) => Log.Info($"analytics: complete level {level} with {stars} stars");
        public static void logEventCompleteCompetition() => Log.Info("analytics: complete competition");
        public static void logEventLoadInterstitialAd(string place) => Log.Info($"analytics: load interstitial ({place})");
        public static void logEventShowInterstitialAd(string place) => Log.Info($"analytics: show interstitial ({place})");
        public static void logEventWatchRewardAd(string place) => Log.Info($"analytics: watch rewarded ad ({place})");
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
        /// <summary>The player's best result this season; 0 is no result yet.</summary>
        public int myRecord;
        public string season = "";
    }

    public static class ChallengeScene
    {
        public static ChallengeData challengeData = new();
    }

    /// <summary>The season's leaderboard; until it exists, only the player's own row is kept.</summary>
    public static class ChallengeHelper
    {
        /// <summary>The record last put into the leaderboard (the stand-in's whole memory).</summary>
        public static int lastResyncedRecord;

        public static void resyncMyRecordToLeaderboard(ChallengeData data)
        {
            lastResyncedRecord = data.myRecord;
            Log.Info($"challenge: my record {data.myRecord} in the leaderboard of season '{data.season}'");
        }
    }

    /// <summary>The challenge's backend call; until the request queue exists, it is only logged.</summary>
    public static class ChallengeRecordRequest
    {
        extension(Glimmerpop.Online.ParseClient)
        {
            public static void updateChallengeRecord(string season, int record) =>
                Log.Info($"backend: challenge record {record} for season '{season}' not sent (no connection)");
        }
    }

    public static class TutorialManager
    {
        public static bool isTutorialShowed() => true;
    }

    /// <summary>The star bar of the board screen.</summary>
    public sealed class ProgressBarScript
    {
        public static readonly ProgressBarScript Instance = new();
        public void PrepareStars() { }
        public void ResetBar() { }
    }

    // ---- Boosters -------------------------------------------------------------------------------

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

    // ---- The parts of the session that belong to targets, boosters and the end popups ----------

    public sealed partial class LevelManager
    {
        public BoostIcon ActivatedBoost { get; set; } = BoostIcon.None;

        public void handleBoosterProgresses() { }
        public void SetPreBoosts() { }
        public void LockBoosts() { }
        public void UnLockBoosts() { }
        void ShowLimitBoosters(bool moves) { }
        void HideTargetObjects() { }
        public void InitTargets() { }
        public void UpdateBar() { }

        /// <summary>A destroyed piece of a target colour or ingredient counts at once (the flight comes later).</summary>
        public void CheckCollectedTarget(object destroyed)
        {
            if (destroyed is not GameObject go || go.GetComponent<Item>() is not { } item) return;
            for (int i = 0; i < 2; i++)
            {
                if (ingrCountTarget[i] <= 0) continue;
                bool counts = (item.currentType == ItemsTypes.NONE && item.COLOR == (int)collectItems[i] - 1 && collectItems[i] != CollectItems.None) ||
                    (item.currentType == ItemsTypes.INGREDIENT && item.COLOR == (int)ingrTarget[i] + Item.IngredientColorBase);
                if (!counts) continue;
                ingrCountTarget[i]--;
                EventManager.TriggerEvent(new GameEvent(i == 0 ? GameEventType.TargetIngredient1 : GameEventType.TargetIngredient2));
            }
        }

        public void PopupScore(int value, Vector2 pos, int color)
        {
            Score += value;
            EventManager.TriggerEvent(new GameEvent(GameEventType.IngameScore));
            if (!isSingleMode) return;
            UpdateBar();
            CheckStars();
        }

        public void CheckStars()
        {
            if (Score >= star1 && stars < 1) stars = 1;
            if (Score >= star2 && stars < 2) stars = 2;
            if (Score >= star3 && stars < 3) stars = 3;
        }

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

    // ---- Hints ------------------------------------------------------------------------------------

    /// <summary>
    /// The hint searcher. This stand-in only does the search's duty to the board: it finds out
    /// whether any swap makes a line, and when none does it has the board reshuffled.
    /// </summary>
    public sealed class AI : Behaviour
    {
        public static AI? THIS;
        public bool allowShowTip;
        public bool gotTip;
        public List<Item>? nextMoveItems;

        protected override void Awake() => THIS = this;

        protected override void OnDestroy()
        {
            if (THIS == this) THIS = null;
        }

        public IEnumerator CheckPossibleCombines()
        {
            yield return LevelManager.Instance!.delayOneSecond;
            allowShowTip = true;
            gotTip = false;
            while (LevelManager.Instance is not { gameStatus: GameState.Playing }) yield return null;
            var s = LevelManager.Instance;
            if (s.dragBlocked) yield break;
            var move = FindMove(s);
            nextMoveItems = move is null ? null : new List<Item> { move.Value.piece };
            if (move is null && !s.dragBlocked) s.NoMatches();
        }

        /// <summary>A swap of two neighbouring plain-coloured pieces that makes a line of three, or none.</summary>
        public static (Item piece, Square target)? FindMove(LevelManager s)
        {
            for (int row = 0; row < s.maxRows; row++)
                for (int col = 0; col < s.maxCols; col++)
                {
                    var here = s.GetSquare(col, row);
                    if (here?.item is null || here.type == SquareTypes.WIREBLOCK) continue;
                    foreach (var there in new[] { s.GetSquare(col + 1, row), s.GetSquare(col, row + 1) })
                    {
                        if (there?.item is null || there.type == SquareTypes.WIREBLOCK) continue;
                        if (MakesLine(s, here, there)) return (here.item!, there);
                    }
                }
            return null;
        }

        static bool MakesLine(LevelManager s, Square a, Square b)
        {
            var pa = a.item!;
            var pb = b.item!;
            (a.item, b.item) = (pb, pa);
            bool line = b.FindMatchesAround().Count >= 3 || a.FindMatchesAround().Count >= 3;
            (a.item, b.item) = (pa, pb);
            s.countedSquares.Clear();
            return line;
        }
    }

    /// <summary>A rectangle on a canvas that runs an action when pressed.</summary>
    public sealed class TemporaryButton : Behaviour
    {
        public Vector2 size = new(320, 100);
        public Action? onClick;

        protected override void Update()
        {
            if (!Platform.Input.GetMouseButtonDown(0) || onClick is null) return;
            // A popup's backdrop or card over the button takes the press.
            if (gameObject.Engine.Input.Pick() is not null) return;
            var canvas = gameObject.GetComponentInParent<Canvas>();
            if (canvas is null) return;
            var local = canvas.FrameOf(transform).Inverse().Apply(canvas.ScreenToCanvas(Platform.Input.mousePosition));
            if (MathF.Abs(local.X) <= size.X / 2 && MathF.Abs(local.Y) <= size.Y / 2) onClick();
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
