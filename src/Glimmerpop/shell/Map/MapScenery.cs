using System.Numerics;
using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>
/// Paints the landscape of a map page: the sky picture of its band of 20 levels, a soft sun,
/// rolling hills, the road, trees and flowers, clouds drifting by and twinkling sparkles. Each
/// page is scattered from its own seed, so it looks the same every time.
/// </summary>
public static class MapScenery
{
    /// <summary>The colours of one band of 20 levels; the sky is "background_" + the band.</summary>
    sealed record Theme(Color farHill, Color nearHill, Color frontHill, Color leaf, Color leafDark, Color flower, Color road, Color roadEdge);

    static readonly Theme[] Themes =
    {
        new(C(0x6FB3E8), C(0x63C990), C(0x46AE78), C(0x3FA66A), C(0x2E7F52), C(0xFFD45C), C(0xFFF1D0), C(0xC99A5B)),
        new(C(0xD98AD0), C(0x8FD6A8), C(0x6CC08E), C(0x58B07C), C(0x3E8A5E), C(0xFF8FC8), C(0xFFF0F6), C(0xC07AA8)),
        new(C(0x5CC6C0), C(0xE8D39A), C(0xD7BC7A), C(0x4CB894), C(0x2F8A70), C(0xFF9F7A), C(0xFFF6DE), C(0xB08A58)),
        new(C(0xE8947A), C(0xB47AC8), C(0x9A62B4), C(0x7A9E4C), C(0x58783A), C(0xFFE07A), C(0xFFEBD0), C(0xB0705A)),
    };

