/*
 * Checks how pointer input becomes clicks, drags, hover and pressed looks on canvas objects. The
 * tests place buttons or bare colliders in a UIScene, move its pointer in canvas units and then
 * read listener counts, transforms or the static UIEvents.IsPointerOverUI. Nearly every pointer
 * helper also steps a frame, so the order of the calls is the order in which the engine sees the
 * input. Scale changes need several more frames before they can be compared.
 */
using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;

namespace Glimmerpop.Tests.Platform.UI;

public class UIEventsTests
{
    readonly UIScene _scene = new();

    /// <summary>
    /// Half of this is 100 by 50, so a button at the origin takes points with x from -100 to 100
    /// and y from -50 to 50.
    /// </summary>
    static readonly Vector2 Size = new(200, 100);

    int CountClicks(Button b)
    {
        int clicks = 0;
        b.onClick.Add(() => clicks++);
        return clicks;
    }

    /// <summary>
    /// The other button covers y from 250 to 350, so the last row lets go right on top of it.
    /// Neither button may fire then: the one pressed lost the release, and the other was never
    /// pressed.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]        // released where pressed
    [InlineData(90, 40, 1)]      // released near the edge, still over the button
    [InlineData(300, 0, 0)]      // released off the button
    [InlineData(0, 300, 0)]      // released over the other button
    public void A_click_needs_the_release_over_the_button_that_was_pressed(float releaseX, float releaseY, int expected)
    {
        var ok = _scene.Button("Ok", Vector2.Zero, Size);
        var other = _scene.Button("Other", new Vector2(0, 300), Size);
        int okClicks = 0, otherClicks = 0;
        ok.onClick.Add(() => okClicks++);
        other.onClick.Add(() => otherClicks++);

        _scene.Press(Vector2.Zero);
        _scene.Release(new Vector2(releaseX, releaseY));

        Assert.Equal(expected, okClicks);
        Assert.Equal(0, otherClicks);
    }

