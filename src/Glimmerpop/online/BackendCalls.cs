using Glimmerpop.Economy;
using Glimmerpop.Platform;

namespace Glimmerpop.Online;

/// <summary>
/// The one place where the login flow and the nickname editor reach the backend: "signup", the
/// display-name update and forgetting the session. Until the backend operations are in the
/// game, a sign-up reports the failure code (the device stays anonymous) and a signed-in
/// player's new name waits in the offline journal.
/// </summary>
static class BackendCalls
{
    public static void signup(Dictionary<string, string> userParams, Action<int> callback)
    {
        Log.Info($"signup for {userParams.GetValueOrDefault("providerId")} not sent: no backend yet");
        callback(141);
    }

    public static void setDisplayName(string name)
    {
        if (!GlimmerpopUser.isSignedIn()) return;
        Settings.Store.SetString(StoreKeys.Journal.DisplayName, name);
        Settings.Store.Save();
    }

    /// <summary>The backend session of this device is dropped: later calls go without it.</summary>
    public static void forgetSession()
    {
    }
}