    static Color C(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    /// <summary>The band of 20 levels a level belongs to (levels 1-20: 0, 21-40: 1, ...).</summary>
    public static int bandOf(int level) => Math.Max(0, (int)MathF.Truncate(level / 20f - 0.01f));

    public static string skyPicture(int level) => "background_" + bandOf(level) % Themes.Length;

    public static void Paint(Transform into, MapPage page)
    {
        var theme = Themes[bandOf(page.firstLevel) % Themes.Length];
        var random = new Random(7919 * page.pageNumber + 17);
        float w = page.width, h = page.height;

        var sky = Sprite(into, "Sky", skyPicture(page.firstLevel), new Vector2(w + 4, h + 4), Vector2.Zero);
        sky.color = new Color(1, 1, 1, 1);
        Sprite(into, "Sun", "glow", new Vector2(900, 900), new Vector2(w * 0.28f, h * 0.42f)).color = new Color(1f, 0.95f, 0.75f, 0.55f);

        // Far, middle and near hills: wide ovals whose tops roll along the lower half.
        Hills(into, "FarHills", theme.farHill.WithAlpha(0.75f), w, -h / 2 + 330, 420, 5, random);
        Hills(into, "Hills", theme.nearHill, w, -h / 2 + 170, 360, 4, random);
        Hills(into, "FrontHills", theme.frontHill, w, -h / 2 + 10, 300, 5, random);
        Shape(into, "Ground", ShapeKind.Rectangle, new Vector2(w, 120), new Vector2(0, -h / 2 + 40), theme.frontHill);

        Road(into, page, theme);
        Trees(into, page, theme, random);
        Flowers(into, page, theme, random);
        DriftingClouds(into, page, random);
        Sparkles(into, page, random);
    }

    static void Hills(Transform into, string name, Color color, float w, float top, float height, int count, Random random)
    {
        var layer = new GameObject(name, into).transform;
        // The hills stay within the page, so that a neighbour of another colour never shows through.
        float step = w / count;
        for (int i = 0; i < count; i++)
        {
            float width = step * (1.5f + (float)random.NextDouble() * 0.5f);
            float x = Math.Clamp(-w / 2 + (i + 0.5f) * step + (float)(random.NextDouble() - 0.5) * step * 0.4f, -w / 2 + width / 2, w / 2 - width / 2);
            float lift = (float)(random.NextDouble() - 0.5) * 70;
            var hill = Shape(layer, "Hill", ShapeKind.Circle, new Vector2(width, height * 2), new Vector2(x, top + lift - height), color);
            hill.outlineColor = Color.Lerp(color, Color.white, 0.35f).WithAlpha(0.5f);
            hill.outlineWidth = 4;
        }
    }

    /// <summary>A soft road along the page's curve: an edge, the surface, and a dotted line down the middle.</summary>
    static void Road(Transform into, MapPage page, Theme theme)
    {
        var road = new GameObject("Road", into).transform;
        const float step = 0.25f;
        var points = new List<Vector2>();
        // A little before the first button to a little after the last: the road stays inside the page.
        for (float u = page.roadStart; u <= page.roadEnd + 0.01f; u += step) points.Add(page.roadPoint(u));

        foreach (var (color, thickness) in new[] { (theme.roadEdge, 62f), (theme.road, 46f) })
        {
            for (int i = 0; i + 1 < points.Count; i++)
            {
                var segment = Shape(road, "Segment", ShapeKind.Line, Vector2.One, points[i], color);
                segment.lineEnd = points[i + 1] - points[i];
                segment.radius = thickness;
                Shape(road, "Joint", ShapeKind.Circle, new Vector2(thickness, thickness), points[i], color);
            }
        }
        for (float u = page.roadStart; u < page.roadEnd - 0.1f; u += 0.2f)
            Shape(road, "Dot", ShapeKind.Circle, new Vector2(12, 12), page.roadPoint(u), theme.roadEdge.WithAlpha(0.55f));
    }

    static void Trees(Transform into, MapPage page, Theme theme, Random random)
    {
        var layer = new GameObject("Trees", into).transform;
        foreach (var at in FreeSpots(page, random, 9, minY: -page.height / 2 + 60, maxY: 230, clearance: 150))
        {
            float size = 70 + (float)random.NextDouble() * 50;
            var tree = new GameObject("Tree", layer).transform;
            tree.localPosition = at;
            Shape(tree, "Shadow", ShapeKind.Circle, new Vector2(size * 1.1f, size * 0.3f), new Vector2(0, -size * 0.9f), new Color(0, 0, 0, 0.18f));
            Shape(tree, "Trunk", ShapeKind.RoundedRectangle, new Vector2(size * 0.22f, size * 0.7f), new Vector2(0, -size * 0.55f), C(0x8A5A3C)).radius = 6;
            var crown = Shape(tree, "Crown", ShapeKind.Circle, new Vector2(size, size), Vector2.Zero, theme.leafDark);
            crown.outlineColor = theme.leafDark.WithAlpha(0.6f);
            Shape(tree, "Leaves", ShapeKind.Circle, new Vector2(size * 0.8f, size * 0.8f), new Vector2(-size * 0.06f, size * 0.08f), theme.leaf);
            Shape(tree, "Shine", ShapeKind.Circle, new Vector2(size * 0.3f, size * 0.22f), new Vector2(-size * 0.18f, size * 0.22f), new Color(1, 1, 1, 0.3f));
            tree.gameObject.AddComponent<Sway>().phase = (float)random.NextDouble() * MathF.Tau;
        }
    }

    static void Flowers(Transform into, MapPage page, Theme theme, Random random)
    {
        var layer = new GameObject("Flowers", into).transform;
        foreach (var at in FreeSpots(page, random, 14, minY: -page.height / 2 + 30, maxY: -200, clearance: 110))
        {
            var flower = new GameObject("Flower", layer).transform;
            flower.localPosition = at;
            float s = 14 + (float)random.NextDouble() * 8;
            for (int petal = 0; petal < 5; petal++)
            {
                float a = petal * MathF.Tau / 5;
                Shape(flower, "Petal", ShapeKind.Circle, new Vector2(s, s), new Vector2(MathF.Cos(a), MathF.Sin(a)) * s * 0.6f, theme.flower);
            }
            Shape(flower, "Heart", ShapeKind.Circle, new Vector2(s * 0.7f, s * 0.7f), Vector2.Zero, C(0xFFF6C0));
        }
    }

    static void DriftingClouds(Transform into, MapPage page, Random random)
    {
        var layer = new GameObject("SkyClouds", into).transform;
        for (int i = 0; i < 3; i++)
        {
            var cloud = new GameObject("SkyCloud", layer).transform;
            float scale = 0.7f + (float)random.NextDouble() * 0.6f;
            cloud.localScale = new Vector2(scale, scale);
            cloud.localPosition = new Vector2(-page.width / 2 + (i + (float)random.NextDouble()) * page.width / 3, page.height / 2 - 230 - (float)random.NextDouble() * 170);
            var white = new Color(1, 1, 1, 0.8f);
            Shape(cloud, "Puff", ShapeKind.Circle, new Vector2(230, 90), new Vector2(0, 0), white);
            Shape(cloud, "Puff", ShapeKind.Circle, new Vector2(120, 110), new Vector2(-45, 30), white);
            Shape(cloud, "Puff", ShapeKind.Circle, new Vector2(140, 130), new Vector2(35, 40), white);
            var drift = cloud.gameObject.AddComponent<Drift>();
            drift.speed = 12 + (float)random.NextDouble() * 18;
            drift.span = page.width + 300;
        }
    }

    static void Sparkles(Transform into, MapPage page, Random random)
    {
        var layer = new GameObject("Sparkles", into).transform;
        for (int i = 0; i < 10; i++)
        {
            var at = new Vector2((float)(random.NextDouble() - 0.5) * page.width, (float)random.NextDouble() * page.height * 0.45f + 60);
            var spark = Sprite(layer, "Sparkle", "spark", new Vector2(34, 34), at);
            var twinkle = spark.gameObject.AddComponent<Twinkle>();
            twinkle.phase = (float)random.NextDouble() * MathF.Tau;
            twinkle.speed = 1.2f + (float)random.NextDouble() * 1.6f;
        }
    }

    /// <summary>Random spots in a height range that keep clear of the road.</summary>
    static IEnumerable<Vector2> FreeSpots(MapPage page, Random random, int count, float minY, float maxY, float clearance)
    {
        int found = 0;
        for (int attempt = 0; attempt < count * 12 && found < count; attempt++)
        {
            // Anywhere across the page, edges included, kept clear of where the road's curve runs.
            var onRoad = page.roadPoint(page.stepsAt(((float)random.NextDouble() - 0.5f) * page.width));
            float y = minY + (float)random.NextDouble() * (maxY - minY);
            if (MathF.Abs(y - onRoad.Y) < clearance) continue;
            found++;
            yield return new Vector2(onRoad.X, y);
        }
    }

    internal static ShapeRenderer Shape(Transform parent, string name, ShapeKind kind, Vector2 size, Vector2 at, Color color)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        var shape = go.AddComponent<ShapeRenderer>();
        shape.shape = kind;
        shape.size = size;
        shape.color = color;
        return shape;
    }

