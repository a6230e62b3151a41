using Xunit.Abstractions;

namespace Glimmerpop.WindowTests;

/// <summary>
/// One picture of a scene of the showcase, taken on a fresh data folder: the run must end well
/// within its time and leave the picture, which stays in screenshots/ next to the tests for
/// looking at.
/// </summary>
public static class ShowcasePicture
{
    /// <param name="file">The picture's path under screenshots/.</param>
    /// <param name="scene">The showcase's flags for the scene (and how it ends: --frames, or the scene's own end).</param>
    /// <param name="timeout">How long the run may take on a quiet machine.</param>
    public static PngImage Take(ITestOutputHelper output, string file, IEnumerable<string> scene, TimeSpan timeout, string screen = "1280x800")
    {
        string screenshot = Path.Combine(AppContext.BaseDirectory, "screenshots", file);
        Directory.CreateDirectory(Path.GetDirectoryName(screenshot)!);
        File.Delete(screenshot);
        string dataDir = Directory.CreateTempSubdirectory("glimmerpop-data-").FullName;
        try
        {
            var run = DesktopRun.RunShowcase(["--data-dir", dataDir, "--screenshot", screenshot, .. scene], timeout, screen);
            output.WriteLine(run.Output);
            output.WriteLine($"screenshot: {screenshot}");
            Assert.False(run.TimedOut, $"the showcase did not finish within {timeout.TotalSeconds:0} s (stretched for the machine's load)");
            Assert.True(run.ExitCode == 0, $"the showcase exited with {run.ExitCode}:\n{run.Output}");
            return PngImage.Load(screenshot);
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }
}
