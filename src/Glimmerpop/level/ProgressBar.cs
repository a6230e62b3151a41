using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.Motion;
using Glimmerpop.Shell;

namespace Glimmerpop.Level;

/// <summary>The three stars on the bar, in order.</summary>
public sealed class StarCounter : Behaviour
{
    public List<TwoStateObject> stars = new();

    /// <summary>Star i shows its first look (earned) when i &lt; <paramref name="numStars"/>; a star just earned pops and sparkles.</summary>
    public void setNumStars(int numStars)
    {
        for (int i = 0; i < stars.Count; i++)
        {
            var star = stars[i];
            bool earned = i < numStars;
            bool wasEarned = star.isState1();
            if (earned) star.setState1();
            else star.setState2();
            if (earned && !wasEarned) Celebrate(star);
        }
    }

    static void Celebrate(TwoStateObject star)
    {
        if (star.obj1 is null) return;
        var t = star.obj1.transform;
        DOTween.Kill(t, complete: true);
        t.localScale = new Vector2(0.2f, 0.2f);
        t.DOScale(1f, 0.45f).SetEase(Ease.OutBack);
        star.gameObject.GetComponent<ParticleBurst>()?.Emit(14, new Color(1f, 0.9f, 0.35f), "spark", 260, 0.7f);
    }
}

/// <summary>
/// The arc-shaped star bar. Its fill amount (0 to 1 of a full turn, starting at the bottom of its own
/// frame and turning anticlockwise) is drawn by <see cref="ArcFill"/>; the stars sit on the arc at the
/// fractions of their thresholds.
/// </summary>
public sealed class ProgressBarScript : Behaviour
{
    public static ProgressBarScript? Instance { get => GameContext.Current.ProgressBar; set => GameContext.Current.ProgressBar = value; }

    public StarCounter? starCounter;
    public ArcFill fill = null!;
    public float minAngle = -214, maxAngle = -70;
    public float radius = 155;
    public float minValue, maxValue;

    /// <summary>The room an earned star takes along the arc; closer thresholds would draw one star over the next.</summary>
    public const float STAR_ROOM = 90;

    protected override void Awake()
    {
        Instance = this;
        fill ??= GetComponent<ArcFill>()!;
    }

    protected override void OnEnable()
    {
        PrepareStars();
        fill.fillAmount = minValue;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The fill amounts at the bar's two ends, from its own turn in the window.</summary>
    public void calculateProgressLimit()
    {
        float z = transform.localRotation;
        while (z > 0) z -= 360;
        minValue = (minAngle - (z - 180)) / 360;
        maxValue = (maxAngle - (z - 180)) / 360;
        fill.SetRange(minValue, maxValue);
    }

    /// <summary>Places the stars on the arc at their thresholds' fractions and shows them all empty.</summary>
    public void PrepareStars()
    {
        if (LevelManager.Instance is not { } s) return;
        calculateProgressLimit();
        if (starCounter is null) return;
        float[] fractions = s.star3 > 0
            ? new[] { (float)s.star1 / s.star3, (float)s.star2 / s.star3, 1f }
            : new[] { 1f, 1f, 1f };
        float arcLength = radius * MathF.Abs(maxAngle - minAngle) * MathF.PI / 180;
        fractions = KeepApart(fractions, STAR_ROOM / arcLength);
        for (int i = 0; i < 3 && i < starCounter.stars.Count; i++)
        {
            float a = (minAngle + fractions[i] * (maxAngle - minAngle)) * MathF.PI / 180;
            starCounter.stars[i].transform.localPosition = new Vector2(-MathF.Sin(a) * radius, MathF.Cos(a) * radius);
        }
        starCounter.setNumStars(0);
    }

    /// <summary>
    /// The stars' places along the bar (0 to 1, in order), moved as little as needed so that each is at
    /// least <paramref name="gap"/> from the next: the last star stays at the full end, and those below
    /// it make way downwards (upwards only when they would fall off the empty end).
    /// </summary>
    public static float[] KeepApart(float[] fractions, float gap)
    {
        var placed = (float[])fractions.Clone();
        for (int i = placed.Length - 2; i >= 0; i--) placed[i] = MathF.Min(placed[i], placed[i + 1] - gap);
        for (int i = 0; i < placed.Length; i++) placed[i] = MathF.Max(placed[i], i == 0 ? 0 : placed[i - 1] + gap);
        for (int i = 0; i < placed.Length; i++) placed[i] = Math.Clamp(placed[i], 0, 1);
        return placed;
    }

    public void updateProgressValue(float percent) =>
        fill.fillAmount = Math.Clamp(minValue + Math.Clamp(percent, 0, 1) * (maxValue - minValue), 0, 1);

    public void ResetBar() => updateProgressValue(0);
}

/// <summary>
/// A thick arc drawn as a row of overlapping round beads: a dim track between the bar's two ends and
/// bright beads up to the fill amount, which glide to a new amount instead of jumping.
/// </summary>
public sealed class ArcFill : Behaviour
{
    public const int Beads = 64;

