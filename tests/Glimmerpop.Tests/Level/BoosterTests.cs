/*
 * Plays boosters on a running board: in-level buttons that are armed or act at once, pre-level
 * boxes ticked on the map, and the counts of special pieces reported to the sticker missions. A
 * typical test loads the board from a picture, sets the owned count, presses a button, then taps
 * or swaps and runs the engine until the board rests. The tests mostly watch the owned count, the
 * armed booster in the session and the dragBlocked flag. Owned counts live in the shared settings
 * store, so tests set them once their fixture is open.
 */
using System.Numerics;
using Glimmerpop.Board;
using Glimmerpop.Cosmetics;
using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;
using Glimmerpop.Shell;
using Glimmerpop.Tests.Board;
using Glimmerpop.Tests.Shell;
using Glimmerpop.Tests.Platform.UI;

namespace Glimmerpop.Tests.Level;

public class BoosterTests
{
    // No line anywhere, and no swap of (0,0) with (1,0) makes one.
    const string Board = @"
        R Y P B G
        Y R B G O
        R Y R B P
        G P B G Y
        B O G P R";

    /// <summary>
    /// Single throws when the bar holds no button of the kind or more than one.
    /// </summary>
    static BoostIcon Button(BoardFixture f, BoostType kind) => f.Session.InGameBoosts.Single(i => i.type == kind);

    /// <summary>
    /// Sets the count outright instead of buying. Buttons already on screen show the new count by
    /// the time this returns, as tests read it without stepping a frame.
    /// </summary>
    static void Own(BoostType kind, int count)
    {
        BoosterHelper.setBoosterToLocal(kind.ToString(), count);
        Settings.Store.Save();
    }

    static int Owned(BoostType kind) => BoosterHelper.getBoosterCount(kind);

    static Vector2 ScreenOf(BoostIcon icon) => PointerClicks.ScreenMiddleOf(icon.gameObject);

    [Fact]
    public void Arming_locks_the_other_buttons_and_a_second_press_disarms_without_spending()
    {
        var f = BoardFixture.FromPicture(Board);
        Own(BoostType.Bomb, 2);
        Own(BoostType.Swap, 1);
        var bomb = Button(f, BoostType.Bomb);
        var swap = Button(f, BoostType.Swap);
        var before = f.Picture();

        f.Engine.Tap(ScreenOf(bomb));
        Assert.Same(bomb, f.Session.ActivatedBoost);
        Assert.False(bomb.isLocked());
        Assert.All(f.Session.InGameBoosts.Where(b => b != bomb), b => Assert.True(b.isLocked()));
        Assert.False(swap.indicator!.activeSelf);
        Assert.True(bomb.armedLook!.activeSelf);
        Assert.Equal(before, f.Picture()); // the tap went to the button, not to the piece under it

        f.Engine.Tap(ScreenOf(swap)); // locked: nothing happens
        Assert.Same(bomb, f.Session.ActivatedBoost);

        f.Engine.Tap(ScreenOf(bomb));
        // With nothing armed, ActivatedBoost is an icon of type None and not null, so its type is
        // what has to be compared.
        Assert.Equal(BoostType.None, f.Session.ActivatedBoost.type);
        Assert.Equal(2, Owned(BoostType.Bomb));
        Assert.All(f.Session.InGameBoosts, b => Assert.False(b.isLocked()));
        Assert.True(swap.indicator!.activeSelf);
        // The locks and the indicator must be right straight after the tap, while the armed look
        // is given one more frame to follow.
        f.Engine.StepFrame();
        Assert.False(bomb.armedLook!.activeSelf);
    }

    [Fact]
    public void A_button_shows_its_count_and_offers_the_shop_when_none_are_owned()
    {
        var f = BoardFixture.FromPicture(Board);
        var bomb = Button(f, BoostType.Bomb);
        Own(BoostType.Bomb, 3);
        Assert.Equal("x3", bomb.amount!.GetComponentInChildren<TextRenderer>(true)!.text);
        Assert.True(bomb.amount.activeSelf);
        Assert.False(bomb.buttonAdd!.activeSelf);
        Assert.True(bomb.dynamicBackground!.isState1());

        Own(BoostType.Bomb, 0);
        Assert.False(bomb.amount.activeSelf);
        Assert.True(bomb.buttonAdd.activeSelf);
        Assert.False(bomb.dynamicBackground.isState1());
    }