    internal static SpriteRenderer Sprite(Transform parent, string name, string picture, Vector2 size, Vector2 at)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.sprite = picture;
        sprite.size = size;
        return sprite;
    }
}

/// <summary>Moves slowly to the right and comes back in from the left once past <see cref="span"/>.</summary>
public sealed class Drift : Behaviour
{
    public float speed = 20;
    public float span = 2000;

    protected override void Update()
    {
        var p = transform.localPosition;
        p.X += speed * Time.deltaTime;
        if (p.X > span / 2) p.X -= span;
        transform.localPosition = p;
    }
}

/// <summary>Fades in and out and turns a little, like light catching something.</summary>
public sealed class Twinkle : Behaviour
{
    public float phase;
    public float speed = 2;

    protected override void Update()
    {
        float t = Time.time * speed + phase;
        float glow = 0.5f + 0.5f * MathF.Sin(t);
        if (GetComponent<Renderer>() is { } r) r.color = r.color.WithAlpha(glow * glow);
        float s = 0.6f + 0.4f * glow;
        transform.localScale = new Vector2(s, s);
        transform.localRotation = t * 20;
    }
}

/// <summary>A gentle lean from side to side, as in a breeze.</summary>
public sealed class Sway : Behaviour
{
    public float phase;

    protected override void Update() => transform.localRotation = 3f * MathF.Sin(Time.time * 1.3f + phase);
}

/// <summary>A gentle bob up and down (and, with <see cref="pulse"/>, a breath in size) around where it was put.</summary>
public sealed class Bob : Behaviour
{
    public float height = 10;
    public float speed = 3;
    public float pulse;
    Vector2 _home;
    bool _homeTaken;

    protected override void OnEnable()
    {
        if (_homeTaken) return;
        _home = transform.localPosition;
        _homeTaken = true;
    }

    protected override void Update()
    {
        float t = Time.time * speed;
        transform.localPosition = _home + new Vector2(0, height * MathF.Abs(MathF.Sin(t)));
        if (pulse > 0)
        {
            float s = 1 + pulse * MathF.Sin(t * 2);
            transform.localScale = new Vector2(s, s);
        }
    }
}
