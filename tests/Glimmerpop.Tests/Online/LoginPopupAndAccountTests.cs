/*
 * Drives the home screen's account corner, the login popup, the nickname editor and two yes/no
 * questions through a simulated engine, and checks what the player sees and what is stored. The
 * constructor shows the home screen on a new shell. Time moves only when a test advances the
 * engine, so opening or closing a popup is followed by an advance before its result is read. A
 * login is played by SignedInAs, which fills the account and raises LoggedInEvent; gem counts are
 * then set directly, and OpenNickname leads to the editor under test.
 */
using Glimmerpop.Economy;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Shell;
using Glimmerpop.Tests.Shell;

namespace Glimmerpop.Tests.Online;

/// <summary>
/// Where the login is reached (the home screen's account corner, the settings' nickname), the
/// login popup's buttons, the nickname editor and the sign-out, on a shell without a provider.
/// </summary>
public sealed class LoginPopupAndAccountTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the shell exists when the constructor
    /// replaces the static services. xUnit makes a new instance for each test case, so each theory
    /// row gets its own shell.
    /// </summary>
    readonly ShellFixture _shell = new();
    readonly LoggingUrlOpener _browser = new();

    /// <summary>
    /// The browser and the identity configuration are replaced before the home screen is shown, so
    /// a login started from it uses these. Each provider gets the dead issuer because the tests
    /// press both provider buttons.
    /// </summary>
    public LoginPopupAndAccountTests()
    {
        Localization.Reset();
        UrlOpener.Current = _browser;
        var config = IdentityConfig.parse("{}", _ => null);
        foreach (var provider in config.providers.Values) provider.issuer = "http://127.0.0.1:9"; // nobody there
        IdentityServices.Current.config = config;
        _shell.Show(ShellScenes.HOME);
        engine.Advance(0.2f);
    }

    /// <summary>
    /// The language is static state and the tests compare English texts, so it is reset on the way
    /// out as well as on the way in.
    /// </summary>
    public void Dispose()
    {
        Localization.Reset();
        _shell.Dispose();
    }

    Engine engine => _shell.engine;
    /// <summary>
    /// Looked up again at each use; Single throws unless exactly one account corner is shown.
    /// </summary>
    HomeAccount account => _shell.Shown<HomeAccount>().Single();

    /// <summary>The device as a signup leaves it, without a backend: an account id and the provider's identity.</summary>
    static void SignedInAs(string name)
    {
        // Comes first because the next line relies on main being set.
        GlimmerpopUser.initMainUser();
        var user = GlimmerpopUser.main!;
        (user.id, user.displayName, user.providerId, user.providerUid, user.email) = ("u1", name, "GG", "123456789012345678901", "ada@example.test");
        // The account is complete and saved before the event goes out, since listeners read it at
        // once: the home corner shows the new name without another frame.
        GlimmerpopUser.saveMainUser();
        EventManager.TriggerEvent(new LoggedInEvent());
    }

    /// <summary>
    /// Only a signed-in player gets the nickname group from this. For an anonymous one,
    /// selectNickname leaves currentGroup null and a dialog opens instead, so tests that need the
    /// editor call SignedInAs first.
    /// </summary>
    PopupSettings OpenNickname()
    {
        var popup = (PopupSettings)_shell.overlay.openPopupSettings();
        engine.Advance(0.5f);
        popup.selectNickname();
        engine.StepFrame();
        return popup;
    }

    /// <summary>
    /// Fails on two dialogs as well as on none, so each use also checks that questions do not stack
    /// up.
    /// </summary>
    BasicDialog Dialog() => Assert.Single(_shell.Shown<BasicDialog>());

    [Theory]
    [InlineData("no", false)]
    [InlineData("yes", true)]
    [InlineData("close", false)]
    [InlineData("back", false)]
    public void The_replace_question_answers_once_whichever_way_it_is_left(string how, bool expected)
    {
        // A list rather than a single bool, so that a missing answer and a second one both fail
        // the comparison at the end.
        var answers = new List<bool>();
        new OverlayAccountDialogs().askReplaceDeviceData(answers.Add);
        engine.Advance(0.5f);
        var dialog = Dialog();
        switch (how)
        {
            case "no": dialog.onLeftClick(); break;
            case "yes": dialog.onRightClick(); break;
            case "close": _shell.ClickOn(dialog.buttonClose); break;
            case "back": dialog.Close(); break;
        }
        // Long enough for the dialog to close, and for a late second answer to show up in the
        // list.
        engine.Advance(1f);

        Assert.Empty(_shell.Shown<BasicDialog>());
        Assert.Equal([expected], answers);
    }

    /// <summary>
    /// Clicks the real button, then waits until the dialog is gone and whatever the answer opened
    /// is on screen. It needs exactly one dialog to be open.
    /// </summary>
    void Answer(bool yes)
    {
        engine.Advance(0.5f); // scaled in
        var dialog = Dialog();
        _shell.ClickOn((yes ? dialog.buttonRight : dialog.buttonLeft).gameObject);
        engine.Advance(0.6f);
    }

    [Fact]
    public void The_home_screen_offers_to_sign_in_and_shows_the_players_name_once_signed_in()
    {
        Assert.True(account.buttonLogin.gameObject.activeSelf);
        Assert.False(account.badge.gameObject.activeSelf);

        _shell.ClickOn(account.buttonLogin.gameObject);
        engine.Advance(0.5f);
        var popup = Assert.Single(_shell.Shown<PopupLogin>());
        popup.Close();
        engine.Advance(0.6f);

        SignedInAs("Ada");
        Assert.False(account.buttonLogin.gameObject.activeSelf);
        Assert.True(account.badge.gameObject.activeSelf);
        Assert.Equal("Ada", account.badgeName.text);
    }

    /// <summary>
    /// The short name keeps size 48 and stands still; the one of 19 characters drops to 40 and
    /// scrolls.
    /// </summary>
    [Theory]
    [InlineData("Ada", 48, false)]
    [InlineData("Bartholomew Quincey", 40, true)]
    public void The_name_in_the_corner_stays_on_one_line_smaller_and_gliding_when_it_is_long(string name, float fontSize, bool glides)
    {
        SignedInAs(name);
        engine.Advance(0.2f);

        Assert.Equal((name, fontSize, glides), (account.badgeName.text, account.badgeName.fontSize, account.badgeAlign.isScrolling));
        // A maxWidth of 0 passes without measuring; otherwise the line as drawn, at its final
        // size, has to fit the width.
        Assert.True(account.badgeName.maxWidth == 0 || TextMetrics.LineWidth(account.badgeName) <= account.badgeName.maxWidth,
            "the name wraps onto a second line");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_provider_button_closes_the_popup_and_starts_that_providers_sign_in(bool google)
    {
        var popup = (PopupLogin)_shell.overlay.openPopupLogin();
        engine.Advance(0.5f);

        // No time passes after the click, so the popup is caught while still closing and the
        // sign-in while still pending.
        _shell.ClickOn((google ? popup.buttonGoogle : popup.buttonFacebook).gameObject);

        Assert.True(popup.isClosing);
        Assert.True(IdentityServices.Current.isSigningIn);
        Assert.Equal(google, LoginHelper.isLoginGoogle);
        Assert.True(_shell.overlay.indicator.gameObject.activeSelf);
        // Ends the sign-in that the click started before the shell is disposed.
        IdentityServices.Current.cancelSignIn();
    }

    [Fact]
    public void The_close_button_and_the_back_key_only_close_the_login_popup()
    {
        var popup = (PopupLogin)_shell.overlay.openPopupLogin();
        engine.Advance(0.5f);
        _shell.PressBack();
        engine.Advance(0.6f);
        Assert.Empty(_shell.Shown<PopupLogin>());
        Assert.False(IdentityServices.Current.isSigningIn);

        // Opened a second time because the back key has already closed the first popup; neither
        // way out may start a sign-in.
        popup = (PopupLogin)_shell.overlay.openPopupLogin();
        engine.Advance(0.5f);
        _shell.ClickOn(popup.buttonClose.gameObject);
        engine.Advance(0.6f);
        Assert.Empty(_shell.Shown<PopupLogin>());
        Assert.False(IdentityServices.Current.isSigningIn);
    }

    [Fact]
    public void The_nickname_asks_an_anonymous_player_to_sign_in_and_yes_opens_the_login_popup()
    {
        var settings = OpenNickname();
        Assert.Null(settings.currentGroup);
        var dialog = Dialog();
        Assert.Equal(("Sign in", "Sign in to choose your nickname."), (dialog.textHeadline.text, dialog.textContent.text));

        Answer(yes: true);
        Assert.Empty(_shell.Shown<BasicDialog>());
        Assert.Single(_shell.Shown<PopupLogin>());
    }

    [Fact]
    public void A_login_that_ends_while_the_settings_are_open_shows_the_nickname_group()
    {
        var settings = OpenNickname();
        Answer(yes: false);
        Assert.Empty(_shell.Shown<BasicDialog>());

        // The settings are still open, and selectNickname is not called again: the login event
        // alone has to bring up the group.
        SignedInAs("Ada");
        engine.StepFrame();

        Assert.Same(settings.groupNickname, settings.currentGroup);
        Assert.Equal("Nickname", settings.textHeadline.textDisplay!.text);
        var editor = settings.groupNickname.GetComponent<PSNickname>()!;
        Assert.Equal("Ada", editor.inputField.text);
        Assert.Equal("Signed in as Ada", editor.textSignedInAs.textDisplay!.text);
    }

    [Fact]
    public void The_name_in_the_field_is_in_the_cards_ink_and_only_the_placeholder_is_lighter()
    {
        SignedInAs("Ada");
        var editor = OpenNickname().groupNickname.GetComponent<PSNickname>()!;
        var label = editor.inputField.label!;
        Assert.Equal(("Ada", PopupLook.Ink), (label.text, label.color));

        // One label draws both the name and the placeholder, so its colour has to change when the
        // text is emptied and change back when there is text again.
        editor.inputField.text = "";
        Assert.Equal(editor.inputField.placeholderColor, label.color);
        editor.inputField.text = "Bo";
        Assert.Equal(PopupLook.Ink, label.color);
    }

    /// <summary>
    /// The name is judged after its outer spaces are dropped: "  Ada " is still the current name,
    /// and " B  " is a single character.
    /// </summary>
    [Theory]
    [InlineData("Ada", false)]
    [InlineData("  Ada ", false)]
    [InlineData("A", false)]
    [InlineData(" B  ", false)]
    [InlineData("Bo", true)]
    [InlineData("Ada  Lovelace", true)]
    public void Save_can_be_pressed_only_for_a_new_name_of_two_characters_or_more(string text, bool savable)
    {
        SignedInAs("Ada");
        var editor = OpenNickname().groupNickname.GetComponent<PSNickname>()!;
        // The field starts with the current name, so there is nothing to save yet.
        Assert.False(editor.buttonSaveClick.interactable);

        editor.inputField.text = text;

        Assert.Equal(savable, editor.buttonSaveClick.interactable);
        Assert.Equal(savable, editor.buttonSave.isState1());
    }

    /// <summary>
    /// The second name holds an invisible zero-width space: it looks like "Ada" but has four
    /// characters, one of them not allowed.
    /// </summary>
    [Theory]
    [InlineData(" A ", "At least 2 characters, please.")]
    [InlineData("Ad\u200Ba", "Letters, digits, spaces and . _ - ' only, please.")]
    [InlineData("<b>Ada</b>", "Letters, digits, spaces and . _ - ' only, please.")]
    public void A_name_that_breaks_a_rule_says_why_under_the_field_and_spends_nothing(string text, string problem)
    {
        SignedInAs("Ada");
        // More than the 20 gems a name costs, so a lack of gems cannot be what stops the save.
        GemHelper.setGemsToLocal(50);
        var editor = OpenNickname().groupNickname.GetComponent<PSNickname>()!;
        editor.inputField.text = text;

        // The handler is called directly, past the button's disabled state, so the rules have to
        // hold in the handler too.
        editor.onClickSave();
        engine.Advance(0.5f);

        Assert.Equal(problem, editor.textProblem.text);
        Assert.Empty(_shell.Shown<BasicDialog>());
        Assert.Equal(50, GemHelper.getCurrentGems());
        Assert.Equal("Ada", GlimmerpopUser.main!.displayName);
    }

    [Fact]
    public void With_19_gems_saving_opens_the_gem_shop_and_changes_nothing()
    {
        SignedInAs("Ada");
        // One gem short of the price; "Alan" is a valid new name, so only the gems stand in the
        // way.
        GemHelper.setGemsToLocal(19);
        var editor = OpenNickname().groupNickname.GetComponent<PSNickname>()!;
        editor.inputField.text = "Alan";

        editor.onClickSave();
        engine.Advance(0.5f);

        Assert.Single(_shell.Shown<PopupMoreGems>());
        Assert.Equal((19, "Ada"), (GemHelper.getCurrentGems(), GlimmerpopUser.main!.displayName));
    }

    [Fact]
    public void With_20_gems_a_confirmed_name_costs_them_all_is_stored_journalled_and_shown_at_home()
    {
        SignedInAs("Ada");
        GemHelper.setGemsToLocal(20);
        var editor = OpenNickname().groupNickname.GetComponent<PSNickname>()!;
        // The outer spaces go and the inner run of three shrinks to one, giving "Ada the Great",
        // which the question already shows before anything is paid.
        editor.inputField.text = "  Ada   the Great ";

        editor.onClickSave();
        engine.Advance(0.5f);
        Assert.Equal("Change your nickname to Ada the Great?", Dialog().textContent.text);
        Answer(yes: true);

        // Exactly the price is enough: 20 - 20 = 0. The new name must then agree in the store, the
        // journal, the user in memory and the home corner.
        Assert.Equal(0, GemHelper.getCurrentGems());
        Assert.Equal("Ada the Great", Settings.Store.GetString(StoreKeys.UserDisplayName, ""));
        Assert.Equal("Ada the Great", GlimmerpopUser.main!.displayName);
        Assert.Equal("Ada the Great", Settings.Store.GetString(StoreKeys.Journal.DisplayName, ""));
        // The saved name is now the current one, so Save is off again.
        Assert.False(editor.buttonSaveClick.interactable);
        Assert.Equal("Ada the Great", account.badgeName.text);
    }

    [Fact]
    public void Declining_the_new_name_keeps_the_gems_and_the_old_name()
    {
        SignedInAs("Ada");
        // Enough to pay, so the question does open; gems are taken only after a yes.
        GemHelper.setGemsToLocal(30);
        var editor = OpenNickname().groupNickname.GetComponent<PSNickname>()!;
        editor.inputField.text = "Bob";
        editor.onClickSave();
        engine.Advance(0.5f);
        Answer(yes: false);
        Assert.Equal((30, "Ada"), (GemHelper.getCurrentGems(), GlimmerpopUser.main!.displayName));
    }

    [Fact]
    public void Signing_out_asks_first_then_forgets_the_account_and_keeps_the_devices_progress()
    {
        SignedInAs("Ada");
        // Set by hand so that the check of isFacebookConnected below has something to see cleared.
        Settings.Store.SetInt(StoreKeys.FacebookConnected, 1);
        GemHelper.setGemsToLocal(77);
        GameProgress.setHighestCloudNormalToLocal(9);
        var settings = OpenNickname();
        var editor = settings.groupNickname.GetComponent<PSNickname>()!;

        _shell.ClickOn(editor.buttonSignOut.gameObject);
        engine.Advance(0.5f);
        Assert.Equal("Sign out", Dialog().textHeadline.text);
        // A no must leave the player signed in; the same button is then pressed again for the yes.
        Answer(yes: false);
        Assert.True(GlimmerpopUser.isSignedIn());

        _shell.ClickOn(editor.buttonSignOut.gameObject);
        engine.Advance(0.5f);
        Answer(yes: true);

        Assert.False(GlimmerpopUser.isSignedIn());
        var user = GlimmerpopUser.main!;
        // Signing out leaves a user object with the anonymous id and name and the other fields
        // empty, not null.
        Assert.Equal(("Anonymous", "ME", "", "", "", ""), (user.id, user.displayName, user.email, user.providerId, user.providerUid, user.facebookId));
        Assert.Equal("Anonymous", Settings.Store.GetString(StoreKeys.UserId, ""));
        Assert.False(GlimmerpopUser.isFacebookConnected());
        // Gems and the highest level belong to the device, so both keep the values set above.
        Assert.Equal((77, 9), (GemHelper.getCurrentGems(), GameProgress.getHighestCloudNormal()));
        // The settings stay open but leave the nickname group, which is only for signed-in
        // players.
        Assert.Null(settings.currentGroup);
        Assert.True(account.buttonLogin.gameObject.activeSelf);
    }
}
