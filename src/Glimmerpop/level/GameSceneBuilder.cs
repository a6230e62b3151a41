using System.Collections;
using System.Numerics;
using Glimmerpop.Board;
using Glimmerpop.Challenge;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Level;

/// <summary>How to start the board scene.</summary>
public sealed record GameSceneOptions
{
    /// <summary>The level to open at once; 0 starts on the level map.</summary>
    public int Level { get; init; }
    /// <summary>Moves the game plays by itself once the board is ready (0: none).</summary>
    public int AutoplayMoves { get; init; }
    /// <summary>
    /// Told each time the autoplayed board has come to rest (before the first move and after each
    /// move), with the moves played so far and whether that was the last (all played, or the level
    /// decided). The next move comes in a later frame, so the frame being drawn shows the board at rest.
    /// </summary>
    public Action<int, bool>? AutoplaySettled { get; init; }
    /// <summary>Whether the hint search runs (it also reshuffles a board without moves).</summary>
    public bool HintSearch { get; init; } = true;
    public GameMode Mode { get; init; } = GameMode.Single;
}

/// <summary>
/// Builds the board scene: camera, level session, the board screen with its canvas, the
/// templates of cells, layers, obstacles, pieces and effects, and the level map; its popups
/// and dialogs open on the overlay of the run.
/// </summary>
public static class GameSceneBuilder
{
    public const float BoardScale = 0.67f;

    /// <summary>The pieces' colours in the order the art paints them: red, orange, yellow, green, blue, purple.</summary>
    internal static readonly Color[] PieceColors =
    {
        new(0.93f, 0.16f, 0.25f), new(1f, 0.54f, 0.11f), new(1f, 0.83f, 0.14f),
        new(0.24f, 0.8f, 0.27f), new(0.16f, 0.55f, 0.95f), new(0.66f, 0.28f, 0.89f),
    };

    /// <summary>Builds the scene in the engine and returns its session; it starts on the engine's next frame.</summary>
    public static LevelManager Build(Engine engine, GameSceneOptions? options = null)
    {
        options ??= new GameSceneOptions();
        engine.MakeCurrent();

        var cameraObject = new GameObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = 4f;
        camera.backgroundColor = new Color(0.16f, 0.12f, 0.28f);
        cameraObject.AddComponent<BoardCamera>();

        new GameObject("InitScript").AddComponent<InitScript>();
        var fx = BuildFxPool();

        // The session is set up while its object is hidden and wakes once everything is in place.
        var sessionObject = GameObject.CreateHidden("LevelManager", null);
        var session = sessionObject.AddComponent(new LevelManager { gameMode = options.Mode });

        var gameField = new GameObject("GameField");
        gameField.transform.localScale = new Vector2(BoardScale, BoardScale);
        gameField.AddComponent<GameFieldAnim>();
        gameField.SetActive(false);

        var level = BuildBoardScreen(gameField);
        // The challenge's scene shows the challenge screen where the campaign shows its map.
        var map = options.Mode == GameMode.Competition ? ChallengeSceneBuilder.Build() : LevelMapBuilder.Build().map;
        // The popups and dialogs of the board open on the overlay of the run.
        ShellScenes.EnsureGlobals();

        session.GameField = gameField;
        session.Level = level;
        session.canvasLevelsMap = map;
        session.fxPool = fx;
        session.feedback = CascadeFeedback.Create(sessionObject.transform, gameField.transform);
        BoardHud.Build(session, level, PieceColors);
        session.tutorialManager = TutorialManager.Build(level.transform).gameObject;
        session.maxCloud = Math.Max(1, LevelManager.CountLevelFiles());
        session.squareSprites = new List<SquareSprite>
        {
            new() { sprite1 = "cell_0", sprite2 = "cell_1" },
            new() { sprite1 = "cell_2", sprite2 = "cell_3" },
            new() { sprite1 = "cell_0", sprite2 = "cell_3" },
            new() { sprite1 = "cell_2", sprite2 = "cell_1" },
        };
        BuildTemplates(session);
        BoosterBar.Build(session, level.transform.Find("Canvas")!.gameObject, PieceColors);
        BoardCursor.Create(session);

        if (options.HintSearch) sessionObject.AddComponent<AI>();
        var starter = sessionObject.AddComponent<SceneStarter>();
        starter.level = options.Level;
        starter.autoplayMoves = options.AutoplayMoves;
        starter.settled = options.AutoplaySettled;
        sessionObject.SetActive(true);
        return session;
    }

