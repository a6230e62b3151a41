using System.Numerics;
using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Shell;
using Glimmerpop.Tests.Board;
using Glimmerpop.Tests.Level;

namespace Glimmerpop.Tests.Shell;

/// <summary>
/// The popups at the window shapes players have, portrait ones among them: their text is at least
/// 16 px high, no two of their texts lie over each other, and the whole card stays inside the
/// window. On a tall narrow window (720 x 1000) the canvas fits its width and the popups' type
/// came out at 10-15 px.
/// </summary>
public sealed class PopupTypeSizeTests
{
    static readonly (int w, int h)[] Shapes = [(720, 1000), (800, 1280), (1024, 768), (1280, 800), (1920, 1080), (2560, 1440)];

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

    public static IEnumerable<object[]> Cases() =>
        from shape in Shapes from popup in Openers.Keys select new object[] { shape.w, shape.h, popup };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_popups_text_is_readable_apart_and_inside_the_window(int width, int height, string popup)
    {
        var game = new PopupBoard(new BoardFixture.Rules { Limit = 20, Stars = new[] { 10, 20, 30 } });
        game.engine.ScreenWidth = width;
        game.engine.ScreenHeight = height;
        game.engine.Advance(1.5f);
        Openers[popup](game);
        game.engine.StepFrame();
        game.engine.Advance(2.5f); // opened, its stars landed and its score counted up

        var overlay = game.overlay.transform;
        var root = overlay.children.Last(c => c.gameObject.activeSelf && (c.Find("Panel") is not null || c.Find(EndPanel.CONTENT) is not null));
        var card = root.Find(EndPanel.CONTENT) ?? root;
        var canvas = overlay.gameObject.GetComponent<Canvas>()!;
        var half = canvas.VisibleSize / 2;
        var extent = CanvasExtent.Of(canvas, card)!.Value;
        Assert.True(extent.xMin >= -half.X && extent.xMax <= half.X && extent.yMin >= -half.Y && extent.yMax <= half.Y,
            $"at {width} x {height} the {popup} popup {extent} leaves the window ({canvas.VisibleSize})");

        var texts = Subtree(card).Where(t => t.gameObject.activeInHierarchy && t.gameObject.GetComponent<TextRenderer>() is { enabled: true, text.Length: > 0 }).ToList();
        Assert.NotEmpty(texts);
        var boxes = new List<(Transform text, Rect box)>();
        foreach (var t in texts)
        {
            var text = t.gameObject.GetComponent<TextRenderer>()!;
            float px = text.fontSize * MathF.Abs(canvas.FrameOf(t).D) * canvas.ScaleFactor;
            Assert.True(px >= 16, $"at {width} x {height} the {popup} popup's '{text.text}' ({t.gameObject.name}) is {px:0.#} px high");
            boxes.Add((t, CanvasExtent.Of(canvas, t, skip: other => other != t)!.Value));
        }
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
                Assert.False(Overlap(boxes[i].box, boxes[j].box),
                    $"at {width} x {height} on the {popup} popup '{Text(boxes[i].text)}' {boxes[i].box} lies over '{Text(boxes[j].text)}' {boxes[j].box}");
    }

    static string Text(Transform t) => t.gameObject.GetComponent<TextRenderer>()!.text;

    static IEnumerable<Transform> Subtree(Transform t) => t.children.SelectMany(Subtree).Prepend(t);

    static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;
}
