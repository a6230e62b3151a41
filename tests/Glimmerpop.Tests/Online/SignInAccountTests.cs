/*
 * Drives logins from a shell showing the home screen, then checks both the device's state and the
 * user stored on the server. The constructor first points the static services at the scripted
 * browser, the test server's cloud and its identity provider. Login starts the flow and Settle
 * steps frames until nothing is pending; Answer clicks a button of the open question and settles
 * again. AccountMadeElsewhere signs up from a second device beforehand, so that the login under
 * test meets an existing account. That helper changes which device is current, and switches back
 * to the shell's engine before it returns.
 */
using System.Text.Json.Nodes;
using Glimmerpop.Economy;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Shell;
using Glimmerpop.Tests.Shell;

namespace Glimmerpop.Tests.Online;

/// <summary>
/// The whole login against the real backend and its development identity provider: the
/// provider's page filled by a scripted browser, the profile, "signup" with the ID token, the
/// replace question on the overlay, the sign-out and signing in again.
/// </summary>
public sealed class SignInAccountTests : IDisposable, EventListener<LoggedInEvent>
{
    readonly BackendServer _server = BackendServer.Shared;
    readonly ShellFixture _shell = new();
    readonly ScriptedBrowser _browser = new();
    /// <summary>
    /// A count rather than a flag, so that an event raised twice for one login fails the tests that
    /// expect 1.
    /// </summary>
    int _loggedIn;

    public SignInAccountTests()
    {
        UrlOpener.Current = _browser;
        ParseCloud.register(_server.NewCloud());
        // An empty document and a lookup that answers null to everything: the config starts from
        // built-in values only, and the lines below then send both sign-in and graph calls to the
        // test provider.
        var config = IdentityConfig.parse("{}", _ => null);
        foreach (var provider in config.providers.Values) provider.issuer = _server.IdpIssuer;
        config.provider("FB").graphUrl = _server.IdpIssuer;
        IdentityServices.Current.config = config;
        // The server is shared between tests and keeps its accounts, so a fresh address gives this
        // test a player of its own. AccountMadeElsewhere uses the same address to reach the same
        // account.
        _browser.email = BackendServer.NewEmail("signin");
        _shell.Show(ShellScenes.HOME);
        engine.Advance(0.2f);
        // Registered last, once the home screen is up, so that the count covers the login under
        // test.
        EventManager.AddListener<LoggedInEvent>(this);
    }

    public void Dispose() => _shell.Dispose();

    void EventListener<LoggedInEvent>.OnEvent(LoggedInEvent e) => _loggedIn++;

    Engine engine => _shell.engine;
    /// <summary>
    /// Looked up anew at each use, so it shows whoever is current at that moment. A test that
    /// compares accounts across a sign-out has to copy the id first.
    /// </summary>
    GlimmerpopUser me => GlimmerpopUser.main!;

