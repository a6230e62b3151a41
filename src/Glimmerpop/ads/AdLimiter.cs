using Glimmerpop.Platform;

namespace Glimmerpop.Ads;

/// <summary>
/// The daily limits of rewarded ads. A stand-in: with no ad ever shown, no limit is ever reached.
/// </summary>
public static class AdLimiter
{
    public const string GEMS = "Gems";

    public static bool isLimited(string kind) => false;

    public static void countAd(string kind) => Log.Info($"ads: a rewarded ad of kind {kind} counted");
}
