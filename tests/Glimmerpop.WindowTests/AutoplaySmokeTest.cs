using Xunit.Abstractions;

namespace Glimmerpop.WindowTests;

/// <summary>
/// Opens a level's board in the real window, lets the game play three moves by itself and reads
/// the pictures it saves: a board is drawn, and the moves changed it.
/// </summary>
public sealed class AutoplaySmokeTest(ITestOutputHelper output)
{
    [Fact]
    public void AutoplayedMovesChangeTheDrawnBoard()
    {
        string dataDir = Directory.CreateTempSubdirectory("glimmerpop-data-").FullName;
        try
        {
            var shots = TourRun.Photograph(output, "--screenshots", "autoplay", ["before", "after-move-3"], dataDir, TimeSpan.FromSeconds(180),
                ["--level", "2", "--autoplay", "3", "--frames", "6000"]);
            var (before, after) = (shots["before"], shots["after-move-3"]);
            Assert.Equal((before.Width, before.Height), (after.Width, after.Height));

            // The board sits in the middle of the screen: look there, away from the readout in the corner.
            var board = BoardArea.Of(before);
            int colours = board.DistinctColours(before);
            Assert.True(colours >= 200, $"the board area before the first move has only {colours} colours");
            double changed = board.ChangedShare(before, after);
            Assert.True(changed >= 0.01, $"only {changed:P2} of the board area changed over three moves");
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void AutoplayWithoutPicturesEndsAfterItsMoves()
    {
        // The memory benchmark autoplays without pictures; the run must end by itself, with no frame cap to stop it.
        string dataDir = Directory.CreateTempSubdirectory("glimmerpop-data-").FullName;
        try
        {
            var run = DesktopRun.RunShowcase(["--level", "2", "--autoplay", "2", "--data-dir", dataDir], TimeSpan.FromSeconds(120));
            output.WriteLine(run.Output);
            Assert.False(run.TimedOut, "the autoplayed run without pictures did not end within 120 s");
            Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}:\n{run.Output}");
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }
}
