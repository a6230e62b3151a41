using System.Collections;
using System.Numerics;
using Glimmerpop.Analytics;
using Glimmerpop.Board;
using Glimmerpop.Challenge;
using Glimmerpop.Economy;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;
using Glimmerpop.Shell;

namespace Glimmerpop.Level;

/// <summary>Touches on the board, the clock of timed levels, and the end of a level.</summary>
public sealed partial class LevelManager
{
    protected override void Update()
    {
        ReplayRecorder.Current?.FrameSeen();
        if (Instance is null || Instance.gameStatus != GameState.Playing) return;
        if (Platform.Input.GetMouseButtonDown(0)) OnBoardPressed();
        else if (Platform.Input.GetMouseButtonUp(0) && ItemUnderPointer() is { } released)
        {
            released.dragThis = false;
            released.switchDirection = Vector2.Zero;
        }
    }

    void OnBoardPressed()
    {
        // A press on a button of the canvas is not a touch of the board beneath it.
        if (UIEvents.IsPointerOverUI) return;
        RaiseStartPlay();
        var item = ItemUnderPointer();
        if (item is null || dragBlocked || gameStatus != GameState.Playing) return;
        if (TryUseArmedBoost(item)) return;
        if (item.square is { } square && square.type != SquareTypes.WIREBLOCK)
        {
            item.dragThis = true;
            item.mousePos = item.GetMousePosition();
            item.deltaPos = Vector2.Zero;
        }
    }

    static Item? ItemUnderPointer()
    {
        var camera = Camera.main;
        if (camera is null) return null;
        var world = camera.ScreenToWorldPoint(Platform.Input.mousePosition);
        return Physics2D.OverlapPoint(world)?.GetComponent<Item>();
    }

    /// <summary>Once a second while playing: counts a timed level's seconds and checks its end.</summary>
    public IEnumerator TimeTick()
    {
        while (true)
        {
            if (gameStatus == GameState.Playing)
            {
                if (limitType == LIMIT.COMPETITION)
                {
                    if (ChallengeScene.challengeData.limitType == ChallengeLimitType.Time) Limit--;
                    else Limit++;
                    if (IsAllItemsFallDown()) CheckWinLose();
                }
                else if (limitType == LIMIT.TIME)
                {
                    Limit--;
                    if (IsAllItemsFallDown()) CheckWinLose();
                }
            }
            if (gameStatus == GameState.Map) yield break;
            yield return delayOneSecond;
        }
    }

    /// <summary>Decides whether the level is won or failed; neither leaves the state as it is.</summary>
    public void CheckWinLose()
    {
        if (isCompetitionMode)
        {
            var challenge = ChallengeScene.challengeData;
            if (Limit <= 0 && challenge.limitType == ChallengeLimitType.Time) gameStatus = GameState.PreWinAnimations;
            else if (Score >= challenge.target && challenge.limitType == ChallengeLimitType.Score) gameStatus = GameState.PreWinAnimations;
            return;
        }

        bool collecting = target is Target.COLLECT or Target.INGREDIENT;
        if (Limit > 0)
        {
            bool reached = (target == Target.BLOCKS && TargetBlocks < 1) ||
                (collecting && ingrCountTarget[0] <= 0 && ingrCountTarget[1] <= 0);
            if (reached && Score >= star1) gameStatus = GameState.PreWinAnimations;
            return;
        }

        Limit = 0;
        bool failed = (target == Target.BLOCKS && TargetBlocks > 0) ||
            (collecting && (ingrCountTarget[0] > 0 || ingrCountTarget[1] > 0));
        if (failed || Score < star1) gameStatus = GameState.PreFailed;
        else if (target is Target.SCORE or Target.BLOCKS or Target.COLLECT or Target.INGREDIENT)
            gameStatus = GameState.PreWinAnimations;
    }

    /// <summary>Between a win and its popup: the remaining limit becomes striped pieces and every special piece goes off.</summary>
    public IEnumerator PreWinAnimationsCor()
    {
        checkToLoadInterstitialAd();
        var finalCrush = Level.transform.Find("Canvas/FinalCrush")?.gameObject;
        finalCrush?.SetActive(true);
        yield return delayOneSecond;

        if (!isCompetitionMode)
        {
            int count = limitType == LIMIT.TIME ? Math.Clamp(Limit / 4 + 1, 4, 20) : Limit;
            foreach (var piece in GetRandomItems(count))
            {
                if (limitType == LIMIT.MOVES) Limit--;
                piece.NextType = GameRandom.Range(1, 3) == 1 ? ItemsTypes.VERTICAL_STRIPPED : ItemsTypes.HORIZONTAL_STRIPPED;
                piece.ChangeType();
                Score += scorePerRemainingLimit;
                yield return new WaitForSeconds(0.2f);
            }
            yield return new WaitForSeconds(0.3f);
        }

        while (true)
        {
            var specials = GetAllExtaItems();
            if (specials.Count == 0 || gameStatus == GameState.Win)
            {
                yield return delayOneSecond;
                break;
            }
            specials[0].DestroyItem(false, "");
            dragBlocked = true;
            yield return delay10PercentSecond;
            StartCoroutine(FallingDown());
            yield return delayOneSecond;
            while (dragBlocked) yield return WaitForFixedUpdate.Instance;
        }

        while (dragBlocked || GetMatches(FindSeparating.NONE, 3).Count > 0) yield return new WaitForSeconds(0.2f);

        finalCrush?.SetActive(false);
        SoundBase.Instance.PlayOneShot(SoundBase.Instance.complete);
        if (isCompetitionMode) handleChallengeRecord();
        var banner = Level.transform.Find("Canvas/PreCompleteBanner")?.gameObject;
        banner?.SetActive(true);
        yield return new WaitForSeconds(3f);
        banner?.SetActive(false);
        // From here on nothing waits: all that the level's end changes goes to the file in one save.
        using var oneSave = Settings.Store.DeferSaves();
        handleBoosterProgresses();

        if (isCompetitionMode)
        {
            AnalyticHelper.logEventCompleteCompetition();
            showInterstitialAds(() => gameStatus = GameState.Map);
            yield break;
        }

        AnalyticHelper.logEventCompleteLevel(openingCloud, stars);
        showInterstitialAds(() => gameStatus = GameState.Win);
        if (GameProgress.recordWonLevel(openingCloud, Score, stars) == WonLevelOutcome.OpenNextLevel)
            LevelScrollView.instance?.openNewCloud(openingCloud + 1);
        else
            LevelScrollView.instance?.updateCloudStarCount(openingCloud);
    }
    /// <summary>
    /// True while a campaign level is under way after its first move: leaving it now, by the pause
    /// menu or by closing the game, gives it up. Before the first move nothing is at stake; a lost
    /// level has paid its life already and a won one costs none.
    /// </summary>
    public bool isAbandonable =>
        isSingleMode && moveID > 0 &&
        gameStatus is GameState.Playing or GameState.Pause or GameState.RegenLevel or GameState.PreFailed;

    /// <summary>
    /// The game is closing (the window's close button, or a signal to end): a level under way is
    /// left as the pause menu leaves it, for a life, and that life is stored before the game exits.
    /// Otherwise closing could escape any loss. True when a life was taken.
    /// </summary>
    public bool leaveOnClose()
    {
        if (!isAbandonable) return false;
        Log.Info($"the game closes during level {openingCloud} (state {gameStatus}, {moveID} moves made): the level is given up for a life");
        // Once only, whatever else the closing does.
        moveID = 0;
        if (LifeHelper.getCurrentWholeLives() <= 0) return false;
        LifeHelper.spendLives(1);
        return true;
    }
}
