using Glimmerpop.Analytics;
using Glimmerpop.Level;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Challenge;

/// <summary>
/// The way into the challenge from the level map and the home screen: which season to show
/// (an ended one whose prize waits, else the current one, fetched when the cache cannot say),
/// then the fade into the "Challenge" scene, or the update question for a season this version
/// cannot play.
/// </summary>
public static class ChallengeEntry
{
    /// <summary>Chooses the season and enters; <paramref name="fadeTo"/> performs the scene change.</summary>
    public static void enter(Action<string> fadeTo)
    {
        if (ChallengeHelper.isChallengeExpired())
        {
            fetch(ChallengeClient.getChallengeDataOldBeforeNew, fadeTo);
            return;
        }
        if (GlimmerpopUser.isSignedIn())
        {
            var old = ChallengeHelper.getCachedOldChallengeData();
            if (old is null || !old.isFinal) fetch(ChallengeClient.getChallengeDataOldBeforeNew, fadeTo);
            else if (!old.isClaimed && old.myRecord != 0 && old.cid != 0) enterWith(old, fadeTo);
            else if (ChallengeHelper.getCachedChallengeData() is { cid: not 0 } current) enterWith(current, fadeTo);
            else fetch(ChallengeClient.getChallengeData, fadeTo);
            return;
        }
        if (ChallengeHelper.getCachedChallengeData() is { cid: not 0 } cached) enterWith(cached, fadeTo);
        else fetch(ChallengeClient.getChallengeData, fadeTo);
    }

    static void fetch(Action<Action<ChallengeData?>> query, Action<string> fadeTo)
    {
        CanvasGlobal.instance?.showIndicator(Localization.Get("loading"));
        query(data =>
        {
            CanvasGlobal.instance?.hideIndicator();
            if (data is null)
            {
                CanvasGlobal.instance?.showDialogUnknownError();
                return;
            }
            enterWith(data, fadeTo);
        });
    }

    static void enterWith(ChallengeData data, Action<string> fadeTo)
    {
        ChallengeScene.challengeData = data;
        int playable = InitScript.Instance?.maxChallengeLimitType ?? InitScript.PlayableChallengeKinds;
        if ((int)data.limitType > playable)
        {
            CanvasGlobal.instance?
                .showDialogTwoButtons(Localization.Get("update"), Localization.Get("des_update_game"), Localization.Get("no"), Localization.Get("yes"))
                .setOnButton2Click(() => StoreLinks.openAppPage());
            return;
        }
        AnalyticHelper.logEventOpenCompetition();
        fadeTo(ShellScenes.CHALLENGE);
    }
}
