/*
 * Draws one plain shape per call, in pixels. Colours are faded by the group alpha and sizes scaled
 * by the placement, then the shape's kind decides the path. A line runs between two window points;
 * the other kinds are drawn around the origin, which Placement.Begin moves to the shape's centre
 * and turns until End. Nothing is kept between calls.
 */
using System.Numerics;
using Glimmerpop.Platform;
using Raylib_cs;

namespace Glimmerpop.Desktop.Rendering;

/// <summary>Draws plain shapes; an outline runs around the outside of the shape.</summary>
sealed class ShapeDrawer
{
    // 0 lets raylib choose the number of segments from the radius in pixels.
    const int AutoSegments = 0;

    public void Draw(ShapeRenderer shape, in View view, in Affine frame, in Placement place)
    {
        float groupAlpha = Fade.GroupAlpha(shape.transform);
        var fill = shape.color.Faded(groupAlpha).ToRaylib();
        var outlineColor = shape.outlineColor.Faded(groupAlpha);
        bool hasOutline = shape.outlineWidth > 0 && outlineColor.a > 0;
        var outline = outlineColor.ToRaylib();

        // Outline width and radius have no axis of their own, so they take the X scale even where
        // Y differs.
        float unit = place.Scale.X;
        float w = MathF.Abs(shape.size.X) * place.Scale.X;
        float h = MathF.Abs(shape.size.Y) * place.Scale.Y;
        float ow = shape.outlineWidth * unit;

        if (shape.shape == ShapeKind.Line)
        {
            // The end already carries the frame's turn and position, so the line must stay outside
            // Begin, which would apply them again.
            var end = view.ToScreen(frame.Apply(shape.lineEnd));
            float thick = MathF.Max(1f, shape.radius * unit);
            // The wider line goes first and the fill covers its middle, leaving ow pixels along
            // both long sides but none at the ends.
            if (hasOutline) Raylib.DrawLineEx(place.Center, end, thick + 2 * ow, outline);
            Raylib.DrawLineEx(place.Center, end, thick, fill);
            return;
        }

        place.Begin();
        try
        {
            switch (shape.shape)
            {
                case ShapeKind.Rectangle:
                    // Raylib draws this border inwards, so the rectangle grows first: w = 100 and
                    // ow = 4 give 108, from -54 to 54.
                    if (hasOutline) Raylib.DrawRectangleLinesEx(new Rectangle(-w / 2 - ow, -h / 2 - ow, w + 2 * ow, h + 2 * ow), ow, outline);
                    Raylib.DrawRectangleRec(new Rectangle(-w / 2, -h / 2, w, h), fill);
                    break;

                case ShapeKind.RoundedRectangle:
                {
                    float shorter = MathF.Max(1e-3f, MathF.Min(w, h));
                    // Raylib wants the radius as a share of half the shorter side: 10 pixels on
                    // 100 x 40 give 20 / 40 = 0.5.
                    float roundness = Math.Clamp(2f * shape.radius * unit / shorter, 0f, 1f);
                    var rect = new Rectangle(-w / 2, -h / 2, w, h);
                    Raylib.DrawRectangleRounded(rect, roundness, AutoSegments, fill);
                    if (hasOutline) Raylib.DrawRectangleRoundedLinesEx(rect, roundness, AutoSegments, ow, outline);
                    break;
                }

                case ShapeKind.Circle:
                {
                    // An oval is a circle squeezed on one axis.
                    float r = w / 2;
                    // The squeeze also acts on the outline: at 100 x 50 it is half as thick at top
                    // and bottom. Testing w avoids dividing by zero.
                    if (w > 0 && MathF.Abs(h - w) > 0.5f) Rlgl.Scalef(1, h / w, 1);
                    Raylib.DrawCircleSector(Vector2.Zero, r, 0, 360, AutoSegments, fill);
                    if (hasOutline) Raylib.DrawRing(Vector2.Zero, r, r + ow, 0, 360, AutoSegments, outline);
                    break;
                }

                case ShapeKind.Ring:
                {
                    float outer = w / 2;
                    // Here radius is the band's thickness; one reaching the centre leaves a full
                    // disc without an inner outline.
                    float inner = MathF.Max(0, outer - shape.radius * unit);
                    if (w > 0 && MathF.Abs(h - w) > 0.5f) Rlgl.Scalef(1, h / w, 1);
                    Raylib.DrawRing(Vector2.Zero, inner, outer, 0, 360, AutoSegments, fill);
                    if (hasOutline)
                    {
                        Raylib.DrawRing(Vector2.Zero, outer, outer + ow, 0, 360, AutoSegments, outline);
                        if (inner > 0) Raylib.DrawRing(Vector2.Zero, MathF.Max(0, inner - ow), inner, 0, 360, AutoSegments, outline);
                    }
                    break;
                }
            }
        }
        finally
        {
            // Pops the matrix even after an exception, or later drawing would stay shifted.
            Placement.End();
        }
    }
}
