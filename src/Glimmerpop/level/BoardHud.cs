using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.Motion;
using Glimmerpop.Shell;

namespace Glimmerpop.Level;

/// <summary>
/// The board screen's dressing: the backdrop behind the board, the interface strip along the top
/// (limit, score with the star bar, targets), the praise words, the floating scores and the layer
/// the collected copies fly in. Everything on the canvas is anchored to the window's edges.
/// </summary>
public static class BoardHud
{
    /// <summary>Height of the top strip in canvas units; the board camera keeps the board below it.</summary>
    public const float StripHeight = 280;
    public static readonly Vector2 LimitPanelSize = new(400, 220);
    public static readonly Vector2 ScorePanelSize = new(560, 250);
    public static readonly Vector2 TargetPanelSize = new(460, 250);

    static readonly Color Ink = new(0.12f, 0.05f, 0.22f);
    static readonly Color PanelColor = new(0.1f, 0.05f, 0.24f, 0.72f);
    static readonly Color PanelEdge = new(1f, 1f, 1f, 0.18f);
    static readonly Color Caption = new(0.85f, 0.78f, 1f);

    /// <summary>The terms of the praise words, in increasing order of praise; each has its own sound.</summary>
    public static readonly string[] PraiseWords = { "gratz_0", "gratz_1", "gratz_2", "gratz_3" };

    static readonly Color[] PraiseColors =
    {
        new(0.55f, 0.95f, 1f), new(0.6f, 1f, 0.55f), new(1f, 0.9f, 0.35f), new(1f, 0.5f, 0.8f),
    };

    /// <summary>Builds the dressing of <paramref name="level"/> and wires it into the session.</summary>
    public static void Build(LevelManager session, GameObject level, Color[] pieceColors)
    {
        BuildBackdrop(level);
        new GameObject("CanvasScore", level.transform);
        session.popupScore = FloatingScoreTemplate();
        session.scoresColors = pieceColors.Select(c => Color.Lerp(c, Color.white, 0.35f)).ToArray();
        session.scoresColorsOutline = pieceColors.Select(c => Color.Lerp(c, Color.black, 0.6f)).ToArray();

        var canvas = level.transform.Find("Canvas")!.gameObject;
        BuildLimitPanel(session, canvas);
        BuildScorePanel(canvas);
        BuildTargetPanel(session, canvas);
        BuildPauseButton(session, canvas);
        int order = 0;
        foreach (var name in new[] { "LimitPanel", "PauseButton", "ScorePanel", "TargetPanel" })
            canvas.transform.Find(name)!.gameObject.AddComponent<HudSlideIn>().delay = 0.08f * order++;
        canvas.AddComponent<HudLayout>().session = session;
        session.gratzWords = BuildPraiseWords(canvas);

        var flights = new GameObject("CanvasFlights", level.transform);
        flights.AddComponent<Canvas>().sortingOrder = 3;
        session.flightLayer = flights.AddComponent<FlightLayer>();
        level.AddComponent<BoardBackKey>();
    }

    static void BuildBackdrop(GameObject level)
    {
        var backdrop = new GameObject("Backdrop", level.transform);
        var image = backdrop.AddComponent<SpriteRenderer>();
        image.sprite = "background_0";
        image.sortingOrder = -100;
        backdrop.AddComponent<Backdrop>();
    }

    static GameObject FloatingScoreTemplate()
    {
        var t = GameObject.CreateTemplate("PopupScore");
        var text = t.AddComponent<TextRenderer>();
        text.fontSize = 0.8f;
        text.bold = true;
        text.outlineWidth = 0.06f;
        text.outlineColor = Ink;
        text.sortingOrder = 30;
        t.AddComponent<FloatingScore>();
        t.SetActive(false);
        return t;
    }

    // ---- The limit: moves or time -----------------------------------------------------------------

