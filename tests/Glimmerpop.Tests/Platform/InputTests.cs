/*
 * Checks how pointer and back-button input reaches game code, and which collider Pick returns. A
 * test places colliders, sets the pointer in window pixels with y running down, and steps a frame
 * before reading the result. Colliders on a canvas are tried before those in the world, which are
 * found through the main camera. The helpers put everything at the centre, so that only the
 * drawing order decides.
 */
using System.Numerics;
using Glimmerpop.Platform;

namespace Glimmerpop.Tests.Platform;

public class InputTests
{
    readonly Engine _engine = new();
    static readonly Vector2 ScreenCentre = new(640, 400); // the engine's default 1280 x 800 window

    /// <summary>Notes, in its update, what game code would see of the pointer.</summary>
    sealed class PointerWatcher : Behaviour
    {
        public readonly List<string> Seen = new();
        protected override void Update()
        {
            var parts = new List<string>();
            // The three mouse checks are independent, so a single frame may report several: a
            // click within one frame gives "pressed+released" without "down".
            if (Input.GetMouseButtonDown(0)) parts.Add("pressed");
            if (Input.GetMouseButton(0)) parts.Add("down");
            if (Input.GetMouseButtonUp(0)) parts.Add("released");
            if (Input.backPressed) parts.Add("back");
            Seen.Add(string.Join("+", parts));
        }
    }

    [Fact]
    public void Presses_and_releases_last_exactly_one_frame()
    {
        var watcher = new GameObject("watcher").AddComponent<PointerWatcher>();
        var input = _engine.Input;

        input.SetPointer(ScreenCentre, true);
        _engine.StepFrame();
        _engine.StepFrame();
        input.SetPointer(ScreenCentre, false);
        _engine.StepFrame();
        _engine.StepFrame();
        // A click quicker than a frame still shows both.
        input.SetPointer(ScreenCentre, true);
        input.SetPointer(ScreenCentre, false);
        input.PressBack();
        _engine.StepFrame();
        _engine.StepFrame();

        Assert.Equal(new[] { "pressed+down", "down", "released", "", "pressed+released+back", "" }, watcher.Seen);
    }

    static Collider WorldBox(string name, int layer, int order, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.sortingLayer = layer;
        // Layer and order are set on the sprite, and picking ranks the collider by them.
        sprite.sortingOrder = order;
        return go.AddComponent<BoxCollider>();
    }

    static (Canvas canvas, Collider button) CanvasWithButton(string name, int sortingOrder)
    {
        var root = new GameObject(name);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var button = new GameObject($"{name}Button", root.transform);
        var box = button.AddComponent<BoxCollider>();
        box.size = new Vector2(200, 100);
        return (canvas, box);
    }

    /// <summary>
    /// Call it after the colliders are placed. With the camera at the origin, the centre pixel
    /// meets both the world boxes and the middle of a canvas.
    /// </summary>
    void PointAtCentre()
    {
        new GameObject("Main Camera").AddComponent<Camera>();
        _engine.Input.SetPointer(ScreenCentre, false);
        _engine.StepFrame();
    }

    [Theory]
    [InlineData(0, 5, 0, 1, "first")]   // higher order in the same layer
    [InlineData(0, 1, 0, 5, "second")]
    [InlineData(2, 0, 1, 9, "first")]   // the layer counts before the order
    [InlineData(0, 3, 0, 3, "second")]  // a tie goes to the later one in the tree
    public void The_world_collider_drawn_on_top_is_picked(int layer1, int order1, int layer2, int order2, string expected)
    {
        WorldBox("first", layer1, order1);
        WorldBox("second", layer2, order2);
        PointAtCentre();
        Assert.Equal(expected, _engine.Input.Pick()?.name);
    }

    [Fact]
    public void A_canvas_is_picked_before_the_world_and_the_top_canvas_first()
    {
        WorldBox("piece", 0, 100);
        CanvasWithButton("Hud", 0);
        var (popup, _) = CanvasWithButton("Popup", 1);
        PointAtCentre();
        Assert.Equal("PopupButton", _engine.Input.Pick()?.name);

        // Pick looks at the tree as it is now, so hiding the popup counts without another frame.
        popup.gameObject.SetActive(false);
        Assert.Equal("HudButton", _engine.Input.Pick()?.name);
    }

    [Fact]
    public void A_canvas_button_is_hit_where_its_anchor_puts_it_on_the_screen()
    {
        var (_, button) = CanvasWithButton("Hud", 0);
        button.transform.anchor = new Vector2(0, 1); // top-left corner of the window
        // Measured from the anchor: 100 right and 50 down in canvas units, times 0.625, is pixel
        // (62.5, 31.25).
        button.transform.localPosition = new Vector2(100, -50);
        new GameObject("Main Camera").AddComponent<Camera>();
        // The 1280 x 800 window shows the layout at 0.625 scale: 2048 x 1280 canvas units.
        _engine.Input.SetPointer(new Vector2(62.5f, 31.25f), true);
        _engine.StepFrame();
        Assert.Same(button, _engine.Input.Pick());

        // The centre pixel is 1024 canvas units from the left edge, far from the 200-unit-wide
        // button. With no world collider either, the pick is null.
        _engine.Input.SetPointer(ScreenCentre, true);
        _engine.StepFrame();
        Assert.Null(_engine.Input.Pick());
    }

    [Fact]
    public void Presses_pass_through_canvas_parts_that_do_not_block_or_are_hidden()
    {
        WorldBox("piece", 0, 0);
        var (_, button) = CanvasWithButton("Hud", 0);
        PointAtCentre();

        button.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        Assert.Equal("piece", _engine.Input.Pick()?.name);

        // Blocking is switched back on first, so that hiding alone accounts for the next result.
        button.GetComponent<CanvasGroup>()!.blocksRaycasts = true;
        button.gameObject.SetActive(false);
        Assert.Equal("piece", _engine.Input.Pick()?.name);

        // At 100 pixels a unit this is world point (-6.3, 3.9), away from the piece at the origin.
        _engine.Input.SetPointer(new Vector2(10, 10), false); // far from everything
        _engine.StepFrame();
        Assert.Null(_engine.Input.Pick());
    }

    [Fact]
    public void The_pointer_has_a_world_position_through_the_main_camera()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.transform.localPosition = new Vector2(2, 1);
        // 100 pixels are one unit: right takes x from 2 to 3, and down takes y from 1 to 0.
        _engine.Input.SetPointer(ScreenCentre + new Vector2(100, 100), true);
        _engine.StepFrame();
        // 800 pixels show 8 world units; y runs down on the screen and up in the world.
        var world = _engine.Input.WorldPosition;
        Assert.Equal(3f, world.X, 4);
        Assert.Equal(0f, world.Y, 4);
    }
}
