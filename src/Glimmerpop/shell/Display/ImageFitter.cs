using System.Numerics;
using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>
/// Sizes a picture so that it covers its parent area with its own aspect kept (the overflow is
/// cut by the parent's mask, or simply runs past the screen's edge for a backdrop).
/// </summary>
public sealed class ImageFitter : Behaviour
{
    /// <summary>The picture's native size; only the ratio counts.</summary>
    public int imageWidth = 1920;
    public int imageHeight = 1280;
    public SpriteRenderer? image;
    /// <summary>The area to cover; without one, the visible part of the enclosing canvas.</summary>
    public Vector2? parent;

    protected override void Awake() => image ??= GetComponent<SpriteRenderer>();

    protected override void Start() => Fit();

    /// <summary>The window can change shape at any time (a resize, full screen): the picture keeps covering it.</summary>
    protected override void Update() => Fit();

    public void Fit()
    {
        if (image is null) return;
        if (imageWidth <= 0 || imageHeight <= 0)
        {
            Log.Warning($"image fitter {name}: the picture size {imageWidth}x{imageHeight} is not usable");
            return;
        }
        var area = parent ?? gameObject.GetComponentInParent<Canvas>()?.VisibleSize ?? new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        image.size = CoverSize(imageWidth / (float)imageHeight, area);
    }

    /// <summary>The smallest size of aspect <paramref name="aspect"/> that covers <paramref name="area"/>.</summary>
    public static Vector2 CoverSize(float aspect, Vector2 area)
    {
        if (area.Y <= 0 || aspect <= 0) return area;
        return area.X / area.Y < aspect
            ? new Vector2(aspect * area.Y, area.Y)
            : new Vector2(area.X, area.X / aspect);
    }
}
