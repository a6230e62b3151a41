using Xunit.Abstractions;

namespace Glimmerpop.WindowTests;

/// <summary>
/// A challenge level played in the real window is kept as a replay like any other level, and
/// plays back in the window to the same board, score and record. The showcase's challenge tour
/// plays the season's level with the pointer on its own scripted season; its data folder keeps
/// the replay.
/// </summary>
public sealed class ChallengeReplayWindowTest(ITestOutputHelper output)
{
    [Fact]
    public void A_challenge_level_played_in_the_window_is_kept_as_a_replay_that_plays_back_to_the_same_record()
    {
        string dataDir = Directory.CreateTempSubdirectory("glimmerpop-data-").FullName;
        string watchDir = Directory.CreateTempSubdirectory("glimmerpop-data-").FullName;
        string shots = Directory.CreateTempSubdirectory("glimmerpop-challenge-tour-").FullName;
        try
        {
            var tour = DesktopRun.RunShowcase(["--data-dir", dataDir, "--challenge-tour", shots], TimeSpan.FromSeconds(300));
            Assert.True(tour.ExitCode == 0, $"the challenge tour ended with {tour.ExitCode}:\n{tour.Output}");

            string replay = Assert.Single(Directory.GetFiles(Path.Combine(dataDir, "replays"), "*-season*-level*-finished.txt"));
            string text = File.ReadAllText(replay);
            output.WriteLine(text);
            Assert.Matches(@"(?m)^challenge \d+ \d+ (time|score) \d+$", text);
            Assert.Contains("\nrecord ", text);
            // The window's frames are 60 Hz ones, whatever the frame the level was prepared in lasted.
            Assert.Contains("\nframe-ticks 100000\n", text);

            var run = DesktopRun.Run(["--data-dir", watchDir, "--replay", replay, "--fast", "--frames", "60000"], TimeSpan.FromSeconds(300));
            output.WriteLine(run.Output);
            Assert.False(run.TimedOut, "the replay did not end within 300 s");
            Assert.True(run.ExitCode == 0, $"the replay ended with {run.ExitCode}:\n{run.Output}");
            Assert.Contains("ended as recorded", run.Output);
        }
        finally
        {
            foreach (var folder in new[] { dataDir, watchDir, shots })
                try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
