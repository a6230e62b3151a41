/*
 * Exercises the provider half of a login: page, loopback answer, tokens, cancellation, and the
 * graph calls made with those tokens. The constructor sends opened links to the scripted browser
 * and both providers to the local issuer; the browser's act then decides whether it completes,
 * abandons or cancels the sign-in. Provider and browser answer on other threads while RunUntil
 * steps the shell's frames, and Await and AwaitBool turn a callback into a return value on top of
 * it. A cancelled Google login never calls back, so tests of such endings wait for isSigningIn to
 * fall instead.
 */
using System.Web;
using Glimmerpop.Cosmetics;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Shell;
using Glimmerpop.Tests.Shell;

namespace Glimmerpop.Tests.Online;

/// <summary>
/// The providers' sign-in through the browser, against the development identity provider: the
/// game opens the provider's page, a scripted browser fills it in as a person would, and the
/// answer comes back on the game's loopback address.
/// </summary>
[Collection(IdentityProviderCollection.Name)]
public sealed class SignInTests : IDisposable
{
    readonly DevelopmentIdentityProvider _idp;
    readonly ShellFixture _shell = new();
    readonly ScriptedBrowser _browser = new();

    public SignInTests(DevelopmentIdentityProvider idp)
    {
        _idp = idp;
        UrlOpener.Current = _browser;
        // A new config for each test, so that one test may change the time-out or an issuer
        // without disturbing the next.
        var config = IdentityConfig.parse("{}", _ => null);
        foreach (var provider in config.providers.Values) provider.issuer = idp.Issuer;
        config.provider("FB").graphUrl = idp.Issuer;
        IdentityServices.Current.config = config;
        _shell.Show(ShellScenes.HOME);
    }

    public void Dispose() => _shell.Dispose();

    Engine engine => _shell.engine;
    /// <summary>
    /// The very object the sign-in services hold, so a change made here before a login applies to
    /// that login.
    /// </summary>
    IdentityConfig config => IdentityServices.Current.config;

    /// <summary>Steps frames (on the virtual clock) until <paramref name="done"/>, while the sign-in runs on other threads.</summary>
    void RunUntil(Func<bool> done, double seconds = 60)
    {
        // Measured in real time, since the virtual clock tells nothing about how long the other
        // threads take.
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "the sign-in did not end in time");
            engine.StepFrame();
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// The separate flag is needed because null can be a proper answer: getFBFriends gives null
    /// without a sign-in, and waiting for a non-null result would then run into the time limit.
    /// </summary>
    T Await<T>(Action<Action<T>> start)
    {
        T result = default!;
        bool called = false;
        start(r => (result, called) = (r, true));
        RunUntil(() => called);
        return result!;
    }

    /// <summary>
    /// Here null means "not answered yet", so that false counts as an answer and ends the wait.
    /// </summary>
    bool AwaitBool(Action<Action<bool>> start)
    {
        bool? result = null;
        start(r => result = r);
        RunUntil(() => result is not null);
        return result!.Value;
    }

    [Fact]
    public void The_social_network_sign_in_opens_the_providers_page_with_pkce_and_a_loopback_redirect()
    {
        Assert.True(AwaitBool(FacebookHelper.login));

        // Exactly one page may be opened for one sign-in.
        var url = new Uri(Assert.Single(_browser.opened));
        var query = HttpUtility.ParseQueryString(url.Query);
        Assert.StartsWith(_idp.Issuer, url.AbsoluteUri);
        // The request itself (with its S256 challenge and loopback redirect, without which the
        // provider refuses it) was pushed to the provider beforehand: the browser sees only its handle.
        Assert.Equal("glimmerpop-fb", query["client_id"]);
        Assert.StartsWith("urn:ietf:params:oauth:request_uri:", query["request_uri"]);
        Assert.Contains("You can return to Glimmerpop", _browser.lastPage);
        var tokens = IdentityServices.Current.tokensOf("FB")!;
        // Header, claims and signature: the shape of a signed token.
        Assert.Equal(3, tokens.idToken.Split('.').Length);
        // The scripted browser's own default person, as this test sets no name or e-mail.
        Assert.Equal(("ada.test@example.test", "Ada Test"), (tokens.email, tokens.name));
        Assert.False(_shell.overlay.indicator.gameObject.activeSelf);
    }

