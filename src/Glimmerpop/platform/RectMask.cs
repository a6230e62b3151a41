using System.Numerics;

namespace Glimmerpop.Platform;

/// <summary>An axis-aligned rectangle by its edges.</summary>
public readonly record struct Rect(float xMin, float yMin, float xMax, float yMax)
{
    public static Rect FromCenter(Vector2 center, Vector2 size) =>
        new(center.X - size.X / 2, center.Y - size.Y / 2, center.X + size.X / 2, center.Y + size.Y / 2);

    public float width => MathF.Max(0, xMax - xMin);
    public float height => MathF.Max(0, yMax - yMin);
    public bool IsEmpty => xMax <= xMin || yMax <= yMin;

    public bool Contains(Vector2 p) => p.X >= xMin && p.X <= xMax && p.Y >= yMin && p.Y <= yMax;

    public Rect Intersect(Rect other) => new(
        MathF.Max(xMin, other.xMin), MathF.Max(yMin, other.yMin),
        MathF.Min(xMax, other.xMax), MathF.Min(yMax, other.yMax));
}

/// <summary>
/// Clips what its subtree draws (its own object's renderers included) to a rectangle centred on
/// its object at <see cref="offset"/>, in the object's local units, and stops presses outside it
/// from reaching the colliders below. Masks inside masks clip to the overlap of their rectangles.
/// Honoured on canvases: a scroll list's viewport is the usual owner.
/// </summary>
public sealed class RectMask : Behaviour
{
    public Vector2 size = new(100, 100);
    public Vector2 offset;

    /// <summary>The mask's rectangle in its object's own units.</summary>
    public Rect LocalRect => Rect.FromCenter(offset, size);

    /// <summary>
    /// The rectangle as it lies on the canvas (canvas units, y up): the bounding box of its four
    /// corners, so a rotated mask clips to the box around it.
    /// </summary>
    public Rect CanvasRect(Canvas canvas) => Bounds(canvas.FrameOf(transform), p => p);

    /// <summary>The rectangle in window pixels (origin top-left, y down), as a scissor box is given.</summary>
    public Rect ScreenRect(Canvas canvas) => Bounds(canvas.FrameOf(transform), canvas.CanvasToScreen);

    /// <summary>
    /// The overlap of every shown mask from <paramref name="t"/> up to the canvas, in window pixels;
    /// null when nothing clips it.
    /// </summary>
    public static Rect? ScreenClipOf(Canvas canvas, Transform t)
    {
        Rect? clip = null;
        foreach (var mask in MasksAbove(t))
        {
            var r = mask.ScreenRect(canvas);
            clip = clip is { } c ? c.Intersect(r) : r;
        }
        return clip;
    }

    /// <summary>Whether a mask at or above <paramref name="t"/> leaves the canvas point outside its rectangle.</summary>
    public static bool ClipsAway(Canvas canvas, Transform t, Vector2 canvasPoint)
    {
        // Asked for every collider under the pointer every frame: a plain walk up, no enumerator.
        for (var p = t; p is not null; p = p.parent)
        {
            if (p.gameObject.GetComponent<RectMask>() is not { enabled: true } mask) continue;
            var local = canvas.FrameOf(mask.transform).Inverse().Apply(canvasPoint);
            if (!mask.LocalRect.Contains(local)) return true;
        }
        return false;
    }

    static IEnumerable<RectMask> MasksAbove(Transform t)
    {
        for (var p = t; p is not null; p = p.parent)
            if (p.gameObject.GetComponent<RectMask>() is { enabled: true } mask) yield return mask;
    }

    Rect Bounds(Affine frame, Func<Vector2, Vector2> to)
    {
        var r = LocalRect;
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = to(frame.Apply(new Vector2(r.xMin, r.yMin)));
        corners[1] = to(frame.Apply(new Vector2(r.xMax, r.yMin)));
        corners[2] = to(frame.Apply(new Vector2(r.xMin, r.yMax)));
        corners[3] = to(frame.Apply(new Vector2(r.xMax, r.yMax)));
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            x0 = MathF.Min(x0, c.X); y0 = MathF.Min(y0, c.Y);
            x1 = MathF.Max(x1, c.X); y1 = MathF.Max(y1, c.Y);
        }
        return new Rect(x0, y0, x1, y1);
    }
}
