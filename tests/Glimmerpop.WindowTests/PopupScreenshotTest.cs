using Xunit.Abstractions;

namespace Glimmerpop.WindowTests;

/// <summary>
/// Opens the game on each popup (--show-popup NAME), photographs it and checks that a popup card
/// is on screen: a good share of the picture is the cream of the card. The pictures stay in
/// screenshots/popup-NAME.png next to the tests, for looking at.
/// </summary>
public sealed class PopupScreenshotTest(ITestOutputHelper output)
{
    [Theory]
    [InlineData("start")]
    [InlineData("pause")]
    [InlineData("prefailed")]
    [InlineData("win")]
    [InlineData("lose")]
    [InlineData("lives")]
    [InlineData("gems")]
    [InlineData("boosters")]
    [InlineData("login")]
    [InlineData("nickname")]
    public void EachPopupShowsItsCard(string popup)
    {
        var image = ShowcasePicture.Take(output, $"popup-{popup}.png", ["--frames", "420", "--show-popup", popup],
            TimeSpan.FromSeconds(300)); // a loaded machine paints the pictures slowly
        double cream = image.Pixels.Count(IsCardCream) / (double)image.Pixels.Length;
        output.WriteLine($"{popup}: {cream:P0} card colour");
        Assert.True(cream > 0.08, $"only {cream:P1} of the screenshot is the popup card's colour");
    }

    /// <summary>The card's fill (255, 247, 235) or its wells (255, 230, 204), allowing for blending.</summary>
    public static bool IsCardCream(uint pixel)
    {
        int r = (int)(pixel >> 24), g = (int)(pixel >> 16 & 255), b = (int)(pixel >> 8 & 255);
        return r >= 240 && g >= 215 && b >= 190 && r - b < 70;
    }
}
