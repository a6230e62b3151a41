using Glimmerpop.Platform;

namespace Glimmerpop.Ads;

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