    static FxPool BuildFxPool()
    {
        var root = GameObject.CreateHidden("FxPool", null);
        var pool = root.AddComponent<FxPool>();
        ObjectPool MakePool(string name, Color min, Color max, string sprite, int count)
        {
            var holder = new GameObject(name, root.transform);
            var template = GameObject.CreateTemplate(name + "Effect");
            var burst = template.AddComponent<PieceExplosion>();
            burst.minColor = min;
            burst.maxColor = max;
            burst.sprite = sprite;
            burst.count = count;
            template.AddComponent<AutoKillPooled>().time = 1f;
            var p = holder.AddComponent<ObjectPool>();
            p.template = template;
            p.initialSize = 3;
            return p;
        }
        Color Light(Color c) => Color.Lerp(c, Color.white, 0.5f);
        pool.redGlimmerpopExplosion = MakePool("RedExplosion", PieceColors[0], Light(PieceColors[0]), "particle", 10);
        pool.yellowGlimmerpopExplosion = MakePool("YellowExplosion", PieceColors[1], Light(PieceColors[1]), "particle", 10);
        pool.purpleGlimmerpopExplosion = MakePool("PurpleExplosion", PieceColors[2], Light(PieceColors[2]), "particle", 10);
        pool.blueGlimmerpopExplosion = MakePool("BlueExplosion", PieceColors[3], Light(PieceColors[3]), "particle", 10);
        pool.greenGlimmerpopExplosion = MakePool("GreenExplosion", PieceColors[4], Light(PieceColors[4]), "particle", 10);
        pool.orangeGlimmerpopExplosion = MakePool("OrangeExplosion", PieceColors[5], Light(PieceColors[5]), "particle", 10);
        pool.spawnParticles = MakePool("SpawnParticles", new Color(0.5f, 0.8f, 0.3f), Color.white, "spark", 8);
        root.SetActive(true);
        return pool;
    }

    /// <summary>The board screen: the background behind the cells and the canvas with the intro, banners and readout.</summary>
    static GameObject BuildBoardScreen(GameObject gameField)
    {
        var level = new GameObject("Level");
        var backdrop = new GameObject("Backdrop", level.transform);
        var backdropPicture = backdrop.AddComponent<SpriteRenderer>();
        backdropPicture.sortingOrder = -100;
        backdrop.AddComponent<Background>().pictures = MapWorld.All.Select(w => w.picture).ToList();
        var background = new GameObject("BoardBackground", level.transform);
        var panel = background.AddComponent<ShapeRenderer>();
        panel.shape = ShapeKind.RoundedRectangle;
        panel.color = new Color(0.08f, 0.06f, 0.18f, 0.75f);
        panel.radius = 0.3f;
        panel.sortingOrder = -10;
        background.AddComponent<BoardBackground>().field = gameField;

        var canvasObject = new GameObject("Canvas", level.transform);
        canvasObject.AddComponent<Canvas>().sortingOrder = 1;

        PrePlay.Create(canvasObject.transform);

        var finalCrush = Card(canvasObject, "FinalCrush", new Vector2(900, 200));
        BannerText(finalCrush, "final_crush", 90);
        finalCrush.SetActive(false);

        var complete = Card(canvasObject, "PreCompleteBanner", new Vector2(1000, 240));
        BannerText(complete, "level_complete", 100);
        complete.SetActive(false);

        var noMoves = Card(canvasObject, "NoMoreMatches", new Vector2(1000, 200));
        BannerText(noMoves, "no_more_matches", 84);
        noMoves.AddComponent<AutoHide>().seconds = 1.5f;
        noMoves.SetActive(false);

        level.SetActive(false);
        return level;
    }

    static void BuildTemplates(LevelManager session)
    {
        session.squareTemplate = Template("Square", "cell_0", 1.2f, -5, t => t.AddComponent<Square>());
        // The block layer carries the cell component so that a cleared layer flies to the block counter.
        session.blockTemplate = Template("Block", "block", 1.2f, 0, t => t.AddComponent<Square>());
        session.wireBlockTemplate = Template("WireBlock", "wire", 1.2f, 3);
        session.solidBlockTemplate = Template("SolidBlock", "solid", 1.2f, 3);
        session.undesroyableBlockTemplate = Template("UndestroyableBlock", "undestroyable", 1.2f, 3);
        session.thrivingBlockTemplate = Template("ThrivingBlock", "thriving", 1.2f, 3);
        session.templateArrowIngredient = Template("ArrowIngredient", "arrow_down", 0.5f, 4);
        session.template5Secs = Template("5secs", "time_bonus", 0.47f, 5);
        session.itemTemplate = PieceTemplate();
        SpecialEffectTemplates.Build(session, PieceColors);
    }

    static GameObject Template(string name, string sprite, float size, int order, Action<GameObject>? extra = null)
    {
        var t = GameObject.CreateTemplate(name);
        var r = t.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.size = new Vector2(size, size);
        r.sortingOrder = order;
        extra?.Invoke(t);
        return t;
    }

