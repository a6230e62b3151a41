using System.Numerics;

namespace Glimmerpop.Platform;

/// <summary>
/// The box that what an object draws (and the presses it takes) covers on its canvas, in canvas
/// units: the union of its shown shapes, pictures, texts and colliders, its subtree's with them.
/// Layers that lay themselves out around other layers (a notice keeping clear of a popup) ask it.
/// </summary>
public static class CanvasExtent
{
    /// <summary>
    /// The extent of <paramref name="root"/>'s shown subtree; null when it draws nothing. Subtrees
    /// <paramref name="skip"/> names (a backdrop over the whole canvas) are left out.
    /// </summary>
    public static Rect? Of(Canvas canvas, Transform root, Func<Transform, bool>? skip = null)
    {
        Rect? box = null;
        Add(canvas, root, skip, ref box);
        return box;
    }

    static void Add(Canvas canvas, Transform t, Func<Transform, bool>? skip, ref Rect? box)
    {
        var go = t.gameObject;
        if (!go.activeSelf || skip?.Invoke(t) == true) return;
        var frame = canvas.FrameOf(t);
        if (go.GetComponent<ShapeRenderer>() is { enabled: true, shape: not ShapeKind.Line } shape) Include(ref box, Bounds(frame, Rect.FromCenter(Vector2.Zero, shape.size)));
        if (go.GetComponent<SpriteRenderer>() is { enabled: true } sprite) Include(ref box, Bounds(frame, Rect.FromCenter(Vector2.Zero, sprite.size)));
        if (go.GetComponent<TextRenderer>() is { enabled: true, text.Length: > 0 } text) Include(ref box, Bounds(frame, TextBox(text)));
        if (go.GetComponent<BoxCollider>() is { enabled: true } collider) Include(ref box, Bounds(frame, Rect.FromCenter(collider.offset, collider.size)));
        if (go.GetComponent<CircleCollider>() is { enabled: true } circle) Include(ref box, Bounds(frame, Rect.FromCenter(circle.offset, new Vector2(2 * circle.radius))));
        foreach (var child in t.children) Add(canvas, child, skip, ref box);
    }

    static Rect TextBox(TextRenderer text)
    {
        int lines = TextMetrics.LineCount(text.text, text.fontSize, text.bold, text.maxWidth);
        float width = text.maxWidth > 0 ? MathF.Min(text.maxWidth, TextMetrics.LineWidth(text)) : TextMetrics.LineWidth(text);
        float height = TextMetrics.BlockHeight(lines, text.fontSize);
        float left = text.alignment switch
        {
            TextAlign.Left => 0,
            TextAlign.Right => -width,
            _ => -width / 2,
        };
        return new Rect(left, -height / 2, left + width, height / 2);
    }

    static Rect Bounds(Affine frame, Rect r)
    {
        Span<Vector2> corners = [new(r.xMin, r.yMin), new(r.xMax, r.yMin), new(r.xMin, r.yMax), new(r.xMax, r.yMax)];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var p = frame.Apply(corner);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new Rect(min.X, min.Y, max.X, max.Y);
    }

    static void Include(ref Rect? box, Rect r) =>
        box = box is { } b ? new Rect(MathF.Min(b.xMin, r.xMin), MathF.Min(b.yMin, r.yMin), MathF.Max(b.xMax, r.xMax), MathF.Max(b.yMax, r.yMax)) : r;
}
