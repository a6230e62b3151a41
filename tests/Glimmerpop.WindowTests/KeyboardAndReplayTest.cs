/*
 * Drives other programs as separate processes and judges them from outside, by exit code, printed
 * text, the files they leave and the pixels of their pictures. The keyboard test counts pixels of
 * known colours in pictures that one showcase run has saved. The two replay tests differ in where
 * the replay comes from, the level bot or a showcase tour, and both hand it to the same playback
 * helper. Each test gives the game fresh temporary data folders and removes them in a finally
 * block, while the pictures stay under the test's output folder.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Glimmerpop.WindowTests;

/// <summary>
/// Keyboard play and replays on the real window. The showcase's --keys plays level 2 with the keys
/// and photographs the cursor, a held piece, a focused button of the pause menu, a piece under
/// the mouse and the how-to-play page of the keys (kept in screenshots/keys/). A replay written by
/// the level bot, and one the game itself recorded on its tour, play back in the window to the
/// recorded end; a replay of another version of its level is refused.
/// </summary>
public sealed class KeyboardAndReplayTest(ITestOutputHelper output)
{
    /// <summary>
    /// Splits a 0xRRGGBBAA pixel and drops its alpha: 0xFFE673FF gives (255, 230, 115).
    /// </summary>
    static (int R, int G, int B) Rgb(uint pixel) => ((int)(pixel >> 24), (int)(pixel >> 16 & 255), (int)(pixel >> 8 & 255));

    /// <summary>
    /// Counts the pixels whose three channels each lie within the tolerance, both ends included.
    /// For (255, 230, 115) and 12 that means green 218 to 242 and blue 103 to 127. The focus ring's
    /// gold, with blue 64 to 88, falls outside that, so neither gold is counted as the other.
    /// </summary>
    static int CountNear(PngImage image, (int R, int G, int B) colour, int tolerance)
    {
        int n = 0;
        foreach (var pixel in image.Pixels)
        {
            var (r, g, b) = Rgb(pixel);
            if (Math.Abs(r - colour.R) <= tolerance && Math.Abs(g - colour.G) <= tolerance && Math.Abs(b - colour.B) <= tolerance) n++;
        }
        return n;
    }

    [Fact]
    public void The_keys_show_the_board_cursor_a_held_piece_and_a_focused_button()
    {
        string shots = Path.Combine(AppContext.BaseDirectory, "screenshots", "keys");
        // Pictures from an earlier run must go first, or the checks below could pass on a stale
        // file that this run never wrote.
        if (Directory.Exists(shots)) Directory.Delete(shots, recursive: true);
        string dataDir = Directory.CreateTempSubdirectory("glimmerpop-data-").FullName;
        try
        {
            var run = DesktopRun.RunShowcase(["--data-dir", dataDir, "--keys", shots, "--seed", "3"], TimeSpan.FromSeconds(240));
            output.WriteLine(run.Output);
            Assert.False(run.TimedOut, "the keyboard scene did not finish within 240 s");
            Assert.True(run.ExitCode == 0, $"the keyboard scene ended with {run.ExitCode}:\n{run.Output}");
            var images = new Dictionary<string, PngImage>();
            foreach (var name in new[] { "01-cursor", "02-picked-up", "03-focused-button", "04-hover", "05-keys-page" })
            {
                string file = Path.Combine(shots, name + ".png");
                // Checked before loading, so that a missing picture fails with the showcase's own
                // output and not with a bare file error.
                Assert.True(File.Exists(file), $"no picture {name}:\n{run.Output}");
                images[name] = PngImage.Load(file);
                TitleScreenSmokeTest.AssertNotBlank(images[name]);
                output.WriteLine(file);
            }

            // The cursor's frame is a gold of its own (255, 230, 115); a held piece turns it white and lights a glow under the piece.
            int cursor = CountNear(images["01-cursor"], (255, 230, 115), 12);
            output.WriteLine($"cursor pixels: {cursor}");
            Assert.True(cursor > 150, $"no cursor on the board ({cursor} pixels of its gold)");
            // The board's area is found once, in the first picture, and the share of change is
            // taken over that area in both. Pixels elsewhere in the window therefore do not count
            // towards the 0.2 % that is asked for.
            double held = BoardArea.Of(images["01-cursor"]).ChangedShare(images["01-cursor"], images["02-picked-up"]);
            output.WriteLine($"board changed by picking up: {held:P1}");
            Assert.True(held > 0.002, $"picking up the piece changed nothing to see ({held:P2} of the board)");

            // The focus ring's gold (255, 219, 76) stands round the pause menu's second button.
            int ring = CountNear(images["03-focused-button"], (255, 219, 76), 12);
            output.WriteLine($"focus ring pixels: {ring}");
            Assert.True(ring > 300, $"no focus ring in the pause menu ({ring} pixels of its gold)");
        }
        finally
        {
            // A folder that cannot be deleted is left behind: an IOException thrown from the
            // finally block would replace the assertion that really failed.
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Has the level bot play level 2 once with seed 3 and write its replay into the folder, then
    /// returns that file's path. The folder must hold no other .txt file, since Assert.Single fails
    /// on none as well as on two.
    /// </summary>
    static string BotReplay(string folder)
    {
        var start = new ProcessStartInfo(DesktopRun.LevelBotPath())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The assets are named by a path from the repository root, so the bot does not depend on
        // the folder the tests are started from.
        foreach (var arg in new[] { "--levels", "2", "--runs", "1", "--seed", "3", "--jobs", "1", "--replays", folder, "--replays-of", "all",
                     "--assets", Path.Combine(DesktopRun.RepositoryRoot(), "assets") })
            start.ArgumentList.Add(arg);
        using var bot = Process.Start(start)!;
        string said = bot.StandardOutput.ReadToEnd() + bot.StandardError.ReadToEnd();
        Assert.True(bot.WaitForExit(120_000), "the level bot did not finish within 120 s");
        Assert.True(bot.ExitCode == 0, $"the level bot ended with {bot.ExitCode}:\n{said}");
        return Assert.Single(Directory.GetFiles(folder, "*.txt"));
    }

    /// <summary>
    /// Plays a replay in the window and fails only on a timeout. The exit code is left to the
    /// caller, because one caller expects 0 and another expects a refusal with 9.
    /// </summary>
    DesktopRunResult PlayBack(string replay, string screenshot, string dataDir)
    {
        var run = DesktopRun.Run(["--data-dir", dataDir, "--replay", replay, "--fast", "--frames", "60000", "--screenshot", screenshot],
            TimeSpan.FromSeconds(300));
        output.WriteLine(run.Output);
        Assert.False(run.TimedOut, "the replay did not end within 300 s");
        return run;
    }

    /// <summary>
    /// Plays the same bot game twice, first untouched and then with its level hash replaced. The
    /// first run shows that the replay is good, so the second run's refusal can be put down to the
    /// hash.
    /// </summary>
    [Fact]
    public void A_bot_game_plays_back_in_the_window_to_its_recorded_end_and_another_version_of_its_level_is_refused()
    {
        string shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(shots);
        string folder = Directory.CreateTempSubdirectory("glimmerpop-replays-").FullName;
        string dataDir = Directory.CreateTempSubdirectory("glimmerpop-data-").FullName;
        try
        {
            string replay = BotReplay(folder);
            var run = PlayBack(replay, Path.Combine(shots, "replay-end.png"), dataDir);
            Assert.True(run.ExitCode == 0, $"the replay ended with {run.ExitCode}:\n{run.Output}");
            Assert.Contains("ended as recorded", run.Output);
            TitleScreenSmokeTest.AssertNotBlank(PngImage.Load(Path.Combine(shots, "replay-end.png")));
            // Watching a replay leaves the player's data alone.
            Assert.False(File.Exists(Path.Combine(dataDir, "settings.json")), "the replay wrote the player's settings");

            var text = File.ReadAllLines(replay);
            string other = Path.Combine(folder, "other-version.txt");
            // Only the line that starts with "level-sha256 " changes, and it keeps the 64 digits
            // of a SHA-256 in hex. The file stays well formed and every other line is as the bot
            // wrote it.
            File.WriteAllLines(other, text.Select(l => l.StartsWith("level-sha256 ") ? "level-sha256 " + new string('0', 64) : l));
            var refused = PlayBack(other, Path.Combine(shots, "replay-refused.png"), dataDir);
            Assert.Equal(9, refused.ExitCode);
            Assert.Contains("another version of level 2", refused.Output);
        }
        finally
        {
            // Each folder has a try of its own, so failing to delete the first does not leave the
            // second undeleted.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Takes the replay from the data folder of a real tour and plays it back, which ties what the
    /// game records to what it can read.
    /// </summary>
    [Fact]
    public void A_level_played_in_the_window_is_kept_as_a_replay_that_plays_back_to_the_same_end()
    {
        string shots = Path.Combine(AppContext.BaseDirectory, "screenshots", "replay-tour");
        if (Directory.Exists(shots)) Directory.Delete(shots, recursive: true);
        string dataDir = Directory.CreateTempSubdirectory("glimmerpop-data-").FullName;
        // The playback gets a data folder of its own, so it cannot lean on progress or settings
        // that the tour left in the first one.
        string watchDir = Directory.CreateTempSubdirectory("glimmerpop-data-").FullName;
        try
        {
            // The tour plays three moves of level 1 with the pointer and leaves it for the map.
            var tour = DesktopRun.RunShowcase(["--data-dir", dataDir, "--tour", shots], TimeSpan.FromSeconds(240));
            Assert.True(tour.ExitCode == 0, $"the tour ended with {tour.ExitCode}:\n{tour.Output}");
            var kept = Directory.GetFiles(Path.Combine(dataDir, "replays"), "*.txt");
            // The tour must leave exactly one replay: a second file would fail here, just as none
            // would.
            string replay = Assert.Single(kept);
            output.WriteLine(File.ReadAllText(replay));
            // The file's name carries the level and how the game ended; the tour leaves level 1
            // before it is won or lost, hence "left".
            Assert.Contains("-level1-left", Path.GetFileName(replay));

            var run = PlayBack(replay, Path.Combine(AppContext.BaseDirectory, "screenshots", "replay-tour-end.png"), watchDir);
            Assert.True(run.ExitCode == 0, $"the replay ended with {run.ExitCode}:\n{run.Output}");
            Assert.Contains("ended as recorded", run.Output);
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
            try { Directory.Delete(watchDir, recursive: true); } catch (IOException) { }
        }
    }
}
