using Glimmerpop.Platform;

namespace Glimmerpop.Analytics;

/// <summary>
/// The game's analytics events. A stand-in until an analytics service is chosen: each event goes to
/// the log, so a run can still be followed.
/// </summary>
public static class AnalyticHelper
{
    public static void logEventStartLevel(int level) => Log.Info($"analytics: start level {level}");
    public static void logEventOpenCompetition() => Log.Info("analytics: open competition");
    public static void logEventStartCompetition() => Log.Info("analytics: start competition");
    public static void logEventCompleteLevel(int level, int stars) => Log.Info($"analytics: complete level {level} with {stars} stars");
    public static void logEventCompleteCompetition() => Log.Info("analytics: complete competition");
    public static void logEventLoadInterstitialAd(string place) => Log.Info($"analytics: load interstitial ({place})");
    public static void logEventShowInterstitialAd(string place) => Log.Info($"analytics: show interstitial ({place})");
    public static void logEventWatchRewardAd(string place) => Log.Info($"analytics: watch rewarded ad ({place})");
}