    static void BuildLimitPanel(LevelManager session, GameObject canvas)
    {
        var panel = Panel(canvas, "LimitPanel", new Vector2(0, 1), new Vector2(235, -140), LimitPanelSize);
        var icon = Picture(panel, "Icon", "icon_moves", new Vector2(-135, -5), 110);
        var captions = new GameObject("Captions", panel.transform);
        captions.transform.localPosition = new Vector2(50, 60);
        var moves = Term(Label(captions, "LabelMoves", "", 40, Vector2.Zero, Caption), "moves").gameObject;
        var time = Term(Label(captions, "LabelTime", "", 40, Vector2.Zero, Caption), "time").gameObject;
        var label = captions.AddComponent<MovesLabel>();
        label.labelMoves = moves;
        label.labelTime = time;
        label.icon = icon;

        var number = new GameObject("Remain", panel.transform);
        number.transform.localPosition = new Vector2(50, -22);
        var text = Label(number, "Text", "", 84, Vector2.Zero, Color.white);
        text.gameObject.AddComponent(new PunchOnChange { value = session.LimitValue, strength = 0.1f });
        var pulse = number.AddComponent<LowLimitPulse>();
        pulse.text = text;
        panel.AddComponent(new MoveCounter { textRemain = text, pulse = pulse });
    }

    // ---- Pause ------------------------------------------------------------------------------------

    /// <summary>The pause button's width; it sits in the gap between the limit and the score.</summary>
    public const float PauseButtonSize = 150;

    /// <summary>A round button with two bars, between the limit and the score panels.</summary>
    static void BuildPauseButton(LevelManager session, GameObject canvas)
    {
        var go = new GameObject("PauseButton", canvas.transform);
        go.transform.anchor = new Vector2(0, 1);
        go.transform.localPosition = new Vector2(565, -140);
        var back = go.AddComponent<ShapeRenderer>();
        back.shape = ShapeKind.Circle;
        back.size = new Vector2(PauseButtonSize, PauseButtonSize);
        back.color = PanelColor;
        back.outlineColor = PanelEdge;
        back.outlineWidth = 4;
        foreach (float x in new[] { -20f, 20f })
        {
            var bar = new GameObject("Bar", go.transform);
            bar.transform.localPosition = new Vector2(x, 0);
            var shape = bar.AddComponent<ShapeRenderer>();
            shape.shape = ShapeKind.RoundedRectangle;
            shape.size = new Vector2(24, 70);
            shape.radius = 10;
            shape.color = Color.white;
            shape.outlineColor = Ink;
            shape.outlineWidth = 3;
        }
        go.AddComponent<BoxCollider>().size = new Vector2(PauseButtonSize, PauseButtonSize);
        go.AddComponent<Platform.UI.Button>().onClick.Add(session.pauseGame);
    }

    // ---- The score and the star bar ---------------------------------------------------------------

    static void BuildScorePanel(GameObject canvas)
    {
        var panel = Panel(canvas, "ScorePanel", new Vector2(0.5f, 1), new Vector2(0, -140), ScorePanelSize);
        Term(Label(panel, "Caption", "", 34, new Vector2(0, 94), Caption), "score");
        // The score sits in the bowl of the arc, clear of the stars at its ends.
        var score = Label(panel, "Score", "0", 58, new Vector2(0, 6), Color.white);
        Bind(score, GameEventType.IngameScore);
        score.gameObject.AddComponent(new PunchOnChange { value = LevelManager.ScoreValue });

        // The arc hangs under the score like a smile; the stars ride on it.
        var gauge = new GameObject("StarBar", panel.transform);
        gauge.transform.localPosition = new Vector2(0, 66);
        gauge.transform.localRotation = -38;

        var barObject = GameObject.CreateHidden("ProgressBar", gauge.transform);
        // Turned a quarter so that the whole arc lies after the start of its fill's turn.
        barObject.transform.localRotation = -90;
        var fill = barObject.AddComponent<ArcFill>();
        fill.radius = 155;
        fill.thickness = 24;
        var bar = barObject.AddComponent<ProgressBarScript>();
        bar.fill = fill;

        var starsObject = new GameObject("Stars", gauge.transform);
        var counter = starsObject.AddComponent<StarCounter>();
        for (int i = 0; i < 3; i++)
        {
            var star = new GameObject($"Star{i + 1}", starsObject.transform);
            star.transform.localRotation = 38; // upright again inside the turned gauge
            var look = star.AddComponent<TwoStateObject>();
            look.obj1 = Picture(star, "Earned", "star", Vector2.Zero, 86).gameObject;
            var empty = Picture(star, "Empty", "star_empty", Vector2.Zero, 70);
            empty.color = new Color(0.85f, 0.8f, 1f);
            look.obj2 = empty.gameObject;
            var burst = star.AddComponent<ParticleBurst>();
            burst.size = 26;
            burst.gravity = 300;
            counter.stars.Add(look);
        }
        bar.starCounter = counter;
        barObject.SetActive(true);
    }

