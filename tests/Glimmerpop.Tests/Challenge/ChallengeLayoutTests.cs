using Glimmerpop.Challenge;
using Glimmerpop.Platform;
using Glimmerpop.Tests.Shell;
using static Glimmerpop.Tests.Challenge.ChallengeFixture;
using static Glimmerpop.Tests.Shell.Legibility;

namespace Glimmerpop.Tests.Challenge;

/// <summary>
/// The challenge screen's two cards at the window shapes players have: their text at least 16 px
/// high, inside the window, clear of each other and of the back button and the gem counter. Side
/// by side on a portrait window, their small print came out at 12-14 px.
/// </summary>
public sealed class ChallengeLayoutTests
{
    public static IEnumerable<object[]> Shapes() => PopupTypeSizeTests.ShapeCases();

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_cards_are_readable_apart_and_inside_the_window(int width, int height)
    {
        using var s = new ChallengeScreen(Season(12, 3));
        s.Engine.ScreenWidth = width;
        s.Engine.ScreenHeight = height;
        s.Settle();

        var screen = s.Screen.transform;
        var canvas = screen.gameObject.GetComponent<Canvas>()!;
        Rect Extent(string path) => CanvasExtent.Of(canvas, path.Split('/').Aggregate(screen, (t, name) => Subtree(t).First(c => c.gameObject.name == name)))!.Value;
        foreach (var part in new[] { "SeasonCard", "PrizeCard", "ButtonBack", "Gems" })
            Assert.True(InWindow(canvas, Extent(part)), $"the {part} {Show(Extent(part))} leaves the window ({canvas.VisibleSize})");
        // The cards' bodies and ribbons apart: the box round a whole card takes in the empty corners beside its ribbon.
        var parts = new[] { "SeasonCard/Panel", "SeasonCard/Ribbon", "PrizeCard/Panel", "PrizeCard/Ribbon", "ButtonBack", "Gems" };
        None(from a in parts
             from b in parts
             where string.CompareOrdinal(a, b) < 0 && a.Split('/')[0] != b.Split('/')[0] && Overlap(Extent(a), Extent(b))
             select $"{a} {Show(Extent(a))} lies over {b} {Show(Extent(b))}");
        foreach (var card in new[] { "SeasonCard", "PrizeCard" })
            None(TooSmall(canvas, screen.Find(card)!));
        Assert.Equal(height > width, screen.gameObject.GetComponent<ChallengeLayout>()!.stacked);
    }
}