    /// <summary>
    /// Both pointer states are set before a frame runs, which the scene's Press and Release cannot
    /// do as they step one each. At the frame the pointer is already up, so the input has to
    /// remember the press in between, or a quick tap would be lost.
    /// </summary>
    [Fact]
    public void A_press_and_release_within_one_frame_is_still_a_click()
    {
        var ok = _scene.Button("Ok", Vector2.Zero, Size);
        int clicks = 0;
        ok.onClick.Add(() => clicks++);
        var screen = _scene.Canvas.CanvasToScreen(Vector2.Zero);
        _scene.Engine.Input.SetPointer(screen, true);
        _scene.Engine.Input.SetPointer(screen, false);
        _scene.Frames(1);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Two of these act on the parent object, one on the button itself, and the mask clips whatever
    /// lies beneath its object.
    /// </summary>
    public enum Blocker { GroupLetsPressesThrough, NotInteractable, Hidden, ClippedByMask }

    [Theory]
    [InlineData(Blocker.GroupLetsPressesThrough)]
    [InlineData(Blocker.NotInteractable)]
    [InlineData(Blocker.Hidden)]
    [InlineData(Blocker.ClippedByMask)]
    public void No_click_reaches_a_button_that_cannot_take_it(Blocker blocker)
    {
        // The button hangs under this holder, so a group, a mask or a deactivation on the holder
        // has to reach down to its child.
        var holder = new GameObject("Popup", _scene.Root);
        var ok = _scene.Button("Ok", Vector2.Zero, Size, holder.transform);
        int clicks = 0;
        ok.onClick.Add(() => clicks++);
        switch (blocker)
        {
            case Blocker.GroupLetsPressesThrough: holder.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case Blocker.NotInteractable: ok.interactable = false; break;
            case Blocker.Hidden: holder.SetActive(false); break;
            case Blocker.ClippedByMask:
                var mask = holder.AddComponent<RectMask>();
                // A mask 100 wide and moved 500 to the right does not reach the origin, where the
                // button is clicked.
                mask.size = new Vector2(100, 100);
                mask.offset = new Vector2(500, 0);
                break;
        }

        _scene.Click(Vector2.Zero);
        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// No frame is stepped between setting the flag and reading the colour, so the setter itself
    /// must apply the tint. The colour at rest has to return exactly, not merely come close.
    /// </summary>
    [Fact]
    public void A_button_that_is_not_interactable_is_dimmed_and_its_colour_comes_back_when_it_is_again()
    {
        var ok = _scene.Button("Ok", Vector2.Zero, Size);
        var shape = ok.GetComponent<ShapeRenderer>()!;
        var rest = shape.color;
        ok.interactable = false;
        Assert.True(shape.color.r < rest.r && shape.color.a < rest.a);
        ok.interactable = true;
        Assert.Equal(rest, shape.color);
    }

    [Fact]
    public void Of_overlapping_buttons_the_one_drawn_last_takes_the_click_and_a_higher_canvas_beats_both()
    {
        var under = _scene.Button("Under", Vector2.Zero, Size);
        var over = _scene.Button("Over", new Vector2(50, 0), Size);
        var log = new List<string>();
        under.onClick.Add(() => log.Add("under"));
        over.onClick.Add(() => log.Add("over"));

        // The first button spans x from -100 to 100 and the second from -50 to 150, so 20 lies on
        // both and only the drawing order decides.
        _scene.Click(new Vector2(20, 0));
        Assert.Equal(new[] { "over" }, log);

        var popupCanvas = new GameObject("Popups").AddComponent<Canvas>();
        popupCanvas.sortingOrder = 10;
        var backdrop = new GameObject("Backdrop", popupCanvas.transform);
        // The backdrop has a collider but no button or other handler. That is enough to stop a
        // press from reaching the canvas below.
        backdrop.AddComponent<BoxCollider>().size = new Vector2(1920, 1280);
        _scene.Click(new Vector2(20, 0));
        Assert.Equal(new[] { "over" }, log); // the popup's backdrop swallowed it
        Assert.True(UIEvents.IsPointerOverUI);
    }

    /// <summary>
    /// The same empty point at x = 600 gives different answers: false when merely hovered, true
    /// while a press begun on the button is held, and false again once it is released.
    /// </summary>
    [Fact]
    public void The_pointer_is_over_the_UI_only_above_a_canvas_collider_or_while_a_press_begun_there_is_held()
    {
        _scene.Button("Ok", Vector2.Zero, Size);
        _scene.Hover(new Vector2(600, 0));
        Assert.False(UIEvents.IsPointerOverUI);
        _scene.Hover(Vector2.Zero);
        Assert.True(UIEvents.IsPointerOverUI);

        _scene.Press(Vector2.Zero);
        _scene.MoveTo(new Vector2(600, 0));
        Assert.True(UIEvents.IsPointerOverUI); // the board must not take this release
        _scene.Release(new Vector2(600, 0));
        Assert.False(UIEvents.IsPointerOverUI);
    }

    /// <summary>
    /// With a time scale of 0, scaled time stands still, so the button's animation has to run on
    /// unscaled time. The exact comparisons also need it to land on its target within ten frames
    /// instead of only drawing near.
    /// </summary>
    [Fact]
    public void A_held_button_shrinks_and_springs_back_after_the_release_also_when_time_is_stopped()
    {
        var ok = _scene.Button("Ok", Vector2.Zero, Size);
        _scene.Engine.Clock.TimeScale = 0; // a paused game's menu
        _scene.Press(Vector2.Zero);
        _scene.Frames(10);
        Assert.Equal(new Vector2(0.92f, 0.92f), ok.transform.localScale);
        _scene.Release(Vector2.Zero);
        _scene.Frames(10);
        // Still under the pointer, it leans out a little; once the pointer leaves it is at rest.
        Assert.Equal(new Vector2(ok.hoverScale), ok.transform.localScale);
        _scene.Hover(new Vector2(900, 900));
        _scene.Frames(10);
        Assert.Equal(Vector2.One, ok.transform.localScale);
    }

    /// <summary>
    /// The second hover checks two things at once: the button that was left returns to its normal
    /// size, and the one that is not interactable stays at its own.
    /// </summary>
    [Fact]
    public void A_button_under_the_pointer_leans_out_and_a_dimmed_one_does_not()
    {
        var ok = _scene.Button("Ok", Vector2.Zero, Size);
        var off = _scene.Button("Off", new Vector2(400, 0), Size);
        off.interactable = false;
        _scene.Hover(Vector2.Zero);
        _scene.Frames(10);
        Assert.Equal(new Vector2(ok.hoverScale), ok.transform.localScale);
        _scene.Hover(new Vector2(400, 0));
        _scene.Frames(10);
        Assert.Equal(Vector2.One, ok.transform.localScale);
        Assert.Equal(Vector2.One, off.transform.localScale);
    }

    [Fact]
    public void A_failing_click_listener_is_logged_and_the_others_still_run()
    {
        var ok = _scene.Button("Ok", Vector2.Zero, Size);
        bool second = false;
        // The throwing listener is added first, so the second one runs only if the exception is
        // caught for each listener separately.
        ok.onClick.Add(() => throw new InvalidOperationException("broken listener"));
        ok.onClick.Add(() => second = true);
        _scene.Click(Vector2.Zero);
        Assert.True(second);
    }

    /// <summary>
    /// Writes down the name of every callback as it arrives, so a test can compare the whole
    /// sequence, order included.
    /// </summary>
    sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        public void OnDrag(PointerEventData e) => Log.Add("drag");
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
    }

    /// <summary>
    /// In the second row the pointer moves to 30 and then to 60, which gives the two drag entries.
    /// The up comes before begin because the press is withdrawn as soon as the drag takes over.
    /// That is also how a pressed button loses its pressed look, and why no click follows at the
    /// release.
    /// </summary>
    [Theory]
    [InlineData(5f, "down up click")]                       // under the threshold: a click
    [InlineData(60f, "down up begin drag drag end")]        // a drag: let go at once, no click
    public void A_press_that_moves_past_the_threshold_becomes_a_drag_instead_of_a_click(float distance, string expected)
    {
        var target = new GameObject("Target", _scene.Root);
        target.AddComponent<BoxCollider>().size = new Vector2(400, 400);
        var recorder = target.AddComponent<Recorder>();
        // The target carries a plain recorder and no widget, so the test asks for the engine's
        // UIEvents itself before the pointer moves.
        UIEvents.For(_scene.Engine);

        _scene.Drag(Vector2.Zero, new Vector2(distance, 0), steps: 2);
        Assert.Equal(expected, string.Join(" ", recorder.Log));
    }
}
