// Stand-ins for what start-up and the shell call in parts of the game built elsewhere: the worn
// dress-up, the magic boxes, the ad mediation, the social network, the friends' cache, the journal
// replay. Each keeps the name and signature the game
// calls and does the least that is honest: it reads what it can from the store, logs, and answers
// "nothing there". They live in this one file so they can be swapped for the real ones in one place.
using System.Numerics;
using Glimmerpop.Platform;

namespace Glimmerpop.Cosmetics
{
    /// <summary>The worn dress-up items; the real reader comes with the dress-up.</summary>
    public static class DressUpHelper
    {
        public static void initDressUp() => Log.Info("dress-up: nothing worn yet");
    }

    /// <summary>The magic-box count; the real one comes with the spin wheel and magic boxes.</summary>
    public static class MagicBoxHelper
    {
        public static void initMagicBoxes() => Log.Info("magic boxes: none yet");
    }
}

namespace Glimmerpop.Ads
{
    /// <summary>What the mediation asks of the ad networks; tests put in a network whose ads are ready.</summary>
    public interface IAdNetwork
    {
        bool isInterstitialReady { get; }
        bool isRewardedReady { get; }
        void loadInterstitial();
        void loadRewarded();
        /// <summary>Shows the interstitial; <paramref name="onClosed"/> runs when it is closed.</summary>
        void showInterstitial(Action onClosed);
        /// <summary>Shows a rewarded video; the callback says whether the player earned the reward.</summary>
        void showRewarded(Action<bool> callback);
    }

    /// <summary>No network on this machine: nothing is ever ready, and a show that is asked anyway ends at once unrewarded.</summary>
    public sealed class NoAdNetwork : IAdNetwork
    {
        public bool isInterstitialReady => false;
        public bool isRewardedReady => false;
        public void loadInterstitial() => Log.Info("ads: no network to load an interstitial from");
        public void loadRewarded() => Log.Info("ads: no network to load a rewarded video from");
        public void showInterstitial(Action onClosed) => onClosed();
        public void showRewarded(Action<bool> callback) => callback(false);
    }

    /// <summary>The ad mediation: until the networks exist, it starts and has no ad to show.</summary>
    public sealed class AdManager : Behaviour
    {
        public static AdManager? instance;

        /// <summary>The networks behind the mediation.</summary>
        public static IAdNetwork network = new NoAdNetwork();

        public static void initInstance(AdManager? manager)
        {
            instance = manager;
            Log.Info("ads: mediation started without networks");
        }

        public static bool isInterstitialAdReady() => network.isInterstitialReady;
        public static void loadInterstitialAd() => network.loadInterstitial();
        public static void showInterstitialAd(Action onClosed) => network.showInterstitial(onClosed);
        public static bool isRewardedAdReady() => network.isRewardedReady;
        public static void loadRewardedAd() => network.loadRewarded();
        public static void showRewardedVideo(Action<bool> callback) => network.showRewarded(callback);
    }

    /// <summary>The daily limits of rewarded ads; with no ad ever shown, no limit is ever reached.</summary>
    public static class AdLimiter
    {
        public const string GEMS = "Gems";

        public static bool isLimited(string kind) => false;

        public static void countAd(string kind) => Log.Info($"ads: a rewarded ad of kind {kind} counted");
    }
}

namespace Glimmerpop.Online
{
    /// <summary>The social network's SDK: there is none on this machine, so it is ready at once and never connected.</summary>
    public static class FacebookHelper
    {
        public static bool isInitialized { get; private set; }

        public static void init(Action? onReady)
        {
            isInitialized = true;
            onReady?.Invoke();
        }

        public static bool isConnected() => false;
    }

    /// <summary>The friends' progress cache; the real one comes with the leaderboards.</summary>
    public static class FriendProgress
    {
        public static bool isCacheExpired() => true;

        public static void syncFriendData(Action<bool>? onDone) => onDone?.Invoke(false);
    }

    /// <summary>The start-up replay of the offline change journal; the real one comes with the request queue.</summary>
    public static class ParseClientStartup
    {
        extension(ParseClient)
        {
            public static void runATTLAtStartup()
            {
                if (!GlimmerpopUser.isSignedIn()) return;
                Log.Info("journal: kept for the next connection (no backend yet)");
            }
        }
    }
}

namespace Glimmerpop.Economy
{
    /// <summary>What a rewarded ad grants; the full list comes with the ad rewards.</summary>
    public enum AdRewardType { Gems = 0 }
}
