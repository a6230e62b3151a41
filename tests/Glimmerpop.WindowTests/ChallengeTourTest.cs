using Xunit.Abstractions;

namespace Glimmerpop.WindowTests;

/// <summary>
/// Lets the real game play the challenge by itself (the showcase's --challenge-tour DIR): into the
/// season from the home screen, its level played with the pointer, the record and the glowing
/// prize tier, the season leaderboards, the last minutes, the ended season's prize, its final
/// leaderboard and a shared picture. The pictures stay in screenshots/challenge/ for looking at.
/// </summary>
public sealed class ChallengeTourTest(ITestOutputHelper output)
{
    static readonly string[] Steps =
    [
        "01-home", "02-challenge", "03-level", "04-record", "05-leaderboard", "06-last-minutes",
        "07-ended-claim", "08-prize-leaderboard", "09-shared",
    ];

    [Fact]
    public void The_challenge_tour_reaches_every_step_and_the_shared_picture_is_kept()
    {
        string dataDir = Directory.CreateTempSubdirectory("glimmerpop-data-").FullName;
        try
        {
            var images = TourRun.Photograph(output, "--challenge-tour", "challenge", Steps, dataDir, TimeSpan.FromSeconds(240));

            // Before the level no tier is the player's; after it, one row of the prize list glows gold.
            int before = GoldPixels(images["02-challenge"]), after = GoldPixels(images["04-record"]);
            output.WriteLine($"gold pixels in the prize list before the level {before}, after it {after}");
            Assert.True(after > before + 5000, $"no prize tier glows after the level ({before} before, {after} after)");

            // The test's home names no pictures folder, so the picture goes to the data folder.
            var shared = Directory.GetFiles(dataDir, "share_screenshot-*.png");
            var picture = PngImage.Load(Assert.Single(shared));
            TitleScreenSmokeTest.AssertNotBlank(picture);
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Pixels of the glowing row's gold in the right half of the window, where the prizes are.</summary>
    static int GoldPixels(PngImage image)
    {
        int count = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = image.Width / 2; x < image.Width; x++)
            {
                uint p = image[x, y];
                uint r = p >> 24, g = p >> 16 & 255, b = p >> 8 & 255;
                if (r > 230 && g > 190 && b < 140) count++;
            }
        return count;
    }
}
