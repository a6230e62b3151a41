using System.Numerics;
using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>
/// One page of the map: a landscape, the winding road and, on top, the holders of its ten levels
/// (the children of <see cref="clouds"/>, in level order). On a wide page the road runs across from
/// left to right; on a page taller than it is wide (a portrait window) it climbs from the foot of the
/// page to the top, swinging from side to side. Either way the first button stands well in from the
/// page's edge and, one step after the last, the next page's first level shows where the road leads on.
/// </summary>
public sealed class MapPage : Behaviour
{
    /// <summary>How far the road swings up and down, in canvas units.</summary>
    public const float ROAD_SWING = 210f;
    public const float ROAD_MIDDLE = -60f;
    /// <summary>From a page's left edge to the centre of its first level button, in canvas units.</summary>
    public const float EDGE_MARGIN = 220f;
    /// <summary>From a page's right edge to the centre of the next page's first level, shown small at the end of the road.</summary>
    public const float NEXT_MARGIN = 110f;
    /// <summary>How far the road runs on beyond the first button and the next page's level, in canvas units.</summary>
    public const float ROAD_OVERHANG = 80f;
    /// <summary>An upright page: from its foot to the first button, and from its top to the next page's level (under the top bar).</summary>
    public const float FOOT_MARGIN = 330f;
    public const float TOP_MARGIN = 330f;
    /// <summary>
    /// How far a climbing road swings to the sides, in canvas units: from the middle to one side and back
    /// and on to the other, so that each button stands well off the one before.
    /// </summary>
    public const float UPRIGHT_SWING = 500f;

    /// <summary>How much bigger the buttons are on an upright page, where the page is tall and the window narrow.</summary>
    public float buttonScale => upright ? 1.35f : 1f;

    /// <summary>The step of the road where the next page's first level stands.</summary>
    public const int NEXT_STEP = LevelScrollView.CLOUDS_PER_PAGE;

    /// <summary>Where the road begins and ends, in level steps from the page's first level.</summary>
    public float roadStart => -ROAD_OVERHANG / levelStep;
    public float roadEnd => NEXT_STEP + ROAD_OVERHANG / levelStep * 0.5f;

    public Transform scenery = null!;
    public Transform clouds = null!;
    public int pageNumber;
    public float width = 1920;
    public float height = 1280;

    /// <summary>Whether the road climbs the page instead of crossing it.</summary>
    public bool upright => height > width * 1.15f;

    /// <summary>The world the page belongs to (two pages a world).</summary>
    public MapWorld world => MapWorld.of(firstLevel);

    /// <summary>Sets the page's size and paints its landscape in the colours of its world.</summary>
    public void build(int number, float pageWidth, float pageHeight)
    {
        pageNumber = number;
        width = pageWidth;
        height = Math.Max(pageHeight, Canvas.ReferenceHeight);
        if (GetComponent<BoxCollider>() is { } hitArea) hitArea.size = new Vector2(width, height);
        MapScenery.Paint(scenery, this);
    }

    /// <summary>The first level on this page.</summary>
    public int firstLevel => (pageNumber - 1) * LevelScrollView.CLOUDS_PER_PAGE + 1;

    /// <summary>Where the holder of the page's <paramref name="index"/>-th level (0..9) stands.</summary>
    public Vector2 cloudPosition(int index) => roadPoint(index);

    /// <summary>
    /// A point of the road at <paramref name="u"/> level steps from the page's first level: 0 is the
    /// first button, 9 the last, <see cref="NEXT_STEP"/> the next page's first level.
    /// </summary>
    public Vector2 roadPoint(float u) => upright
        ? new(UPRIGHT_SWING * MathF.Sin(MathF.PI * u / 2) * MathF.Min(1, width / 1920f), -height / 2 + FOOT_MARGIN + u * levelStep)
        : new(-width / 2 + EDGE_MARGIN + u * levelStep, roadHeight(u));

    /// <summary>The distance between two neighbouring level buttons along the page.</summary>
    float levelStep => upright
        ? (height - FOOT_MARGIN - TOP_MARGIN) / NEXT_STEP
        : (width - EDGE_MARGIN - NEXT_MARGIN) / NEXT_STEP;

    /// <summary>The road's height on a wide page: the same curve on every page.</summary>
    public static float roadHeight(float u) =>
        ROAD_MIDDLE + ROAD_SWING * MathF.Sin(MathF.Tau * (u + 0.6f) / 5f) * (0.8f + 0.2f * MathF.Cos(MathF.Tau * u / 10f));

    /// <summary>The shortest distance from <paramref name="p"/> to the road (sampled every quarter step).</summary>
    public float distanceToRoad(Vector2 p)
    {
        float best = float.MaxValue;
        for (float u = roadStart; u <= roadEnd + 0.01f; u += 0.25f) best = MathF.Min(best, Vector2.Distance(p, roadPoint(u)));
        return best;
    }
}