    public float fillAmount;
    public float radius = 155;
    public float thickness = 26;
    public Color trackColor = new(0.3f, 0.22f, 0.55f, 0.9f);
    public Color fromColor = new(1f, 0.45f, 0.75f);
    public Color toColor = new(1f, 0.85f, 0.3f);

    float _min, _max = 1;
    float _shown;
    readonly List<ShapeRenderer> _fill = new();

    /// <summary>The amounts at the two ends of the drawn arc.</summary>
    public void SetRange(float min, float max)
    {
        _min = min;
        _max = max;
        Layout();
    }

    protected override void Start()
    {
        _shown = fillAmount;
        Layout();
    }

    void Layout()
    {
        foreach (var child in transform.children.ToArray()) GameObject.DestroyImmediate(child.gameObject);
        _fill.Clear();
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < Beads; i++)
            {
                float u = _min + (_max - _min) * i / (Beads - 1);
                var bead = new GameObject(pass == 0 ? "Track" : "Fill", transform);
                bead.transform.localPosition = PointAt(u);
                var shape = bead.AddComponent<ShapeRenderer>();
                shape.shape = ShapeKind.Circle;
                if (pass == 0)
                {
                    shape.size = new Vector2(thickness + 8, thickness + 8);
                    shape.color = trackColor;
                }
                else
                {
                    shape.size = new Vector2(thickness, thickness);
                    shape.color = Color.Lerp(fromColor, toColor, (float)i / (Beads - 1));
                    _fill.Add(shape);
                }
            }
        Show(_shown);
    }

    /// <summary>Where amount <paramref name="u"/> of a turn lies: a turn starts at the bottom and goes anticlockwise.</summary>
    public Vector2 PointAt(float u)
    {
        float a = (360 * u - 180) * MathF.PI / 180;
        return new Vector2(-MathF.Sin(a) * radius, MathF.Cos(a) * radius);
    }

    protected override void Update()
    {
        // Glide towards the amount so that a big addition fills visibly.
        _shown += (fillAmount - _shown) * Math.Min(1, Time.unscaledDeltaTime * 6);
        if (MathF.Abs(fillAmount - _shown) < 0.0005f) _shown = fillAmount;
        Show(_shown);
    }

    void Show(float amount)
    {
        float span = _max - _min;
        for (int i = 0; i < _fill.Count; i++)
        {
            float u = _min + span * i / (Beads - 1);
            _fill[i].enabled = span > 0 && amount > _min + 0.0001f && u <= amount + 0.0001f;
        }
    }
}

/// <summary>
/// Draws the flying copies of collected pieces above the interface: each world copy gets a picture on
/// this canvas that follows it, while the copy itself (which carries the flight) draws nothing.
/// </summary>
public sealed class FlightLayer : Behaviour
{
    public void Follow(GameObject copy, SpriteRenderer worldImage)
    {
        var shown = new GameObject("Flying", transform);
        var image = shown.AddComponent<SpriteRenderer>();
        image.sprite = worldImage.sprite;
        var follower = shown.AddComponent<FollowWorldObject>();
        follower.target = copy;
        follower.worldSize = worldImage.size;
        follower.Place();
        worldImage.enabled = false;
    }
}

/// <summary>A canvas picture kept over a world object; it goes when the object goes.</summary>
public sealed class FollowWorldObject : Behaviour
{
    public GameObject target = null!;
    public Vector2 worldSize = Vector2.One;

    protected override void Update() => Place();

    public void Place()
    {
        if (target is not { IsAlive: true })
        {
            GameObject.Destroy(gameObject);
            return;
        }
        var canvas = gameObject.GetComponentInParent<Canvas>();
        var camera = Camera.main;
        if (canvas is null || camera is null) return;
        var parentFrame = canvas.FrameOf(transform.parent!);
        var atCanvas = canvas.ScreenToCanvas(camera.WorldToScreenPoint(target.transform.position));
        transform.localPosition = parentFrame.Inverse().Apply(atCanvas);
        transform.localRotation = target.transform.rotation;
        float unitsPerWorld = camera.PixelsPerUnit / canvas.ScaleFactor;
        if (GetComponent<SpriteRenderer>() is { } image) image.size = worldSize * target.transform.localScale * unitsPerWorld;
    }
}
