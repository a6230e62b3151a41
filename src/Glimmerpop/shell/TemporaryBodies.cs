// Stand-ins for what start-up and the shell call in parts of the game built elsewhere: the worn
// dress-up, the magic boxes, the ad mediation, the social network, the friends' cache, the journal
// replay, and the pressable widget. Each keeps the name and signature the game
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

namespace Glimmerpop.Shell
{
    /// <summary>
    /// A pressable area on a canvas: a press and release over its collider (and nothing above it)
    /// runs <see cref="onClick"/>, and it dips while held. It stands in for the UI kit's button
    /// and keeps its shape (<c>onClick</c> list, <c>Click()</c>).
    /// </summary>
    public sealed class ShellButton : Behaviour
    {
        public List<Action> onClick = new();
        public bool interactable = true;
        Vector2 _restScale;
        bool _held;

        protected override void Awake() => _restScale = transform.localScale;

        public void Click()
        {
            if (!interactable || !isActiveAndEnabled) return;
            foreach (var action in onClick.ToArray())
            {
                try
                {
                    action();
                }
                catch (Exception e)
                {
                    Log.Error($"click of {name} failed: {e}");
                }
            }
        }

        protected override void Update()
        {
            var input = gameObject.Engine.Input;
            if (input.Pressed && IsTopmostUnderPointer())
            {
                _held = true;
                transform.localScale = _restScale * 0.94f;
            }
            if (!input.Released || !_held) return;
            _held = false;
            transform.localScale = _restScale;
            if (IsTopmostUnderPointer()) Click();
        }

        protected override void OnDisable()
        {
            if (_held) transform.localScale = _restScale;
            _held = false;
        }

        bool IsTopmostUnderPointer() =>
            GetComponent<Collider>() is { } own && gameObject.Engine.Input.Pick() == own;
    }
}

namespace Glimmerpop.Shell
{
    /// <summary>The settings popup's store link; the real popup comes with the settings.</summary>
    public static class PopupSettings
    {
        public static void openStoreUrl() => Log.Info($"store page ({GameSystem.instance?.androidStore ?? AndroidStore.GooglePlay}) would open here");
    }
}

namespace Glimmerpop.Economy
{
    /// <summary>What a rewarded ad grants; the full list comes with the ad rewards.</summary>
    public enum AdRewardType { Gems = 0 }
}