    [Fact]
    public void While_the_browser_is_open_the_indicator_asks_to_continue_there_and_offers_to_cancel()
    {
        // The browser opens the page but never finishes it, so the sign-in stays pending while the
        // indicator is examined.
        _browser.act = ScriptedBrowser.Act.Abandon;
        bool? result = null;
        FacebookHelper.login(ok => result = ok);

        var indicator = _shell.overlay.indicator;
        Assert.True(indicator.gameObject.activeSelf);
        Assert.Equal("Continue in your browser", indicator.message.text);
        Assert.True(indicator.buttonCancel.gameObject.activeSelf);
        RunUntil(() => _browser.opened.Count == 1 && _browser.finished.IsCompleted);
        // The browser being done does not end the sign-in; only an answer, a cancellation or the
        // time-out does.
        Assert.Null(result);

        _shell.ClickOn(indicator.buttonCancel.gameObject);
        RunUntil(() => result is not null);
        // The social network reports a cancellation as false, where Google's login makes no
        // callback.
        Assert.False(result);
        Assert.False(indicator.gameObject.activeSelf);
        Assert.Null(IdentityServices.Current.tokensOf("FB"));
    }

    [Fact]
    public void The_back_key_cancels_the_sign_in_like_the_button()
    {
        _browser.act = ScriptedBrowser.Act.Abandon;
        GoogleUser? account = null;
        bool called = false;
        GoogleHelper.login(a => (account, called) = (a, true));
        RunUntil(() => _browser.finished.IsCompleted && _browser.opened.Count == 1);

        _shell.PressBack();
        // Waiting for the callback would never end here, as the assertion below shows that it does
        // not come.
        RunUntil(() => !IdentityServices.Current.isSigningIn);
        // A cancelled Google sign-in only hides the indicator.
        Assert.False(called);
        Assert.False(_shell.overlay.indicator.gameObject.activeSelf);
        Assert.Empty(_shell.Shown<BasicDialog>());
    }

    [Fact]
    public void A_sign_in_abandoned_in_the_browser_times_out_as_a_cancellation()
    {
        // Set before the login starts, so that the abandoned sign-in gives up after one second.
        config.signInTimeoutSeconds = 1;
        _browser.act = ScriptedBrowser.Act.Abandon;

        LoginHelper.loginFacebook();
        RunUntil(() => !IdentityServices.Current.isSigningIn);
        engine.Advance(0.5f);

        // The social network's cancellation is a failed login: the generic dialog, and signed out there.
        var dialog = Assert.Single(_shell.Shown<BasicDialog>());
        Assert.Equal("Something went wrong. Please try again later.", dialog.textContent.text);
        Assert.Null(IdentityServices.Current.tokensOf("FB"));
        Assert.False(_shell.overlay.indicator.gameObject.activeSelf);
    }

    [Fact]
    public void Cancelling_at_the_provider_fails_the_social_network_login_and_only_hides_the_indicator_for_google()
    {
        _browser.act = ScriptedBrowser.Act.CancelAtProvider;
        LoginHelper.loginFacebook();
        RunUntil(() => !IdentityServices.Current.isSigningIn);
        engine.Advance(0.5f);
        // Closed, and given time to leave the screen, so that the empty list further down speaks
        // for the Google login alone.
        Assert.Single(_shell.Shown<BasicDialog>()).Close();
        engine.Advance(0.6f);

        LoginHelper.loginGoogle();
        RunUntil(() => !IdentityServices.Current.isSigningIn);
        engine.Advance(0.5f);
        Assert.Empty(_shell.Shown<BasicDialog>());
        Assert.False(_shell.overlay.indicator.gameObject.activeSelf);
        // The choice of provider is still remembered after the cancellation.
        Assert.True(LoginHelper.isLoginGoogle);
    }

