using System.Collections;
using System.Globalization;
using Glimmerpop.Ads;
using Glimmerpop.Analytics;
using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;
using Glimmerpop.Shell;

namespace Glimmerpop.Challenge;

/// <summary>
/// The challenge screen of the "Challenge" scene: the season's number and rule, the time left,
/// the player's rank and record, the prize tiers with the player's glowing, and the buttons to
/// play (free the first time for a signed-in player, then for gems or a rewarded ad) and to see
/// the season leaderboards. An ended season shows its end and opens the prize-claim popup.
/// Playing hands over to the level session of the same scene, which comes back here at the end.
/// </summary>
public sealed class ChallengeScene : Behaviour, BackPressListener,
    EventListener<ChallengeEndingEvent>, EventListener<RewardAdReadyEvent>, EventListener<LoggedInEvent>, EventListener<UpdateChallengeLBEvent>
{
    /// <summary>The season shown, and played by the level (a cid of 0: none chosen yet).</summary>
    public static ChallengeData challengeData { get => GameContext.Current.Challenge; set => GameContext.Current.Challenge = value; }

    public const string AD_KIND = "Challenge";
    public const float AD_STATE_DELAY = 1f;
    /// <summary>A current season with less than this left is treated as ended.</summary>
    public const float ENDED_BELOW_SECONDS = 1f;
    const float PLAY_BUTTON_OFFSET = 205;

    public TextRenderer textHeadline = null!;
    public TextRenderer textSeason = null!;
    public GameObject iconClock = null!;
    public GameObject iconStar = null!;
    public TextRenderer textPosition = null!;
    public TextRenderer textRecord = null!;
    public TextRenderer textEnding = null!;
    public TextRenderer textCountdown = null!;
    public ChallengeCountDown countDown = null!;
    public TextRenderer textRule = null!;
    public TextRenderer textRetryPrice = null!;
    public GameObject retryGroup = null!;
    public TextRenderer textEnter = null!;
    /// <summary>The play button's label: centred alone, at the left beside the retry price.</summary>
    public TextRenderer textPlay = null!;
    public Button buttonRetryGems = null!;
    public Button buttonRetryAd = null!;
    public Button buttonLeaderboard = null!;
    public Button buttonBack = null!;
    public ChallengePrizeUI prizeList = null!;
    public int prizeIndex = -1;

    /// <summary>Where the game goes when the player leaves the screen (the home screen's fade).</summary>
    public Action leave = () => SceneManager.LoadSceneAsync(ShellScenes.HOME);

    /// <summary>
    /// The screen of a replay: its season is the one the replay was recorded in, its record the
    /// replay's result, and nothing on it reaches a server (no season, time or leaderboard asked
    /// for, nothing to play or pay for).
    /// </summary>
    public bool replayed { get; private set; }

    /// <summary>Makes this the screen of a replay (before it is first shown); leaving it ends the replay.</summary>
    public void showAsReplay(Action leaveReplay)
    {
        replayed = true;
        leave = leaveReplay;
        // The season's clock is the server's: a replay has none.
        countDown.enabled = false;
    }

    protected override void Awake()
    {
        buttonRetryGems.onClick.Add(onClickButtonRetryGem);
        buttonRetryAd.onClick.Add(onClickButtonRetryAd);
        buttonLeaderboard.onClick.Add(onClickButtonLeaderboard);
        buttonBack.onClick.Add(() => leave());
    }

    protected override void OnEnable()
    {
        EventManager.AddListener<ChallengeEndingEvent>(this);
        EventManager.AddListener<RewardAdReadyEvent>(this);
        EventManager.AddListener<LoggedInEvent>(this);
        EventManager.AddListener<UpdateChallengeLBEvent>(this);
        BackPressHandler.addListener(this);
        CanvasGlobal.instance?.hideTopGems();

        if (replayed)
        {
            updateUI();
            return;
        }
        if (challengeData.cid == 0)
        {
            // Opened directly: the season the device knows, the current one first.
            GlimmerpopUser.initMainUser();
            challengeData = ChallengeHelper.getCachedChallengeData() ?? ChallengeHelper.getCachedOldChallengeData() ?? new ChallengeData();
        }
        if (challengeData.cid == 0)
        {
            // Nothing on the device either: the season is asked for, and the screen waits for it.
            fetchSeason(showErrorWithoutOne: true);
            return;
        }
        if (challengeData.isCurrent && ChallengeHelper.getRemainingTimeSeconds() < ENDED_BELOW_SECONDS)
        {
            onEnded();
            return;
        }
        updateUI();
    }

    protected override void OnDisable()
    {
        EventManager.RemoveListener<ChallengeEndingEvent>(this);
        EventManager.RemoveListener<RewardAdReadyEvent>(this);
        EventManager.RemoveListener<LoggedInEvent>(this);
        EventManager.RemoveListener<UpdateChallengeLBEvent>(this);
        BackPressHandler.removeListener(this);
    }

    public bool onBackPress()
    {
        leave();
        return true;
    }

    // ---- What the screen shows ------------------------------------------------------------------

    public void updateUI()
    {
        var data = challengeData;
        LocalizedText.On(textSeason, "challenge_season", ("NUM_SEASON", data.season));
        updateRecord();
        iconClock.SetActive(data.limitType == ChallengeLimitType.Time);
        iconStar.SetActive(data.limitType == ChallengeLimitType.Score);
        prizeList.setPrizeData(data.prizes);
        LocalizedText.Compose(textRule, () => ruleText(data));
        if (replayed)
        {
            updateUIReplay();
            return;
        }
        updateGlow();

        if (!data.isCurrent)
        {
            updateUIOldChallenge();
            return;
        }
        updateUINewChallenge();
        if (ChallengeHelper.isChallengeCacheValid()) return;
        long shownCid = data.cid;
        ChallengeClient.getChallengeData(fresh =>
        {
            if (fresh is null || !gameObject.IsAlive || challengeData.cid != shownCid) return;
            if (fresh.cid == shownCid)
            {
                updateUINewChallenge();
                return;
            }
            challengeData = fresh;
            setClickable(buttonRetryGems, true);
            updateUI();
        });
    }

    /// <summary>The season's rule: the Time kind's seconds as digits, the Score kind's target grouped.</summary>
    public static string ruleText(ChallengeData data)
    {
        var terms = InitScript.Instance?.competitionDescriptions ?? ["competition_time", "competition_score"];
        return data.limitType == ChallengeLimitType.Score
            ? Localization.Get(terms[1], ("VALUE", Localization.FormatNumber(data.target)))
            : Localization.Get(terms[0], ("VALUE", data.target.ToString(CultureInfo.InvariantCulture)));
    }

    void updateRecord()
    {
        var data = challengeData;
        if (data.myRecord <= 0)
        {
            LocalizedText.Compose(textPosition, () => "--");
            LocalizedText.Compose(textRecord, () => "--");
            return;
        }
        // A replay has no leaderboard to rank its result in.
        LocalizedText.Compose(textPosition, () => replayed ? "--" : ChallengeHelper.rankText(getMyPosition(1)));
        // The number's grouping and a duration's units follow the language.
        LocalizedText.Compose(textRecord, () => ChallengeHelper.recordText(data.limitType, data.myRecord));
    }

    void updateGlow()
    {
        if (replayed) return;
        prizeIndex = challengeData.myRecord > 0 ? calculatePrizeIndex() : -1;
        prizeList.glowItemPrize(prizeIndex);
    }

    public void updateUINewChallenge()
    {
        LocalizedText.On(textEnding, "challenge_end_in");
        if (countDown.isActiveAndEnabled) countDown.startCountDown();
        textRetryPrice.text = ChallengeHelper.GEM_PRICE_FOR_RETRY.ToString(CultureInfo.InvariantCulture);
        buttonRetryGems.gameObject.SetActive(true);
        bool played = ChallengeHelper.isChallengePlayed(challengeData);
        textEnter.gameObject.SetActive(!played);
        retryGroup.SetActive(played);
        buttonRetryAd.gameObject.SetActive(played);
        // Alone, the play button is centred; with the ad button they stand side by side.
        buttonRetryGems.transform.localPosition = new System.Numerics.Vector2(played ? -PLAY_BUTTON_OFFSET : 0, 0);
        buttonRetryAd.transform.localPosition = new System.Numerics.Vector2(PLAY_BUTTON_OFFSET, 0);
        textPlay.transform.localPosition = new System.Numerics.Vector2(played ? -62 : 0, 4);
        if (!played) return;
        setStateButtonRetryAd();
        if (!isRewardedAdReady()) AdManager.loadRewardedAd();
    }

    /// <summary>
    /// A replay's screen: the season's rule, the level and the replay's record on a shorter card of
    /// its own, with nothing to play, claim or ask for.
    /// </summary>
    void updateUIReplay()
    {
        LocalizedText.On(textEnding, "challenge_replay_level", ("LEVEL", challengeData.cloud));
        textCountdown.text = "";
        buttonRetryGems.gameObject.SetActive(false);
        buttonRetryAd.gameObject.SetActive(false);
        retryGroup.SetActive(false);
        buttonLeaderboard.gameObject.SetActive(false);
        LocalizedText.On(textEnter, "challenge_replay_note");
        textEnter.gameObject.SetActive(true);
        if (_replayLaidOut) return;
        _replayLaidOut = true;
        // Without a leaderboard there is no tier to win: the season's card stands alone, in the middle,
        // the record where the time left stood and the note where the play buttons were.
        prizeList.transform.parent!.gameObject.SetActive(false);
        var card = textSeason.transform.parent!;
        textPosition.transform.parent!.localPosition += new System.Numerics.Vector2(0, ReplayRecordRise);
        textRecord.transform.parent!.localPosition += new System.Numerics.Vector2(0, ReplayRecordRise);
        textEnter.transform.parent!.localPosition += new System.Numerics.Vector2(0, ReplayNoteRise);
        if (card.Find("Panel") is { } panel)
            foreach (var part in panel.children)
                if (part.gameObject.GetComponent<ShapeRenderer>() is { } shape)
                {
                    shape.size -= new System.Numerics.Vector2(0, ReplayCardCut);
                    part.localPosition += new System.Numerics.Vector2(0, ReplayCardCut / 2);
                }
        card.localPosition = new System.Numerics.Vector2(0, card.localPosition.Y - ReplayCardCut / 2);
    }

    // A replay's card: the record rises into the countdown's room, the note into the play row's, the card loses the rest.
    const float ReplayRecordRise = 80, ReplayNoteRise = 45, ReplayCardCut = 230;
    bool _replayLaidOut;

    public void updateUIOldChallenge()
    {
        LocalizedText.On(textEnding, "challenge_has_ended");
        countDown.enabled = false;
        textCountdown.text = challengeData.endTimeString ?? "";
        buttonRetryGems.gameObject.SetActive(false);
        buttonRetryAd.gameObject.SetActive(false);
        textEnter.gameObject.SetActive(false);
        retryGroup.SetActive(false);
        if (CanvasGlobal.instance is { } overlay && !overlay.transform.children.Any(c => c.gameObject.GetComponent<PopupClaimChallengePrize>() is { isClosing: false }))
            overlay.openPopupClaimChallengePrize();
    }

    public static int getMyPosition(int defaultRank) => ChallengeHelper.getMyPosition(challengeData, defaultRank);

    public static int calculatePrizeIndex() => ChallengeHelper.calculatePrizeIndex(challengeData);

    // ---- Playing ----------------------------------------------------------------------------------

    public void onClickButtonRetryGem()
    {
        if (!isClickable(buttonRetryGems)) return;
        var data = challengeData;
        if (ChallengeHelper.isChallengePlayed(data))
        {
            if (!GemHelper.trySpend(ChallengeHelper.GEM_PRICE_FOR_RETRY))
            {
                CanvasGlobal.instance?.openPopupGems();
                return;
            }
        }
        else if (!GlimmerpopUser.isSignedIn())
        {
            CanvasGlobal.instance?
                .showDialogTwoButtons(Localization.Get("login"), Localization.Get("login_enter_challenge"), Localization.Get("no"), Localization.Get("yes"))
                .setOnButton2Click(() => CanvasGlobal.instance?.openPopupLogin());
            return;
        }
        play();
    }

    public void onClickButtonRetryAd()
    {
        if (!isClickable(buttonRetryAd)) return;
        AnalyticHelper.logEventWatchRewardAd("competition");
        AdManager.showRewardedVideo(rewarded =>
        {
            if (!gameObject.IsAlive) return;
            if (rewarded)
            {
                AdLimiter.countAd(AD_KIND);
                play();
            }
            else setClickable(buttonRetryAd, false);
            if (isActiveAndEnabled) Invoke(setStateButtonRetryAd, AD_STATE_DELAY);
        });
    }

    void play()
    {
        ChallengeHelper.increasePlayCount(challengeData.cid);
        if (LevelManager.Instance is { } session) session.gameStatus = GameState.PrepareGame;
        else Log.Warning("challenge: no level session in this scene to play the season");
    }

    public void onClickButtonLeaderboard() => CanvasGlobal.instance?.openPopupChallengeLeaderboard();

    public void setStateButtonRetryAd() =>
        setClickable(buttonRetryAd, isRewardedAdReady() && !AdLimiter.isLimited(AD_KIND) && isClickable(buttonRetryGems));

    public static bool isRewardedAdReady() => AdManager.isRewardedAdReady();

    /// <summary>A greyed button ignores presses.</summary>
    public static void setClickable(Button button, bool isClickable)
    {
        button.interactable = isClickable;
        var group = button.gameObject.GetComponent<CanvasGroup>() ?? button.gameObject.AddComponent<CanvasGroup>();
        group.alpha = isClickable ? 1f : 0.55f;
    }

    public static bool isClickable(Button button) => button.interactable;

    // ---- Events -----------------------------------------------------------------------------------

    public void OnEvent(ChallengeEndingEvent e)
    {
        if (replayed) return;
        if (e.eventType == ChallengeEndingEventType.Remain5Min)
        {
            LocalizedText.On(textEnding, "challenge_end_in");
            setClickable(buttonRetryGems, false);
            setClickable(buttonRetryAd, false);
            return;
        }
        onEnded();
    }

    void onEnded() => fetchSeason(showErrorWithoutOne: false);

    /// <summary>Asks for the season to show (an ended one whose prize waits, else the current one); without an answer the screen stays as it is.</summary>
    void fetchSeason(bool showErrorWithoutOne)
    {
        CanvasGlobal.instance?.showIndicator(Localization.Get("loading"));
        ChallengeClient.getChallengeDataOldBeforeNew(data =>
        {
            CanvasGlobal.instance?.hideIndicator();
            if (!gameObject.IsAlive) return;
            if (data is null)
            {
                if (showErrorWithoutOne) CanvasGlobal.instance?.showDialogUnknownError();
                return;
            }
            challengeData = data;
            setClickable(buttonRetryGems, true);
            if (isActiveAndEnabled) updateUI();
        });
    }

    public void OnEvent(RewardAdReadyEvent e)
    {
        if (replayed) return;
        if (ChallengeHelper.isChallengePlayed(challengeData)) setStateButtonRetryAd();
    }

    public void OnEvent(LoggedInEvent e)
    {
        if (replayed) return;
        CanvasGlobal.instance?.showIndicator(Localization.Get("getting_data"));
        ChallengeClient.getChallengeDataOldBeforeNew(data =>
        {
            CanvasGlobal.instance?.hideIndicator();
            if (!gameObject.IsAlive) return;
            if (data is null)
            {
                CanvasGlobal.instance?.showDialogUnknownError();
                return;
            }
            challengeData = data;
            if (isActiveAndEnabled) updateUI();
            // The first play after signing in starts by itself.
            if (data.isCurrent && !ChallengeHelper.isChallengePlayed(data)) onClickButtonRetryGem();
        });
    }

    public void OnEvent(UpdateChallengeLBEvent e)
    {
        updateRecord();
        updateGlow();
    }
}