    /// <summary>
    /// The level's limit decides the gain, not the booster's kind: moves go 3 + 5 = 8 and time goes
    /// 60 + 30 = 90, even when the other kind is used.
    /// </summary>
    [Theory]
    [InlineData(LIMIT.MOVES, BoostType.ExtraMoves, 3, 8)]
    [InlineData(LIMIT.TIME, BoostType.ExtraTime, 60, 90)]
    [InlineData(LIMIT.MOVES, BoostType.ExtraTime, 3, 8)]
    [InlineData(LIMIT.TIME, BoostType.ExtraMoves, 60, 90)]
    public void The_instant_boosters_add_by_the_levels_limit_and_are_spent_in_the_same_press(LIMIT limit, BoostType kind, int left, int expected)
    {
        var f = BoardFixture.FromPicture(Board, rules: new BoardFixture.Rules { LimitType = limit, Limit = left });
        var s = f.Session;
        Assert.Equal(limit == LIMIT.MOVES, Button(f, BoostType.ExtraMoves).gameObject.activeSelf);
        Assert.Equal(limit != LIMIT.MOVES, Button(f, BoostType.ExtraTime).gameObject.activeSelf);
        Own(kind, 2);
        s.Limit = left;

        // The handler is called directly because in the mixed cases the button is inactive and
        // could not be tapped.
        Button(f, kind).onClickItem();

        Assert.Equal(expected, s.Limit);
        Assert.Equal(1, Owned(kind));
        Assert.Equal(BoostType.None, s.ActivatedBoost.type);
        Assert.All(s.InGameBoosts, b => Assert.False(b.isLocked()));
    }

    [Theory]
    [InlineData(BoostType.Bomb, "*")]
    [InlineData(BoostType.Bomb, "1")]
    [InlineData(BoostType.RandomColor, "*")]
    public void An_armed_booster_refused_by_the_tapped_piece_starts_an_ordinary_drag_and_stays_armed(BoostType kind, string piece)
    {
        // The replaced text occurs only in the third row, so the special piece lands at column 3,
        // row 2, counted from zero at the top left.
        var f = BoardFixture.FromPicture(Board.Replace("R B P", "R " + piece + " P"));
        Own(kind, 1);
        Button(f, kind).onClickItem();
        var tapped = f.Piece(3, 2)!;

        // The pointer is held down for one frame so that the start of the drag can be seen. It is
        // released later without having moved, which must leave the piece alive.
        f.Engine.Input.SetPointer(f.ScreenOf(3, 2), true);
        f.Engine.StepFrame();

        Assert.True(tapped.dragThis);
        Assert.False(f.Session.dragBlocked);
        Assert.Equal(kind, f.Session.ActivatedBoost.type);
        Assert.Equal(1, Owned(kind));
        f.Engine.Input.SetPointer(f.ScreenOf(3, 2), false);
        f.RunUntilStable();
        Assert.True(tapped.IsAlive);
    }

    [Fact]
    public void The_bomb_destroys_the_tapped_piece_after_its_show_and_is_spent()
    {
        var f = BoardFixture.FromPicture(Board);
        Own(BoostType.Bomb, 2);
        Button(f, BoostType.Bomb).onClickItem();
        var tapped = f.Piece(2, 2)!;

        f.Engine.Tap(f.ScreenOf(2, 2));
        // Spending and disarming belong to the tap itself, not to the end of the show. Dragging
        // stays blocked meanwhile, so the player cannot move pieces while the bomb is at work.
        Assert.True(f.Session.dragBlocked);
        Assert.Equal(1, Owned(BoostType.Bomb));
        Assert.Equal(BoostType.None, f.Session.ActivatedBoost.type);
        Assert.True(BoardFixture.Sounds.CountOf(SoundBase.Instance.boostBomb.name) > 0);
        Assert.NotNull(GameObject.Find("GameField/BombEffect"));

        f.RunUntilStable();
        Assert.False(tapped.IsAlive);
        Assert.True(BoardFixture.Sounds.CountOf(SoundBase.Instance.explosion.name) > 0);
        Assert.Null(GameObject.Find("GameField/BombEffect"));
        Assert.All(f.Session.GetItems(), p => Assert.NotNull(p)); // refilled
        // The limit is untouched, so using a bomb costs no move.
        Assert.Equal(20, f.Session.Limit);
    }