    // ---- The targets ------------------------------------------------------------------------------

    static void BuildTargetPanel(LevelManager session, GameObject canvas)
    {
        // Two rows: the level's own target, and under it the first star's score, which every
        // campaign win needs too; each counter ticks when its part is done.
        var panel = Panel(canvas, "TargetPanel", new Vector2(1, 1), new Vector2(-265, -140), TargetPanelSize);
        Term(Label(panel, "Caption", "", 36, new Vector2(0, 95), Caption), "target");
        var row = new GameObject("Counters", panel.transform);
        row.transform.localPosition = new Vector2(0, 8);
        var layout = row.AddComponent<RowLayout>();
        layout.spacing = 210;
        // An ingredient level with blocks shows three counters, which at full size run out of the panel.
        layout.room = 440;

        for (int i = 0; i < 2; i++)
            session.ingrObjects[i] = Counter(row, $"Ingredient{i + 1}", "piece_0",
                i == 0 ? GameEventType.TargetIngredient1 : GameEventType.TargetIngredient2);
        session.blocksObject = Counter(row, "Blocks", "block", GameEventType.TargetBlocks);
        session.scoreTargetObject = Counter(row, "ScoreTarget", "star", GameEventType.TargetScore, wide: true);
        session.firstStarObject = Counter(panel, "FirstStar", "star", GameEventType.TargetScore, wide: true);
        session.firstStarObject.transform.localPosition = new Vector2(20, -80);
        session.firstStarObject.transform.localScale = new Vector2(0.7f);
        // A challenge's goal: the score to reach, or the record to beat in the time.
        var goal = new GameObject("CompetitionGoal", panel.transform);
        goal.transform.localPosition = new Vector2(0, -10);
        Picture(goal, "Image", "star", new Vector2(-150, 0), 90);
        Label(goal, "Count", "", 52, new Vector2(30, -4), Color.white);
        session.competitionScoreObject = goal;
        foreach (var counter in new[] { session.ingrObjects[0], session.ingrObjects[1], session.blocksObject, session.scoreTargetObject, session.firstStarObject, goal })
            counter!.SetActive(false);
    }

    static GameObject Counter(GameObject parent, string name, string sprite, GameEventType kind, bool wide = false)
    {
        var counter = new GameObject(name, parent.transform);
        // The picture, then its count just right of it.
        float imageX = wide ? -120 : -55;
        Picture(counter, "Image", sprite, new Vector2(imageX, 0), 96);
        var text = Label(counter, "Count", "", wide ? 64 : 56, new Vector2(wide ? -60 : 0, -4), Color.white);
        text.alignment = TextAlign.Left;
        Bind(text, kind);
        var tick = counter.AddComponent<GoalTick>();
        tick.counter = kind;
        tick.tick = PopupParts.Tick(counter.transform, "Tick", new Vector2(imageX + 34, 30), 46);
        return counter;
    }

    // ---- Praise -----------------------------------------------------------------------------------

    static List<GameObject> BuildPraiseWords(GameObject canvas)
    {
        var holder = new GameObject("GratzWords", canvas.transform);
        holder.transform.localPosition = new Vector2(0, 40);
        var words = new List<GameObject>();
        for (int i = 0; i < PraiseWords.Length; i++)
        {
            var word = new GameObject("Gratz_" + i, holder.transform);
            var text = Term(Label(word, "Text", "", 150 + 14 * i, Vector2.Zero, PraiseColors[i]), PraiseWords[i]);
            text.outlineWidth = 9;
            var gratz = word.AddComponent<GratzWord>();
            gratz.group = word.AddComponent<CanvasGroup>();
            var source = word.AddComponent<Platform.Audio.AudioSource>();
            source.clip = new Platform.Audio.AudioClip(SoundNames.Gratz[Math.Min(i, SoundNames.Gratz.Count - 1)]);
            gratz.audioSourceHelper = word.AddComponent<AudioSourceHelper>();
            gratz.audioSourceHelper.audioSource = source;
            word.SetActive(false);
            words.Add(word);
        }
        return words;
    }

