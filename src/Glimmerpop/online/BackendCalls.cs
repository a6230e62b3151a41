using Glimmerpop.Economy;
using Glimmerpop.Platform;

namespace Glimmerpop.Online;

/// <summary>
/// The one place where the login flow and the nickname editor reach the backend: "signup", the
/// display-name update (journalled while offline) and forgetting the session.
/// </summary>
static class BackendCalls
{
    public static void signup(Dictionary<string, string> userParams, Action<int> callback) =>
        ParseClient.signup(userParams, callback);

    public static void setDisplayName(string name)
    {
        if (!GlimmerpopUser.isSignedIn()) return;
        ParseClient.setDisplayName(name);
    }

    /// <summary>The backend session of this device is dropped: later calls go without it.</summary>
    public static void forgetSession() => ParseSession.set(null);
}
