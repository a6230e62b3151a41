using Xunit.Abstractions;

namespace Glimmerpop.WindowTests;

/// <summary>
/// Plays the tour on a data folder where no save can succeed (a folder sits where a save writes
/// its temporary file): the game plays on, and the player is told that progress cannot be saved
/// and why, once the first save has failed. The pictures stay in screenshots/failing-save/.
/// </summary>
public sealed class FailingSaveTest(ITestOutputHelper output)
{
    [Fact]
    public void A_save_that_fails_is_told_on_screen_and_play_goes_on()
    {
        string shots = Path.Combine(AppContext.BaseDirectory, "screenshots", "failing-save");
        if (Directory.Exists(shots)) Directory.Delete(shots, recursive: true);
        string dataDir = Directory.CreateTempSubdirectory("glimmerpop-data-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dataDir, "settings.json.tmp"));
            var run = DesktopRun.Run(["--data-dir", dataDir, "--tour", shots], TimeSpan.FromSeconds(240));
            output.WriteLine(run.Output);

            Assert.False(run.TimedOut, "the tour did not finish within 240 s");
            Assert.True(run.ExitCode == 0, $"the tour ended with {run.ExitCode}:\n{run.Output}");
            Assert.Contains("could not save", run.Output);
            Assert.Single(run.Output.Split('\n'), line => line.Contains("the player is told that progress cannot be saved"));

            // Choosing level 1 on the map is the first save; the level's start popup comes with the notice over it.
            double before = DamagedStoreTest.NoticeShare(PngImage.Load(Path.Combine(shots, "03-map.png")));
            double after = DamagedStoreTest.NoticeShare(PngImage.Load(Path.Combine(shots, "04-level-start.png")));
            output.WriteLine($"banner colour on the map {before:P0}, over the start popup {after:P0}");
            Assert.True(before < 0.1, "a notice shows before any save was tried");
            Assert.True(after > 0.5, "no notice banner over the level's start popup after the first failed save");
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }
}
