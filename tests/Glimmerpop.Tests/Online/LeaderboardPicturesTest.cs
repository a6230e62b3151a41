namespace Glimmerpop.Tests.Online;

/// <summary>
/// Both leaderboards photographed in the real window with the rows a seeded server answers: the
/// global and the friends tabs, the own row set apart, a long name, a chosen avatar and the
/// players' provider pictures fetched from the identity provider, at the usual window and at a
/// tall and a wide one. The pictures stay in screenshots/board-server-*.png for looking at.
/// </summary>
[Collection(WindowRunsAlone.Name)]
public sealed class LeaderboardPicturesTest(SeededBoards seeded) : IClassFixture<SeededBoards>
{
    [Theory]
    [InlineData("level", "1280x800")]
    [InlineData("level_friends", "1280x800")]
    [InlineData("players", "1280x800")]
    [InlineData("players_friends", "1280x800")]
    [InlineData("level", "900x1100")]
    [InlineData("players_friends", "1900x800")]
    public void Each_board_shows_the_servers_rows_with_the_own_row_set_apart(string board, string window)
    {
        string shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(shots);
        string screenshot = Path.Combine(shots, $"board-server-{board}-{window}.png");
        File.Delete(screenshot);
        string dataDir = Directory.CreateTempSubdirectory("glimmerpop-data-").FullName;
        try
        {
            var run = GameUnderXvfb.Run(seeded.server, GameUnderXvfb.Showcase(seeded.server),
                ["--frames", "900", "--window", window, "--screenshot", screenshot, "--data-dir", dataDir,
                 "--show-board", board, "--board-players", seeded.playersFile],
                screen: window);
            Assert.True(run.exitCode == 0, $"the showcase ended with {run.exitCode}:\n{run.output}");
            Assert.True(File.Exists(screenshot), $"no screenshot:\n{run.output}");

            var image = Glimmerpop.WindowTests.PngImage.Load(screenshot).Pixels;
            double own = image.Count(IsOwnRow) / (double)image.Length;
            Assert.True(own > 0.01, $"the own row's colour covers only {own:P1} of {screenshot}");
            // The provider pictures are on the rows: each player's own background colour shows.
            var shown = seeded.pictured.Where(id => image.Count(p => IsNear(p, Background(id))) > 60).ToList();
            Assert.True(shown.Count >= 3, $"only {shown.Count} of the players' provider pictures show in {screenshot}:\n{run.output}");
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>What the development identity provider paints an account's picture's background with (server/idp/pictures.js).</summary>
    static (int r, int g, int b) Background(string id)
    {
        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(id));
        return (64 + (hash[0] >> 1), 64 + (hash[1] >> 1), 64 + (hash[2] >> 1));
    }

    static bool IsNear(uint pixel, (int r, int g, int b) colour) =>
        Math.Abs((int)(pixel >> 24) - colour.r) <= 3 && Math.Abs((int)(pixel >> 16 & 255) - colour.g) <= 3 && Math.Abs((int)(pixel >> 8 & 255) - colour.b) <= 3;

    /// <summary>The own row's (253, 245, 212).</summary>
    static bool IsOwnRow(uint pixel)
    {
        int r = (int)(pixel >> 24), g = (int)(pixel >> 16 & 255), b = (int)(pixel >> 8 & 255);
        return Math.Abs(r - 253) <= 3 && Math.Abs(g - 245) <= 3 && Math.Abs(b - 212) <= 4;
    }
}
