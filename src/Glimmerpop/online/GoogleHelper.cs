using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Online;

/// <summary>Google sign-in through its OpenID Connect provider in the browser; the account is read from the ID token.</summary>
public static class GoogleHelper
{
    /// <summary>
    /// The signed-in account, or null when the sign-in failed or the account has no e-mail. A
    /// cancelled sign-in only hides the busy indicator: the callback is not called.
    /// </summary>
    public static void login(Action<GoogleUser?> callback)
    {
        try
        {
            IdentityServices.Current.signIn(GlimmerpopUser.GOOGLE_PROVIDER, result =>
            {
                switch (result.status)
                {
                    case SignInStatus.Cancelled:
                        CanvasGlobal.instance?.hideIndicator();
                        return;
                    case SignInStatus.Failed:
                        Log.Info($"google: the sign-in failed: {result.error}");
                        callback(null);
                        return;
                }
                callback(result.email.Trim().Length == 0
                    ? null
                    : new GoogleUser { email = result.email, name = result.name, id = result.subject });
            });
        }
        catch (Exception e)
        {
            Log.Error($"google: the sign-in could not start: {e.Message}");
            callback(null);
        }
    }

    public static void logOut()
    {
        IdentityServices.Current.forget(GlimmerpopUser.GOOGLE_PROVIDER);
        Log.Info("google: signed out");
    }
}
