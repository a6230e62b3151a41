/*
 * Checks how DesktopOptions.TryParse turns command-line words into options or an error text. Each
 * line but the help one is cut into words by Split and handed over as an argument array. An
 * accepted line is judged by the options it fills in, a refused one by a fragment of its error, so
 * the wording around that fragment is free to change.
 */
using Glimmerpop.Platform;
using Glimmerpop.Desktop;

namespace Glimmerpop.Tests.Desktop;

public class DesktopOptionsTests
{
    readonly Engine _game = new(); // each test is a game of its own: its store, bus, language and files

    [Theory]
    [InlineData("", null, null, null)]
    [InlineData("--frames 120 --screenshot /tmp/t.png", 120, "/tmp/t.png", null)]
    [InlineData("--frames=5 --data-dir=saves", 5, null, "saves")]
    [InlineData("--data-dir /a --data-dir /b", null, null, "/b")]
    public void Flags_are_read_with_a_space_or_an_equals_sign(string line, int? frames, string? screenshot, string? dataDir)
    {
        Assert.True(DesktopOptions.TryParse(Split(line), out var options, out var error), error);

        // Null stands for a flag that was not given. A flag given twice keeps its last value:
        // --data-dir /a --data-dir /b ends as /b.
        Assert.Equal(frames, options.Frames);
        Assert.Equal(screenshot, options.ScreenshotPath);
        Assert.Equal(dataDir, options.DataDir);
    }

    [Theory]
    [InlineData("--fullscreen", "unknown option '--fullscreen'")]
    [InlineData("play", "unknown option 'play'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames --screenshot x.png", "--frames needs a value")]
    [InlineData("--frames ten", "whole number")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--frames -3", "at least 1")]
    [InlineData("--frames 99999999999", "whole number")]
    [InlineData("--screenshot", "--screenshot needs a value")]
    [InlineData("--screenshot=", "--screenshot needs a file path")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--level", "--level needs a value")]
    [InlineData("--level 0", "at least 1")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--seed lucky", "--seed needs a whole number, not 'lucky'")]
    public void Mistakes_are_named_not_thrown(string line, string expected)
    {
        // The word after a flag counts as its value unless it is itself a flag: in --frames
        // --screenshot x.png the value is missing, while -3 is taken and then refused by range.
        // 99999999999 does not fit an int and is reported like ten, as not a whole number.
        Assert.False(DesktopOptions.TryParse(Split(line), out _, out var error));

        Assert.Contains(expected, error);
    }

    [Theory]
    [InlineData("--autoplay 3")]
    [InlineData("--screenshots shots")]
    [InlineData("--show-popup win")]
    [InlineData("--tick stripes")]
    [InlineData("--arm bomb")]
    [InlineData("--tour shots")]
    [InlineData("--reshape 600x800")]
    public void The_showcase_flags_are_not_the_game_s(string line)
    {
        Assert.False(DesktopOptions.TryParse(Split(line), out _, out var error));

        Assert.Contains("unknown option", error);
    }

    [Theory]
    [InlineData("--seed 42", 42)]
    [InlineData("--seed=-7", -7)]
    [InlineData("--seed 0", 0)]
    [InlineData("--level 3", null)]
    public void The_seed_is_any_whole_number_and_optional(string line, int? seed)
    {
        Assert.True(DesktopOptions.TryParse(Split(line), out var options, out var error), error);
        // Null and 0 must stay apart, since 0 is a seed like another.
        Assert.Equal(seed, options.Seed);
    }

    [Theory]
    [InlineData("--fixed-step --frames 30", true)]
    [InlineData("--frames 30", false)]
    public void The_fixed_step_is_asked_for_and_play_follows_the_real_clock(string line, bool fixedStep)
    {
        Assert.True(DesktopOptions.TryParse(Split(line), out var options, out var error), error);
        Assert.Equal(fixedStep, options.FixedStep);
    }

    [Fact]
    public void Help_is_asked_for_without_running()
    {
        // TryParse succeeds with --help, so its caller has to look at ShowHelp before starting a
        // game.
        Assert.True(DesktopOptions.TryParse(["--frames", "3", "--help"], out var options, out _));

        Assert.True(options.ShowHelp);
    }

    /// <summary>
    /// Dropping empty entries makes the empty line an empty array, not one blank word.
    /// </summary>
    static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
