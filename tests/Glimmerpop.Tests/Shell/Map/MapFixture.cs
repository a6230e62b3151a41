using System.Numerics;
using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Shell;
using Glimmerpop.Tests.Board;

namespace Glimmerpop.Tests.Shell.Map;

/// <summary>
/// The "Game" scene opened on its level map, headless on the virtual clock, for a player whose
/// progress is given; a scripted pointer presses and drags in the map's canvas units.
/// </summary>
sealed class MapFixture
{
    public const string LevelText = "MODE 0\nSIZE 3/3\nLIMIT 0/10\nCOLOR LIMIT 5\nSTARS 10/20/30\n10 10 10\n10 10 10\n10 10 10\n";

    public readonly Engine Engine;
    public readonly LevelManager Session;
    public readonly LevelScrollView Map;
    public readonly Canvas Canvas;

    MapFixture(Engine engine, LevelManager session)
    {
        Engine = engine;
        Session = session;
        Map = LevelScrollView.instance ?? throw new InvalidOperationException("the map was not built");
        Canvas = Map.gameObject.GetComponent<Canvas>()!;
    }

    /// <summary>
    /// Opens the map with <paramref name="frontier"/> as the highest open level (each level below it
    /// won with one to three stars), <paramref name="levels"/> levels in the game and a screen of the given size.
    /// </summary>
    /// <param name="device">Runs on the fresh device before the map is built (friends, an account).</param>
    /// <param name="stored">Raw values written to the store over what the other arguments set up (damaged or edited files).</param>
    public static MapFixture Open(int frontier, int? lastCloud = null, int levels = 40, int width = 1920, int height = 1280,
        Action? device = null, params (string key, int value)[] stored)
    {
        var engine = BoardFixture.FreshGame(1);
        engine.ScreenWidth = width;
        engine.ScreenHeight = height;
        Resources.TextOverride = name =>
            name.StartsWith("Levels/") && int.TryParse(name["Levels/".Length..], out int n) && n >= 1 && n <= levels ? LevelText : null;
        GameProgress.setHighestCloudNormalToLocal(frontier);
        for (int level = 1; level < frontier; level++) GameProgress.setCloudRecordToLocal(level, 100 * level, StarsOf(level));
        if (lastCloud is { } last) GameProgress.setLastCloud(last);
        foreach (var (key, value) in stored) Settings.Store.SetInt(key, value);
        device?.Invoke();

        SoundBase.Create(); // the map's clips reach the recording device
        var session = GameSceneBuilder.Build(engine, new GameSceneOptions { HintSearch = false });
        session.maxCloud = levels; // the packaged level files would count too
        engine.StepFrame();
        engine.StepFrame();
        return new MapFixture(engine, session);
    }

    /// <summary>The stars the fixture gives a won level: 1, 2, 3, 1, 2, 3, ...</summary>
    public static int StarsOf(int level) => (level - 1) % 3 + 1;

    public CloudBehaviour Cloud(int level) => Map.getCloud(level) ?? throw new InvalidOperationException($"level {level} is not built");

    /// <summary>The popups open on the overlay, oldest first, by a short name of their kind.</summary>
    public List<string> Opened
    {
        get
        {
            var overlay = CanvasGlobal.instance;
            if (overlay is null) return new();
            return overlay.transform.children
                .Select(c => c.gameObject)
                .Where(go => go.activeInHierarchy && go.GetComponent<Popup>() is { isClosing: false })
                .Select(go => KindOf(go.GetComponent<Popup>()!))
                .ToList();
        }
    }

    static string KindOf(Popup popup) => popup switch
    {
        PopupStartGame => "start",
        DialogConfirmRate => "confirm_rate",
        PopupMoreLives => "lives",
        PopupMoreGems => "gems",
        BasicDialog dialog when dialog.textContent.text == Localization.Get("level_not_open") => "cloud_closed",
        BasicDialog => "dialog",
        _ => popup.GetType().Name,
    };

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.StepFrame();
    }

    public void Seconds(float seconds) => Engine.Advance(seconds);

    /// <summary>Where an object of the map lies, in canvas units.</summary>
    public Vector2 CanvasPointOf(Transform t) => Canvas.FrameOf(t).Apply(Vector2.Zero);

    public Vector2 ScreenOf(Vector2 canvasPoint) => Canvas.CanvasToScreen(canvasPoint);

    public void Press(Vector2 canvasPoint)
    {
        Engine.Input.SetPointer(ScreenOf(canvasPoint), true);
        Engine.StepFrame();
    }

    public void MoveTo(Vector2 canvasPoint)
    {
        Engine.Input.SetPointer(ScreenOf(canvasPoint), true);
        Engine.StepFrame();
    }

    public void Release(Vector2 canvasPoint)
    {
        Engine.Input.SetPointer(ScreenOf(canvasPoint), false);
        Engine.StepFrame();
    }

    public void Click(Transform t)
    {
        var at = CanvasPointOf(t);
        Press(at);
        Release(at);
    }

    /// <summary>Presses the face of a level's button.</summary>
    public void ClickLevel(int level) => Click(Cloud(level).currentLook!.transform.Find("Body/Face")!);

    /// <summary>
    /// Drags across the sky (clear of every level button) by <paramref name="screenShare"/> of the
    /// screen's width over <paramref name="frames"/> frames, then lets go.
    /// </summary>
    public void Swipe(float screenShare, int frames)
    {
        float canvasWidth = Canvas.VisibleSize.X;
        var start = new Vector2(0, 420);
        var end = start + new Vector2(screenShare * canvasWidth, 0);
        Press(start);
        for (int i = 1; i <= frames; i++) MoveTo(Vector2.Lerp(start, end, i / (float)frames));
        Release(end);
    }

    /// <summary>Lets any page move finish.</summary>
    public void Settle() => Seconds(LevelScrollView.PAGE_MOVE_SECONDS + 0.1f);

    public int VisiblePageCount => Map.listPage.Count(p => p.gameObject.activeSelf);
}