    // ---- Pieces -----------------------------------------------------------------------------------

    static GameObject Panel(GameObject canvas, string name, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var panel = new GameObject(name, canvas.transform);
        panel.transform.anchor = anchor;
        panel.transform.localPosition = at;
        var back = new GameObject("Back", panel.transform);
        var shape = back.AddComponent<ShapeRenderer>();
        shape.shape = ShapeKind.RoundedRectangle;
        shape.size = size;
        shape.radius = 44;
        shape.color = PanelColor;
        shape.outlineColor = PanelEdge;
        shape.outlineWidth = 4;
        return panel;
    }

    static SpriteRenderer Picture(GameObject parent, string name, string sprite, Vector2 at, float size)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.localPosition = at;
        var image = go.AddComponent<SpriteRenderer>();
        image.sprite = sprite;
        image.size = new Vector2(size, size);
        return image;
    }

    static TextRenderer Label(GameObject parent, string name, string text, float size, Vector2 at, Color color)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.localPosition = at;
        var label = go.AddComponent<TextRenderer>();
        label.text = text;
        label.fontSize = size;
        label.bold = true;
        label.color = color;
        label.outlineColor = Ink;
        label.outlineWidth = Math.Max(3, size / 14);
        return label;
    }

    static TextRenderer Term(TextRenderer text, string term)
    {
        LocalizedText.On(text, term);
        return text;
    }

    static void Bind(TextRenderer text, GameEventType kind)
    {
        // Made whole before it is attached: a shown label binds to its value at once.
        text.gameObject.AddComponent(new EventReceiverText { eventType = kind, textDisplay = text });
    }
}

/// <summary>
/// The back key on the board: while playing it opens the pause menu, which then takes the key
/// itself (and resumes). Registered while the board screen is shown; it never leaves the list by
/// answering, so the board keeps the key for as long as it is up.
/// </summary>
public sealed class BoardBackKey : Behaviour, BackPressListener
{
    protected override void OnEnable() => BackPressHandler.addListener(this);

    protected override void OnDisable() => BackPressHandler.removeListener(this);

    public bool onBackPress()
    {
        LevelManager.Instance?.pauseGame();
        return false;
    }
}

/// <summary>Lines up the shown children side by side, centred, so one counter or two both sit well.</summary>
public sealed class RowLayout : Behaviour
{
    public float spacing = 200;
    /// <summary>The width the row may take (0: any); a row that needs more shrinks its children and closes them up to fit.</summary>
    public float room;

    protected override void Update()
    {
        // Counted and placed in two passes over the children: a list a frame would be garbage a frame.
        var children = transform.children;
        int count = 0;
        for (int i = 0; i < children.Count; i++)
            if (children[i].gameObject.activeSelf) count++;
        float scale = room > 0 && count * spacing > room ? room / (count * spacing) : 1;
        int index = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.gameObject.activeSelf) continue;
            child.localPosition = new Vector2((index++ - (count - 1) / 2f) * spacing * scale, child.localPosition.Y);
            child.localScale = new Vector2(scale, scale);
        }
    }
}

/// <summary>
/// The picture behind the board: the one of the level's world (a band of twenty levels), covering
/// the camera's view whatever the window's shape.
/// </summary>
public sealed class Backdrop : Behaviour
{
    public const float PictureAspect = 16f / 10f;

    /// <summary>Levels 1-20 show the first world's picture, 21-40 the second's, and so on; the last world's serves beyond.</summary>
    public static string PictureFor(int level) => Shell.MapWorld.of(level).picture;

    protected override void Update()
    {
        var image = GetComponent<SpriteRenderer>();
        var camera = Camera.main;
        if (image is null || camera is null) return;
        if (LevelManager.Instance is { } s) image.sprite = PictureFor(s.currentLevel);
        float height = camera.orthographicSize * 2, width = camera.HalfWidth * 2;
        image.size = width / height > PictureAspect
            ? new Vector2(width, width / PictureAspect)
            : new Vector2(height * PictureAspect, height);
        transform.position = camera.transform.position;
    }
}

