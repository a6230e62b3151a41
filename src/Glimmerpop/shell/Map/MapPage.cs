using System.Numerics;
using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>
/// One page of the map: a landscape, the winding road and, on top, the holders of its ten levels
/// (the children of <see cref="clouds"/>, in level order). The road follows one curve over the
/// whole strip, so it runs on from page to page.
/// </summary>
public sealed class MapPage : Behaviour
{
    /// <summary>How far the road swings up and down, in canvas units.</summary>
    public const float ROAD_SWING = 210f;
    public const float ROAD_MIDDLE = -60f;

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
    /// A point of the road at <paramref name="u"/> level steps from the page's first level
    /// (−0.5 is the page's left edge, 9.5 its right edge).
    /// </summary>
    public Vector2 roadPoint(float u)
    {
        float x = (u + 0.5f) / LevelScrollView.CLOUDS_PER_PAGE * width - width / 2;
        return new Vector2(x, roadHeight(u));
    }

    /// <summary>The road's height: the same on every page, so the edges of neighbouring pages meet.</summary>
    public static float roadHeight(float u) =>
        ROAD_MIDDLE + ROAD_SWING * MathF.Sin(MathF.Tau * (u + 0.6f) / 5f) * (0.8f + 0.2f * MathF.Cos(MathF.Tau * u / 10f));
}
