using Glimmerpop.Platform;

namespace Glimmerpop.Online;

/// <summary>
/// The backend operations the economy calls. Each one is for a signed-in player only and returns
/// at once for anybody else, whose data stays on the device. Until the request queue and the
/// transport exist, a signed-in player's change is kept in the offline journal, exactly as when the
/// queue is busy, so that it travels with the first request that can be sent.
/// </summary>
public static class ParseClient
{
    public static void updateCloudRecord(int cloudNumber, int score, int stars)
    {
        if (!GlimmerpopUser.isSignedIn()) return;
        ATTLHelper.addATTLRecord(cloudNumber, score, stars);
    }

    public static void updateCloudNormalAndStars(int cloudNumber, int stars)
    {
        if (!GlimmerpopUser.isSignedIn()) return;
        ATTLHelper.setATTLCloudNormal(cloudNumber);
        ATTLHelper.setATTLStars(stars);
    }

    public static void updateGems(int amount)
    {
        if (!GlimmerpopUser.isSignedIn()) return;
        ATTLHelper.updateGems(amount);
    }

    public static void updateBooster(string boostType, int amount)
    {
        if (!GlimmerpopUser.isSignedIn()) return;
        ATTLHelper.updateBooster(boostType, amount);
    }

    /// <summary>Lives are sent as they are; a failure is silent, so nothing is journalled for them.</summary>
    public static void setLives(float lifeCount)
    {
        if (!GlimmerpopUser.isSignedIn()) return;
        Log.Info($"backend: lives {lifeCount} not sent (no connection)");
    }
}