    [Theory]
    [InlineData("R")]
    [InlineData("1")]
    public void The_colour_change_recolours_the_plain_pieces_around_the_tapped_one(string piece)
    {
        // Around (1,1) there is a colour bomb: it keeps its kind while the plain pieces get new colours.
        var f = BoardFixture.FromPicture(Board.Replace("Y R B G O", "Y " + piece + " * G O"), seed: 5);
        Own(BoostType.RandomColor, 1);
        Button(f, BoostType.RandomColor).onClickItem();
        // Collected before the tap, so the same piece objects are looked at afterwards, whatever
        // colour they have by then. Distinct drops a piece that is listed twice.
        var around = f.Session.GetItemsAround(f.Square(1, 1)).Distinct().ToList();
        var bomb = f.Piece(2, 1)!;
        var ingredient = f.Piece(1, 1)!;
        var ingredientColor = ingredient.COLOR;

        f.Engine.Tap(f.ScreenOf(1, 1));
        // Long enough for the recolouring. The pieces are checked before the board is run to rest,
        // because new colours may form lines that remove some of them.
        f.Engine.Advance(1.0f);

        Assert.Equal(0, Owned(BoostType.RandomColor));
        Assert.Equal(ItemsTypes.BOMB, bomb.currentType);
        // A tapped ingredient does not refuse this booster, as it does the bomb, but it keeps both
        // its kind and its colour.
        if (piece == "1") Assert.Equal((ItemsTypes.INGREDIENT, ingredientColor), (ingredient.currentType, ingredient.COLOR));
        // Both ends are included, so a plain piece may have any of the six colour indexes 0 to 5.
        Assert.All(around.Where(p => p!.currentType == ItemsTypes.NONE), p => Assert.InRange(p!.COLOR, 0, 5));
        f.RunUntilStable();
        Assert.Empty(f.Session.GetMatches());
        Assert.False(f.Session.dragBlocked);
    }

    [Fact]
    public void The_free_swap_is_made_without_a_line_is_spent_and_counts_no_move()
    {
        var f = BoardFixture.FromPicture(Board);
        Own(BoostType.Swap, 1);
        Button(f, BoostType.Swap).onClickItem();
        var (a, b) = (f.Piece(0, 0)!, f.Piece(1, 0)!);

        f.Swap(0, 0, 1, 0);

        // Exchanging these two makes no line on this board, so they stay exchanged only because of
        // the armed booster.
        Assert.Same(a, f.Piece(1, 0));
        Assert.Same(b, f.Piece(0, 0));
        Assert.Equal((20, 0), (f.Session.Limit, f.Session.moveID));
        Assert.Equal(0, Owned(BoostType.Swap));
        Assert.Equal(BoostType.None, f.Session.ActivatedBoost.type);
        Assert.All(f.Session.InGameBoosts, i => Assert.False(i.isLocked()));
    }

    [Fact]
    public void An_in_level_button_with_none_left_opens_the_shop_and_play_waits_for_it()
    {
        var f = BoardFixture.FromPicture(Board);
        Own(BoostType.Bomb, 0);
        Button(f, BoostType.Bomb).onClickItem();

        var shop = TopPopup<PopupBoosterShop>();
        // Opening the shop in a level pauses play, and nothing is armed because there was nothing
        // to spend.
        Assert.Equal(GameState.Pause, f.Session.gameStatus);
        Assert.Equal(BoostType.None, f.Session.ActivatedBoost.type);
        shop.Close();
        f.Engine.Advance(1f); // the shop plays its closing animation, then is gone
        Assert.Equal(GameState.Playing, f.Session.gameStatus);
    }

