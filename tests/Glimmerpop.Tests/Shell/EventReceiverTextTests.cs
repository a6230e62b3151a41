/*
 * Checks EventReceiverText against a level session built by BoardFixture from a small picture:
 * when a label refreshes, and what each kind of label writes in a campaign level, in a challenge
 * and with no session at all. Label sets up the receiver while hidden and then activates it, so
 * its first text is written at that moment. The challenge data and the language are static, so
 * Dispose puts both back to their defaults.
 */
using Glimmerpop.Challenge;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Shell;
using Glimmerpop.Tests.Board;

namespace Glimmerpop.Tests.Shell;

public sealed class EventReceiverTextTests : IDisposable
{
    public void Dispose()
    {
        Localization.Reset();
        ChallengeScene.challengeData = new ChallengeData();
    }

    static EventReceiverText Label(BoardFixture f, GameEventType kind, string start = "-")
    {
        // The object sits below the level and is switched off before the receiver is added, so the
        // receiver is not activated without its kind and text.
        var go = new GameObject("Label", f.Session.Level.transform);
        go.SetActive(false);
        var receiver = go.AddComponent<EventReceiverText>();
        receiver.eventType = kind;
        receiver.textDisplay = go.AddComponent<TextRenderer>();
        receiver.textDisplay.text = start;
        go.SetActive(true);
        return receiver;
    }

    [Fact]
    public void A_label_refreshes_on_its_own_kind_only_and_not_while_hidden()
    {
        var f = BoardFixture.FromPicture("R Y P\nY P R\nB G B");
        var s = f.Session;
        var blocks = Label(f, GameEventType.TargetBlocks);
        Assert.Equal("x0", blocks.textDisplay.text);

        // The lower-case member changes the value without an event for blocks, and the event
        // raised next is of another kind, so the label keeps showing the old count.
        s.targetBlocks = 7;
        EventManager.TriggerEvent(new GameEvent(GameEventType.IngameScore));
        Assert.Equal("x0", blocks.textDisplay.text);
        // Assigning through the property raises the TargetBlocks event, even though the value is
        // already 7.
        s.TargetBlocks = 7;
        Assert.Equal("x7", blocks.textDisplay.text);

        blocks.gameObject.SetActive(false);
        // The event for 3 goes by while the label is hidden, which is why activation has to read
        // the value again.
        s.TargetBlocks = 3;
        Assert.Equal("x7", blocks.textDisplay.text);
        blocks.gameObject.SetActive(true); // shown again: it catches up at once
        Assert.Equal("x3", blocks.textDisplay.text);
    }

    [Theory]
    [InlineData(ChallengeLimitType.Score, "25,000")]
    [InlineData(ChallengeLimitType.Time, "Unlimited")]
    public void The_score_target_of_a_challenge_is_its_target_or_unlimited(ChallengeLimitType kind, string expected)
    {
        var f = BoardFixture.FromPicture("R Y P\nY P R\nB G B");
        ChallengeScene.challengeData = new ChallengeData { limitType = kind, target = 25000 };
        // Must be set before the label is made, since the label writes its text on activation. The
        // target 25000 is shown only for the Score limit.
        f.Session.isCompetitionMode = true;
        Assert.Equal(expected, Label(f, GameEventType.TargetScore).textDisplay.text);
    }

    [Fact]
    public void Without_a_level_session_the_target_kinds_write_nothing_but_the_score_is_written()
    {
        var f = BoardFixture.FromPicture("R Y P\nY P R\nB G B");
        LevelManager.Score = 4321;
        // The score is static and outlives the session, so its label still has a number to show
        // while the target labels keep their "-".
        LevelManager.Instance = null;
        foreach (var kind in new[] { GameEventType.TargetBlocks, GameEventType.TargetIngredient1, GameEventType.TargetIngredient2, GameEventType.TargetScore })
            Assert.Equal("-", Label(f, kind).textDisplay.text);
        Assert.Equal("4,321", Label(f, GameEventType.IngameScore).textDisplay.text);
        Assert.Equal("-", Label(f, GameEventType.Sound).textDisplay.text);
    }

    [Fact]
    public void The_score_is_grouped_as_the_current_language_writes_numbers()
    {
        var f = BoardFixture.FromPicture("R Y P\nY P R\nB G B");
        LevelManager.Score = 1234567;
        Localization.SetLanguage("de");
        Assert.Equal("1.234.567", Label(f, GameEventType.IngameScore).textDisplay.text);
    }
}
