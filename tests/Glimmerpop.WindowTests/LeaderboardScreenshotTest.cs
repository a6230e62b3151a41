using Xunit.Abstractions;

namespace Glimmerpop.WindowTests;

/// <summary>
/// Opens the map with each leaderboard over it (--show-board NAME) and with friends on it, and
/// photographs it: a board shows its card, the player's own row shows its colour, and the map
/// shows the friends' white pins. The pictures stay in screenshots/board-NAME.png for looking at.
/// </summary>
public sealed class LeaderboardScreenshotTest(ITestOutputHelper output)
{
    [Theory]
    [InlineData("level", true)]
    [InlineData("level_friends", true)]
    [InlineData("players", true)]
    [InlineData("players_friends", true)]
    [InlineData("connect", false)]
    [InlineData("map_friends", false)]
    public void EachBoardIsPhotographed(string board, bool ownRow)
    {
        var image = ShowcasePicture.Take(output, $"board-{board}.png", ["--frames", "900", "--show-board", board], TimeSpan.FromSeconds(300));
        double Share(Func<uint, bool> test) => image.Pixels.Count(test) / (double)image.Pixels.Length;
        if (board == "map_friends")
        {
            Assert.True(image.Pixels.Distinct().Count() > 500, "the map looks flat");
            return;
        }
        double cream = Share(PopupScreenshotTest.IsCardCream);
        output.WriteLine($"{board}: {cream:P0} card colour");
        Assert.True(cream > 0.08, $"only {cream:P1} of the screenshot is the board's card");
        double own = Share(IsOwnRow);
        output.WriteLine($"{board}: {own:P1} own-row colour");
        Assert.Equal(ownRow, own > 0.01);
    }

    /// <summary>The own row's (253, 245, 212), apart from the card's (255, 247, 235) by its blue.</summary>
    static bool IsOwnRow(uint pixel)
    {
        int r = (int)(pixel >> 24), g = (int)(pixel >> 16 & 255), b = (int)(pixel >> 8 & 255);
        return Math.Abs(r - 253) <= 3 && Math.Abs(g - 245) <= 3 && Math.Abs(b - 212) <= 4;
    }
}