    [Fact]
    public void A_button_with_boosters_does_not_arm_while_the_board_moves()
    {
        var f = BoardFixture.FromPicture(Board);
        Own(BoostType.Bomb, 1);
        // Set by hand in place of a real cascade: the button only has to see the flag. The owned
        // booster rules out the other reason for not arming, an empty count.
        f.Session.dragBlocked = true;
        Button(f, BoostType.Bomb).onClickItem();
        Assert.Equal(BoostType.None, f.Session.ActivatedBoost.type);
    }

    [Fact]
    public void A_spend_at_count_zero_takes_nothing_while_the_booster_still_acts()
    {
        var f = BoardFixture.FromPicture(Board);
        Own(BoostType.Bomb, 1);
        Button(f, BoostType.Bomb).onClickItem();
        Own(BoostType.Bomb, 0); // the server's count came in meanwhile
        var tapped = f.Piece(2, 2)!;
        // Starts listening after the button was armed and the count changed, so it records only
        // what the tap brings about.
        using var events = new GameEventRecorder();

        f.Engine.Tap(f.ScreenOf(2, 2));
        f.RunUntilStable();

        Assert.False(tapped.IsAlive);
        Assert.Equal(0, Owned(BoostType.Bomb));
        // A spend that takes nothing must not be announced as one either, and the count stays at 0
        // instead of going to -1.
        Assert.Equal(0, events.Count(GameEventType.ShopBooster));
    }

    // ---- Pre-level boosters ---------------------------------------------------------------------

    const string Plain5x5 = "MODE 0\nSIZE 5/5\nLIMIT 0/20\nCOLOR LIMIT 5\nSTARS 10/20/30\n" +
        "11 11 11 11 11\n11 11 11 11 11\n11 11 11 11 11\n11 11 11 11 11\n11 11 11 11 11\n";

    /// <summary>Builds the scene, lets <paramref name="choose"/> tick boxes on the map, then plays level 1 to rest.</summary>
    static BoardFixture StartWithSelection(Action<PreLevelBoosterRow> choose, int seed = 1)
    {
        // Without waiting for play the game stays on the map, where boxes can be ticked. Only the
        // text of level 1 is replaced, by a plain 5 by 5 board on which any special piece must
        // come from a booster.
        var f = BoardFixture.OpenLevel(0, seed, name => name == "Levels/1" ? Plain5x5 : null, waitForPlay: false);
        f.Engine.StepFrame();
        var row = PreLevelRowOnMap(f);
        choose(row);
        // Names the level to play, so it is set before the status change that prepares it. The
        // wait below is bounded, so a level that never starts fails the assert instead of hanging.
        LevelManager.openingCloud = 1;
        f.Session.gameStatus = GameState.PrepareGame;
        Assert.True(f.Engine.RunUntil(() => f.Session.gameStatus == GameState.Playing, 600));
        f.RunUntilStable();
        return f;
    }

    /// <summary>The pre-level row as the start popup will hold it, here put on the map's canvas.</summary>
    static PreLevelBoosterRow PreLevelRowOnMap(BoardFixture f)
    {
        var row = BoosterBar.BuildPreLevelRow(f.Session.canvasLevelsMap!.transform, GameSceneBuilder.PieceColors, "Boosters");
        f.Engine.StepFrame(); // its buttons start and show their counts
        return row;
    }

    /// <summary>The newest popup on the overlay, which must be a <typeparamref name="T"/>.</summary>
    static T TopPopup<T>() where T : Popup
    {
        var overlay = CanvasGlobal.instance!.transform;
        // Later children are newer, so the last match is the top one. The pattern skips children
        // that are no popup as well as popups still playing their closing animation. IsType then
        // wants exactly T, so a derived type or no popup at all fails.
        var top = overlay.children.Select(c => c.gameObject.GetComponent<Popup>()).LastOrDefault(p => p is { isClosing: false });
        return Assert.IsType<T>(top);
    }

    /// <summary>
    /// Sets the toggle itself instead of tapping it; the selection in the session follows at once.
    /// </summary>
    static void Tick(PreLevelBoosterRow row, BoostType kind, bool on) =>
        row.icons.Single(i => i.type == kind).checkbox!.GetComponent<Toggle>()!.isOn = on;

