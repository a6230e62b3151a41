/*
 * Checks the life of a popup: scaling in over its backdrop, blocking the screen behind, running
 * its buttons' actions, and scaling out before it is destroyed. Tests open popups through the
 * shared overlay, move time on with the engine and then read transforms, colours and callback
 * counts. The waits are part of the checks: about 0.5 s completes an opening, and a closed popup
 * is gone by 0.6 s. The last tests cover the container, the opener and the two-state switch on
 * objects they build themselves.
 */
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;
using Glimmerpop.Shell;

namespace Glimmerpop.Tests.Shell;

public sealed class PopupTests : IDisposable
{
    readonly ShellFixture _shell = new();

    public PopupTests() => _shell.Show(ShellScenes.CHALLENGE);

    public void Dispose() => _shell.Dispose();

    Engine engine => _shell.engine;
    CanvasGlobal overlay => _shell.overlay;

    /// <summary>
    /// Returns the dialog just opened and hands out its listener, so a test can set actions after
    /// the opening. Single makes it fail if another BasicDialog is already showing.
    /// </summary>
    BasicDialog OpenOneButton(out PopupActionListener listener)
    {
        listener = overlay.showDialogOneButton("Title", "Text", "OK");
        return _shell.Shown<BasicDialog>().Single();
    }

    [Fact]
    public void A_popup_scales_in_with_an_overshoot_over_a_backdrop_fading_in_right_under_it()
    {
        var dialog = OpenOneButton(out _);
        var backdrop = dialog.m_background!;
        var fill = backdrop.GetComponent<ShapeRenderer>()!;
        Assert.Equal(0f, dialog.transform.localScale.X);
        // One sibling index lower puts the backdrop directly beneath its dialog, with nothing
        // between them.
        Assert.Equal(dialog.transform.GetSiblingIndex() - 1, backdrop.transform.GetSiblingIndex());

        float largest = 0;
        // Time goes on frame by frame because the overshoot exists only in the middle of the
        // animation; a single long advance would show just the final scale of 1.
        for (int i = 0; i < 30; i++)
        {
            engine.StepFrame();
            largest = MathF.Max(largest, dialog.transform.localScale.X);
        }

        Assert.True(largest > 1.02f, $"no overshoot: {largest}");
        Assert.Equal(1f, dialog.transform.localScale.X, 3);
        Assert.Equal(dialog.backgroundColor.a, fill.color.a, 3);
    }

    [Fact]
    public void Closing_scales_out_fades_the_backdrop_and_destroys_both_half_a_second_later()
    {
        var dialog = OpenOneButton(out var listener);
        int dismissed = 0;
        listener.setOnDismissed(() => dismissed++);
        engine.Advance(0.5f);
        var backdrop = dialog.m_background!;

        dialog.Close();
        dialog.Close(); // a second close changes nothing
        // At 0.3 s the scale and the backdrop's alpha have reached zero but the objects still
        // exist. The further 0.25 s makes 0.55 s in all, past the half second at which both are
        // destroyed. The dismissed count stays at one in spite of the second Close.
        engine.Advance(0.3f);
        Assert.Equal(0f, dialog.transform.localScale.X, 3);
        Assert.Equal(0f, backdrop.GetComponent<ShapeRenderer>()!.color.a, 3);
        Assert.False(dialog.gameObject.IsDestroyed);

        engine.Advance(0.25f);
        Assert.True(dialog.gameObject.IsDestroyed);
        Assert.True(backdrop.IsDestroyed);
        Assert.Equal(1, dismissed);
    }

