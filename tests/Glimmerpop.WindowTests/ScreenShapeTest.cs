using Xunit.Abstractions;

namespace Glimmerpop.WindowTests;

/// <summary>
/// The tour on a 1280 x 800 window that a player reshapes on every screen (--reshape): home, the
/// map, the board and the pause popup are each photographed after the window changed to 4:3,
/// 16:10, 16:9, 21:9, portrait and a few shapes between. Every picture must be drawn to its edges:
/// no flat dark band where a backdrop or a page stopped short. The pictures stay in
/// screenshots/shapes/WxH/ next to the tests, for looking at.
/// </summary>
public sealed class ScreenShapeTest(ITestOutputHelper output)
{
    static readonly string[] Looked = ["02-home", "03-map", "07-more-moves", "08-pause"];

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(600, 800)]
    [InlineData(900, 700)]
    [InlineData(1280, 600)]
    [InlineData(1280, 800)] // the window's own shape: nothing changes, for comparison
    public void Every_screen_fills_the_window_after_it_changed_shape(int width, int height)
    {
        string shots = Path.Combine(AppContext.BaseDirectory, "screenshots", "shapes", $"{width}x{height}");
        if (Directory.Exists(shots)) Directory.Delete(shots, recursive: true);
        string dataDir = Directory.CreateTempSubdirectory("glimmerpop-data-").FullName;
        try
        {
            var run = DesktopRun.Run(["--data-dir", dataDir, "--window", "1280x800", "--tour", shots, "--reshape", $"{width}x{height}"],
                TimeSpan.FromSeconds(420), screen: "2560x1440");
            output.WriteLine(run.Output);
            Assert.False(run.TimedOut, "the tour did not finish within 420 s");
            Assert.True(run.ExitCode == 0, $"the tour ended with {run.ExitCode}:\n{run.Output}");

            foreach (var step in Looked)
            {
                string file = Path.Combine(shots, step + ".png");
                output.WriteLine(file);
                var image = PngImage.Load(file);
                Assert.Equal((width, height), (image.Width, image.Height));
                TitleScreenSmokeTest.AssertNotBlank(image);
                foreach (var (edge, share, luma) in EdgeBands(image))
                    Assert.False(share > 0.6 && luma < 110, $"{step}: the {edge} edge is a flat dark band ({share:P0} of it one colour of brightness {luma:0})");
            }
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// For each edge, a band 2 % of the window deep: how much of it is its commonest colour, and
    /// how bright that colour is. A backdrop or page that does not reach the edge leaves the
    /// camera's plain dark colour there; the painted screens have gradients, bubbles and hills.
    /// </summary>
    static IEnumerable<(string edge, double share, double luma)> EdgeBands(PngImage image)
    {
        int dx = Math.Max(8, image.Width / 50), dy = Math.Max(8, image.Height / 50);
        var bands = new (string, int x0, int x1, int y0, int y1)[]
        {
            ("left", 0, dx, 0, image.Height), ("right", image.Width - dx, image.Width, 0, image.Height),
            ("top", 0, image.Width, 0, dy), ("bottom", 0, image.Width, image.Height - dy, image.Height),
        };
        foreach (var (edge, x0, x1, y0, y1) in bands)
        {
            var counts = new Dictionary<uint, int>();
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                    counts[image[x, y]] = counts.GetValueOrDefault(image[x, y]) + 1;
            var (colour, most) = counts.MaxBy(kv => kv.Value);
            double luma = 0.3 * (colour >> 24) + 0.59 * (colour >> 16 & 255) + 0.11 * (colour >> 8 & 255);
            yield return (edge, most / (double)((x1 - x0) * (y1 - y0)), luma);
        }
    }
}
