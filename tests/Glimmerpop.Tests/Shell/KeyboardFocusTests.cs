/*
 * Drives keyboard focus the way a player would: each test builds a game or a map, sends keys
 * through the engine's input and checks which stop holds the focus afterwards. Press and Walk send
 * the keys, Focus fetches the engine's keyboard focus, and NameOf and CloudOf turn the focused
 * stop into a name to compare. Focus carries over from one assertion to the next within a test, so
 * each expected list starts from where the previous one ended.
 */
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;
using Glimmerpop.Shell;
using Glimmerpop.Tests.Level;
using Glimmerpop.Tests.Shell.Map;

namespace Glimmerpop.Tests.Shell;

/// <summary>The keyboard's focus in windows and on the map, driven by the keys alone.</summary>
public class KeyboardFocusTests
{
    /// <summary>
    /// Input is only handled when a frame runs, so the key is followed by one step; the focus can
    /// be read straight after this returns.
    /// </summary>
    static void Press(Engine engine, Key key)
    {
        engine.Input.PressKey(key);
        engine.StepFrame();
    }

    static KeyboardFocus Focus(Engine engine) => UIEvents.For(engine).keyboard;

    /// <summary>
    /// Expected lists hold game object names because a focused component answers with its object's
    /// name; no focus reads as "none", and a stop that is no component gives its type's name.
    /// </summary>
    static string NameOf(IKeyboardStop? stop) => stop switch
    {
        null => "none",
        Component c => c.gameObject.name,
        _ => stop.GetType().Name,
    };

    /// <summary>The names the focus rests on after each press of <paramref name="key"/>.</summary>
    static List<string> Walk(Engine engine, Key key, int presses)
    {
        // Holds one name per press, read after the press, so the stop focused before the walk
        // began is not in the list.
        var seen = new List<string>();
        for (int i = 0; i < presses; i++)
        {
            Press(engine, key);
            seen.Add(NameOf(Focus(engine).focused));
        }
        return seen;
    }

    [Fact]
    public void Tab_walks_the_pause_menu_top_to_bottom_and_round_Shift_Tab_and_the_arrows_walk_back_and_Enter_presses()
    {
        var game = new PopupBoard();
        game.session.gameStatus = GameState.Playing;
        game.overlay.openMenuPause();
        game.Settle();

        // The board and its bar lie under the menu's backdrop: the keyboard cannot reach them.
        Assert.Equal(["ButtonResume", "ButtonRestart", "ButtonMap", "ButtonResume"], Walk(game.engine, Key.Tab, 4));
        // The four Tabs ended on ButtonResume, the top, so the first step back wraps round to
        // ButtonMap.
        Assert.Equal(["ButtonMap", "ButtonRestart"], Walk(game.engine, Key.BackTab, 2));
        // Starts on ButtonRestart: one Down reaches ButtonMap and the second stays there, since
        // the arrows stop at the end where Tab would wrap.
        Assert.Equal(["ButtonMap", "ButtonMap"], Walk(game.engine, Key.Down, 2)); // nothing further down
        Assert.Equal(["ButtonRestart", "ButtonResume"], Walk(game.engine, Key.Up, 2));
        var menu = game.Only<MenuPause>();
        Assert.True(menu.buttonResume.HasKeyboardFocus);

        Press(game.engine, Key.Enter);
        game.Settle();
        Assert.Empty(game.Shown<MenuPause>());
        Assert.Equal(GameState.Playing, game.session.gameStatus);
    }

    [Fact]
    public void The_lose_popup_is_read_left_to_right_and_a_mouse_press_puts_the_focus_away()
    {
        var game = new PopupBoard();
        game.session.gameStatus = GameState.GameOver;
        game.Settle(1.5f);
        var lose = game.Only<PopupLose>();

        Press(game.engine, Key.Right); // the first key shows where the focus starts
        Assert.Equal("ButtonMenu", NameOf(Focus(game.engine).focused));
        Assert.Equal(["ButtonRepeat", "ButtonRepeat"], Walk(game.engine, Key.Right, 2));
        Assert.Equal(["ButtonMenu"], Walk(game.engine, Key.Left, 1));
        // From ButtonMenu, Tab reaches ButtonRepeat and then wraps to ButtonMenu, where Right
        // stayed put above.
        Assert.Equal(["ButtonRepeat", "ButtonMenu"], Walk(game.engine, Key.Tab, 2));
        Assert.True(lose.buttonMenu.HasKeyboardFocus);

        // Press and release each get a frame of their own, so that the input sees both the button
        // going down and it coming up.
        game.engine.Input.SetPointer(new System.Numerics.Vector2(3, 3), true);
        game.engine.StepFrame();
        game.engine.Input.SetPointer(new System.Numerics.Vector2(3, 3), false);
        game.engine.StepFrame();
        Assert.Null(Focus(game.engine).focused);
        Assert.False(lose.buttonMenu.HasKeyboardFocus);
    }

    [Fact]
    public void On_the_map_the_first_key_goes_to_the_newest_level_Tab_walks_the_levels_in_order_and_Enter_opens_one()
    {
        var f = MapFixture.Open(5);
        Press(f.Engine, Key.Tab);
        Assert.Equal("Cloud1", CloudOf(Focus(f.Engine).focused));

        // A second map is needed because only the very first key picks the starting point: Tab
        // began at level 1, an arrow begins at the frontier, level 5.
        var arrowStart = MapFixture.Open(5);
        Press(arrowStart.Engine, Key.Down);
        Assert.Equal("Cloud5", CloudOf(Focus(arrowStart.Engine).focused));
        var levels = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            Press(arrowStart.Engine, Key.Tab);
            levels.Add(CloudOf(Focus(arrowStart.Engine).focused));
        }
        Assert.Equal(["Cloud6", "Cloud7", "Cloud8", "Cloud9"], levels);
        // Five steps back from Cloud9 pass 8, 7, 6 and 5 and end on Cloud4, an open level that
        // Enter can choose.
        Press(arrowStart.Engine, Key.BackTab);
        Press(arrowStart.Engine, Key.BackTab);
        Press(arrowStart.Engine, Key.BackTab);
        Press(arrowStart.Engine, Key.BackTab);
        Press(arrowStart.Engine, Key.BackTab);
        Assert.Equal("Cloud4", CloudOf(Focus(arrowStart.Engine).focused));

        Press(arrowStart.Engine, Key.Enter);
        // The start popup opens only once the marker has walked to the level, hence the wait for
        // the walk and a little more.
        arrowStart.Seconds(LevelScrollView.MARKER_MOVE_SECONDS + 0.1f);
        Assert.Equal("start", arrowStart.Opened.Last());
        Assert.Equal(4, LevelManager.openingCloud);
    }

    static string CloudOf(IKeyboardStop? stop)
    {
        // The focused stop may sit below the level's own object, so the search climbs the parents
        // to the nearest CloudBehaviour. With no focus the loop never runs and the result is
        // "none".
        for (var t = (stop as Component)?.transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<CloudBehaviour>() is { } cloud) return cloud.gameObject.name;
        return NameOf(stop);
    }
}
