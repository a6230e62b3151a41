using Glimmerpop.Economy;
using Glimmerpop.Platform;

namespace Glimmerpop.Online;

/// <summary>The session the server gave at sign-up, kept in the settings store and sent with every call.</summary>
public static class ParseSession
{
    public static string token => Settings.Store.GetString(StoreKeys.SessionToken, "");

    public static void set(string? sessionToken)
    {
        if (string.IsNullOrEmpty(sessionToken)) Settings.Store.DeleteKey(StoreKeys.SessionToken);
        else Settings.Store.SetString(StoreKeys.SessionToken, sessionToken);
        Settings.Store.Save();
    }
}
