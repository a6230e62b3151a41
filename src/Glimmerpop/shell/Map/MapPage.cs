using System.Numerics;
using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>
/// One page of the map: a landscape, the winding road and, on top, the holders of its ten levels
/// (the children of <see cref="clouds"/>, in level order). The first and last buttons stand well in
/// from the page's edges, clear of a wide screen's border, and the road begins a little before the
/// first and ends a little after the last, inside the page.
/// </summary>
public sealed class MapPage : Behaviour
{
    /// <summary>How far the road swings up and down, in canvas units.</summary>
    public const float ROAD_SWING = 210f;
    public const float ROAD_MIDDLE = -60f;
    /// <summary>From a page's edge to the centre of its first (or last) level button, in canvas units.</summary>
    public const float EDGE_MARGIN = 190f;
    /// <summary>How far the road runs on beyond the first and the last button, in canvas units.</summary>
    public const float ROAD_OVERHANG = 80f;

    /// <summary>Where the road begins and ends, in level steps from the page's first level.</summary>
    public float roadStart => -ROAD_OVERHANG / levelStep;
    public float roadEnd => LevelScrollView.CLOUDS_PER_PAGE - 1 + ROAD_OVERHANG / levelStep;

    public Transform scenery = null!;
    public Transform clouds = null!;
    public int pageNumber;
    public float width = 1920;
    public float height = 1280;

    /// <summary>Sets the page's size and paints its landscape; the look follows the band of 20 levels it belongs to.</summary>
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
    /// first button, <see cref="EDGE_MARGIN"/> in from the left edge, 9 the last, as far in from the right.
    /// </summary>
    public Vector2 roadPoint(float u) => new(-width / 2 + EDGE_MARGIN + u * levelStep, roadHeight(u));

    /// <summary>The level steps from the first button at <paramref name="x"/> across the page (the inverse of <see cref="roadPoint"/>'s x).</summary>
    public float stepsAt(float x) => (x + width / 2 - EDGE_MARGIN) / levelStep;

    /// <summary>The distance between two neighbouring level buttons across the page.</summary>
    float levelStep => (width - 2 * EDGE_MARGIN) / (LevelScrollView.CLOUDS_PER_PAGE - 1);

    /// <summary>The road's height: the same curve on every page.</summary>
    public static float roadHeight(float u) =>
        ROAD_MIDDLE + ROAD_SWING * MathF.Sin(MathF.Tau * (u + 0.6f) / 5f) * (0.8f + 0.2f * MathF.Cos(MathF.Tau * u / 10f));
}
