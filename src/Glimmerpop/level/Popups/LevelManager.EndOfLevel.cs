using Glimmerpop.Ads;
using Glimmerpop.Analytics;
using Glimmerpop.Challenge;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Level;

/// <summary>
/// What the popups read from the session (the target text) and the two services the end of a
/// won level uses: when an interstitial ad is loaded and shown, and storing a better challenge result.
/// </summary>
public sealed partial class LevelManager
{
    /// <summary>An interstitial is loaded only this long after the last one (just above 30 in single precision).</summary>
    public const float INTERSTITIAL_LOAD_WAIT = 30.000002f;
    /// <summary>At most one interstitial in this many seconds, and none this early in a run.</summary>
    public const float INTERSTITIAL_SHOW_WAIT = 100f;

    /// <summary>Terms of the target texts: score (with "VALUE"), blocks, ingredients, collect.</summary>
    public string[] targetDiscriptions =
        { "target_text_score", "target_text_blocks", "target_text_ingredient", "target_text_collect" };

    /// <summary>The level's target in words, as the popups show it.</summary>
    public string targetText()
    {
        int k = target switch
        {
            Target.BLOCKS => 1,
            Target.INGREDIENT => 2,
            Target.COLLECT => 3,
            _ => 0,
        };
        string term = targetDiscriptions[Math.Clamp(k, 0, targetDiscriptions.Length - 1)];
        return k == 0 ? Localization.Get(term, ("VALUE", star1.ToString("#,##0", Localization.Culture))) : Localization.Get(term);
    }

    /// <summary>A level picked on the map: its data is read and its start popup opens (or the map says why it cannot).</summary>
    public void openLevelStart(int level)
    {
        openingCloud = level;
        if (!LoadLevel())
        {
            CanvasGlobal.instance?.showLevelError(loadError ?? Localization.Get("msg_unknown_error"));
            return;
        }
        CanvasGlobal.instance?.openPopupStartGame();
    }

    string adPlace => isCompetitionMode ? "challenge" : "campaign";

    /// <summary>At the start of the pre-win sequence: asks for an interstitial unless one was shown lately or one is ready.</summary>
    public void checkToLoadInterstitialAd()
    {
        bool waiting = Time.time - timeOfLastAd < INTERSTITIAL_LOAD_WAIT;
        Log.Info("checkToLoadInterstitialAd: isWaitingTime = " + waiting);
        if (waiting || AdManager.isInterstitialAdReady()) return;
        AdManager.loadInterstitialAd();
        AnalyticHelper.logEventLoadInterstitialAd(adPlace);
    }

    /// <summary>
    /// At the end of the pre-win sequence: shows a ready interstitial unless one was shown in the
    /// last 100 seconds (or the run is younger than that). <paramref name="finishCallback"/> runs
    /// exactly once: when the ad closes, or at once without an ad.
    /// </summary>
    public void showInterstitialAds(Action finishCallback)
    {
        bool waiting = Time.time - timeOfLastAd < INTERSTITIAL_SHOW_WAIT;
        Log.Info("isWaitingTime = " + waiting);
        if (!waiting)
        {
            bool ready = AdManager.isInterstitialAdReady();
            Log.Info("isAdReady = " + ready);
            if (ready)
            {
                timeOfLastAd = Time.time;
                bool finished = false;
                AdManager.showInterstitialAd(() =>
                {
                    if (finished) return;
                    finished = true;
                    finishCallback();
                });
                AnalyticHelper.logEventShowInterstitialAd(adPlace);
                return;
            }
        }
        finishCallback();
    }

    /// <summary>The challenge level's result once it has finished (what it counts for as a record); null before.</summary>
    public int? challengeResult;

    /// <summary>The challenge only: a better result than the stored one replaces it and is sent.</summary>
    public void handleChallengeRecord()
    {
        var d = ChallengeScene.challengeData;
        // A time challenge counts the score made in the time; a score challenge the seconds used.
        int newScore = d.limitType == ChallengeLimitType.Time ? Score : Limit;
        challengeResult = newScore;
        ReplayRecorder.Current?.ChallengeFinished(newScore);
        ChallengeHelper.submitRecord(d, newScore);
    }
}
