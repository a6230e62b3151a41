using Glimmerpop.Level;
using Glimmerpop.Online;
using Glimmerpop.Platform;

namespace Glimmerpop.Economy;

/// <summary>What the map should do after a won level has been recorded.</summary>
public enum WonLevelOutcome
{
    /// <summary>The frontier level was won for the first time: open the next level (<c>LevelScrollView.openNewCloud(level + 1)</c>).</summary>
    OpenNextLevel,
    /// <summary>A level won before: refresh its stars (<c>LevelScrollView.updateCloudStarCount(level)</c>).</summary>
    RefreshStars,
}

/// <summary>
/// The campaign's progress on the device: best score and stars per level (a "cloud" is a level of
/// the map, numbered from 1), the highest unlocked level, the level last chosen and the star total.
/// Keeps nothing in memory: every read goes to the settings store. The device is written first;
/// the backend and the journal only ever get a copy.
/// </summary>
public static class GameProgress
{
    /// <summary>Gems for winning the frontier level the first time.</summary>
    public const int FIRST_WIN_GEMS = 5;

    static SettingsStore store => Settings.Store;

    public static int getCloudScore(int cloudNumber) => store.GetInt(StoreKeys.CloudScore(cloudNumber), 0);

    public static int getCloudStars(int cloudNumber) => store.GetInt(StoreKeys.CloudStarCount(cloudNumber), 0);

    public static void setCloudRecordToLocal(int cloudNumber, int score, int stars)
    {
        store.SetInt(StoreKeys.CloudScore(cloudNumber), score);
        store.SetInt(StoreKeys.CloudStarCount(cloudNumber), stars);
        store.Save();
    }

    /// <summary>Keeps a result only when its score beats the stored one; the stars go with the score.</summary>
    public static void setCloudRecord(int cloudNumber, int score, int stars)
    {
        if (!updateLocalRecord(cloudNumber, score, stars)) return;
        ParseClient.updateCloudRecord(cloudNumber, score, stars);
    }

    /// <summary>The same test as <see cref="setCloudRecord"/>, for results coming from the server: never calls it back.</summary>
    public static bool updateLocalRecord(int cloud, int score, int stars)
    {
        if (score <= getCloudScore(cloud)) return false;
        setCloudRecordToLocal(cloud, score, stars);
        return true;
    }

    /// <summary>
    /// The frontier, kept to what the map can show: from 1 to one past the last level file (where
    /// winning the last level puts it).
    /// </summary>
    public static int getHighestCloudNormal() =>
        store.GetIntInRange(StoreKeys.CloudHighestNormal, 1, 1, LevelManager.CountLevelFiles() + 1);

    public static void setHighestCloudNormalToLocal(int cloudNumber)
    {
        GlimmerpopUser.mainUser().cloudNormal = cloudNumber;
        store.SetInt(StoreKeys.CloudHighestNormal, cloudNumber);
    }

    /// <summary>The level last chosen on the map; until one is chosen, the frontier level.</summary>
    public static int getLastCloud() =>
        store.GetIntInRange(StoreKeys.CloudLast, getHighestCloudNormal(), 1, LevelManager.CountLevelFiles());

    public static void setLastCloud(int cloudNumber)
    {
        store.SetInt(StoreKeys.CloudLast, cloudNumber);
        store.Save();
    }

    public static int getTotalStars() => store.GetInt(StoreKeys.TotalStars, 0);

    public static void setTotalStarsToLocal(int stars)
    {
        GlimmerpopUser.mainUser().stars = stars;
        store.SetInt(StoreKeys.TotalStars, stars);
    }

    /// <summary>
    /// Raises the frontier to <paramref name="cloudNumber"/> if it is beyond it and adds stars to
    /// the total; when either changed, tells the backend the level played and the new total.
    /// </summary>
    public static void setHighestCloudNormalAndStars(int cloudNumber, int additionalStars)
    {
        bool changed = false;
        if (getHighestCloudNormal() < cloudNumber)
        {
            setHighestCloudNormalToLocal(cloudNumber);
            // Levels from here on may have records on the server that this device has not fetched.
            if (GlimmerpopUser.isSignedIn()) ATTLHelper.setATTLFetchingRecordMinCloud(cloudNumber);
            changed = true;
        }
        if (additionalStars > 0)
        {
            setTotalStarsToLocal(getTotalStars() + additionalStars);
            changed = true;
        }
        if (changed) ParseClient.updateCloudNormalAndStars(cloudNumber, GlimmerpopUser.mainUser().stars);
        store.Save();
    }

    /// <summary>
    /// Records a won campaign level, once per win. The first win of the frontier level earns gems
    /// and opens the next level; a replay adds only the stars above those stored before.
    /// Everything a win changes reaches the file in one save: a player who quits (or whose game
    /// dies) at any moment keeps the state before the win or after it, never gems without the
    /// level or a star total that counts the same stars again on the replay.
    /// The caller passes the outcome on to the map.
    /// </summary>
    public static WonLevelOutcome recordWonLevel(int level, int score, int stars)
    {
        using var oneSave = store.DeferSaves();
        if (level == getHighestCloudNormal() && getCloudScore(level) == 0)
        {
            GemHelper.updateToATTL(FIRST_WIN_GEMS);
            setHighestCloudNormalAndStars(level + 1, stars);
            setCloudRecord(level, score, stars);
            return WonLevelOutcome.OpenNextLevel;
        }
        int additionalStars = Math.Max(0, stars - getCloudStars(level));
        setHighestCloudNormalAndStars(level + 1, additionalStars);
        setCloudRecord(level, score, stars);
        return WonLevelOutcome.RefreshStars;
    }
}
