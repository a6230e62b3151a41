using Glimmerpop.Economy;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Online;

/// <summary>
/// The login flow: a provider's sign-in, its profile, then the backend account made or adopted
/// from it by "signup". Only one login runs at a time.
/// </summary>
public static class LoginHelper
{
    public const string NO_NAME = "No name";

    /// <summary>Which provider the login under way uses.</summary>
    public static bool isLoginGoogle
    {
        get => IdentityServices.Current.isLoginGoogle;
        set => IdentityServices.Current.isLoginGoogle = value;
    }

    public static void loginFacebook()
    {
        isLoginGoogle = false;
        FacebookHelper.login(ok =>
        {
            if (!ok)
            {
                onLoginFailed();
                return;
            }
            CanvasGlobal.instance?.showIndicator(Localization.Get("msg_fetching_data"));
            FacebookHelper.fetchFBProfile(profile =>
            {
                if (profile.id.Length == 0)
                {
                    onLoginFailed();
                    return;
                }
                string name = profile.name.Length > 0 ? profile.name : NO_NAME;
                string email = profile.email.Length > 0 ? profile.email : placeholderEmail(profile.id);
                syncDataToParse(email, name, GlimmerpopUser.FACEBOOK_PROVIDER, profile.id);
            }, onLoginFailed);
        });
    }

    public static void loginGoogle()
    {
        isLoginGoogle = true;
        GoogleHelper.login(account =>
        {
            if (account is null) onLoginFailed();
            else syncDataToParse(account.email, account.name, GlimmerpopUser.GOOGLE_PROVIDER, account.id);
        });
    }

    /// <summary>The address made for a profile without one: the provider's id at the configured placeholder domain.</summary>
    public static string placeholderEmail(string providerUid) => $"{providerUid}@{IdentityServices.Current.config.placeholderMailDomain}";

    /// <summary>Makes or adopts the backend account of this sign-in; the provider's ID token goes with it for the server to verify.</summary>
    public static void syncDataToParse(string email, string name, string providerId, string providerUid)
    {
        if (string.IsNullOrWhiteSpace(email))
        {
            onLoginFailed();
            return;
        }
        CanvasGlobal.instance?.showIndicator(Localization.Get("msg_synchronizing_data"));
        var userParams = new Dictionary<string, string>
        {
            ["displayName"] = name,
            ["providerId"] = providerId,
            ["providerUid"] = providerUid,
            ["email"] = email,
            ["idToken"] = IdentityServices.Current.tokensOf(providerId)?.idToken ?? "",
        };
        BackendCalls.signup(userParams, code =>
        {
            CanvasGlobal.instance?.hideIndicator();
            switch (code)
            {
                case 140:
                    logOutOf(providerId);
                    break;
                case 200 or 201 or 250:
                    Log.Info($"signed in with {providerId} ({code})");
                    EventManager.TriggerEvent(new LoggedInEvent());
                    break;
            }
        });
    }

    /// <summary>The generic error dialog, and the provider of this attempt signed out again.</summary>
    public static void onLoginFailed()
    {
        CanvasGlobal.instance?.hideIndicator();
        CanvasGlobal.instance?.showDialogUnknownError();
        logOutOf(isLoginGoogle ? GlimmerpopUser.GOOGLE_PROVIDER : GlimmerpopUser.FACEBOOK_PROVIDER);
    }

    public static void cacheFacebookConnected(string providerId)
    {
        if (providerId != GlimmerpopUser.FACEBOOK_PROVIDER) return;
        Settings.Store.SetInt(StoreKeys.FacebookConnected, 1);
        Settings.Store.Save();
    }

    /// <summary>
    /// Signs the player out on this device (a desktop is often shared): the backend session and
    /// the providers' tokens are forgotten and the identity becomes anonymous again. The device's
    /// progress stays; the account keeps what it has on the server.
    /// </summary>
    public static void signOut()
    {
        IdentityServices.Current.cancelSignIn();
        FacebookHelper.logOut();
        GoogleHelper.logOut();
        BackendCalls.forgetSession();
        var user = GlimmerpopUser.mainUser();
        user.id = GlimmerpopUser.ANONYMOUS_ID;
        user.displayName = GlimmerpopUser.DEFAULT_DISPLAY_NAME;
        user.email = "";
        user.providerId = "";
        user.providerUid = "";
        user.facebookId = "";
        // The friends' markers and syncs belong to the account that connected them.
        Settings.Store.SetInt(StoreKeys.FacebookConnected, 0);
        GlimmerpopUser.saveMainUser();
        Log.Info("signed out on this device");
        EventManager.TriggerEvent(new LoggedOutEvent());
    }

    static void logOutOf(string providerId)
    {
        if (providerId == GlimmerpopUser.GOOGLE_PROVIDER) GoogleHelper.logOut();
        else FacebookHelper.logOut();
    }
}