/// <summary>
/// Frames the board: while the board screen is shown the camera fits the board, at rest, into the
/// window between the top strip and the booster bar; on the map it goes back to its plain view.
/// </summary>
public sealed class BoardCamera : Behaviour
{
    public const float MapSize = 4f;
    /// <summary>Free space kept around the board, in world units.</summary>
    public const float Margin = 0.3f;

    protected override void Update()
    {
        var camera = GetComponent<Camera>();
        var s = LevelManager.Instance;
        if (camera is null) return;
        if (s is null || !s.Level.activeSelf)
        {
            camera.orthographicSize = MapSize;
            transform.position = Vector2.Zero;
            return;
        }
        var (centre, size) = s.BoardRestingBounds();
        var e = gameObject.Engine;
        float aspect = e.ScreenWidth / (float)Math.Max(1, e.ScreenHeight);
        // The parts of the window the panels take: a strip above and a bar below, or a column at each side.
        var (left, right, top, bottom) = HudLayout.Reserved(e.ScreenWidth, e.ScreenHeight);
        float freeHeight = Math.Max(0.2f, 1 - top - bottom), freeWidth = Math.Max(0.2f, 1 - left - right);
        // Half the visible height: from the board's height in the space left, or from its width.
        float byHeight = (size.Y + 2 * Margin) / (2 * freeHeight);
        float byWidth = (size.X + 2 * Margin) / (2 * aspect * freeWidth);
        float half = Math.Max(byHeight, byWidth);
        camera.orthographicSize = half;
        // The board's centre sits in the middle of the space left.
        transform.position = new Vector2(centre.X + half * aspect * (right - left), centre.Y + half * (top - bottom));
    }
}

/// <summary>
/// Gives a label a little bounce whenever the value it shows changes, so the eye catches it. Bound
/// while shown; the value it finds when it appears is no change.
/// </summary>
public sealed class PunchOnChange : Behaviour
{
    public Bindable<int> value = null!;
    public float strength = 0.18f;

    Action<int>? _punch;
    int? _last;

    protected override void OnEnable()
    {
        _last = null;
        value.Bind(_punch ??= Punch);
    }

    protected override void OnDisable() => value.Unbind(_punch!);

    void Punch(int shown)
    {
        // The first value is the one it appears with; a write of the same value is no change.
        bool change = _last is { } last && last != shown;
        _last = shown;
        if (!change) return;
        DOTween.Kill(transform, complete: true);
        transform.DOPunchScale(new Vector2(strength, strength), 0.3f, 6);
    }
}

/// <summary>
/// A panel of the top strip waits above the window while the level's intro is shown and drops into
/// place, with a little overshoot, when the board comes in.
/// </summary>
public sealed class HudSlideIn : Behaviour
{
    public const float Rise = 320;
    public float delay;

    Vector2 _rest;
    bool _shown;

    protected override void Awake() => _rest = transform.localPosition;

    protected override void OnEnable() => Hide();

    /// <summary>Moves the panel's place (the layout changed with the window): a shown panel goes there at once.</summary>
    public void SetRest(Vector2 rest)
    {
        _rest = rest;
        if (!_shown)
        {
            Hide();
            return;
        }
        DOTween.Kill(transform);
        transform.localPosition = rest;
    }

    protected override void Update()
    {
        bool boardShown = LevelManager.Instance is { } s && s.GameField.activeSelf;
        if (boardShown == _shown) return;
        if (!boardShown)
        {
            Hide();
            return;
        }
        _shown = true;
        transform.localPosition = new Vector2(_rest.X, transform.localPosition.Y);
        transform.DOLocalMoveY(_rest.Y, 0.5f).SetEase(Ease.OutBack).SetDelay(delay);
    }

    /// <summary>Out of the window beyond its own edge: above for a panel held at the top, below for one held at the bottom.</summary>
    void Hide()
    {
        _shown = false;
        DOTween.Kill(transform);
        // At least as far out as a panel of the top strip goes, wherever in its column it stands.
        float hidden = transform.anchor.Y < 0.5f ? Math.Min(_rest.Y - Rise, 140 - Rise) : Math.Max(_rest.Y + Rise, Rise - 140);
        transform.localPosition = new Vector2(_rest.X, hidden);
    }
}
