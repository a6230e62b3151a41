using Xunit.Abstractions;

namespace Glimmerpop.WindowTests;

/// <summary>
/// Runs one of the showcase's tours (--tour, --challenge-tour, --sign-in, an autoplay's
/// --screenshots, ...) on a data folder: the run must end well within its time and leave a drawn
/// picture of every step. The pictures stay in screenshots/PICTURES/ next to the tests, for looking at.
/// </summary>
public static class TourRun
{
    /// <returns>Each step's picture, by step.</returns>
    public static Dictionary<string, PngImage> Photograph(ITestOutputHelper output, string flag, string pictures,
        IReadOnlyList<string> steps, string dataDir, TimeSpan timeout, IEnumerable<string>? moreArguments = null,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        string shots = Path.Combine(AppContext.BaseDirectory, "screenshots", pictures);
        if (Directory.Exists(shots)) Directory.Delete(shots, recursive: true);
        var run = DesktopRun.RunShowcase(["--data-dir", dataDir, flag, shots, .. moreArguments ?? []], timeout, environment: environment);
        output.WriteLine(run.Output);
        Assert.False(run.TimedOut, $"{flag} did not finish within {timeout.TotalSeconds:0} s");
        Assert.True(run.ExitCode == 0, $"{flag} ended with {run.ExitCode}:\n{run.Output}");

        var images = new Dictionary<string, PngImage>();
        foreach (var step in steps)
        {
            string file = Path.Combine(shots, step + ".png");
            Assert.True(File.Exists(file), $"no screenshot of step {step}:\n{run.Output}");
            images[step] = PngImage.Load(file);
            TitleScreenSmokeTest.AssertNotBlank(images[step]);
            output.WriteLine(file);
        }
        return images;
    }
}
