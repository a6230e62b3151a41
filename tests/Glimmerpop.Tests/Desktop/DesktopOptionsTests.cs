using Glimmerpop.Platform;
using Glimmerpop.Board;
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
    [InlineData("--autoplay two", "whole number")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--seed lucky", "--seed needs a whole number, not 'lucky'")]
    [InlineData("--autoplay 3 --screenshots", "--screenshots needs a value")]
    [InlineData("--screenshots shots", "--screenshots needs --autoplay N")]
    [InlineData("--level 4 --screenshots=shots", "--screenshots needs --autoplay N")]
    public void Mistakes_are_named_not_thrown(string line, string expected)
    {
        Assert.False(DesktopOptions.TryParse(Split(line), out _, out var error));

        Assert.Contains(expected, error);
    }

    [Theory]
    [InlineData("", false, 0, null)]
    [InlineData("--level 7", true, 7, 0)]
    [InlineData("--autoplay 3", true, DesktopOptions.DefaultAutoplayLevel, 3)]
    [InlineData("--autoplay=3 --level=12", true, 12, 3)]
    [InlineData("--level 5 --autoplay 1 --screenshots /tmp/shots", true, 5, 1)]
    public void A_level_or_autoplay_opens_the_board(string line, bool opensBoard, int level, int? moves)
    {
        Assert.True(DesktopOptions.TryParse(Split(line), out var options, out var error), error);

        Assert.Equal(opensBoard, options.OpensBoard);
        if (!opensBoard) return;
        Assert.Equal(level, options.BoardLevel);
        Assert.Equal(moves, options.Autoplay);
    }

    [Fact]
    public void Autoplay_pictures_are_named_by_moment_and_the_run_finishes_with_the_last()
    {
        using var shots = new AutoplayScreenshots("out");
        Assert.Empty(shots.TakeDue());

        shots.OnSettled(0, last: false);
        Assert.Equal([Path.Combine("out", "before.png")], shots.TakeDue());
        Assert.Empty(shots.TakeDue());
        Assert.False(shots.Finished);

        shots.OnSettled(1, last: false);
        shots.OnSettled(2, last: true); // two moments in one frame: the later picture wins
        Assert.False(shots.Finished);
        Assert.Equal([Path.Combine("out", "after-move-2.png")], shots.TakeDue());
        Assert.True(shots.Finished);
    }

    [Fact]
    public void Only_the_first_special_piece_and_the_first_blast_are_pictured_the_blast_a_few_frames_late()
    {
        using var shots = new AutoplayScreenshots("out");
        string special = Path.Combine("out", "special.png"), blast = Path.Combine("out", "blast.png");

        SpecialMoments.RaisePieceCreated();
        for (int frame = 1; frame < AutoplayScreenshots.SpecialFrames; frame++) Assert.Empty(shots.TakeDue());
        shots.OnSettled(1, last: false);
        Assert.Equal([special, Path.Combine("out", "after-move-1.png")], shots.TakeDue());
        SpecialMoments.RaisePieceCreated();
        for (int frame = 0; frame <= AutoplayScreenshots.SpecialFrames; frame++) Assert.Empty(shots.TakeDue());

        SpecialMoments.RaiseEffectStarted();
        for (int frame = 1; frame < AutoplayScreenshots.BlastFrames; frame++)
        {
            SpecialMoments.RaiseEffectStarted(); // the same blast's other beams and bursts
            Assert.Empty(shots.TakeDue());
        }
        Assert.Equal([blast], shots.TakeDue());
        SpecialMoments.RaiseEffectStarted();
        for (int frame = 0; frame <= AutoplayScreenshots.BlastFrames; frame++) Assert.Empty(shots.TakeDue());
        Assert.False(shots.Finished);
    }

    [Fact]
    public void A_disposed_recorder_stops_listening_to_the_board()
    {
        var shots = new AutoplayScreenshots("out");
        shots.Dispose();

        SpecialMoments.RaisePieceCreated();
        for (int frame = 0; frame <= AutoplayScreenshots.SpecialFrames; frame++) Assert.Empty(shots.TakeDue());
    }

    [Theory]
    [InlineData("--seed 42", 42)]
    [InlineData("--seed=-7", -7)]
    [InlineData("--seed 0", 0)]
    [InlineData("--level 3", null)]
    public void The_seed_is_any_whole_number_and_optional(string line, int? seed)
    {
        Assert.True(DesktopOptions.TryParse(Split(line), out var options, out var error), error);
        Assert.Equal(seed, options.Seed);
    }

    [Fact]
    public void Help_is_asked_for_without_running()
    {
        Assert.True(DesktopOptions.TryParse(["--frames", "3", "--help"], out var options, out _));

        Assert.True(options.ShowHelp);
    }

    static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
