using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;

namespace Glimmerpop.Shell;

/// <summary>
/// Paints the landscape of a map page in its world's look: the world's sky picture, cover-cropped to
/// the page, a sun or a moon, rolling hills, the road, the world's own trees, flowers or falling snow,
/// clouds drifting by and twinkling sparkles, and at the road's end the next page's first level. Each
/// page is scattered from its own seed, so it looks the same every time.
/// </summary>
public static class MapScenery
{
    /// <summary>The size of the next page's level shown at the end of the road.</summary>
    public const float NEXT_BADGE = 104f;

    static Color C(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    /// <summary>The band of 20 levels a level belongs to (levels 1-20: 0, 21-40: 1, ...).</summary>
    public static int bandOf(int level) => MapWorld.of(level).number - 1;

    public static string skyPicture(int level) => MapWorld.of(level).picture;

    public static void Paint(Transform into, MapPage page)
    {
        var world = page.world;
        var theme = world.theme;
        var random = new Random(7919 * page.pageNumber + 17);
        float w = page.width, h = page.height;

        // The page clips what it paints, so that a sky wider than the page never covers a neighbour.
        var clip = into.gameObject.GetComponent<RectMask>() ?? into.gameObject.AddComponent<RectMask>();
        clip.size = new Vector2(w, h);

        // The sky keeps its picture's 16:10 shape and covers the page, cut at the sides of a tall one.
        float cover = MathF.Max((w + 4) / 16f, (h + 4) / 10f);
        var sky = Sprite(into, "Sky", world.picture, new Vector2(16 * cover, 10 * cover), Vector2.Zero);
        sky.color = new Color(1, 1, 1, 1);
        if (world.sky == MapSky.Moon) Moon(into, new Vector2(w * 0.3f, h / 2 - 330));
        else Sprite(into, "Sun", "glow", new Vector2(900, 900), new Vector2(w * 0.28f, h / 2 - 100)).color = new Color(1f, 0.95f, 0.75f, 0.55f);

        // Far, middle and near hills: wide ovals whose tops roll along the lower half.
        Hills(into, "FarHills", theme.farHill.WithAlpha(0.75f), w, -h / 2 + 330, 420, 5, random);
        Hills(into, "Hills", theme.nearHill, w, -h / 2 + 170, 360, 4, random);
        Hills(into, "FrontHills", theme.frontHill, w, -h / 2 + 10, 300, 5, random);
        Shape(into, "Ground", ShapeKind.Rectangle, new Vector2(w, 120), new Vector2(0, -h / 2 + 40), theme.frontHill);

        Road(into, page, theme);
        Trees(into, page, world, random);
        if (world.snow) Snowfall(into, page, random);
        else Flowers(into, page, theme, random);
        DriftingClouds(into, page, random, world.sky == MapSky.Moon ? 0.35f : 0.8f);
        Sparkles(into, page, random, world.sky == MapSky.Moon ? 26 : 10);
        NextLevel(into, page);
    }

    /// <summary>A pale moon with two craters in a soft halo.</summary>
    static void Moon(Transform into, Vector2 at)
    {
        var moon = new GameObject("Moon", into).transform;
        moon.localPosition = at;
        Sprite(moon, "Halo", "glow", new Vector2(620, 620), Vector2.Zero).color = new Color(0.75f, 0.8f, 1f, 0.5f);
        Shape(moon, "Disc", ShapeKind.Circle, new Vector2(170, 170), Vector2.Zero, C(0xF4F0FF));
        Shape(moon, "Crater", ShapeKind.Circle, new Vector2(40, 36), new Vector2(-30, 22), C(0xD8D2F0));
        Shape(moon, "Crater", ShapeKind.Circle, new Vector2(26, 24), new Vector2(34, -28), C(0xD8D2F0));
    }

    /// <summary>
    /// The next page's first level, small, one step after the page's last: the road leads on to it.
    /// When it opens the next world it wears that world's colours under a sign with the world's name.
    /// Pressing it turns the page.
    /// </summary>
    static void NextLevel(Transform into, MapPage page)
    {
        int level = page.firstLevel + LevelScrollView.CLOUDS_PER_PAGE;
        if (Level.LevelManager.Instance is { } session && level > session.maxCloud) return;
        var next = MapWorld.of(level);
        var sign = new GameObject("NextLevel", into).transform;
        sign.localPosition = page.roadPoint(MapPage.NEXT_STEP);
        sign.localScale = new Vector2(page.buttonScale, page.buttonScale);

        Shape(sign, "Shadow", ShapeKind.Circle, new Vector2(NEXT_BADGE * 0.95f, NEXT_BADGE * 0.32f), new Vector2(0, -NEXT_BADGE * 0.5f), new Color(0, 0, 0, 0.22f));
        var rim = Shape(sign, "Rim", ShapeKind.Circle, new Vector2(NEXT_BADGE, NEXT_BADGE), Vector2.Zero, next.theme.badgeRim);
        rim.outlineColor = new Color(0.16f, 0.08f, 0.30f, 0.55f);
        rim.outlineWidth = 4;
        var face = Shape(sign, "Fill", ShapeKind.Circle, new Vector2(NEXT_BADGE * 0.8f, NEXT_BADGE * 0.8f), Vector2.Zero, next.theme.badge);
        face.outlineColor = Color.Lerp(next.theme.badge, Color.black, 0.25f);
        face.outlineWidth = 3;
        Shape(sign, "Shine", ShapeKind.Circle, new Vector2(NEXT_BADGE * 0.5f, NEXT_BADGE * 0.2f), new Vector2(0, NEXT_BADGE * 0.2f), new Color(1, 1, 1, 0.4f));
        var number = UIFactory.Label("TextLevel", sign, level.ToString(), 42, bold: true);
        number.outlineColor = new Color(0.16f, 0.08f, 0.30f);
        number.outlineWidth = 4;

        if (MapWorld.opensWorld(level))
        {
            // A flag on a pole above the level: the world that starts there.
            // A signboard beside the level, towards the page's middle on a wide page (the corner above
            // holds buttons of the map) and on a climbing road away from the page's last button, where
            // the player's marker may float; the top bar is above either way.
            var flag = new GameObject("WorldSign", sign).transform;
            float away = page.roadPoint(MapPage.NEXT_STEP - 1).X > page.roadPoint(MapPage.NEXT_STEP).X ? -1 : 1;
            float side = page.upright ? away : -1;
            flag.localPosition = new Vector2(side * (NEXT_BADGE * 0.5f + 150), page.upright ? -20 : 30);
            Shape(flag, "Pole", ShapeKind.Rectangle, new Vector2(44, 8), new Vector2(-side * 140, 20), C(0x8A5A3C));
            var board = Shape(flag, "Board", ShapeKind.RoundedRectangle, new Vector2(260, 100), new Vector2(0, 20), next.theme.badge);
            board.radius = 20;
            board.outlineColor = Color.white;
            board.outlineWidth = 5;
            var title = UIFactory.Label("TextWorld", flag, Localization.Get("world_number", ("NUM_WORLD", next.number)), 28, bold: true);
            title.transform.localPosition = new Vector2(0, 44);
            title.outlineColor = new Color(0.16f, 0.08f, 0.30f);
            title.outlineWidth = 3;
            var name = UIFactory.Label("TextName", flag, next.name, 26, bold: true);
            name.transform.localPosition = new Vector2(0, 6);
            name.maxWidth = 246;
            name.outlineColor = new Color(0.16f, 0.08f, 0.30f);
            name.outlineWidth = 3;
            flag.gameObject.AddComponent<Sway>().phase = 1.3f;
        }

        sign.gameObject.AddComponent<CircleCollider>().radius = NEXT_BADGE / 2;
        var button = sign.gameObject.AddComponent<Button>();
        button.targetGraphic = rim;
        button.onClick.Add(() => LevelScrollView.instance?.focusToNextPage());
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
    static void Road(Transform into, MapPage page, MapTheme theme)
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

    static void Trees(Transform into, MapPage page, MapWorld world, Random random)
    {
        var layer = new GameObject("Trees", into).transform;
        var theme = world.theme;
        float top = page.upright ? page.height * 0.3f : 230;
        foreach (var at in FreeSpots(page, random, page.upright ? 14 : 9, minY: -page.height / 2 + 60, maxY: top, clearance: 150))
        {
            float size = 70 + (float)random.NextDouble() * 50;
            var tree = new GameObject("Tree", layer).transform;
            tree.localPosition = at;
            Shape(tree, "Shadow", ShapeKind.Circle, new Vector2(size * 1.1f, size * 0.3f), new Vector2(0, -size * 0.9f), new Color(0, 0, 0, 0.18f));
            switch (world.trees)
            {
                case MapTrees.Lollipop: Lollipop(tree, size, theme, random); break;
                case MapTrees.Palm: Palm(tree, size, theme); break;
                case MapTrees.Cactus: Cactus(tree, size, theme); break;
                case MapTrees.Pine: Pine(tree, size, theme); break;
                case MapTrees.Mushroom: Mushroom(tree, size, theme); break;
                default: RoundTree(tree, size, theme); break;
            }
            tree.gameObject.AddComponent<Sway>().phase = (float)random.NextDouble() * MathF.Tau;
        }
    }

    static void RoundTree(Transform tree, float size, MapTheme theme)
    {
        Shape(tree, "Trunk", ShapeKind.RoundedRectangle, new Vector2(size * 0.22f, size * 0.7f), new Vector2(0, -size * 0.55f), C(0x8A5A3C)).radius = 6;
        var crown = Shape(tree, "Crown", ShapeKind.Circle, new Vector2(size, size), Vector2.Zero, theme.leafDark);
        crown.outlineColor = theme.leafDark.WithAlpha(0.6f);
        Shape(tree, "Leaves", ShapeKind.Circle, new Vector2(size * 0.8f, size * 0.8f), new Vector2(-size * 0.06f, size * 0.08f), theme.leaf);
        Shape(tree, "Shine", ShapeKind.Circle, new Vector2(size * 0.3f, size * 0.22f), new Vector2(-size * 0.18f, size * 0.22f), new Color(1, 1, 1, 0.3f));
    }

    /// <summary>A sweet on a stick: rings of two colours and a shine.</summary>
    static void Lollipop(Transform tree, float size, MapTheme theme, Random random)
    {
        Shape(tree, "Stick", ShapeKind.RoundedRectangle, new Vector2(size * 0.1f, size * 0.9f), new Vector2(0, -size * 0.5f), C(0xFFF6F0)).radius = 4;
        var other = random.Next(2) == 0 ? C(0xFFF3B0) : C(0xB8F0FF);
        for (int ring = 0; ring < 4; ring++)
        {
            float d = size * (1 - ring * 0.22f);
            Shape(tree, "Ring", ShapeKind.Circle, new Vector2(d, d), Vector2.Zero, ring % 2 == 0 ? theme.leaf : other);
        }
        Shape(tree, "Shine", ShapeKind.Circle, new Vector2(size * 0.28f, size * 0.18f), new Vector2(-size * 0.2f, size * 0.24f), new Color(1, 1, 1, 0.45f));
    }

    /// <summary>A leaning trunk of rings and a crown of long leaves.</summary>
    static void Palm(Transform tree, float size, MapTheme theme)
    {
        for (int i = 0; i < 5; i++)
            Shape(tree, "Trunk", ShapeKind.RoundedRectangle, new Vector2(size * 0.2f, size * 0.24f), new Vector2(size * 0.04f * i, -size * 0.85f + i * size * 0.2f), i % 2 == 0 ? C(0xB0804C) : C(0x9A6A3C)).radius = 6;
        var crown = new Vector2(size * 0.2f, size * 0.18f);
        foreach (float angle in new[] { 20f, 60f, 110f, 160f, -20f })
        {
            var leaf = Shape(tree, "Leaf", ShapeKind.Circle, new Vector2(size * 0.9f, size * 0.22f), crown, angle is > 40 and < 140 ? theme.leaf : theme.leafDark);
            leaf.transform.localRotation = angle;
            float r = angle * MathF.PI / 180;
            leaf.transform.localPosition = crown + new Vector2(MathF.Cos(r), MathF.Sin(r) * 0.6f) * size * 0.36f;
        }
        Shape(tree, "Nut", ShapeKind.Circle, new Vector2(size * 0.16f, size * 0.16f), crown + new Vector2(-size * 0.06f, -size * 0.08f), C(0x7A5030));
    }

    /// <summary>A rounded column with two arms raised, and a flower on top.</summary>
    static void Cactus(Transform tree, float size, MapTheme theme)
    {
        var body = Shape(tree, "Body", ShapeKind.RoundedRectangle, new Vector2(size * 0.34f, size * 1.3f), new Vector2(0, -size * 0.3f), theme.leaf);
        body.radius = size * 0.17f;
        body.outlineColor = theme.leafDark;
        body.outlineWidth = 3;
        foreach (float side in new[] { -1f, 1f })
        {
            var arm = Shape(tree, "Arm", ShapeKind.RoundedRectangle, new Vector2(size * 0.22f, size * 0.5f), new Vector2(side * size * 0.32f, -size * 0.12f + side * size * 0.08f), theme.leaf);
            arm.radius = size * 0.11f;
            arm.outlineColor = theme.leafDark;
            arm.outlineWidth = 3;
            Shape(tree, "Elbow", ShapeKind.RoundedRectangle, new Vector2(size * 0.3f, size * 0.16f), new Vector2(side * size * 0.2f, -size * 0.34f + side * size * 0.08f), theme.leaf).radius = size * 0.08f;
        }
        Shape(tree, "Stripe", ShapeKind.RoundedRectangle, new Vector2(size * 0.06f, size * 1.0f), new Vector2(0, -size * 0.3f), theme.leafDark.WithAlpha(0.5f)).radius = 3;
        Shape(tree, "Bloom", ShapeKind.Circle, new Vector2(size * 0.2f, size * 0.2f), new Vector2(0, size * 0.36f), theme.flower);
    }

    /// <summary>A fir of three tiers, each with snow on its top.</summary>
    static void Pine(Transform tree, float size, MapTheme theme)
    {
        Shape(tree, "Trunk", ShapeKind.RoundedRectangle, new Vector2(size * 0.18f, size * 0.5f), new Vector2(0, -size * 0.7f), C(0x7A5A4C)).radius = 5;
        for (int tier = 0; tier < 3; tier++)
        {
            float tw = size * (1.1f - tier * 0.28f);
            float y = -size * 0.4f + tier * size * 0.36f;
            Shape(tree, "Tier", ShapeKind.Circle, new Vector2(tw, size * 0.5f), new Vector2(0, y), tier % 2 == 0 ? theme.leafDark : theme.leaf);
            Shape(tree, "Snow", ShapeKind.Circle, new Vector2(tw * 0.6f, size * 0.16f), new Vector2(0, y + size * 0.18f), C(0xFFFFFF).WithAlpha(0.9f));
        }
    }

    /// <summary>A glowing toadstool: a stem, a spotted cap and a halo.</summary>
    static void Mushroom(Transform tree, float size, MapTheme theme)
    {
        Sprite(tree, "Glow", "glow", new Vector2(size * 2.2f, size * 2.2f), new Vector2(0, -size * 0.1f)).color = theme.flower.WithAlpha(0.35f);
        Shape(tree, "Stem", ShapeKind.RoundedRectangle, new Vector2(size * 0.3f, size * 0.7f), new Vector2(0, -size * 0.5f), C(0xF0E8FF)).radius = size * 0.12f;
        var cap = Shape(tree, "Cap", ShapeKind.Circle, new Vector2(size * 1.1f, size * 0.7f), new Vector2(0, -size * 0.1f), theme.leaf);
        cap.outlineColor = theme.leafDark;
        cap.outlineWidth = 3;
        foreach (var (x, y, d) in new[] { (-0.25f, 0.0f, 0.16f), (0.18f, 0.06f, 0.2f), (0.0f, -0.2f, 0.12f), (0.34f, -0.16f, 0.1f) })
            Shape(tree, "Spot", ShapeKind.Circle, new Vector2(size * d, size * d), new Vector2(size * x, size * y), theme.flower);
    }

    /// <summary>Snowflakes drifting down the page, coming back in at the top.</summary>
    static void Snowfall(Transform into, MapPage page, Random random)
    {
        var layer = new GameObject("Snow", into).transform;
        for (int i = 0; i < 40; i++)
        {
            float d = 8 + (float)random.NextDouble() * 12;
            var flake = Shape(layer, "Flake", ShapeKind.Circle, new Vector2(d, d),
                new Vector2(((float)random.NextDouble() - 0.5f) * page.width, ((float)random.NextDouble() - 0.5f) * page.height), new Color(1, 1, 1, 0.85f));
            var fall = flake.gameObject.AddComponent<Fall>();
            fall.speed = 30 + (float)random.NextDouble() * 40;
            fall.span = page.height;
            fall.phase = (float)random.NextDouble() * MathF.Tau;
        }
    }

    static void Flowers(Transform into, MapPage page, MapTheme theme, Random random)
    {
        var layer = new GameObject("Flowers", into).transform;
        foreach (var at in FreeSpots(page, random, 14, minY: -page.height / 2 + 30, maxY: page.upright ? 0 : -200, clearance: 110))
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

    static void DriftingClouds(Transform into, MapPage page, Random random, float alpha)
    {
        var layer = new GameObject("SkyClouds", into).transform;
        for (int i = 0; i < 3; i++)
        {
            var cloud = new GameObject("SkyCloud", layer).transform;
            float scale = 0.7f + (float)random.NextDouble() * 0.6f;
            cloud.localScale = new Vector2(scale, scale);
            cloud.localPosition = new Vector2(-page.width / 2 + (i + (float)random.NextDouble()) * page.width / 3, page.height / 2 - 230 - (float)random.NextDouble() * 170);
            var white = new Color(1, 1, 1, alpha);
            Shape(cloud, "Puff", ShapeKind.Circle, new Vector2(230, 90), new Vector2(0, 0), white);
            Shape(cloud, "Puff", ShapeKind.Circle, new Vector2(120, 110), new Vector2(-45, 30), white);
            Shape(cloud, "Puff", ShapeKind.Circle, new Vector2(140, 130), new Vector2(35, 40), white);
            var drift = cloud.gameObject.AddComponent<Drift>();
            drift.speed = 12 + (float)random.NextDouble() * 18;
            drift.span = page.width + 300;
        }
    }

    static void Sparkles(Transform into, MapPage page, Random random, int count)
    {
        var layer = new GameObject("Sparkles", into).transform;
        for (int i = 0; i < count; i++)
        {
            var at = new Vector2((float)(random.NextDouble() - 0.5) * page.width, (float)random.NextDouble() * page.height * 0.45f + 60);
            var spark = Sprite(layer, "Sparkle", "spark", new Vector2(34, 34), at);
            var twinkle = spark.gameObject.AddComponent<Twinkle>();
            twinkle.phase = (float)random.NextDouble() * MathF.Tau;
            twinkle.speed = 1.2f + (float)random.NextDouble() * 1.6f;
        }
    }

    /// <summary>Random spots in a height range, anywhere across the page, that keep clear of the road.</summary>
    static IEnumerable<Vector2> FreeSpots(MapPage page, Random random, int count, float minY, float maxY, float clearance)
    {
        int found = 0;
        for (int attempt = 0; attempt < count * 12 && found < count; attempt++)
        {
            var spot = new Vector2(((float)random.NextDouble() - 0.5f) * page.width, minY + (float)random.NextDouble() * (maxY - minY));
            if (page.distanceToRoad(spot) < clearance) continue;
            found++;
            yield return spot;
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

/// <summary>Falls slowly, swaying, and comes back in at the top once past the foot of <see cref="span"/>.</summary>
public sealed class Fall : Behaviour
{
    public float speed = 40;
    public float span = 1280;
    public float phase;

    protected override void Update()
    {
        var p = transform.localPosition;
        p.Y -= speed * Time.deltaTime;
        p.X += 14 * MathF.Sin(Time.time * 0.9f + phase) * Time.deltaTime;
        if (p.Y < -span / 2) p.Y += span;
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
