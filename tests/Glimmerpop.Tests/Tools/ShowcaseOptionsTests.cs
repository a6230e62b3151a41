/*
 * Covers the showcase's command line and the recorder that decides when an autoplay picture is due
 * and what it is called. The option tests split a line into arguments and check either the error
 * or the parsed values. The recorder tests play the part of the game loop: OnSettled or a
 * SpecialMoments event announces a moment, and each TakeDue call stands for one frame and returns
 * the paths due in it.
 */
using Glimmerpop.Board;
using Glimmerpop.Platform;
using Glimmerpop.Showcase;

namespace Glimmerpop.Tests.Tools;

public class ShowcaseOptionsTests
{
    /// <summary>
    /// No test reads this field; creating the engine is what counts. The initializer runs before
    /// the test body, and so before any recorder starts to listen.
    /// </summary>
    readonly Engine _game = new(); // each test is a game of its own: its bus and the board's moments

    [Theory]
    [InlineData("--autoplay two", "whole number")]
    [InlineData("--autoplay 3 --screenshots", "--screenshots needs a value")]
    [InlineData("--screenshots shots", "--screenshots needs --autoplay N or --level L")]
    [InlineData("--level 4 --screenshots=shots --show-popup win", "one scene at a time")]
    [InlineData("--level 4 --stay", "--stay keeps the level open after the autoplayed moves, so it needs --autoplay N")]
    [InlineData("--show-popup", "--show-popup needs a value")]
    [InlineData("--show-popup shop", "--show-popup needs one of start, pause")]
    [InlineData("--tick stripes", "needs --show-popup start")]
    [InlineData("--show-popup win --tick stripes", "needs --show-popup start")]
    [InlineData("--show-popup start --tick rainbow", "--tick needs one of colorbomb, stripes, packages, not 'rainbow'")]
    [InlineData("--arm bomb --show-popup win", "cannot be combined with --show-popup")]
    [InlineData("--tour", "--tour needs a value")]
    [InlineData("--tour=", "--tour needs a folder")]
    [InlineData("--tour shots --autoplay 3", "one scene at a time")]
    [InlineData("--challenge-tour shots --tour more", "one scene at a time")]
    [InlineData("--challenge-tour", "--challenge-tour needs a value")]
    [InlineData("--from-server", "--from-server plays the challenge tour")]
    [InlineData("--reshape 600x800", "needs --tour DIR")]
    [InlineData("--board-players seeded.json", "--board-players names the players of the boards, so it needs --show-board NAME")]
    [InlineData("--tour shots --reshape wide", "--reshape needs a size such as 600x800, not 'wide'")]
    [InlineData("--frames ten --autoplay 3", "--frames needs a whole number")]
    [InlineData("--autoplay 3 --fullscreen", "unknown option '--fullscreen'")]
    public void Mistakes_are_named_not_thrown(string line, string expected)
    {
        Assert.False(ShowcaseOptions.TryParse(Split(line), out _, out var error));

        // Only a fragment is compared, so the rest of a message can be reworded freely.
        Assert.Contains(expected, error);
    }

    [Fact]
    public void The_game_s_own_flags_pass_through_to_the_game()
    {
        // The error is passed as the assertion's message, so a refused line shows its reason. Data
        // folder, frames and seed end up in options.Game, the popup and the tick in the showcase's
        // own options.
        Assert.True(ShowcaseOptions.TryParse(Split("--data-dir /d --show-popup start --tick stripes --frames 420 --seed 2"), out var options, out var error), error);

        Assert.Equal("/d", options.Game.DataDir);
        Assert.Equal(420, options.Game.Frames);
        Assert.Equal(2, options.Game.Seed);
        Assert.Equal("start", options.ShowPopup);
        Assert.Equal(Glimmerpop.Level.BoostType.Stripes, options.Tick);
    }

    [Theory]
    [InlineData("", false, 0, null)]
    [InlineData("--level 7", true, 7, 0)]
    [InlineData("--autoplay 3", true, ShowcaseOptions.DefaultAutoplayLevel, 3)]
    [InlineData("--autoplay=3 --level=12", true, 12, 3)]
    [InlineData("--level 5 --autoplay 1 --screenshots /tmp/shots", true, 5, 1)]
    [InlineData("--level 4 --screenshots=/tmp/shots", true, 4, 0)]
    public void A_level_or_autoplay_opens_the_board(string line, bool opensBoard, int level, int? moves)
    {
        Assert.True(ShowcaseOptions.TryParse(Split(line), out var options, out var error), error);

        Assert.Equal(opensBoard, options.OpensBoard);
        // Without a board, the level and moves of the row are not compared. Otherwise a level
        // alone means zero moves, and autoplay alone falls back to the default level.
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
        // Taking a picture uses it up, so a second call for the same moment returns nothing.
        Assert.Empty(shots.TakeDue());
        Assert.False(shots.Finished);

        shots.OnSettled(1, last: false);
        shots.OnSettled(2, last: true); // two moments in one frame: the later picture wins
        // The last move has settled, but its picture is not taken yet. Finishing now would end the
        // run without it.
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
        // Counting from 1 leaves one call fewer than SpecialFrames, all empty, so the picture
        // falls due on exactly the call numbered SpecialFrames. With a delay of 5, four calls are
        // empty and the fifth delivers.
        for (int frame = 1; frame < AutoplayScreenshots.SpecialFrames; frame++) Assert.Empty(shots.TakeDue());
        shots.OnSettled(1, last: false);
        // A special picture and a settled one due in the same frame are both returned, special
        // first, unlike two settled moments, where the later replaces the earlier.
        Assert.Equal([special, Path.Combine("out", "after-move-1.png")], shots.TakeDue());
        SpecialMoments.RaisePieceCreated();
        // Runs one call past the full delay, so a second picture would have shown up if the
        // recorder had scheduled one.
        for (int frame = 0; frame <= AutoplayScreenshots.SpecialFrames; frame++) Assert.Empty(shots.TakeDue());

        SpecialMoments.RaiseEffectStarted();
        // The event is raised again in every frame of the wait. If a repeat restarted the delay,
        // the blast picture would not be due right after the loop.
        for (int frame = 1; frame < AutoplayScreenshots.BlastFrames; frame++)
        {
            SpecialMoments.RaiseEffectStarted(); // the same blast's other beams and bursts
            Assert.Empty(shots.TakeDue());
        }
        Assert.Equal([blast], shots.TakeDue());
        SpecialMoments.RaiseEffectStarted();
        for (int frame = 0; frame <= AutoplayScreenshots.BlastFrames; frame++) Assert.Empty(shots.TakeDue());
        // A move has settled, but none was marked as last, so the special pictures alone do not
        // finish the run.
        Assert.False(shots.Finished);
    }

    [Fact]
    public void A_disposed_recorder_stops_listening_to_the_board()
    {
        var shots = new AutoplayScreenshots("out");
        shots.Dispose();

        // Raised only after Dispose; a recorder still subscribed would deliver a picture within
        // the calls below.
        SpecialMoments.RaisePieceCreated();
        for (int frame = 0; frame <= AutoplayScreenshots.SpecialFrames; frame++) Assert.Empty(shots.TakeDue());
    }

    /// <summary>
    /// Dropping empty entries turns the empty line into no arguments at all, instead of one empty
    /// argument. There is no quoting, so a test value cannot contain a space.
    /// </summary>
    static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
