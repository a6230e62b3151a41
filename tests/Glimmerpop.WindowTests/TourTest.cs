using Xunit.Abstractions;

namespace Glimmerpop.WindowTests;

/// <summary>
/// Lets the real game play its tour (the showcase's --tour DIR) on a fresh data folder: loading,
/// home, the map, level 1 with the first-move tutorial, three moves, the pause menu and back to
/// the map, all through the pointer. Every step must leave a drawn screenshot; the pictures stay in
/// screenshots/tour/ next to the tests, for looking at.
/// </summary>
public sealed class TourTest(ITestOutputHelper output)
{
    static readonly string[] Steps =
    [
        "01-loading", "02-home", "03-map", "04-level-start", "05-tutorial", "06-first-move",
        "07-more-moves", "08-pause", "09-confirm-leave", "10-back-on-map",
    ];

    [Fact]
    public void The_tour_reaches_every_step_and_photographs_it()
    {
        string dataDir = Directory.CreateTempSubdirectory("glimmerpop-data-").FullName;
        try
        {
            var images = TourRun.Photograph(output, "--tour", "tour", Steps, dataDir, TimeSpan.FromSeconds(240));

            // The tutorial darkens the board; the first move takes the veil away.
            double veiled = Brightness(images["05-tutorial"]), clear = Brightness(images["06-first-move"]);
            output.WriteLine($"board brightness with the tutorial {veiled:0.0}, after the first move {clear:0.0}");
            Assert.True(veiled < clear * 0.75, $"the board is not darker under the tutorial ({veiled:0.0} against {clear:0.0})");
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The mean brightness of the middle of the window, where the board lies.</summary>
    static double Brightness(PngImage image)
    {
        double sum = 0;
        int count = 0;
        for (int y = image.Height * 3 / 10; y < image.Height * 7 / 10; y++)
            for (int x = image.Width * 4 / 10; x < image.Width * 6 / 10; x++)
            {
                uint p = image[x, y];
                sum += 0.3 * (p >> 24) + 0.59 * (p >> 16 & 255) + 0.11 * (p >> 8 & 255);
                count++;
            }
        return sum / count;
    }
}
