using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Glimmerpop.WindowTests;

/// <summary>
/// The game's answer to a good move, in the real window (the showcase's --feedback DIR): a swap
/// that runs four cascades shakes the board and throws a burst at the fourth, and the win popup's
/// stars fly in. The pictures stay in screenshots/feedback/ next to the tests, for looking at.
/// </summary>
public sealed partial class FeedbackScreenshotTest(ITestOutputHelper output)
{
    [Fact]
    public void A_four_cascade_move_shakes_and_bursts_and_the_win_stars_fly_in()
    {
        string shots = Path.Combine(AppContext.BaseDirectory, "screenshots", "feedback");
        if (Directory.Exists(shots)) Directory.Delete(shots, recursive: true);
        string dataDir = Directory.CreateTempSubdirectory("glimmerpop-data-").FullName;
        try
        {
            var run = DesktopRun.RunShowcase(["--data-dir", dataDir, "--feedback", shots], TimeSpan.FromSeconds(300));
            output.WriteLine(run.Output);
            Assert.False(run.TimedOut, "the feedback scene did not finish within 300 s");
            Assert.True(run.ExitCode == 0, $"the feedback scene ended with {run.ExitCode}:\n{run.Output}");

            var before = PngImage.Load(Path.Combine(shots, "cascade-before.png"));
            var shake = PngImage.Load(Path.Combine(shots, "cascade-shake.png"));
            var stars = PngImage.Load(Path.Combine(shots, "win-stars-flying.png"));
            foreach (var image in new[] { before, shake, stars }) TitleScreenSmokeTest.AssertNotBlank(image);
            // The move changed the board between the two pictures.
            Assert.True(before.Pixels.Zip(shake.Pixels).Count(p => p.First != p.Second) > before.Pixels.Length / 50, "the shake picture shows the board as it was before the move");

            // What the game said about the moments it pictured.
            string log = File.ReadAllText(Path.Combine(dataDir, "glimmerpop.log"));
            var shaken = ShakeLine().Match(log);
            Assert.True(shaken.Success, $"no word of the shake in the log:\n{log}");
            output.WriteLine(shaken.Value);
            Assert.True(int.Parse(shaken.Groups["cascade"].Value) >= 4);
            Assert.InRange(double.Parse(shaken.Groups["off"].Value, CultureInfo.InvariantCulture), 0.002, 0.3); // a slow machine draws few frames of the short shake
            Assert.True(int.Parse(shaken.Groups["sparks"].Value) > 0, "no burst at the fourth cascade");
            var flying = StarLine().Match(log);
            Assert.True(flying.Success, $"no word of the flying star in the log:\n{log}");
            output.WriteLine(flying.Value);
            Assert.True(int.Parse(flying.Groups["above"].Value) > 50, "the second star was not above its place");
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    [GeneratedRegex(@"cascade (?<cascade>\d+), the board shaken (?<off>[0-9.]+) about, (?<sparks>\d+) sparks flying")]
    private static partial Regex ShakeLine();

    [GeneratedRegex(@"the second star in flight, (?<above>-?\d+) above the first")]
    private static partial Regex StarLine();
}