    [Fact]
    public void The_three_ticked_pre_level_boosters_are_placed_on_distinct_plain_pieces_and_one_of_each_is_spent()
    {
        var f = StartWithSelection(row =>
        {
            // The counts come first because a box is shown only for a booster that is owned.
            Own(BoostType.ColorBomb, 2);
            Own(BoostType.Stripes, 2);
            Own(BoostType.Packages, 2);
            Assert.All(row.icons, i => Assert.True(i.checkbox!.activeSelf));
            Tick(row, BoostType.ColorBomb, true);
            Tick(row, BoostType.Stripes, true);
            Tick(row, BoostType.Packages, true);
        });

        var kinds = f.Pieces.GroupBy(p => p.currentType).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(3, kinds.GetValueOrDefault(ItemsTypes.PACKAGE));
        Assert.Equal(1, kinds.GetValueOrDefault(ItemsTypes.BOMB));
        // The two directions are added up, as only their sum is fixed. With 3 packages and 1 bomb
        // that makes 9 special pieces among the 25, so none was placed over another.
        Assert.Equal(5, kinds.GetValueOrDefault(ItemsTypes.VERTICAL_STRIPPED) + kinds.GetValueOrDefault(ItemsTypes.HORIZONTAL_STRIPPED));
        // Each selection costs one booster however many pieces it places: 2 - 1 = 1 for all three
        // kinds, though they placed 1, 5 and 3 pieces.
        Assert.Equal((1, 1, 1), (Owned(BoostType.ColorBomb), Owned(BoostType.Stripes), Owned(BoostType.Packages)));
        Assert.Equal((0, 0, 0), (f.Session.BoostColorfullBomb, f.Session.BoostStriped, f.Session.BoostPackage));
        // Placed in place, not born on the board: the sticker missions do not count them.
        Assert.Equal((0, 0, 0), (f.Session.numStripesCreated, f.Session.numPackageCreated, f.Session.numColorBombCreated));
    }

    [Fact]
    public void A_box_ticked_and_unticked_places_and_spends_nothing()
    {
        var f = StartWithSelection(row =>
        {
            Own(BoostType.Stripes, 1);
            Tick(row, BoostType.Stripes, true);
            // Read inside the callback, before the level starts, to show that the tick did
            // register. Otherwise the empty board below would prove nothing about unticking.
            Assert.Equal(LevelManager.PreLevelStripes, LevelManager.Instance!.BoostStriped);
            Tick(row, BoostType.Stripes, false);
        });
        Assert.All(f.Pieces, p => Assert.Equal(ItemsTypes.NONE, p.currentType));
        Assert.Equal(1, Owned(BoostType.Stripes));
    }

    [Fact]
    public void A_pre_level_selection_without_boosters_left_still_places_its_pieces()
    {
        // The selection is written straight to the session, because with none owned the row shows
        // no box to tick. The count must then stay at 0 while the 3 packages are placed.
        var f = StartWithSelection(_ => LevelManager.Instance!.BoostPackage = LevelManager.PreLevelPackages);
        Assert.Equal(3, f.Pieces.Count(p => p.currentType == ItemsTypes.PACKAGE));
        Assert.Equal(0, Owned(BoostType.Packages));
    }

    [Fact]
    public void A_pre_level_button_shows_the_details_when_owned_and_the_shop_when_not()
    {
        var f = BoardFixture.OpenLevel(0, waitForPlay: false);
        f.Engine.StepFrame();
        var row = PreLevelRowOnMap(f);
        var packages = row.icons.Single(i => i.type == BoostType.Packages);
        Assert.False(packages.checkbox!.activeSelf);

        packages.onClickItem();
        // The result is not needed, since the call itself asserts which popup is on top. The shop
        // is left open, and the details must come up above it.
        TopPopup<PopupBoosterShop>();
        Own(BoostType.Packages, 1);
        Assert.True(packages.checkbox.activeSelf);
        packages.onClickItem();
        TopPopup<PopupBoosterDetails>();
        // Unlike a button in a level, one on the map does not pause the game.
        Assert.Equal(GameState.Map, f.Session.gameStatus);
    }

