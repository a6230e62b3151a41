using System.Numerics;
using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>
/// The first thing the player sees: the game's name over a soft evening-sky backdrop, the six
/// pieces idling in a row, and a pulsing invitation to click. It builds its own objects, a camera
/// and a canvas, and removes the camera again when it goes.
/// </summary>
public sealed class TitleScreen : Behaviour
{
    static string PromptText => Localization.Get("tap_to_play");
    static string TitleText => Localization.Get("game_title");
    public const int PieceCount = 6;

    /// <summary>The pictures the title draws (its pieces): with these the window can show it before the rest are loaded.</summary>
    public static IReadOnlyList<string> Pictures { get; } = Enumerable.Range(0, PieceCount).Select(i => $"piece_{i}").ToArray();

    // The sky, from the top of the window to the bottom.
    static readonly Color SkyTop = new(0.29f, 0.20f, 0.62f);
    static readonly Color SkyMiddle = new(0.74f, 0.36f, 0.74f);
    static readonly Color SkyBottom = new(1.00f, 0.70f, 0.58f);
    static readonly Color Ink = new(0.36f, 0.10f, 0.42f);
    static readonly Color PromptWarm = new(1f, 0.9f, 0.55f);
    const int SkyBands = 96;

    const float PieceSize = 196f;
    const float PieceSpacing = 205f;
    const float RowY = -40f;

    readonly List<ShapeRenderer> _bands = new();
    readonly List<Transform> _pieces = new();
    readonly List<Transform> _shadows = new();
    readonly List<(Transform transform, Vector2 home, float speed, float phase)> _bubbles = new();
    readonly List<(Transform transform, float phase)> _sparkles = new();
    GameObject? _camera;
    Canvas _canvas = null!;
    Transform _logo = null!;
    Transform _prompt = null!;
    TextRenderer _promptText = null!;
    Vector2 _laidOutFor;
    bool _playRequested;

    /// <summary>Raised once, when the player clicks anywhere.</summary>
    public event Action? PlayRequested;

    /// <summary>Off where the look is only a backdrop (loading, home): a click anywhere then means nothing.</summary>
    public bool playOnClick = true;

    /// <summary>Builds the title screen as a new root object.</summary>
    public static TitleScreen Show()
    {
        var root = new GameObject("TitleScreen");
        root.AddComponent<Canvas>();
        return root.AddComponent<TitleScreen>();
    }

    public IReadOnlyList<Transform> Pieces => _pieces;
    public TextRenderer Prompt => _promptText;

    protected override void Awake()
    {
        _canvas = GetComponent<Canvas>() ?? gameObject.AddComponent<Canvas>();
        _camera = new GameObject("Main Camera");
        var camera = _camera.AddComponent<Camera>();
        camera.backgroundColor = SkyMiddle;
        camera.orthographicSize = 5f;

        BuildSky();
        BuildBubbles();
        BuildLogo();
        BuildPieces();
        BuildPrompt();
        Animate(0f);
    }

    protected override void OnDestroy()
    {
        if (_camera is not null) GameObject.Destroy(_camera);
    }

    protected override void Update()
    {
        LayOutSky();
        Animate(Time.time);
        if (playOnClick && !_playRequested && Input.GetMouseButtonDown(0))
        {
            _playRequested = true;
            PlayRequested?.Invoke();
        }
    }

