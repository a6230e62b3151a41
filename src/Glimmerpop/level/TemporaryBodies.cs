// Stand-ins for the parts of the game that are built elsewhere (analytics, the challenge, the
// sticker missions). Each keeps the names the rest of the game calls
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
    // ---- Analytics and the challenge ----------------------------------------------------------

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