    [Fact]
    public void Closing_a_popup_not_in_its_open_state_skips_the_animation_but_still_destroys_it()
    {
        var dialog = OpenOneButton(out _);
        engine.Advance(0.5f);
        // Puts the animator in its close state and then disables it, so it no longer drives the
        // scale. The scale is set to 1 by hand; if Close still shrank the dialog, it would not
        // read 1 after 0.3 s. Destruction has to come all the same, since it does not hang on the
        // animation.
        dialog.animator!.Play(Popup.CloseState);
        dialog.animator.enabled = false;
        dialog.transform.localScale = new System.Numerics.Vector2(1, 1);

        dialog.Close();
        engine.Advance(0.3f);
        Assert.Equal(1f, dialog.transform.localScale.X);
        engine.Advance(0.25f);
        Assert.True(dialog.gameObject.IsDestroyed);
    }

    [Fact]
    public void A_one_button_dialog_has_no_close_button_and_its_button_runs_the_first_action_set_after_opening()
    {
        var dialog = OpenOneButton(out var listener);
        Assert.False(dialog.buttonClose.activeSelf);
        Assert.False(dialog.buttonRight.gameObject.activeSelf);
        Assert.Equal(("Title", "Text", "OK"), (dialog.textHeadline.text, dialog.textContent.text, dialog.textButtonLeft.text));

        var ran = new List<string>();
        engine.Advance(0.5f);
        // The actions are set half a second after opening, so the dialog must look them up when
        // clicked and not when it is built. "one" runs with the click itself, while "gone" follows
        // only once the dialog has finished closing.
        listener.setOnButton1Click(() => ran.Add("one")).setOnButton2Click(() => ran.Add("two")).setOnDismissed(() => ran.Add("gone"));

        _shell.ClickOn(dialog.buttonLeft.gameObject);
        Assert.Equal(new[] { "one" }, ran);
        Assert.True(dialog.isClosing);
        engine.Advance(0.6f);
        Assert.Equal(new[] { "one", "gone" }, ran);
    }

    [Fact]
    public void A_two_button_dialog_runs_each_buttons_action_and_its_close_button_none()
    {
        var ran = new List<string>();
        // The three cases share one list, so it is cleared on each pass. Every pass also waits 0.6
        // s after the click, so that "gone" has been added before the comparison and the old
        // dialog has left before the next opens.
        foreach (var (press, expected) in new (Func<BasicDialog, GameObject>, string[])[]
        {
            (d => d.buttonLeft.gameObject, ["left", "gone"]),
            (d => d.buttonRight.gameObject, ["right", "gone"]),
            (d => d.buttonClose, ["gone"]),
        })
        {
            ran.Clear();
            overlay.showDialogTwoButtons("Title", "Text", "No", "Yes")
                .setOnButton1Click(() => ran.Add("left")).setOnButton2Click(() => ran.Add("right")).setOnDismissed(() => ran.Add("gone"));
            var dialog = _shell.Shown<BasicDialog>().Single(d => !d.isClosing);
            Assert.True(dialog.buttonClose.activeSelf);
            engine.Advance(0.5f);

            _shell.ClickOn(press(dialog));
            engine.Advance(0.6f);

            Assert.Equal(expected, ran);
        }
    }

    [Fact]
    public void The_backdrop_keeps_presses_from_the_screen_behind_until_the_popup_closes()
    {
        var scene = _shell.Shown<PlaceholderScreen>().Single();
        var corner = PopupLook.Child("Corner", scene.transform, new System.Numerics.Vector2(800, 500));
        // The corner gets a collider of its own to be hit by, and a button that counts presses.
        // The same click is sent twice, and only the popup's presence differs: the count stays 0
        // under the backdrop and becomes 1 once the popup has gone.
        corner.AddComponent<BoxCollider>().size = new System.Numerics.Vector2(100, 100);
        int presses = 0;
        corner.AddComponent<Button>().onClick.Add(() => presses++);
        var popup = overlay.openPopupSettings();
        engine.Advance(0.5f);

        _shell.ClickOn(corner);
        Assert.Equal(0, presses);

        popup.Close();
        engine.Advance(0.6f);
        _shell.ClickOn(corner);
        Assert.Equal(1, presses);
    }

