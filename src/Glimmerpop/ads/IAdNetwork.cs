namespace Glimmerpop.Ads;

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
