/*
 * Measures the notice banner against everything it must not cover, for each mix of window shape,
 * popup and text. A case builds a board, brings up the popup by changing the game's state, shows
 * the notice and lets both finish moving. The banner, the panels and the popup's parts are then
 * turned into rectangles in canvas units, and the notice's must overlap none of the others. The
 * helpers at the end do that conversion for shapes, colliders and text through one shared method.
 */
using System.Numerics;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Shell;
using Glimmerpop.Tests.Board;
using Glimmerpop.Tests.Level;

namespace Glimmerpop.Tests.Shell;

/// <summary>
/// Where the notice banner stands over a level, with and without a popup, at the window shapes
/// players have: never over a popup's title (its ribbon and headline) or buttons, nor over the
/// level's limit, score and target panels, and inside the window. A replay's closing notice once
/// stood over the win popup's title while its score counted up.
/// </summary>
public sealed class NoticePlacementTests
{
    const string Short = "Replay of level 2: it ended as it was played, with 1740 points.";
    /// <summary>
    /// The path has no spaces, so it is one long word that can only fit if the message's size and
    /// width allow for it.
    /// </summary>
    const string Path = "Picture saved: /home/player/Pictures/share_screenshot-20261225-204446.png";
    const string Long = "Your progress could not be saved: the folder /home/player/.local/share/glimmerpop cannot be written. "
        + "The game goes on and tries again at the next save.";