    [Fact]
    public void A_popup_opened_over_a_paused_game_still_animates_and_closes()
    {
        // timeScale is static and would slow other tests, so the finally block sets it back to 1
        // even when an assertion fails. With it at 0, the popup can reach full scale and be
        // destroyed only if its timing ignores the scale.
        Time.timeScale = 0;
        try
        {
            var dialog = OpenOneButton(out _);
            engine.Advance(0.5f);
            Assert.Equal(1f, dialog.transform.localScale.X, 3);
            dialog.Close();
            engine.Advance(0.6f);
            Assert.True(dialog.gameObject.IsDestroyed);
        }
        finally
        {
            Time.timeScale = 1;
        }
    }

    [Fact]
    public void The_generic_error_dialog_uses_its_terms()
    {
        overlay.showDialogUnknownError();
        var dialog = _shell.Shown<BasicDialog>().Single();

        Assert.Equal(Localization.Get("oooh"), dialog.textHeadline.text);
        Assert.Equal(Localization.Get("msg_unknown_error"), dialog.textContent.text);
        Assert.Equal(Localization.Get("ok"), dialog.textButtonLeft.text);
    }

    /// <summary>
    /// The fraction does not count: 4.9 lives are four whole ones, so the offer opens just as it
    /// does at 4, while 5 keeps it shut.
    /// </summary>
    [Theory]
    [InlineData(4.9f, true)]
    [InlineData(4f, true)]
    [InlineData(5f, false)]
    public void More_lives_are_offered_only_below_five_whole_lives(float lives, bool opens)
    {
        Glimmerpop.Economy.LifeHelper.setLivesToLocal(lives);

        overlay.openPopupLives();

        Assert.Equal(opens, _shell.Shown<Popup>().Any());
    }

    [Fact]
    public void A_container_runs_its_close_callback_once_when_its_animation_ends_and_goes()
    {
        var go = new GameObject("Panel", overlay.transform);
        var container = go.AddComponent<PopupContainer>();
        // Adding the component is enough to put the container at the end of the back listeners. It
        // must leave the list again when it goes, or a back press would be sent to a destroyed
        // object.
        Assert.Same(container, BackPressHandler.listeners[^1]);
        int closed = 0;

        container.close(() => closed++);
        engine.Advance(0.5f);

        Assert.Equal(1, closed);
        Assert.True(go.IsDestroyed);
        Assert.DoesNotContain(container, BackPressHandler.listeners);
    }

    [Fact]
    public void An_opener_clones_its_template_at_scale_zero_with_a_backdrop()
    {
        var opener = new GameObject("Opener", overlay.transform).AddComponent<PopupOpener>();
        opener.popupTemplate = overlay.placeholderTemplate;

        // No time passes after this call, so the scale of 0 is the starting state of the opening.
        // The clone is the overlay's last child, which places it over the siblings already there.
        var popup = opener.OpenPopup()!;

        Assert.Same(overlay.transform, popup.transform.parent);
        Assert.Equal(0f, popup.transform.localScale.X);
        Assert.NotNull(popup.m_background);
        Assert.Equal(overlay.transform.childCount - 1, popup.transform.GetSiblingIndex());
    }

    [Fact]
    public void A_two_state_object_shows_one_of_its_visuals()
    {
        var go = new GameObject("Switch");
        var on = new GameObject("On", go.transform);
        var off = new GameObject("Off", go.transform);
        var toggle = go.AddComponent<TwoStateObject>();
        toggle.obj1 = on;
        toggle.obj2 = off;

        // Each call must set both visuals, not just show one: the tuples read on, off and isState1
        // together, and the second call has to undo the first completely.
        toggle.setState2();
        Assert.Equal((false, true, false), (on.activeSelf, off.activeSelf, toggle.isState1()));
        toggle.setState1();
        Assert.Equal((true, false, true), (on.activeSelf, off.activeSelf, toggle.isState1()));
    }
}
