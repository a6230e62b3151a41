using Glimmerpop.Platform;

namespace Glimmerpop.Ads;

/// <summary>
/// The ad mediation. A stand-in until the networks exist: it starts, and asks whatever
/// <see cref="network"/> holds (on this machine <see cref="NoAdNetwork"/>, which never has an ad).
/// </summary>
public sealed class AdManager : Behaviour
{
    public static AdManager? instance { get => GameContext.Current.Ads; set => GameContext.Current.Ads = value; }

    /// <summary>The networks behind the mediation.</summary>
    public static IAdNetwork network { get => GameContext.Current.AdNetwork; set => GameContext.Current.AdNetwork = value; }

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
