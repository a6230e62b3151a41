using Xunit.Abstractions;

namespace Glimmerpop.WindowTests;

/// <summary>
/// A run that cannot do what its flags asked ends with its own non-zero exit code and says why on
/// the console; scripts starting the game rely on both. Each case sets up one thing that cannot
/// work: no display, a missing or broken level, a screenshot path that cannot be written, a sound
/// device that does not exist.
/// </summary>
public sealed class ExitCodeTest(ITestOutputHelper output)
{
    /// <summary>An ALSA set-up whose default device is a sound card that is not there.</summary>
    const string MissingSoundCard = "pcm.!default { type hw card 29 }\nctl.!default { type hw card 29 }\n";

    public enum Trouble { NoDisplay, MissingLevel, BrokenLevel, UnwritableScreenshot, NoSoundDevice }

    [Theory]
    [InlineData(Trouble.NoDisplay, 3, "no display was found")]
    [InlineData(Trouble.MissingLevel, 5, "\"Levels/999\" was not found")]
    [InlineData(Trouble.BrokenLevel, 5, "Level 2")]
    [InlineData(Trouble.UnwritableScreenshot, 6, "the screenshot could not be written")]
    [InlineData(Trouble.NoSoundDevice, 7, "sound check failed")]
    public void A_run_that_cannot_do_what_it_was_asked_fails_and_says_why(Trouble trouble, int code, string why)
    {
        string dataDir = Directory.CreateTempSubdirectory("glimmerpop-data-").FullName;
        string scratch = Directory.CreateTempSubdirectory("glimmerpop-scratch-").FullName;
        try
        {
            var args = new List<string> { "--frames", "60", "--data-dir", dataDir };
            var environment = new Dictionary<string, string?>();
            string asoundrc = DesktopRun.NullSound;
            switch (trouble)
            {
                case Trouble.MissingLevel:
                    args.AddRange(["--level", "999"]);
                    break;
                case Trouble.BrokenLevel:
                    environment["GLIMMERPOP_ASSETS"] = AssetsWithBrokenLevel2(scratch);
                    args.AddRange(["--level", "2"]);
                    break;
                case Trouble.UnwritableScreenshot:
                    // A file where the picture's folder should be: no folder can be made there.
                    File.WriteAllText(Path.Combine(scratch, "not-a-folder"), "");
                    args.AddRange(["--screenshot", Path.Combine(scratch, "not-a-folder", "shot.png")]);
                    break;
                case Trouble.NoSoundDevice:
                    asoundrc = MissingSoundCard;
                    args.Add("--sound-check");
                    break;
            }

            var run = DesktopRun.Run(args, TimeSpan.FromSeconds(120), environment: environment, asoundrc: asoundrc,
                display: trouble != Trouble.NoDisplay);
            output.WriteLine(run.Output);
            Assert.False(run.TimedOut, "the game did not end within 120 s");
            Assert.True(run.ExitCode == code, $"the run ended with {run.ExitCode}, not {code}:\n{run.Output}");
            Assert.Contains(why, run.Output);
        }
        finally
        {
            foreach (var folder in new[] { dataDir, scratch })
                try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_run_that_did_everything_exits_0()
    {
        string dataDir = Directory.CreateTempSubdirectory("glimmerpop-data-").FullName;
        string shot = Path.Combine(dataDir, "shots", "level.png");
        try
        {
            var run = DesktopRun.Run(["--frames", "60", "--data-dir", dataDir, "--level", "2", "--screenshot", shot], TimeSpan.FromSeconds(120));
            output.WriteLine(run.Output);
            Assert.True(run.ExitCode == 0, $"the run ended with {run.ExitCode}:\n{run.Output}");
            Assert.True(File.Exists(shot), "no screenshot was written");
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>A copy of the game's assets whose level 2 has a size line that says nothing.</summary>
    static string AssetsWithBrokenLevel2(string scratch)
    {
        string source = Path.Combine(DesktopRun.RepositoryRoot(), "assets");
        string copy = Path.Combine(scratch, "assets");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(copy, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        string level = Path.Combine(copy, "Levels", "2.txt");
        File.WriteAllText(level, File.ReadAllText(level).Replace("SIZE 8/8", "SIZE eight/eight"));
        return copy;
    }
}
