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
    /// <summary>The ad mediation: until the networks exist, it starts and has no ad to show.</summary>
    public sealed class AdManager : Behaviour
    {
        public static AdManager? instance;

        public static void initInstance(AdManager? manager)
        {
            instance = manager;
            Log.Info("ads: mediation started without networks");
        }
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
