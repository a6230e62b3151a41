/*
 * Drives the start popup through real clicks on a headless level scene and checks what the
 * session, the inventory and the catalogue hold afterwards. The constructor opens the scene with
 * no level started, and each test stocks boosters with Own, opens the popup with OpenStart, finds
 * a row entry with Icon and clicks it. Own has to come before OpenStart, because the tests expect
 * the row to reflect what was owned when the popup opened. The back-key handlers and the catalogue
 * are static, so Dispose empties both after each test.
 */
using Glimmerpop.Board;
using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;
using Glimmerpop.Shell;
using Glimmerpop.Tests.Board;
using Glimmerpop.Tests.Platform.UI;

namespace Glimmerpop.Tests.Level;

/// <summary>
/// The pre-level boosters as the start popup holds them: the player's taps on the tick boxes
/// reach the first fill of the level, the row shows counts and shop offers from the inventory,
/// and the booster catalogue is read at start-up for the pictures.
/// </summary>
public sealed class StartPopupBoosterTests : IDisposable
{
    /// <summary>
    /// Served as level 1 only: the file lookup in the constructor returns null for any other name.
    /// </summary>
    const string Plain5x5 = "MODE 0\nSIZE 5/5\nLIMIT 0/20\nCOLOR LIMIT 5\nSTARS 10/20/30\n" +
        "11 11 11 11 11\n11 11 11 11 11\n11 11 11 11 11\n11 11 11 11 11\n11 11 11 11 11\n";

    readonly BoardFixture f;

    public StartPopupBoosterTests()
    {
        // Level 0 with waitForPlay off leaves the scene on the map; waiting for play would be
        // pointless, since no level starts until a test presses the play button.
        f = BoardFixture.OpenLevel(0, files: name => name == "Levels/1" ? Plain5x5 : null, waitForPlay: false);
        f.Engine.StepFrame();
    }

    public void Dispose()
    {
        // Both are static and outlive the fixture, so handlers or entries left here would be seen
        // by the next test.
        BackPressHandler.clear();
        BoostProductCatalogue.use([]);
    }

    static void Own(BoostType kind, int count)
    {
        // The count is stored under the enum member's name, so Own(BoostType.Stripes, 2) writes 2
        // for "Stripes".
        BoosterHelper.setBoosterToLocal(kind.ToString(), count);
        Settings.Store.Save();
    }

    PopupStartGame OpenStart()
    {
        // A popup that was closed earlier may still be in the hierarchy, so closing ones are
        // passed over; Single also fails if two are open at once.
        f.Session.openLevelStart(1);
        var popup = CanvasGlobal.instance!.GetComponentsInChildren<PopupStartGame>().Single(p => !p.isClosing);
        f.Engine.Advance(0.6f); // the popup has scaled in
        return popup;
    }

    static BoostIcon Icon(PopupStartGame popup, BoostType kind) => popup.preLevelBoosters.icons.Single(i => i.type == kind);

    /// <summary>A press and a release a frame apart at the middle of <paramref name="target"/>.</summary>
    void Click(GameObject target) => f.Engine.ClickOn(target);

    [Fact]
    public void A_box_ticked_in_the_start_popup_is_placed_by_the_first_fill_and_spends_one_booster()
    {
        Own(BoostType.Stripes, 2);
        var popup = OpenStart();
        Assert.Equal(popup.boosterSlot, popup.preLevelBoosters.transform.parent);

        // The tick alone sets the session's striped count; the sum in the check after it shows
        // that the other two kinds stayed at zero.
        Click(Icon(popup, BoostType.Stripes).checkbox!);
        Assert.Equal(LevelManager.PreLevelStripes, f.Session.BoostStriped);
        Assert.Equal(0, f.Session.BoostColorfullBomb + f.Session.BoostPackage);

        Click(popup.buttonPlay.gameObject);
        Assert.True(f.Engine.RunUntil(() => f.Session.gameStatus == GameState.Playing, 600));
        f.RunUntilStable();
        Assert.Equal(LevelManager.PreLevelStripes,
            f.Pieces.Count(p => p.currentType is ItemsTypes.HORIZONTAL_STRIPPED or ItemsTypes.VERTICAL_STRIPPED));
        // Two were owned and one tick was placed, so one is left, however many striped pieces that
        // tick brings. The session's count is back at zero, so a later fill would not place them
        // again.
        Assert.Equal(1, BoosterHelper.getBoosterCount(BoostType.Stripes));
        Assert.Equal(0, f.Session.BoostStriped);
    }

    [Fact]
    public void A_choice_survives_closing_the_popup_and_shows_ticked_when_it_opens_again()
    {
        Own(BoostType.Packages, 1);
        var first = OpenStart();
        Click(Icon(first, BoostType.Packages).checkbox!);
        Click(first.buttonClose.gameObject);
        f.Engine.Advance(0.6f);

        // The second popup is a different object, so the tick it shows must come from the session
        // and not from the old toggle.
        var again = OpenStart();
        Assert.NotSame(first, again);
        Assert.True(Icon(again, BoostType.Packages).checkbox!.GetComponent<Toggle>()!.isOn);
        Assert.False(Icon(again, BoostType.Stripes).checkbox!.GetComponent<Toggle>()!.isOn);
        Assert.Equal(LevelManager.PreLevelPackages, f.Session.BoostPackage);
    }

    [Fact]
    public void The_row_shows_a_count_and_a_tick_box_for_owned_kinds_and_the_shop_offer_for_the_others()
    {
        Own(BoostType.ColorBomb, 4);
        var popup = OpenStart();

        var owned = Icon(popup, BoostType.ColorBomb);
        Assert.True(owned.checkbox!.activeSelf);
        Assert.True(owned.amount!.activeSelf);
        Assert.False(owned.buttonAdd!.activeSelf);
        Assert.Equal("x4", owned.amount.GetComponentInChildren<TextRenderer>()!.text);

        var none = Icon(popup, BoostType.Packages);
        Assert.False(none.checkbox!.activeSelf);
        Assert.True(none.buttonAdd!.activeSelf);
        // The click goes to the icon itself, not to its add button, and must still open the shop.
        Click(none.gameObject);
        Assert.Contains(CanvasGlobal.instance!.GetComponentsInChildren<PopupBoosterShop>(), shop => !shop.isClosing);
    }

    [Fact]
    public void The_catalogue_is_read_at_start_up_and_gives_the_buttons_their_pictures()
    {
        // The fixture cleared the catalogue before the scene was built; start-up read it again.
        Assert.Equal(
            Enum.GetValues<BoostType>().Where(k => k != BoostType.None).OrderBy(k => k),
            BoostProductCatalogue.entries.Select(e => e.boostType).OrderBy(k => k));

        var popup = OpenStart();
        foreach (var icon in popup.preLevelBoosters.icons)
            Assert.Equal(BoostProductCatalogue.find(icon.type)!.icon, icon.icon!.sprite);
        foreach (var icon in f.Session.InGameBoosts)
            Assert.Equal(BoostProductCatalogue.find(icon.type)!.icon, icon.icon!.sprite);
    }
}
