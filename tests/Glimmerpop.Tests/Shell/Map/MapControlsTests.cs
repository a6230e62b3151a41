using Glimmerpop.Platform;
using static Glimmerpop.Tests.Shell.Legibility;

namespace Glimmerpop.Tests.Shell.Map;

/// <summary>
/// The controls along the map's edges (lives, title, gems, the corner buttons, the page arrows)
/// at the window shapes players have: their text at least 16 px high, inside the window and clear
/// of each other. On a portrait window the canvas fits its width and they came out at 13-15 px.
/// </summary>
public sealed class MapControlsTests
{
    static readonly string[] Controls = ["Lives", "Title", "Gems", "ButtonLeaderboard", "ButtonLocate", "ButtonMusic", "ButtonSound", "ButtonChallenge", "LeftArrow", "RightArrow"];

    public static IEnumerable<object[]> Shapes() => PopupTypeSizeTests.ShapeCases();

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_maps_controls_are_readable_apart_and_inside_the_window(int width, int height)
    {
        var map = MapFixture.Open(frontier: 12, width: width, height: height);
        map.Engine.Advance(0.5f);

        var root = map.Map.transform;
        var shown = Controls.Select(name => root.Find(name)!).Where(t => t.gameObject.activeInHierarchy).ToList();
        Assert.Contains(shown, t => t.gameObject.name == "Lives");
        var boxes = shown.Select(t => (t.gameObject.name, CanvasExtent.Of(map.Canvas, t)!.Value)).ToList();
        foreach (var (name, box) in boxes)
            Assert.True(InWindow(map.Canvas, box), $"the {name} {Show(box)} leaves the window ({map.Canvas.VisibleSize})");
        None(shown.SelectMany(t => TooSmall(map.Canvas, t)));
        None(Overlaps(boxes));
    }
}
