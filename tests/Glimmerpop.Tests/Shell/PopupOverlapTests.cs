/*
 * Checks that what a popup adds to the screen stays on its own card. Each test starts on the home
 * at 1280 x 800, opens a popup through the shell's overlay and advances the engine until the
 * opening is over before it measures or clicks. The geometry test turns transforms and sizes into
 * canvas boxes with Box, then compares them with Overlap and Inside. The question test follows one
 * popup's alpha while a dialog stands over it and after the dialog is answered.
 */
using System.Numerics;
using Glimmerpop.Economy;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Tests.Shell;

/// <summary>
/// What a popup adds stays on its own card: the gem counter a popup shows stands in a place its
/// card keeps for it, not over the corners of the screen beneath (the home's music and sound
/// buttons, the board's target panel); and a question asked over a popup stands alone.
/// </summary>
public sealed class PopupOverlapTests : IDisposable
{
    readonly ShellFixture _shell = new();

    public PopupOverlapTests()
    {
        _shell.engine.ScreenWidth = 1280;
        _shell.engine.ScreenHeight = 800;
        _shell.Show(ShellScenes.HOME);
        _shell.engine.Advance(0.2f);
    }

    public void Dispose() => _shell.Dispose();

    /// <summary>
    /// Builds the box from the frame's translation and half the size scaled by its A and D: a 150 x
    /// 150 size at scale 0.8 reaches 60 to each side of the centre. The absolute values keep min
    /// below max when a frame is mirrored. Rotation is not accounted for, so the result only fits
    /// unrotated parts.
    /// </summary>
    static (Vector2 min, Vector2 max) Box(Canvas canvas, Transform t, Vector2 size)
    {
        var frame = canvas.FrameOf(t);
        var centre = frame.Translation;
        var half = size / 2 * new Vector2(MathF.Abs(frame.A), MathF.Abs(frame.D));
        return (centre - half, centre + half);
    }

    /// <summary>
    /// The comparisons are strict, so boxes that merely share an edge do not overlap.
    /// </summary>
    static bool Overlap((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b) =>
        a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;

    /// <summary>
    /// The comparisons include equality, so a box flush with the card's edge still counts as
    /// inside.
    /// </summary>
    static bool Inside((Vector2 min, Vector2 max) inner, (Vector2 min, Vector2 max) outer) =>
        inner.min.X >= outer.min.X && inner.min.Y >= outer.min.Y && inner.max.X <= outer.max.X && inner.max.Y <= outer.max.Y;

    public static TheoryData<string> PopupsWithGems => new() { "settings", "gems" };

    [Theory]
    [MemberData(nameof(PopupsWithGems))]
    public void The_gem_counter_stands_on_the_popups_card_clear_of_the_home_corners(string which)
    {
        var overlay = _shell.overlay;
        Popup popup = which == "settings" ? overlay.openPopupSettings() : OpenGemShop(overlay);
        var size = which == "settings" ? PopupSettings.PanelSize : PopupMoreGems.PanelSize;
        _shell.engine.Advance(0.6f);

        var canvas = overlay.GetComponent<Canvas>()!;
        Assert.True(overlay.topGems.gameObject.activeSelf);
        var counter = Box(canvas, overlay.topGems.transform, TopGems.Size);
        Assert.True(Inside(counter, Box(canvas, popup.transform, size)), $"the counter {counter} is off the card");

        var home = _shell.Shown<HomeScene>().Single();
        var homeCanvas = home.GetComponent<Canvas>()!;
        foreach (var button in new[] { home.buttonMusic!, home.buttonSound!, home.buttonSettings! })
            Assert.False(Overlap(counter, Box(homeCanvas, button.transform, new Vector2(150))), $"the counter covers {button.name}");

        // It stood half under the title's ribbon, its right end hidden.
        var band = popup.transform.Find("Ribbon/Band")!.gameObject.GetComponent<ShapeRenderer>()!;
        var ribbon = Box(canvas, band.transform, band.size);
        var icon = overlay.topGems.icon.gameObject.GetComponent<SpriteRenderer>()!;
        foreach (var (part, box) in new[] { ("counter", counter), ("gem", Box(canvas, icon.transform, icon.size)) })
        {
            Assert.False(Overlap(box, ribbon), $"the {part} {box} runs under the title's ribbon {ribbon}");
            Assert.True(Inside(box, Box(canvas, popup.transform, size)), $"the {part} {box} is off the card");
        }
    }

    static Popup OpenGemShop(CanvasGlobal overlay)
    {
        overlay.openPopupGems();
        // The popup is found among the overlay's children, and the last match is taken because
        // later siblings are the newer ones.
        return overlay.transform.children.Select(c => c.gameObject.GetComponent<PopupMoreGems>()).Last(p => p is not null)!;
    }

    [Fact]
    public void A_question_over_a_popup_fades_the_popup_out_until_it_is_answered()
    {
        var overlay = _shell.overlay;
        var settings = overlay.openPopupSettings();
        _shell.engine.Advance(0.6f);
        overlay.showDialogTwoButtons("Are you sure?", "Really?", "No", "Yes");
        _shell.engine.Advance(0.6f);

        // The group is looked up only now, with the question already open, and the same reference
        // is read again after the answer.
        var group = settings.GetComponent<CanvasGroup>();
        Assert.NotNull(group);
        Assert.Equal(0f, group!.alpha, 2);

        var question = _shell.Shown<BasicDialog>().Single();
        _shell.ClickOn(question.buttonLeft.gameObject);
        _shell.engine.Advance(0.6f);
        Assert.Empty(_shell.Shown<BasicDialog>());
        Assert.Equal(1f, group.alpha, 2);
        // The popup came back because it was hidden, not closed and reopened.
        Assert.False(settings.isClosing);
    }
}
