using System.Text.Json;
using Xunit.Abstractions;

namespace Glimmerpop.WindowTests;

/// <summary>
/// Ending the real game by a signal while a level is under way gives the level up as the pause
/// menu does: a life is spent and stored before the game exits. Before the first move nothing is lost.
/// The signal goes once the game's picture of the wanted moment exists, and the game is held at
/// that moment (it plays the moves asked for, then leaves the level to the player), so nothing the
/// game does while the signal is on its way can change the case: a bot's move slipping in before
/// it, or the level ending by itself first.
/// </summary>
public sealed class CloseDuringLevelTest(ITestOutputHelper output)
{
    const int SIGTERM = DesktopRun.SIGTERM, SIGINT = DesktopRun.SIGINT, SIGHUP = DesktopRun.SIGHUP;

    [Theory]
    [InlineData(SIGTERM, 1, 4)]
    [InlineData(SIGINT, 1, 4)]
    [InlineData(SIGHUP, 1, 4)]
    [InlineData(SIGTERM, 0, 5)]   // the board is up, no move made yet: leaving costs nothing
    public async Task A_signal_during_a_level_counts_as_leaving_it(int signal, int movesBefore, int livesAfter)
    {
        string dataDir = Directory.CreateTempSubdirectory("glimmerpop-close-").FullName;
        string shots = Path.Combine(dataDir, "shots");
        string waitFor = Path.Combine(shots, movesBefore == 0 ? "before.png" : $"after-move-{movesBefore}.png");
        try
        {
            var signalled = DesktopRun.SignalWhen(dataDir, () => File.Exists(waitFor), signal, TimeSpan.FromSeconds(240));
            string[] moves = movesBefore == 0 ? [] : ["--autoplay", movesBefore.ToString(), "--stay"];
            var run = await Task.Run(() => DesktopRun.RunShowcase(
                ["--level", "2", .. moves, "--screenshots", shots, "--data-dir", dataDir],
                TimeSpan.FromSeconds(300)));
            bool sent = await signalled;
            output.WriteLine(run.Output);
            Assert.True(sent, $"the game was never signalled (no {waitFor}):\n{run.Output}");
            string logFile = Path.Combine(dataDir, "glimmerpop.log");
            // A game that hangs on its way out says in its own log how far it got (seen once, not reproduced).
            Assert.False(run.TimedOut, $"the signalled game did not end; its log:\n{(File.Exists(logFile) ? File.ReadAllText(logFile) : "(none)")}");
            Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}:\n{run.Output}");

            string log = File.ReadAllText(logFile);
            Assert.Contains("received: the game closes", log);
            Assert.Equal(livesAfter, StoredWholeLives(dataDir));
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The whole lives in the stored settings ({ "floats": { "life_count": 4.0 } }); full when never written.</summary>
    static int StoredWholeLives(string dataDir)
    {
        string file = Path.Combine(dataDir, "settings.json");
        if (!File.Exists(file)) return 5;
        using var json = JsonDocument.Parse(File.ReadAllText(file));
        if (!json.RootElement.TryGetProperty("floats", out var floats) || !floats.TryGetProperty("life_count", out var lives)) return 5;
        return (int)Math.Truncate(lives.GetDouble() + 1e-4);
    }
}