    static GameObject PieceTemplate()
    {
        var t = GameObject.CreateTemplate("Item");
        var item = t.AddComponent<Item>();
        var animator = t.AddComponent<PieceAnimator>();
        t.AddComponent<BoxCollider>().size = new Vector2(1.2f / 0.63f, 1.2f / 0.63f);
        var picture = new GameObject("Sprite", null);
        picture.transform.SetParent(t.transform);
        var image = picture.AddComponent<SpriteRenderer>();
        image.sprite = "piece_0";
        image.size = new Vector2(1.65f, 1.65f);
        image.sortingOrder = 2;
        item.sprRenderer = image;
        item.anim = animator;
        animator.item = item;
        animator.picture = picture.transform;
        return t;
    }

    static GameObject Card(GameObject parent, string name, Vector2 size)
    {
        var card = new GameObject(name, parent.transform);
        var r = card.AddComponent<SpriteRenderer>();
        r.sprite = "panel";
        r.size = size;
        return card;
    }

    /// <summary>A banner's line in the player's language; a longer translation wraps inside the card.</summary>
    static void BannerText(GameObject card, string term, float fontSize)
    {
        var text = Text(card, "Text", "", fontSize, Vector2.Zero, bold: true);
        text.maxWidth = card.GetComponent<SpriteRenderer>()!.size.X - 80;
        LocalizedText.On(text, term);
    }

    static TextRenderer Text(GameObject parent, string name, string text, float fontSize, Vector2 at, bool bold = false)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.localPosition = at;
        var t = go.AddComponent<TextRenderer>();
        t.text = text;
        t.fontSize = fontSize;
        t.bold = bold;
        t.outlineColor = new Color(0.1f, 0.05f, 0.2f);
        t.outlineWidth = 3;
        return t;
    }
}

/// <summary>The panel behind the cells: it follows the board as it slides and fits its size.</summary>
public sealed class BoardBackground : Behaviour
{
    public GameObject field = null!;

    protected override void Update()
    {
        var s = LevelManager.Instance;
        var panel = GetComponent<ShapeRenderer>();
        if (s is null || panel is null) return;
        panel.enabled = field.activeInHierarchy;
        float scale = field.transform.localScale.X;
        var size = new Vector2(s.maxCols * s.squareWidth, s.maxRows * s.squareHeight) * scale;
        panel.size = size + new Vector2(0.3f, 0.3f);
        var centre = new Vector2((s.maxCols - 1) * s.squareWidth / 2, -(s.maxRows - 1) * s.squareHeight / 2);
        transform.position = field.transform.LocalToWorld.Apply(centre);
    }
}

/// <summary>Opens the chosen level when the scene starts and, when asked, plays a few moves by itself.</summary>
public sealed class SceneStarter : Behaviour
{
    public int level;
    public int autoplayMoves;
    public Action<int, bool>? settled;

    protected override void Start()
    {
        if (level <= 0 || LevelManager.Instance is not { } s) return;
        LevelManager.openingCloud = level;
        s.gameStatus = GameState.PrepareGame;
        if (autoplayMoves > 0 || settled is not null) StartCoroutine(AutoPlay());
    }

    IEnumerator AutoPlay()
    {
        var s = LevelManager.Instance!;
        for (int played = 0; ; )
        {
            while (!HasEnded(s) && (s.gameStatus != GameState.Playing || s.dragBlocked || !s.IsAllItemsFallDown())) yield return null;
            bool last = played >= autoplayMoves || HasEnded(s);
            settled?.Invoke(played, last);
            if (last) yield break;
            yield return new WaitForSeconds(0.3f);
            if (s.gameStatus != GameState.Playing || s.dragBlocked) continue;
            if (AI.FindMove(s) is not { } move)
            {
                yield return null;
                continue;
            }
            // The move goes in as a finished drag: the window's own mouse keeps the pointer.
            var piece = move.piece;
            var from = piece.square.transform.position;
            piece.mousePos = from;
            piece.SwitchDirection(from - move.target.transform.position);
            played++;
        }
    }

    /// <summary>The level is decided (won or lost): no more moves will be taken.</summary>
    static bool HasEnded(LevelManager s) =>
        s.gameStatus is GameState.PreWinAnimations or GameState.Win or GameState.PreFailed or GameState.GameOver;
}

/// <summary>Drags the pointer from one square to a neighbouring one, as the player's mouse would.</summary>
public static class PointerDrag
{
    public static IEnumerator Drag(Square from, Square to)
    {
        var camera = Camera.main!;
        var input = Engine.Current.Input;
        var start = camera.WorldToScreenPoint(from.transform.position);
        var end = camera.WorldToScreenPoint(to.transform.position);
        input.SetPointer(start, true);
        yield return null;
        for (int i = 1; i <= 4; i++)
        {
            input.SetPointer(Vector2.Lerp(start, end, i / 4f), true);
            yield return null;
        }
        input.SetPointer(end, false);
        yield return null;
    }
}
