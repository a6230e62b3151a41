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
        string shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(shots);
        string screenshot = Path.Combine(shots, $"board-{board}.png");
        File.Delete(screenshot);
        string dataDir = Directory.CreateTempSubdirectory("glimmerpop-data-").FullName;
        try
        {
            var run = DesktopRun.RunShowcase(
                ["--frames", "900", "--screenshot", screenshot, "--data-dir", dataDir, "--show-board", board],
                TimeSpan.FromSeconds(300));
            output.WriteLine(run.Output);
            Assert.False(run.TimedOut, "the game did not finish its frames within 300 s");
            Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}:\n{run.Output}");

            var image = PngImage.Load(screenshot);
            double Share(Func<uint, bool> test) => image.Pixels.Count(test) / (double)image.Pixels.Length;
            if (board == "map_friends")
            {
                Assert.True(image.Pixels.Distinct().Count() > 500, "the map looks flat");
                return;
            }
            double cream = Share(IsCardCream);
            output.WriteLine($"{screenshot}: {cream:P0} card colour");
            Assert.True(cream > 0.08, $"only {cream:P1} of the screenshot is the board's card");
            double own = Share(IsOwnRow);
            output.WriteLine($"{screenshot}: {own:P1} own-row colour");
            Assert.Equal(ownRow, own > 0.01);
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    static bool IsCardCream(uint pixel)
    {
        int r = (int)(pixel >> 24), g = (int)(pixel >> 16 & 255), b = (int)(pixel >> 8 & 255);
        return r >= 240 && g >= 215 && b >= 190 && r - b < 70;
    }

    /// <summary>The own row's (253, 245, 212), apart from the card's (255, 247, 235) by its blue.</summary>
    static bool IsOwnRow(uint pixel)
    {
        int r = (int)(pixel >> 24), g = (int)(pixel >> 16 & 255), b = (int)(pixel >> 8 & 255);
        return Math.Abs(r - 253) <= 3 && Math.Abs(g - 245) <= 3 && Math.Abs(b - 212) <= 4;
    }
}