    /// <summary>
    /// Steps frames because callbacks arrive on them, while the limit is measured in real time
    /// because browser and server work in real time. A condition that already holds returns without
    /// stepping a frame.
    /// </summary>
    void RunUntil(Func<bool> done, double seconds = 90)
    {
        // Another device may have been current before; the frames must run on the shell's own
        // engine.
        engine.MakeCurrent();
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "the login did not get there in time");
            engine.StepFrame();
            Thread.Sleep(2);
        }
    }

    /// <summary>Until the login has nothing more under way: no browser, no indicator, no request.</summary>
    void Settle()
    {
        // The login passes from browser to profile to signup, so one idle part proves little: the
        // four conditions must hold at the same moment.
        RunUntil(() => !IdentityServices.Current.isSigningIn && !_shell.overlay.indicator.gameObject.activeSelf
            && ParseClient.sendingQueue.count() == 0 && ParseCloud.instance.pendingRequests == 0);
        // Further frames give dialogs and the home screen time to catch up before the assertions
        // read them.
        engine.Advance(0.6f);
    }

    /// <summary>
    /// Starts at LoginHelper, not at the provider's helper, so that the signup on the game's server
    /// follows the provider's answer.
    /// </summary>
    void Login(bool google)
    {
        if (google) LoginHelper.loginGoogle();
        else LoginHelper.loginFacebook();
        Settle();
    }

    /// <summary>
    /// Needs exactly one open dialog. Its right button is yes and its left button is no.
    /// </summary>
    void Answer(bool yes)
    {
        var dialog = Assert.Single(_shell.Shown<BasicDialog>());
        _shell.ClickOn((yes ? dialog.buttonRight : dialog.buttonLeft).gameObject);
        Settle();
    }

    /// <summary>The account made on another computer first, through the same provider and e-mail.</summary>
    string AccountMadeElsewhere(int gems, string provider = "GG")
    {
        using var other = new OnlineDevice(_server);
        // From here the static helpers act on the other device, so the gems below become that
        // device's and its signup carries them into the account.
        other.Use();
        GemHelper.setGemsToLocal(gems);
        Assert.Equal([ParseClient.SIGNUP_CREATED], other.SignUp(_browser.email, "Elsewhere", provider));
        string id = other.UserId;
        // Without this switch a caller's next setGemsToLocal would not act on the shell's device.
        engine.MakeCurrent();
        return id;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_first_login_makes_a_new_account_from_the_device_and_tells_everybody(bool google)
    {
        // Put on the device before the login: finding 15 in the stored user proves that signup
        // took the device's values along.
        GemHelper.setGemsToLocal(15);
        _browser.name = "New Player";

        Login(google);

        Assert.True(GlimmerpopUser.isSignedIn());
        Assert.Equal(1, _loggedIn);
        Assert.Equal(("New Player", _browser.email, google ? "GG" : "FB"), (me.displayName, me.email, me.providerId));
        // The provider's id doubles as facebookId for the social network only; after a Google
        // login that field stays empty.
        Assert.Equal(google ? "" : me.providerUid, me.facebookId);
        Assert.Equal(!google, GlimmerpopUser.isFacebookConnected());
        var stored = _server.StoredUser(me.id);
        Assert.Equal(("New Player", 15), ((string?)stored["dName"], (int)stored["gems"]!));
        Assert.Equal("New Player", _shell.Shown<HomeAccount>().Single().badgeName.text);
        Assert.Empty(_shell.Shown<BasicDialog>());
    }

    [Fact]
    public void A_social_network_profile_without_an_e_mail_signs_up_with_the_placeholder_address()
    {
        IdentityServices.Current.config.provider("FB").scopes = "openid profile friends";

        Login(google: false);

        Assert.True(GlimmerpopUser.isSignedIn());
        Assert.Equal($"{me.providerUid}@players.glimmerpop.invalid", me.email);
        Assert.Matches("^[0-9]{15}$", me.providerUid);
    }

    [Fact]
    public void A_second_computer_with_nothing_on_it_adopts_the_account_without_asking()
    {
        // This device is given no gems or progress, so there is nothing to lose and the account's
        // 40 gems are taken over without a question.
        string id = AccountMadeElsewhere(gems: 40);

        Login(google: true);

        Assert.Equal(id, me.id);
        Assert.Equal(40, GemHelper.getCurrentGems());
        Assert.Equal(1, _loggedIn);
        Assert.Empty(_shell.Shown<BasicDialog>());
    }

    [Fact]
    public void A_computer_with_its_own_gems_is_asked_and_the_indicator_is_gone_while_it_waits_for_the_answer()
    {
        string id = AccountMadeElsewhere(gems: 40);
        // Ten gems of its own are enough to make the login stop and ask before the account
        // replaces them.
        GemHelper.setGemsToLocal(10);

        Login(google: true);

        var dialog = Assert.Single(_shell.Shown<BasicDialog>());
        Assert.Equal("Are you sure?", dialog.textHeadline.text);
        // Settle waits for the indicator to disappear, so one left on would already have failed
        // there by running out of time.
        Assert.False(_shell.overlay.indicator.gameObject.activeSelf);
        Assert.Equal(0, _loggedIn);
        Assert.False(GlimmerpopUser.isSignedIn());

        Answer(yes: true);
        Assert.Equal((id, 40, 1), (me.id, GemHelper.getCurrentGems(), _loggedIn));
        Assert.Equal(id, Settings.Store.GetString(StoreKeys.UserId, ""));
        Assert.NotEqual("", ParseSession.token);
        Assert.Equal("Elsewhere", _shell.Shown<HomeAccount>().Single().badgeName.text);
        // The account's values won: the device's own ten gems did not reach it.
        Assert.Equal(40, (int)_server.StoredUser(id)["gems"]!);
    }

    [Fact]
    public void No_to_the_question_keeps_the_device_anonymous_and_signs_out_of_the_provider()
    {
        // Made through the social network, because the login below goes there too and must find
        // this account.
        string id = AccountMadeElsewhere(gems: 40, provider: "FB");
        GemHelper.setGemsToLocal(10);
        Login(google: false);

        Answer(yes: false);

        // A refusal undoes the login on both sides: tokens and session are gone and the device
        // keeps its 10 gems, while the account below still has its own name and 40 gems.
        Assert.False(GlimmerpopUser.isSignedIn());
        Assert.Equal((10, 0), (GemHelper.getCurrentGems(), _loggedIn));
        Assert.Null(IdentityServices.Current.tokensOf("FB"));
        Assert.Equal("", ParseSession.token);
        Assert.Equal(GlimmerpopUser.ANONYMOUS_ID, me.id);
        Assert.False(GlimmerpopUser.isFacebookConnected());
        Assert.True(_shell.Shown<HomeAccount>().Single().buttonLogin.gameObject.activeSelf);
        var stored = _server.StoredUser(id);
        Assert.Equal(("Elsewhere", 40), ((string?)stored["dName"], (int)stored["gems"]!));
    }

    [Fact]
    public void A_nickname_chosen_in_the_settings_reaches_the_account_on_the_server()
    {
        _browser.name = "Before";
        Login(google: true);
        GemHelper.update(25);
        // The gems must have reached the server before the rename, or the 25 checked next and the
        // 5 at the end could not be told apart from a late update.
        Settle();
        Assert.Equal(25, (int)_server.StoredUser(me.id)["gems"]!);
        var settings = (PopupSettings)_shell.overlay.openPopupSettings();
        engine.Advance(0.5f);
        settings.selectNickname();
        engine.StepFrame();
        var editor = settings.groupNickname.GetComponent<PSNickname>()!;
        editor.inputField.text = "After Dark";

        editor.onClickSave();
        engine.Advance(0.5f);
        // Saving asks for confirmation first. The change costs 20 gems: 25 before, 5 after.
        Answer(yes: true);

        var stored = _server.StoredUser(me.id);
        Assert.Equal(("After Dark", 5), ((string?)stored["dName"], (int)stored["gems"]!));
        // An empty name here means that no rename is still waiting to be sent.
        Assert.Equal("", ATTLHelper.getATTLDisplayName());
        Assert.Equal("After Dark", _shell.Shown<HomeAccount>().Single().badgeName.text);
    }

    /// <summary>An ID token of this sign-in that the server is to judge, and whether it may believe it.</summary>
    [Theory]
    [InlineData("re-signed as it was", true)]
    [InlineData("forged", false)]
    [InlineData("expired", false)]
    [InlineData("the other provider's", false)]
    public void The_server_refuses_an_id_token_it_cannot_trust_and_the_device_stays_anonymous(string kind, bool believed)
    {
        bool signedInAtProvider = false;
        // Signs in at the provider only, without the game's server, which leaves a gap to exchange
        // the token before the second half of the login runs.
        FacebookHelper.login(ok => signedInAtProvider = ok);
        RunUntil(() => signedInAtProvider);
        var tokens = IdentityServices.Current.tokensOf("FB")!;
        // The provider's own keys let the test sign a changed token as the provider would, so that
        // a refusal is not due to a bad signature.
        string keys = Path.Combine(_server.DataDir, "idp", "keys.json");
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        string token = kind switch
        {
            // The control: signed again by this test with nothing changed, so that "expired" is refused for its expiry only.
            "re-signed as it was" => ReSignedToken.With(tokens.idToken, keys, _ => { }),
            // Another player's subject with the provider's own signature left on it.
            "forged" => Tampered(tokens.idToken),
            "expired" => ReSignedToken.With(tokens.idToken, keys, claims => { claims["iat"] = now - 7200; claims["exp"] = now - 3600; }),
            // The social network's token, for the game's client there, offered as a Google sign-in.
            _ => tokens.idToken,
        };
        string providerId = kind == "the other provider's" ? "GG" : "FB";
        // syncDataToParse is given no token, so the altered one must be stored under the provider
        // id it will be offered for.
        IdentityServices.Current.remember(providerId, tokens with { idToken = token });

        LoginHelper.syncDataToParse(tokens.email, tokens.name, providerId, tokens.subject);
        Settle();

        Assert.Equal(believed, GlimmerpopUser.isSignedIn());
        Assert.Equal(believed ? 1 : 0, _loggedIn);
        Assert.Equal(believed, ParseSession.token.Length > 0);
        // The address is new for this test, so the count is 1 only if this signup was accepted; a
        // refused token must leave no user behind.
        Assert.Equal(believed ? 1 : 0, _server.StoredUsersWithMail(tokens.email).Count);
        if (believed)
        {
            Assert.Empty(_shell.Shown<BasicDialog>());
            return;
        }
        Assert.Equal(GlimmerpopUser.ANONYMOUS_ID, me.id);
        var dialog = Assert.Single(_shell.Shown<BasicDialog>());
        Assert.Equal("Oooh!", dialog.textHeadline.text);
        Assert.False(_shell.overlay.indicator.gameObject.activeSelf);
    }

    /// <summary>
    /// A token is header, claims and signature joined by dots. Only the middle part is rewritten,
    /// so the old signature no longer matches the claims.
    /// </summary>
    static string Tampered(string idToken)
    {
        var parts = idToken.Split('.');
        var claims = JsonNode.Parse(System.Buffers.Text.Base64Url.DecodeFromChars(parts[1]))!.AsObject();
        claims["sub"] = "999999999999999";
        parts[1] = System.Buffers.Text.Base64Url.EncodeToString(System.Text.Encoding.UTF8.GetBytes(claims.ToJsonString()));
        return string.Join('.', parts);
    }

    [Fact]
    public void Signing_out_forgets_the_session_and_signing_in_again_reaches_the_same_account()
    {
        Login(google: true);
        string id = me.id;
        // This progress has to outlast the sign-out, and it is what makes the second login ask.
        GameProgress.setHighestCloudNormalToLocal(3);
        Assert.NotEqual("", ParseSession.token);

        LoginHelper.signOut();

        Assert.False(GlimmerpopUser.isSignedIn());
        Assert.Equal("", ParseSession.token);
        Assert.Null(IdentityServices.Current.tokensOf("GG"));
        Assert.Equal(3, GameProgress.getHighestCloudNormal());

        // The device has progress now: the account is found and the player is asked.
        Login(google: true);
        Answer(yes: true);
        Assert.Equal(id, me.id);
        Assert.True(GlimmerpopUser.isSignedIn());
        // One event for each of the two logins.
        Assert.Equal(2, _loggedIn);
    }
}
