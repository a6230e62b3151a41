using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Shell;
using Glimmerpop.Tests.Board;
using Glimmerpop.Tests.Level;
using static Glimmerpop.Tests.Shell.Legibility;

namespace Glimmerpop.Tests.Shell;

/// <summary>
/// The popups and the level's panels at the window shapes players have, portrait ones among them:
/// their text is at least 16 px high, no two of their texts (or panels) lie over each other, and
/// all of it stays inside the window. On a tall narrow window (720 x 1000) the canvas fits its
/// width, and the popups' type and the level strip's captions came out at 10-15 px.
/// </summary>
public sealed class PopupTypeSizeTests
{
    public static readonly (int w, int h)[] Shapes = [(720, 1000), (800, 1280), (1024, 768), (1280, 800), (1920, 1080), (2560, 1440)];

    static readonly Dictionary<string, Action<PopupBoard>> Openers = new()
    {
        ["start"] = g => g.overlay.openPopupStartGame(),
        ["pause"] = g => g.session.pauseGame(),
        ["win"] = g =>
        {
            g.session.stars = 2;
            g.session.gameStatus = GameState.Win;
        },
        ["lose"] = g => g.session.gameStatus = GameState.GameOver,
        ["settings"] = g => g.overlay.openPopupSettings(),
        ["how to play"] = g => HowToPlay(g, page: 0),
        ["how to play's keys"] = g => HowToPlay(g, page: 3),
        ["sound settings"] = g => ((PopupSettings)g.overlay.openPopupSettings()).setSound(),
        ["language settings"] = g => ((PopupSettings)g.overlay.openPopupSettings()).setLanguage(),
        ["display settings"] = g => ((PopupSettings)g.overlay.openPopupSettings()).setDisplay(),
        ["gems"] = g => g.overlay.openPopupGems(),
        ["lives"] = g =>
        {
            LifeHelper.update(-3);
            g.overlay.openPopupLives();
        },
        ["booster shop"] = g => g.overlay.openBoostShop(BoostType.ColorBomb),
        ["booster details"] = g => g.overlay.showBoosterDetails(BoostType.ColorBomb),
        ["question"] = g => g.overlay.showDialogTwoButtons("Leave the level?", "The level you leave costs you a life.", "No", "Yes"),
        ["rate"] = g => g.overlay.showPopupRate(),
        ["sign-in"] = g => g.overlay.openPopupLogin(),
    };

    static void HowToPlay(PopupBoard game, int page)
    {
        var settings = (PopupSettings)game.overlay.openPopupSettings();
        settings.showHowToPlay();
        var pages = settings.groupHowToPlay.GetComponent<PSHowToPlay>()!;
        for (int i = 0; i < page; i++) pages.next();
    }

    public static IEnumerable<object[]> Cases() =>
        from shape in Shapes from popup in Openers.Keys select new object[] { shape.w, shape.h, popup };

    static PopupBoard Level(int width, int height)
    {
        var game = new PopupBoard(new BoardFixture.Rules { Limit = 20, Stars = new[] { 10, 20, 30 } });
        game.engine.ScreenWidth = width;
        game.engine.ScreenHeight = height;
        game.engine.Advance(1.5f); // the panels have dropped in
        return game;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_popups_text_is_readable_apart_and_inside_the_window(int width, int height, string popup)
    {
        var game = Level(width, height);
        Openers[popup](game);
        game.engine.StepFrame();
        game.engine.Advance(2.5f); // opened, its stars landed and its score counted up

        var overlay = game.overlay.transform;
        var root = overlay.children.Last(c => c.gameObject.activeSelf && (c.Find("Panel") is not null || c.Find(EndPanel.CONTENT) is not null));
        var card = root.Find(EndPanel.CONTENT) ?? root;
        var canvas = overlay.gameObject.GetComponent<Canvas>()!;
        var extent = CanvasExtent.Of(canvas, card)!.Value;
        Assert.True(InWindow(canvas, extent), $"at {width} x {height} the {popup} popup {extent} leaves the window ({canvas.VisibleSize})");

        Assert.NotEmpty(Texts(card));
        None(TooSmall(canvas, card));
        None(Overlaps(Texts(card).Select(t => ($"'{t.text}'", Box(canvas, t))).ToList()));
    }

    public static IEnumerable<object[]> ShapeCases() => Shapes.Select(s => new object[] { s.w, s.h });

    /// <summary>The level's own panels: the limit, score and target, the pause button and the booster bar.</summary>
    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void The_levels_panels_are_readable_apart_and_inside_the_window(int width, int height)
    {
        var game = Level(width, height);
        var hud = game.session.Level.transform.Find("Canvas")!;
        var canvas = hud.gameObject.GetComponent<Canvas>()!;
        var panels = new[] { "LimitPanel", "ScorePanel", "TargetPanel", "PauseButton", "BoosterBar" }
            .Select(name => (name, box: CanvasExtent.Of(canvas, hud.Find(name)!)!.Value)).ToList();
        foreach (var (name, box) in panels)
        {
            Assert.True(InWindow(canvas, box), $"at {width} x {height} the {name} {box} leaves the window ({canvas.VisibleSize})");
            None(TooSmall(canvas, hud.Find(name)!));
        }
        None(Overlaps(panels));
    }
}
