// Stand-ins for the parts of the game that are built elsewhere (analytics, the challenge, the
// tutorial, targets, hints, the sticker missions). Each keeps the names the rest of the game calls
// and does the least that keeps a level honest to play. They all live in this one file so that
// they can be swapped for the real ones in one place.
using System.Collections;
using System.Numerics;
using Glimmerpop.Board;
using Glimmerpop.Economy;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Level
{
    // ---- Analytics, the challenge, the tutorial ----------------------------------------------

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

    // ---- The parts of the session that belong to targets, boosters and the end popups ----------

    public sealed partial class LevelManager
    {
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

namespace Glimmerpop.Cosmetics
{
    /// <summary>
    /// The sticker missions' progress, as far as the end of a level reports it: a count per group
    /// in the store. The missions themselves, their caps and the journal come with the stickers.
    /// </summary>
    public static class StickerHelper
    {
        public const string GROUP_STRIPE = "3", GROUP_PACKAGE = "4", GROUP_COLOR_BOMB = "5";

        public static int getStickerProgress(string group) => Settings.Store.GetInt("sticker_progress" + group, 0);

        public static void addStickerProgressToATTL(string group, int amount)
        {
            if (amount <= 0) return;
            Settings.Store.SetInt("sticker_progress" + group, getStickerProgress(group) + amount);
            Settings.Store.Save();
        }
    }
}
