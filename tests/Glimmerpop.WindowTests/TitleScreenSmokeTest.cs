using Xunit.Abstractions;

namespace Glimmerpop.WindowTests;

/// <summary>
/// Starts the real game in a window, lets it run two seconds of frames and reads back what it
/// drew: the whole path from the window and the sound device to the painted art has to work.
/// The home's ALSA configuration sends sound to the null device, which opens like a real one:
/// --sound-check plays a clip through it once the sounds are made and waits for the home tune to
/// stream from its file in the cache, and the console says so.
/// </summary>
public sealed class TitleScreenSmokeTest(ITestOutputHelper output)
{
    const int Width = 1280, Height = 800;

    [Fact]
    public void GameRunsFramesAndDrawsAPicture()
    {
        string shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(shots);
        string screenshot = Path.Combine(shots, "title.png");
        File.Delete(screenshot);
        string dataDir = Directory.CreateTempSubdirectory("glimmerpop-data-").FullName;

        try
        {
            var run = DesktopRun.Run(
                ["--frames", "120", "--screenshot", screenshot, "--data-dir", dataDir, "--sound-check"],
                TimeSpan.FromSeconds(120));
            output.WriteLine(run.Output);
            output.WriteLine($"screenshot: {screenshot}");

            Assert.False(run.TimedOut, "the game did not finish 120 frames within 120 s");
            Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}:\n{run.Output}");
            Assert.True(File.Exists(screenshot), $"no screenshot was written to {screenshot}:\n{run.Output}");

            var image = PngImage.Load(screenshot);
            Assert.Equal((Width, Height), (image.Width, image.Height));
            AssertNotBlank(image);
            // The loading screen is drawn before most pictures are uploaded: nothing may be drawn ahead of its picture.
            Assert.DoesNotContain("is not painted", run.Output);

            // The device opens before the loading scene quiets the log; the check reports on the console.
            string log = File.ReadAllText(Path.Combine(dataDir, "glimmerpop.log"));
            Assert.Contains("sound device open", log);
            Assert.Contains("sound check passed: the clip 'click' played and the track 'music_home' streams", run.Output);
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>A drawn screen has many colours and no colour that covers nearly all of it.</summary>
    internal static void AssertNotBlank(PngImage image)
    {
        var counts = new Dictionary<uint, int>();
        foreach (uint pixel in image.Pixels)
            counts[pixel] = counts.GetValueOrDefault(pixel) + 1;

        var (commonest, most) = counts.MaxBy(kv => kv.Value);
        double share = (double)most / image.Pixels.Length;
        Assert.True(counts.Count >= 200, $"the screenshot has only {counts.Count} distinct colours (200 or more expected)");
        Assert.True(share <= 0.9, $"colour {commonest:X8} covers {share:P0} of the screenshot (90% at most expected)");
    }
}