    /// <summary>
    /// Five shapes, four popup states and three texts give 60 cases. The kind is passed along only
    /// to name the case in the test's output; the test ignores it.
    /// </summary>
    public static IEnumerable<object[]> Cases()
    {
        foreach (var (w, h) in new[] { (1280, 800), (1920, 1080), (720, 1000), (1600, 600), (1024, 768) })
            foreach (var popup in new[] { "none", "win", "lose", "pause" })
                foreach (var (kind, text) in new[] { ("short", Short), ("long", Long), ("a path", Path) })
                    yield return [w, h, popup, kind, text];
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_notice_keeps_clear_of_the_popups_title_and_buttons_and_of_the_levels_panels(int width, int height, string popup, string _, string text)
    {
        var game = new PopupBoard(new BoardFixture.Rules { Limit = 20, Stars = new[] { 10, 20, 30 } });
        game.engine.ScreenWidth = width;
        game.engine.ScreenHeight = height;
        game.engine.Advance(1.5f); // the panels have dropped in
        // The popup is brought up through the game's own state and not built by hand. With "none"
        // no branch matches and the level simply plays on.
        switch (popup)
        {
            case "win":
                // The stars are set before the status turns to Win, so they are there when the win
                // is handled.
                game.session.stars = 2;
                game.session.gameStatus = GameState.Win;
                break;
            case "lose":
                game.session.gameStatus = GameState.GameOver;
                break;
            case "pause":
                game.session.pauseGame();
                break;
        }
        game.engine.StepFrame();
        var banner = game.overlay.notice;
        banner.Show(() => text);
        game.engine.Advance(1f); // the popup has opened and the notice has faded in

        var notice = Box(banner.pill);
        var canvas = banner.transform.parent!.gameObject.GetComponent<Canvas>()!;
        // Canvas units have their origin in the middle of the window, so the edges lie at plus and
        // minus half the visible size.
        var half = canvas.VisibleSize / 2;
        Assert.True(notice.xMin >= -half.X && notice.xMax <= half.X && notice.yMin >= -half.Y && notice.yMax <= half.Y,
            $"the notice {notice} leaves the window ({canvas.VisibleSize})");

        // Lines break only between words: a folder's path that no line could hold ran out of the pill.
        foreach (var word in text.Split(' '))
            Assert.True(TextMetrics.LineWidth(word, banner.message.fontSize, banner.message.bold) <= banner.message.maxWidth,
                $"'{word}' does not fit a line of the notice at {banner.message.fontSize}");
        // The 16 px minimum binds only at 1280 x 800; at the other shapes the second condition is
        // true and the check passes. Font size is in canvas units, so the scale factor turns it
        // into pixels.
        Assert.True(banner.message.fontSize * canvas.ScaleFactor >= 16 || (width, height) != (1280, 800), $"the notice's text is {banner.message.fontSize * canvas.ScaleFactor:0.#} px high");

        var kept = new List<(string what, Rect where)>();
        var hud = game.session.Level.transform.Find("Canvas")!;
        foreach (var name in new[] { "LimitPanel", "ScorePanel", "TargetPanel", "PauseButton" })
        {
            var panel = hud.Find(name)!;
            // A panel with a "Back" shape is measured by that shape, as it is what the player
            // sees. One without it is measured by its collider, which must then exist.
            kept.Add((name, panel.Find("Back")?.gameObject.GetComponent<ShapeRenderer>() is { } back ? Box(back) : Box(panel.gameObject.GetComponent<Collider>()!)));
        }
        if (popup != "none")
        {
            Behaviour shown = popup switch
            {
                "win" => game.Only<PopupWin>(),
                "lose" => game.Only<PopupLose>(),
                _ => game.Only<MenuPause>(),
            };
            // The whole tree below the popup is searched by name, so a ribbon or headline counts
            // at whatever depth it sits.
            var parts = Subtree(shown.transform).ToList();
            foreach (var ribbon in parts.Where(t => t.gameObject.name == "Ribbon"))
                kept.Add(("the title", Box(ribbon.Find("Band")!.gameObject.GetComponent<ShapeRenderer>()!)));
            foreach (var headline in parts.Where(t => t.gameObject.name == "Headline"))
                kept.Add(("the headline", TextBox(headline.gameObject.GetComponent<TextRenderer>()!)));
            // OfType drops the nulls from objects without a button. Buttons that are inactive or
            // have no collider are left out, as they cannot be pressed.
            foreach (var button in parts.Select(t => t.gameObject.GetComponent<Glimmerpop.Platform.UI.Button>()).OfType<Glimmerpop.Platform.UI.Button>())
                if (button.gameObject.activeInHierarchy && button.gameObject.GetComponent<Collider>() is { } c)
                    kept.Add((button.gameObject.name, Box(c)));
            // Without this, a popup whose ribbon was renamed would add no title and the overlap
            // check would pass with nothing to compare.
            Assert.Contains(kept, k => k.what == "the title");
        }
        foreach (var (what, where) in kept)
            Assert.False(Overlap(notice, where), $"at {width} x {height} with {popup}: the notice {notice} covers {what} {where}");
    }

    /// <summary>
    /// Yields the object itself first and then its descendants, depth first, hidden ones included.
    /// </summary>
    static IEnumerable<Transform> Subtree(Transform t) => t.children.SelectMany(Subtree).Prepend(t);

    /// <summary>
    /// The comparisons are strict, so boxes that only touch do not overlap: with a ending at x = 10
    /// and b starting at 10, the test 10 &lt; 10 fails.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    static Canvas CanvasOf(Component c) => c.gameObject.GetComponentInParent<Canvas>()!;

    /// <summary>
    /// Maps two opposite corners of a box from the component's own space to its canvas. A size of
    /// 200 x 80 around zero gives the corners (-100, -40) and (100, 40) before the frame is
    /// applied. Taking the smaller and larger of each coordinate keeps min below max even if the
    /// frame mirrors the box. Two corners are enough for moved and scaled objects, but not for
    /// turned ones.
    /// </summary>
    static Rect Around(Component c, Vector2 centre, Vector2 size)
    {
        var frame = CanvasOf(c).FrameOf(c.transform);
        var a = frame.Apply(centre - size / 2);
        var b = frame.Apply(centre + size / 2);
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    static Rect Box(ShapeRenderer shape) => Around(shape, Vector2.Zero, shape.size);

    /// <summary>
    /// A circle is measured by the square around it, so a radius of 30 gives 60 x 60 and its
    /// corners count as covered. Any other collider throws, so a new kind cannot go unmeasured.
    /// </summary>
    static Rect Box(Collider collider) => collider switch
    {
        BoxCollider box => Around(box, box.offset, box.size),
        CircleCollider circle => Around(circle, circle.offset, new Vector2(2 * circle.radius)),
        _ => throw new ArgumentException(collider.GetType().Name),
    };

    /// <summary>
    /// Takes the text as one line centred on its object, as wide as its measured width and as high
    /// as its font size.
    /// </summary>
    static Rect TextBox(TextRenderer text) =>
        Around(text, Vector2.Zero, new Vector2(TextMetrics.LineWidth(text), text.fontSize));
}