    [Fact]
    public void A_provider_that_cannot_be_reached_fails_the_login_with_the_generic_dialog()
    {
        config.provider("GG").issuer = "http://127.0.0.1:9"; // nothing listens there

        LoginHelper.loginGoogle();
        RunUntil(() => !IdentityServices.Current.isSigningIn);
        engine.Advance(0.5f);

        Assert.Single(_shell.Shown<BasicDialog>());
        // The provider is contacted before the browser, so an unreachable one fails without a page
        // being opened. Unlike a cancellation, this failure does show a dialog for Google.
        Assert.Empty(_browser.opened);
        Assert.Null(IdentityServices.Current.tokensOf("GG"));
    }

    [Fact]
    public void Google_gives_the_account_of_the_id_token_with_its_21_digit_id()
    {
        _browser.email = "grace.test@example.test";
        _browser.name = "Grace Test";
        var account = Await<GoogleUser?>(GoogleHelper.login)!;
        Assert.Equal(("grace.test@example.test", "Grace Test"), (account.email, account.name));
        // Google's ids have 21 digits, the social network's 15; the development provider keeps
        // that difference.
        Assert.Matches("^[0-9]{21}$", account.id);
        Assert.Contains("client_id=glimmerpop-gg", _browser.opened[0]);
    }

    [Fact]
    public void The_social_networks_profile_friends_and_invitations_come_from_its_graph_with_the_sign_ins_token()
    {
        _browser.email = "ada@example.test"; // the seeded player: two friends who play, two to invite
        _browser.name = "Ada";
        Assert.True(AwaitBool(FacebookHelper.login));

        // The failure callback ends the wait with null, so a failed fetch breaks the next line at
        // once instead of using up the whole minute.
        var profile = Await<FacebookUser>(done => FacebookHelper.fetchFBProfile(done, () => done(null!)));
        Assert.Equal(("ada@example.test", "Ada"), (profile.email, profile.name));
        Assert.Matches("^[0-9]{15}$", profile.id);

        var friends = Await<List<FacebookFriend>?>(FacebookHelper.getFBFriends)!;
        // Only first names are compared, and sorted, so the order in which the graph lists the
        // friends does not matter.
        Assert.Equal(["Alan", "Grace"], friends.Select(f => f.name.Split(' ')[0]).Order());

        // Starts at -1 because 0 would be a valid number of invitations and must end the wait as
        // well.
        int invited = -1;
        FacebookHelper.inviteFriends(n => invited = n);
        RunUntil(() => invited >= 0);
        Assert.Equal(2, invited);
        // The two invitations also count towards the sticker group, so its progress equals the
        // number invited.
        Assert.Equal(2, StickerHelper.getStickerProgress(FacebookHelper.STICKER_GROUP_INVITE));
    }

    [Fact]
    public void Without_a_sign_in_in_this_run_the_graph_is_not_asked()
    {
        // No login came before, so there is no token to ask with: the friends come back as null
        // and the profile takes its failure callback.
        var friends = Await<List<FacebookFriend>?>(FacebookHelper.getFBFriends);
        Assert.Null(friends);
        bool failed = false;
        FacebookHelper.fetchFBProfile(_ => { }, () => failed = true);
        Assert.False(failed); // never from inside the call
        RunUntil(() => failed);
    }

    [Fact]
    public void Signing_out_of_the_provider_forgets_its_tokens()
    {
        Assert.True(AwaitBool(FacebookHelper.login));
        FacebookHelper.logOut();
        Assert.Null(IdentityServices.Current.tokensOf("FB"));
        // After logging out the graph behaves as if there had been no sign-in: the call still
        // answers, with null.
        Assert.Null(Await<List<FacebookFriend>?>(FacebookHelper.getFBFriends));
    }
}
