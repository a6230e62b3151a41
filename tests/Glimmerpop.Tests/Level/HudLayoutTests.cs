using System.Numerics;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Tests.Board;

namespace Glimmerpop.Tests.Level;

/// <summary>
/// The board screen at the window shapes players have: on a wide window the panels stand in
/// columns beside the board, which then takes nearly the whole height; on a narrow one the strip
/// stays on top and the boosters below (on a portrait one the pause button with them). Either way no panel covers the board or leaves the window.
/// </summary>
public sealed class HudLayoutTests
{
    [Theory]
    [InlineData(1280, 800, true)] // 16:10
    [InlineData(1920, 1080, true)] // 16:9
    [InlineData(2560, 1080, true)] // 21:9
    [InlineData(1280, 600, true)]
    [InlineData(1024, 768, false)] // 4:3
    [InlineData(900, 700, false)]
    [InlineData(600, 800, false)] // portrait
    public void The_panels_go_beside_a_wide_board_and_above_and_below_a_narrow_one(int width, int height, bool wide)
    {
        var f = BoardFixture.OpenLevel(2);
        f.Engine.ScreenWidth = width;
        f.Engine.ScreenHeight = height;
        f.Engine.Advance(1.5f); // the panels have dropped in

        var board = BoardOnScreen(f);
        // The old strip and bar left the board about 59 % of a wide window's height.
        if (wide) Assert.True(board.Size.Y >= 0.8f * height, $"the board is {board.Size.Y:0} of {height} pixels high");

        var canvas = f.Session.Level.transform.Find("Canvas")!;
        var window = new Rect(Vector2.Zero, new Vector2(width, height));
        foreach (var name in new[] { "LimitPanel", "ScorePanel", "TargetPanel", "PauseButton", "BoosterBar" })
        {
            var panel = PanelOnScreen(canvas.gameObject.GetComponent<Canvas>()!, canvas.Find(name)!);
            Assert.False(panel.Overlaps(board), $"{name} {panel} covers the board {board}");
            Assert.True(window.Contains(panel), $"{name} {panel} leaves the window");
            if (wide) Assert.True(panel.Max.X <= board.Min.X + 1 || panel.Min.X >= board.Max.X - 1, $"{name} is not beside the board");
            // A portrait window's grown strip leaves its width to the three panels: the pause button stands beside the bar.
            else if (name == "BoosterBar" || (name == "PauseButton" && height > width)) Assert.True(panel.Min.Y >= board.Max.Y - 1, $"{name} is not below the board");
            else Assert.True(panel.Max.Y <= board.Min.Y + 1, $"{name} is not above the board");
        }
    }

    /// <summary>
    /// Level 115 asks for two kinds of ingredient and has blocks under their exits: three counters
    /// in the target panel. At full size they ran out of it on both sides (the last count cut at
    /// the window's edge); the row now closes up and shrinks to fit.
    /// </summary>
    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    [InlineData(600, 800)]
    public void Three_target_counters_stay_inside_the_target_panel(int width, int height)
    {
        var f = BoardFixture.OpenLevel(115);
        f.Engine.ScreenWidth = width;
        f.Engine.ScreenHeight = height;
        f.Engine.Advance(1.5f);

        var canvasTransform = f.Session.Level.transform.Find("Canvas")!;
        var canvas = canvasTransform.gameObject.GetComponent<Canvas>()!;
        var panel = canvasTransform.Find("TargetPanel")!;
        var inside = PanelOnScreen(canvas, panel);
        var shown = panel.Find("Counters")!.children.Where(c => c.gameObject.activeSelf).ToList();
        Assert.Equal(3, shown.Count);
        foreach (var counter in shown)
        {
            var picture = counter.Find("Image")!.gameObject.GetComponent<SpriteRenderer>()!;
            var count = counter.Find("Count")!.gameObject.GetComponent<TextRenderer>()!;
            var pictureFrame = canvas.FrameOf(picture.transform);
            var half = picture.size / 2 * new Vector2(MathF.Abs(pictureFrame.A), MathF.Abs(pictureFrame.D));
            var pictureRect = Rect.Around(canvas.CanvasToScreen(pictureFrame.Translation - half), canvas.CanvasToScreen(pictureFrame.Translation + half));
            Assert.True(inside.Contains(pictureRect), $"{counter.gameObject.name}'s picture {pictureRect} leaves the panel {inside}");
            // The count is drawn from its place to the right.
            var countFrame = canvas.FrameOf(count.transform);
            float textWidth = TextMetrics.LineWidth(count.text, count.fontSize, count.bold) * MathF.Abs(countFrame.A);
            var start = countFrame.Translation;
            var countRect = Rect.Around(canvas.CanvasToScreen(start), canvas.CanvasToScreen(start + new Vector2(textWidth, 0)));
            Assert.True(inside.Contains(countRect), $"{counter.gameObject.name}'s count '{count.text}' {countRect} leaves the panel {inside}");
        }
    }

    record struct Rect(Vector2 Min, Vector2 Max)
    {
        public Vector2 Size => Max - Min;
        public bool Overlaps(Rect o) => Min.X < o.Max.X && o.Min.X < Max.X && Min.Y < o.Max.Y && o.Min.Y < Max.Y;
        public bool Contains(Rect o) => o.Min.X >= Min.X - 1 && o.Min.Y >= Min.Y - 1 && o.Max.X <= Max.X + 1 && o.Max.Y <= Max.Y + 1;
        public static Rect Around(Vector2 a, Vector2 b) => new(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>The board's cells at rest, in window pixels (y down).</summary>
    static Rect BoardOnScreen(BoardFixture f)
    {
        var (centre, size) = f.Session.BoardRestingBounds();
        var camera = Camera.main!;
        return Rect.Around(camera.WorldToScreenPoint(centre - size / 2), camera.WorldToScreenPoint(centre + size / 2));
    }

    /// <summary>A panel's background shape (its "Back" child, or its own), in window pixels.</summary>
    static Rect PanelOnScreen(Canvas canvas, Transform panel)
    {
        var shape = panel.Find("Back")?.gameObject.GetComponent<ShapeRenderer>() ?? panel.gameObject.GetComponent<ShapeRenderer>()!;
        var frame = canvas.FrameOf(shape.transform);
        var half = shape.size / 2 * new Vector2(MathF.Abs(frame.A), MathF.Abs(frame.D));
        return Rect.Around(canvas.CanvasToScreen(frame.Translation - half), canvas.CanvasToScreen(frame.Translation + half));
    }
}
