/*
 * Checks that the limit, score and target displays follow the session's values through bindings.
 * Each test opens a small board from a picture, finds the displays under the level's Canvas,
 * writes a value on the session or LevelManager and reads the label or pulse straight afterwards.
 * No frame is stepped between the write and the check, so a label that only refreshed once per
 * frame would fail.
 */
using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Shell;
using Glimmerpop.Tests.Board;
using Glimmerpop.Tests.Shell;

namespace Glimmerpop.Tests.Level;

/// <summary>The board's labels follow their values the moment they change, and let go of them while hidden.</summary>
public class HudBindingTests
{
    const string Board = "R Y P\nY P R\nB G B";

    static GameObject Panel(BoardFixture f, string path) => f.Session.Level.transform.Find("Canvas/" + path)!.gameObject;

    static TextRenderer LimitText(BoardFixture f) => Panel(f, "LimitPanel").GetComponent<MoveCounter>()!.textRemain;

    [Fact]
    public void The_limit_and_the_score_are_written_as_they_change_without_waiting_for_a_frame()
    {
        var f = BoardFixture.FromPicture(Board, rules: new BoardFixture.Rules { Limit = 12 });
        var score = Panel(f, "ScorePanel/Score").GetComponent<TextRenderer>()!;
        // The last frame of this test: whatever the labels show below was written by the two
        // assignments themselves.
        f.Engine.StepFrame();

        f.Session.Limit = 9;
        LevelManager.Score = 1500;

        Assert.Equal(("9", "1,500"), (LimitText(f).text, score.text));
    }

    [Fact]
    public void A_hidden_display_is_unbound_and_catches_up_when_shown_again()
    {
        var f = BoardFixture.FromPicture(Board, rules: new BoardFixture.Rules { Limit = 12 });
        var panel = Panel(f, "LimitPanel");
        var scorePanel = Panel(f, "ScorePanel");
        var score = scorePanel.transform.Find("Score")!.gameObject.GetComponent<TextRenderer>()!;
        // Other displays may be bound to the same values, so the counts are compared with these
        // starting numbers and not with fixed ones.
        int limitListeners = f.Session.LimitValue.BoundCount, scoreListeners = LevelManager.ScoreValue.BoundCount;

        panel.SetActive(false);
        scorePanel.SetActive(false);
        Assert.True(f.Session.LimitValue.BoundCount < limitListeners);
        Assert.True(LevelManager.ScoreValue.BoundCount < scoreListeners);
        f.Session.Limit = 4;
        LevelManager.Score = 70;
        // Still the opening values, although the limit is now 4 and the score 70.
        Assert.Equal(("12", "0"), (LimitText(f).text, score.text));

        panel.SetActive(true);
        scorePanel.SetActive(true);
        Assert.Equal(("4", "70"), (LimitText(f).text, score.text));
        // Back to the exact starting counts: showing a panel again must neither lose a binding nor
        // add a second one.
        Assert.Equal((limitListeners, scoreListeners), (f.Session.LimitValue.BoundCount, LevelManager.ScoreValue.BoundCount));
    }

    [Fact]
    public void The_low_limit_pulse_follows_the_play_state_as_well_as_the_limit()
    {
        var f = BoardFixture.FromPicture(Board, rules: new BoardFixture.Rules { Limit = 3 });
        var pulse = Panel(f, "LimitPanel").GetComponent<MoveCounter>()!.pulse!;
        Assert.Equal(GameState.Playing, f.Session.gameStatus);
        Assert.True(pulse.low);

        f.Session.GameStatus = GameState.WaitForPopup;
        // The limit is still 3 here, so the state alone switches the pulse off. Below, the state
        // returns to Playing before the limit rises to 8, so there the limit alone does it.
        Assert.False(pulse.low);
        f.Session.GameStatus = GameState.Playing;
        f.Session.Limit = 8;
        Assert.False(pulse.low);
    }

    [Fact]
    public void A_target_counter_hears_each_collected_piece_and_the_bus_hears_it_too()
    {
        var f = BoardFixture.FromPicture(Board, rules: new BoardFixture.Rules
        {
            Mode = Target.COLLECT,
            ExtraLines = "COLLECT COUNT 5/3\nCOLLECT ITEMS 1/2",
        });
        var s = f.Session;
        var label = s.ingrObjects[1]!.GetComponentsInChildren<EventReceiverText>().Single();
        // Created after the board is open, so events sent while opening are not recorded; disposal
        // takes it off the shared bus.
        using var events = new GameEventRecorder();

        // Slot 1 starts at 3, the second number of COLLECT COUNT, so writing 2 is a real change.
        s.ingrCountTarget[1] = 2;
        s.ingrCountTarget[1] = 2; // no change: nothing to say

        Assert.Equal("x2", label.textDisplay.text);
        // Two writes, one event: the second wrote the value already there. Slot index 1 reports as
        // TargetIngredient2.
        Assert.Equal([GameEventType.TargetIngredient2], events.Kinds);
    }
}
