/*
 * Triggers one moment of play at a time on a four-by-four board and reads the clips that the
 * recording device collected. The theory maps a moment's name to an action, demands no such clip
 * before it and at least one after it. The other test repeats the button press with effects
 * switched off and expects silence. Handlers and sound state are static, so Dispose clears them
 * between cases.
 */
using Glimmerpop.Board;
using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;
using Glimmerpop.Shell;
using Glimmerpop.Tests.Board;
using Glimmerpop.Tests.Platform.UI;

namespace Glimmerpop.Tests.Shell;

/// <summary>
/// Each moment of play that has a sound asks the effects player for its clip: the clip reaches
/// the (recording) sound device when the moment happens, and not before.
/// </summary>
public sealed class WiredSoundTests : IDisposable
{
    /// <summary>
    /// The package case depends on the Rp in the first cell: it fetches that piece with Piece(0, 0)
    /// and sets it off.
    /// </summary>
    const string Picture = "Rp Y P B\nY R B G\nR Y R B\nG P B G";

    public void Dispose()
    {
        BackPressHandler.clear();
        SoundBase.ResetForTests();
    }

    /// <summary>
    /// Stores the count under the enum member's name, so renaming a BoostType member changes the
    /// key used here. Each case that needs a booster calls this first.
    /// </summary>
    static void Own(BoostType kind, int count)
    {
        BoosterHelper.setBoosterToLocal(kind.ToString(), count);
        Settings.Store.Save();
    }

    static void Click(BoardFixture f, GameObject target) => f.Engine.ClickOn(target);

    /// <summary>
    /// Each name must equal an arm of the switch below, letter for letter. A row without an arm
    /// ends in the ArgumentException, and an arm without a row never runs.
    /// </summary>
    public static TheoryData<string, string> Moments => new()
    {
        { "a button pressed", SoundNames.Click },
        { "a booster armed", SoundNames.BoosterSelect },
        { "a pre-level booster ticked", SoundNames.BoosterSelect },
        { "the win popup", SoundNames.Win },
        { "the lose popup", SoundNames.Lose },
        { "gems spring out", SoundNames.Coin },
        { "gems land in the counter", SoundNames.Gem },
        { "two pieces swapped", SoundNames.Swap },
        { "a package goes off", SoundNames.DestroyPackage },
        { "a board without moves", SoundNames.NoMatch },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void The_moment_plays_its_clip(string moment, string clip)
    {
        var f = BoardFixture.FromPicture(Picture);
        var overlay = CanvasGlobal.instance!;
        var sounds = BoardFixture.Sounds;
        f.Engine.Advance(0.3f);
        // Cleared after the 0.3 seconds, not before, so that a clip played while the board opens
        // does not count for the moment.
        sounds.Clips.Clear();

        // The switch only picks a delegate. Nothing runs until happen() is called, after the check
        // that the clip has not been played yet.
        Action happen = moment switch
        {
            "a button pressed" => () =>
            {
                Own(BoostType.Bomb, 1);
                Click(f, f.Session.InGameBoosts.Single(i => i.type == BoostType.Bomb).gameObject);
            },
            "a booster armed" => () =>
            {
                Own(BoostType.Swap, 1);
                // Calls the handler directly, whereas the bomb case goes through a click on the
                // button's object.
                f.Session.InGameBoosts.Single(i => i.type == BoostType.Swap).onClickItem();
            },
            "a pre-level booster ticked" => () =>
            {
                Own(BoostType.Stripes, 1);
                var row = BoosterBar.BuildPreLevelRow(overlay.transform, GameSceneBuilder.PieceColors, "");
                f.Engine.StepFrame();
                row.icons.Single(i => i.type == BoostType.Stripes).checkbox!.GetComponent<Toggle>()!.isOn = true;
            },
            "the win popup" => () =>
            {
                overlay.openPopupWin();
                f.Engine.StepFrame();
            },
            "the lose popup" => () =>
            {
                overlay.openPopupLose();
                f.Engine.StepFrame();
            },
            "gems spring out" => () =>
            {
                overlay.showGemRewardEffect();
                f.Engine.StepFrame();
            },
            "gems land in the counter" => () =>
            {
                overlay.showGemRewardEffect();
                // The same effect as in the case above, but given four seconds instead of one
                // frame, because this clip belongs to the landing.
                f.Engine.Advance(4f);
            },
            "two pieces swapped" => () => f.Swap(0, 1, 1, 0, settle: false),
            "a package goes off" => () => f.Piece(0, 0)!.DestroyPackage(),
            "a board without moves" => () =>
            {
                f.Session.NoMatches();
                f.Engine.StepFrame();
            },
            _ => throw new ArgumentException(moment),
        };

        Assert.Equal(0, sounds.CountOf(clip));
        happen();
        // A clip played more than once passes too. The message lists what was recorded, which
        // tells a wrong clip from no clip.
        Assert.True(sounds.CountOf(clip) >= 1, $"{moment}: '{clip}' was not played; played: {string.Join(", ", sounds.Clips.Select(c => c.clip))}");
    }

    [Fact]
    public void With_effects_off_a_click_is_silent()
    {
        var f = BoardFixture.FromPicture(Picture);
        f.Engine.Advance(0.3f);
        SoundSettings.SetSound(0);
        BoardFixture.Sounds.Clips.Clear();
        Own(BoostType.Bomb, 1);
        // The same click that must play a clip in the "a button pressed" case, so the silence
        // comes from the setting and not from a click that missed.
        Click(f, f.Session.InGameBoosts.Single(i => i.type == BoostType.Bomb).gameObject);
        Assert.Empty(BoardFixture.Sounds.Clips);
    }
}