    // ---- The report to the sticker missions ----------------------------------------------------

    static (int stripes, int packages, int bombs) Reported() =>
        (StickerHelper.getStickerProgress(StickerHelper.GROUP_STRIPE), StickerHelper.getStickerProgress(StickerHelper.GROUP_PACKAGE),
            StickerHelper.getStickerProgress(StickerHelper.GROUP_COLOR_BOMB));

    [Fact]
    public void A_lost_level_reports_the_special_pieces_it_made()
    {
        var f = BoardFixture.FromPicture(Board);
        (f.Session.numStripesCreated, f.Session.numPackageCreated, f.Session.numColorBombCreated) = (2, 0, 1);
        // The report is made by the status change itself, so it can be read without running a
        // frame.
        f.Session.gameStatus = GameState.GameOver;
        Assert.Equal((2, 0, 1), Reported());
    }

    [Fact]
    public void A_won_level_reports_the_special_pieces_once_its_finale_is_over()
    {
        var f = BoardFixture.FromPicture(Board, rules: new BoardFixture.Rules { Limit = 1, Stars = new[] { 1, 2, 3 } });
        var s = f.Session;
        (s.numStripesCreated, s.numPackageCreated, s.numColorBombCreated) = (2, 0, 1);
        // Enough for all three stars, so that with the limit at 0 the check below ends in a win.
        LevelManager.Score = 10;
        s.Limit = 0;
        s.CheckWinLose();
        Assert.Equal(GameState.PreWinAnimations, s.gameStatus);
        Assert.Equal((0, 0, 0), Reported());

        Assert.True(f.Engine.RunUntil(() => s.gameStatus == GameState.Win, 60 * 30));
        // The finale may make more special pieces, so the report is compared with the counters as
        // they stand at its end. The values set above, 2 stripes and 1 bomb, are only a lower
        // bound.
        Assert.Equal((s.numStripesCreated, s.numPackageCreated, s.numColorBombCreated), Reported());
        Assert.True(Reported().stripes >= 2 && Reported().bombs >= 1);
    }

    [Theory]
    [InlineData(GameState.Map)]
    [InlineData(GameState.PrepareGame)]
    public void A_level_left_from_the_pause_menu_reports_nothing(GameState leaveTo)
    {
        var f = BoardFixture.FromPicture(Board);
        var s = f.Session;
        (s.numStripesCreated, s.numPackageCreated, s.numColorBombCreated) = (2, 1, 1);
        s.pauseGame();
        Assert.Equal(GameState.Pause, s.gameStatus);
        s.gameStatus = leaveTo; // back to the map, or restart
        // Three seconds pass so that a report sent late would be noticed as well.
        f.Engine.Advance(3);
        Assert.Equal((0, 0, 0), Reported());
        // Only a restart is required to clear the counters, so that the new try starts from zero.
        if (leaveTo == GameState.PrepareGame) Assert.Equal((0, 0, 0), (s.numStripesCreated, s.numPackageCreated, s.numColorBombCreated));
    }

    [Fact]
    public void Preparing_a_level_disarms_without_spending()
    {
        var f = BoardFixture.FromPicture(Board);
        Own(BoostType.Bomb, 1);
        Button(f, BoostType.Bomb).onClickItem();
        // The change of status disarms within the assignment, so no frame is run before the
        // checks.
        f.Session.gameStatus = GameState.PrepareGame;
        Assert.Equal(BoostType.None, f.Session.ActivatedBoost.type);
        Assert.Equal(1, Owned(BoostType.Bomb));
        Assert.All(f.Session.InGameBoosts, i => Assert.False(i.isLocked()));
    }

    [Fact]
    public void In_a_challenge_unlocking_changes_no_button()
    {
        var f = BoardFixture.FromPicture(Board);
        var bomb = Button(f, BoostType.Bomb);
        // Locked beforehand, so a button that is still locked at the end shows that the unlock
        // left it alone.
        bomb.LockBoost();
        f.Session.isSingleMode = false;
        f.Session.UnLockBoosts();
        Assert.True(bomb.isLocked());
    }
}