    GameObject Child(string name, Transform parent, Vector2 position)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        return go;
    }

    ShapeRenderer Shape(GameObject go, ShapeKind kind, Vector2 size, Color color)
    {
        var shape = go.AddComponent<ShapeRenderer>();
        shape.shape = kind;
        shape.size = size;
        shape.color = color;
        return shape;
    }

    TextRenderer Text(GameObject go, string text, float size, Color color, Color outline, float outlineWidth)
    {
        var label = go.AddComponent<TextRenderer>();
        label.text = text;
        label.fontSize = size;
        label.bold = true;
        label.color = color;
        label.outlineColor = outline;
        label.outlineWidth = outlineWidth;
        return label;
    }

    void BuildSky()
    {
        var sky = Child("Sky", transform, Vector2.Zero);
        for (int i = 0; i < SkyBands; i++)
        {
            float t = i / (SkyBands - 1f);
            var color = t < 0.55f
                ? Color.Lerp(SkyTop, SkyMiddle, t / 0.55f)
                : Color.Lerp(SkyMiddle, SkyBottom, (t - 0.55f) / 0.45f);
            _bands.Add(Shape(Child($"Band {i}", sky.transform, Vector2.Zero), ShapeKind.Rectangle, Vector2.One, color));
        }
        LayOutSky();

        // A warm glow behind the name: stacked faint discs read as one soft light.
        var glow = Child("Glow", sky.transform, new Vector2(0, 300));
        for (int i = 0; i < 16; i++)
        {
            float size = 1600f - i * 80f;
            Shape(Child($"Glow {i}", glow.transform, Vector2.Zero), ShapeKind.Circle, new Vector2(size, size * 0.5f),
                new Color(1f, 0.92f, 0.85f, 0.02f));
        }
    }

    /// <summary>Stretches the sky's bands over the whole visible area, which grows with the window's shape.</summary>
    void LayOutSky()
    {
        var visible = _canvas.VisibleSize;
        if (visible == _laidOutFor) return;
        _laidOutFor = visible;
        float bandHeight = visible.Y / SkyBands;
        for (int i = 0; i < _bands.Count; i++)
        {
            _bands[i].size = new Vector2(visible.X + 4f, bandHeight + 2f);
            _bands[i].transform.localPosition = new Vector2(0, visible.Y / 2f - (i + 0.5f) * bandHeight);
        }
    }

    void BuildBubbles()
    {
        var bubbles = Child("Bubbles", transform, Vector2.Zero);
        // A fixed scatter: the title looks the same every time, and the game's random stream is left alone.
        ReadOnlySpan<float> layout =
        [
            -820, 420, 150, -560, 520, 70, -300, 380, 110, 260, 520, 90, 700, 380, 170,
            880, 120, 110, -900, -120, 130, -640, -420, 90, 620, -430, 140, 300, -560, 80,
            -180, -600, 120, 940, -300, 90, -420, 120, 60, 450, 160, 70,
        ];
        for (int i = 0; i < layout.Length / 3; i++)
        {
            var home = new Vector2(layout[i * 3], layout[i * 3 + 1]);
            float size = layout[i * 3 + 2];
            var bubble = Child($"Bubble {i}", bubbles.transform, home);
            Shape(bubble, ShapeKind.Circle, new Vector2(size), new Color(1, 1, 1, 0.07f));
            Shape(Child("Core", bubble.transform, Vector2.Zero), ShapeKind.Circle, new Vector2(size * 0.7f), new Color(1, 1, 1, 0.06f));
            var rim = Shape(Child("Rim", bubble.transform, Vector2.Zero), ShapeKind.Ring, new Vector2(size), new Color(1, 1, 1, 0.12f));
            rim.radius = 3f;
            _bubbles.Add((bubble.transform, home, 0.35f + i % 4 * 0.12f, i * 1.7f));
        }
    }

    void BuildLogo()
    {
        _logo = Child("Logo", transform, new Vector2(0, 330)).transform;
        var shadow = Text(Child("Shadow", _logo, new Vector2(0, -16)), TitleText, 230, Ink.WithAlpha(0.35f), Ink.WithAlpha(0.35f), 14);
        shadow.outlineWidth = 14;
        Text(Child("Name", _logo, Vector2.Zero), TitleText, 230, new Color(1f, 0.88f, 0.36f), Ink, 14);
        // A lighter copy, nudged up and clipped by nothing, gives the letters a glossy top edge.
        Text(Child("Shine", _logo, new Vector2(0, 5)), TitleText, 230, new Color(1f, 0.97f, 0.78f, 0.55f), Color.clear, 0);

        ReadOnlySpan<float> sparkles = [-640, 110, 1.0f, 655, -85, 0.8f, 560, 135, 0.55f, -520, -110, 0.6f];
        for (int i = 0; i < sparkles.Length / 3; i++)
        {
            var sparkle = Child($"Sparkle {i}", _logo, new Vector2(sparkles[i * 3], sparkles[i * 3 + 1]));
            float scale = sparkles[i * 3 + 2];
            var white = new Color(1f, 1f, 0.95f, 0.95f);
            var tall = Shape(Child("Tall", sparkle.transform, Vector2.Zero), ShapeKind.RoundedRectangle, new Vector2(14, 96) * scale, white);
            tall.radius = 7 * scale;
            var wide = Shape(Child("Wide", sparkle.transform, Vector2.Zero), ShapeKind.RoundedRectangle, new Vector2(96, 14) * scale, white);
            wide.radius = 7 * scale;
            Shape(Child("Halo", sparkle.transform, Vector2.Zero), ShapeKind.Circle, new Vector2(56) * scale, new Color(1, 1, 0.9f, 0.25f));
            _sparkles.Add((sparkle.transform, i * 1.3f));
        }
    }

    void BuildPieces()
    {
        var row = Child("Pieces", transform, new Vector2(0, RowY));
        float width = PieceSpacing * (PieceCount - 1) + PieceSize + 90f;
        var tray = Shape(Child("Tray", row.transform, new Vector2(0, -10)), ShapeKind.RoundedRectangle, new Vector2(width, 270), new Color(1, 1, 1, 0.16f));
        tray.radius = 70f;
        tray.outlineColor = new Color(1, 1, 1, 0.35f);
        tray.outlineWidth = 5f;

        for (int i = 0; i < PieceCount; i++)
        {
            float x = (i - (PieceCount - 1) / 2f) * PieceSpacing;
            var slot = Child($"Slot {i}", row.transform, new Vector2(x, 0));
            var shadow = Child("Shadow", slot.transform, new Vector2(0, -PieceSize * 0.52f));
            Shape(shadow, ShapeKind.Circle, new Vector2(PieceSize * 0.7f, PieceSize * 0.16f), Ink.WithAlpha(0.22f));
            _shadows.Add(shadow.transform);

            var piece = Child($"piece_{i}", slot.transform, Vector2.Zero);
            var sprite = piece.AddComponent<SpriteRenderer>();
            sprite.sprite = Pictures[i];
            sprite.size = new Vector2(PieceSize);
            _pieces.Add(piece.transform);
        }
    }

    void BuildPrompt()
    {
        _prompt = Child("Prompt", transform, new Vector2(0, -330)).transform;
        _promptText = Text(_prompt.gameObject, PromptText, 78, Color.white, Ink, 7);
    }

    /// <summary>Everything on the title moves from the clock alone, so any frame can be drawn from the time.</summary>
    void Animate(float t)
    {
        for (int i = 0; i < _pieces.Count; i++)
        {
            // Each piece a little behind its left neighbour: a slow wave runs along the row.
            float phase = i * 0.62f;
            float bob = MathF.Sin(t * 2.1f - phase);
            float breath = MathF.Sin(t * 3.3f - phase * 1.3f + 0.7f);
            var piece = _pieces[i];
            piece.localPosition = new Vector2(0, 18f + bob * 16f);
            piece.localScale = new Vector2(1f + breath * 0.045f, 1f - breath * 0.035f);
            piece.localRotation = MathF.Sin(t * 1.3f - phase) * 4f;
            // The shadow shrinks and pales as its piece rises.
            float lift = (bob + 1f) / 2f;
            _shadows[i].localScale = new Vector2(1f - lift * 0.22f, 1f - lift * 0.22f);
        }

        _logo.localPosition = new Vector2(0, 330 + MathF.Sin(t * 1.2f) * 7f);
        _logo.localScale = new Vector2(1f + MathF.Sin(t * 1.7f) * 0.012f);
        foreach (var (sparkle, phase) in _sparkles)
        {
            float twinkle = 0.55f + 0.45f * MathF.Sin(t * 2.6f + phase);
            sparkle.localScale = new Vector2(twinkle);
            sparkle.localRotation = t * 25f + phase * 40f;
        }

        foreach (var (bubble, home, speed, phase) in _bubbles)
            bubble.localPosition = home + new Vector2(MathF.Sin(t * speed + phase) * 26f, MathF.Cos(t * speed * 0.8f + phase) * 20f);

        float pulse = 0.5f + 0.5f * MathF.Sin(t * 3.4f);
        // It breathes and warms rather than fades: a see-through fill would show its own outline through it.
        _promptText.color = Color.Lerp(Color.white, PromptWarm, pulse);
        _prompt.localScale = new Vector2(1f + 0.07f * pulse);
    }
}
