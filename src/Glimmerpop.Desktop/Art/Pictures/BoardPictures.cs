/*
 * Paints the pictures that fill one board square, layer by layer: later fills cover earlier ones,
 * so the order of calls decides what is seen. PictureCatalog wraps each public method in a recipe,
 * and Painter runs the recipes on worker threads, several at once; the methods therefore share
 * just the CellColours table, which they read and do not change. Coordinates are world units with
 * the origin in the middle and y pointing up, so a square runs from -0.5 to 0.5 both ways.
 */
using System.Numerics;
using Glimmerpop.Desktop.Art.Toolkit;

namespace Glimmerpop.Desktop.Art.Pictures;

/// <summary>Cell tiles, block layers, obstacles and the ingredient exit arrow; each fills one board square.</summary>
public static class BoardPictures
{
    // Two chessboard sets: blue glass and violet glass, light and dark squares.
    private static readonly Rgba[] CellColours =
    {
        Rgba.Hex(0x4A50A8, 0.62f), Rgba.Hex(0x2C2F78, 0.62f),
        Rgba.Hex(0x6A48A8, 0.62f), Rgba.Hex(0x402A78, 0.62f),
    };

    /// <summary>A subtle glass tile, dark enough that every piece stands out on it.</summary>
    public static void Cell(Canvas canvas, int look)
    {
        // The look indexes the table directly: even looks are the light squares, odd the dark, 0
        // and 1 blue, 2 and 3 violet. A number outside 0 to 3 throws, and a new colour also needs
        // the catalogue's loop over looks raised.
        var c = CellColours[look];
        // A side of 0.985 leaves 0.0075 free at each edge, so neighbouring tiles show a gap of
        // 0.015 units.
        var tile = Shapes.RoundedRect(0, 0, 0.985f, 0.985f, 0.09f);
        canvas.Fill(tile, Brushes.Vertical(0.5f, -0.5f, Gradient.Of(c.Lighten(0.1f), c.Darken(0.12f))));
        canvas.InnerShade(tile, 0.06f, Rgba.Hex(0x0C0A28, 0.25f));
        // The rim's strength follows the height: about 0.98 at the top edge (y = 0.48) and 0.02 at
        // the bottom, as if lit from above.
        canvas.Fill(tile.Grow(-0.012f).Outline(0.014f), Brushes.Solid(Rgba.White.WithAlpha(0.12f)).Fade(p => 0.5f + p.Y));
    }

    /// <summary>A translucent jelly layer over a cell; the double one is thicker, brighter and shows two rims.</summary>
    public static void Block(Canvas canvas, bool twoLayers)
    {
        var slab = Shapes.RoundedRect(0, 0, 0.94f, 0.94f, 0.14f);
        var tint = twoLayers ? Rgba.Hex(0x4FB8F0) : Rgba.Hex(0x9AE4FF);
        float alpha = twoLayers ? 0.62f : 0.4f;
        // The lower slab must be painted before the upper. It sits 0.025 down and the upper 0.01
        // up, so a strip of 0.035 shows below; its bottom edge lies at -0.47 - 0.025 = -0.495,
        // which leaves hardly any room for a larger shift.
        if (twoLayers)
        {
            // The lower layer peeks out below the upper one.
            canvas.Fill(slab.Translate(0, -0.025f), tint.Darken(0.35f).WithAlpha(0.7f));
        }
        var top = twoLayers ? slab.Translate(0, 0.01f) : slab;
        canvas.Fill(top, Brushes.Linear(new(-0.45f, 0.45f), new(0.45f, -0.45f), Gradient.Of(tint.Lighten(0.4f).WithAlpha(alpha), tint.WithAlpha(alpha * 0.8f))));
        canvas.InnerShade(top, 0.1f, Rgba.White.WithAlpha(twoLayers ? 0.55f : 0.45f));
        canvas.Stroke(top, 0.014f, tint.Darken(0.3f).WithAlpha(0.6f));
        if (twoLayers) canvas.Stroke(top.Grow(-0.11f), 0.02f, Rgba.White.WithAlpha(0.5f));
        // Glassy streaks across the upper left corner.
        var streaks = Shapes.Capsule(-0.38f, 0.12f, -0.12f, 0.38f, 0.035f).Union(Shapes.Capsule(-0.36f, -0.04f, 0.0f, 0.32f, 0.016f));
        // Cutting the streaks with the shrunken slab keeps them clear of the rim.
        canvas.Fill(streaks.Intersect(top.Grow(-0.04f)), Rgba.White.WithAlpha(0.55f));
        canvas.FillSoft(Shapes.Circle(0.3f, -0.3f, 0.02f), Rgba.White.WithAlpha(0.7f), 0.02f);
    }

    /// <summary>A metal net stretched over the piece in its square.</summary>
    public static void Wire(Canvas canvas)
    {
        var frame = Shapes.RoundedRect(0, 0, 0.9f, 0.9f, 0.1f);
        Shape? net = null;
        // Seven offsets from -0.66 to 0.66 give seven wires in each direction. They are joined
        // into one shape so that the shadow and dark edge below go round the whole net instead of
        // crossing at each overlap.
        for (int i = -3; i <= 3; i++)
        {
            float o = i * 0.22f;
            var a = Shapes.Capsule(-0.6f + o, -0.6f, 0.6f + o, 0.6f, 0.016f);
            var b = Shapes.Capsule(-0.6f + o, 0.6f, 0.6f + o, -0.6f, 0.016f);
            net = net is null ? a.Union(b) : net.Union(a).Union(b);
        }
        // The wires run well past the frame, so they are cut to it before its outline is joined
        // on; cutting afterwards would trim the outline too. The loop has run by now, so the net
        // is not null.
        var wires = net!.Intersect(frame.Grow(-0.03f)).Union(frame.Outline(0.05f));
        var steel = Brushes.Linear(new(-0.5f, 0.5f), new(0.5f, -0.5f), new Gradient(
            (0f, Rgba.Hex(0xF0F4FA)), (0.5f, Rgba.Hex(0xA8B2C2)), (1f, Rgba.Hex(0x6C7686))));
        canvas.Shadow(wires, new Vector2(0.01f, -0.02f), 0.02f, Rgba.Black.WithAlpha(0.5f));
        // The dark shape is 0.008 wider than the steel painted over it, which leaves a thin dark
        // edge along each wire.
        canvas.Fill(wires.Grow(0.008f), Rgba.Hex(0x30343E));
        canvas.Fill(wires, steel);
        canvas.Stroke(frame.Grow(0.008f), 0.01f, Rgba.White.WithAlpha(0.5f));
        foreach (var corner in new[] { new Vector2(-1, 1), new(1, 1), new(-1, -1), new(1, -1) })
            Rivet(canvas, corner * 0.405f, 0.035f);
    }

    /// <summary>A bar of chocolate filling the square: solid, and broken by hits.</summary>
    public static void Solid(Canvas canvas)
    {
        var bar = Shapes.RoundedRect(0, 0, 0.95f, 0.95f, 0.1f);
        var brown = Rgba.Hex(0x7A4224);
        canvas.Shadow(bar, new Vector2(0, -0.02f), 0.03f, Rgba.Black.WithAlpha(0.4f));
        canvas.Fill(bar, Brushes.Vertical(0.5f, -0.5f, Gradient.Of(brown.Lighten(0.1f), brown.Darken(0.25f))));
        canvas.InnerShade(bar, 0.05f, brown.Darken(0.6f).WithAlpha(0.6f));
        foreach (float x in new[] { -0.2f, 0.2f })
            foreach (float y in new[] { -0.2f, 0.2f })
            {
                // Centres at 0.2 and sides of 0.34 put each piece between 0.03 and 0.37 from the
                // middle lines, leaving a groove of 0.06 between pieces.
                var piece = Shapes.RoundedRect(x, y, 0.34f, 0.34f, 0.05f);
                // A light copy shifted up and left and a dark one shifted down and right are
                // covered by the piece itself, except for slivers that make it look raised.
                canvas.Fill(piece.Translate(-0.012f, 0.012f), brown.Lighten(0.35f));
                canvas.Fill(piece.Translate(0.012f, -0.012f), brown.Darken(0.5f));
                canvas.Fill(piece, Brushes.Linear(new(x - 0.17f, y + 0.17f), new(x + 0.17f, y - 0.17f), Gradient.Of(brown.Lighten(0.12f), brown.Darken(0.1f))));
                canvas.Fill(Shapes.Capsule(x - 0.1f, y + 0.12f, x + 0.08f, y + 0.12f, 0.012f), Rgba.White.WithAlpha(0.18f));
            }
        canvas.Stroke(bar, 0.012f, brown.Darken(0.7f));
    }

    /// <summary>A riveted steel plate: nothing breaks it.</summary>
    public static void Undestroyable(Canvas canvas)
    {
        var plate = Shapes.RoundedRect(0, 0, 0.95f, 0.95f, 0.07f);
        canvas.Shadow(plate, new Vector2(0, -0.02f), 0.03f, Rgba.Black.WithAlpha(0.45f));
        canvas.Fill(plate, Brushes.Linear(new(-0.5f, 0.5f), new(0.5f, -0.5f), new Gradient(
            (0f, Rgba.Hex(0xC9D0DA)), (0.55f, Rgba.Hex(0x8C96A6)), (1f, Rgba.Hex(0x5E6676)))));
        // The light rim has strength 0.6 on the rising diagonal, reaches 1 where y - x is 0.25 and
        // fades out at -0.375; the dark rim on the next line starts where x - y passes 0.125, so
        // the two cross over gradually.
        canvas.Fill(plate.Grow(-0.01f).Outline(0.02f), Brushes.Solid(Rgba.White.WithAlpha(0.55f)).Fade(p => 0.6f + 1.6f * (p.Y - p.X)));
        canvas.Fill(plate.Grow(-0.01f).Outline(0.02f), Brushes.Solid(Rgba.Black.WithAlpha(0.45f)).Fade(p => 1.6f * (p.X - p.Y) - 0.2f));
        var inset = Shapes.RoundedRect(0, 0, 0.6f, 0.6f, 0.05f);
        // Here the light sliver lies at the lower right, the reverse of the chocolate pieces, so
        // the middle looks sunk.
        canvas.Fill(inset.Translate(0.01f, -0.01f), Rgba.White.WithAlpha(0.35f));
        canvas.Fill(inset, Brushes.Linear(new(0.3f, 0.3f), new(-0.3f, -0.3f), Gradient.Of(Rgba.Hex(0x6E7888), Rgba.Hex(0xA8B0BE))));
        for (int i = 0; i < 9; i++)
            canvas.Fill(Shapes.Capsule(-0.26f, -0.24f + i * 0.06f, 0.26f, -0.24f + i * 0.06f, 0.004f), Rgba.White.WithAlpha(0.12f));
        // Both bars are joined before filling, so the translucent colour is not laid twice where
        // they cross.
        canvas.Fill(Shapes.Capsule(-0.16f, -0.16f, 0.16f, 0.16f, 0.05f).Union(Shapes.Capsule(-0.16f, 0.16f, 0.16f, -0.16f, 0.05f)), Rgba.Hex(0x4A5262, 0.7f));
        canvas.Stroke(plate, 0.012f, Rgba.Hex(0x2C323C));
        foreach (var corner in new[] { new Vector2(-1, 1), new(1, 1), new(-1, -1), new(1, -1) })
            Rivet(canvas, corner * 0.38f, 0.05f);
    }

    /// <summary>A living green slime that spreads: lumpy, bubbly, dripping — unlike the flat solid bar.</summary>
    public static void Thriving(Canvas canvas)
    {
        // Lumps and drips melt into one shape, so shadow, body and highlight treat the slime as a
        // whole. The longer drip ends at -0.44 - 0.045 = -0.485, just inside the square.
        var blob = Shapes.RoundedRect(0, 0.02f, 0.8f, 0.78f, 0.25f)
            .SmoothUnion(Shapes.Circle(-0.26f, 0.26f, 0.2f), 0.08f)
            .SmoothUnion(Shapes.Circle(0.24f, 0.28f, 0.19f), 0.08f)
            .SmoothUnion(Shapes.Circle(0.02f, 0.32f, 0.14f), 0.06f)
            .SmoothUnion(Shapes.Circle(-0.3f, -0.22f, 0.18f), 0.08f)
            .SmoothUnion(Shapes.Circle(0.28f, -0.24f, 0.17f), 0.08f)
            .SmoothUnion(Shapes.Capsule(-0.12f, -0.3f, -0.12f, -0.44f, 0.045f), 0.06f)
            .SmoothUnion(Shapes.Capsule(0.14f, -0.3f, 0.14f, -0.4f, 0.035f), 0.06f);
        var green = Rgba.Hex(0x58C83A);
        Glossy.Shadow(canvas, blob);
        Glossy.Body(canvas, blob, green);
        // The fixed seed gives the same bubbles at each painting. Every bubble draws x, y and
        // radius in turn, so an extra draw in the loop would move all the later ones.
        var random = new Random(9);
        for (int i = 0; i < 9; i++)
        {
            // Nothing clips the bubbles to the slime; these ranges (x within 0.3, y from -0.32 to
            // 0.28) are what hold them there.
            var at = new Vector2((float)random.NextDouble() * 0.6f - 0.3f, (float)random.NextDouble() * 0.6f - 0.32f);
            float r = 0.025f + (float)random.NextDouble() * 0.04f;
            canvas.Fill(Shapes.Circle(at.X, at.Y, r), green.Darken(0.35f).WithAlpha(0.55f));
            canvas.Fill(Shapes.Circle(at.X - r * 0.3f, at.Y + r * 0.3f, r * 0.35f), Rgba.White.WithAlpha(0.5f));
        }
        foreach (var (x, y, r) in new[] { (0.16f, 0.06f, 0.05f), (-0.1f, 0.16f, 0.035f), (0.3f, 0.1f, 0.025f) })
        {
            canvas.Stroke(Shapes.Circle(x, y, r), 0.01f, Rgba.White.WithAlpha(0.6f));
            canvas.Fill(Shapes.Circle(x - r * 0.35f, y + r * 0.35f, r * 0.25f), Rgba.White.WithAlpha(0.8f));
        }
        Glossy.Highlight(canvas, blob, 0.7f);
    }

    /// <summary>The arrow under a bottom square that shows where ingredients leave the board.</summary>
    public static void ArrowDown(Canvas canvas)
    {
        var arrow = Shapes.Polygon(new(-0.14f, 0.36f), new(0.14f, 0.36f), new(0.14f, 0.02f), new(0.32f, 0.02f),
            new(0, -0.34f), new(-0.32f, 0.02f), new(-0.14f, 0.02f)).Grow(0.04f);
        Glossy.Shadow(canvas, arrow);
        // The white shape goes under the green body and is 0.04 larger all round, so what stays
        // visible is a white border.
        canvas.Fill(arrow.Grow(0.04f), Rgba.White);
        canvas.Stroke(arrow.Grow(0.04f), 0.012f, Rgba.Hex(0x1E6E2A).WithAlpha(0.5f));
        Glossy.Body(canvas, arrow, Rgba.Hex(0x46CC4E));
        Glossy.Highlight(canvas, arrow, 0.7f);
    }

    /// <summary>
    /// Wire and Undestroyable call this last, so the rivets lie on top. The gradient's centre is
    /// 0.3 r up and left, which puts the head's far edge about 1.42 r away, or 0.89 of the
    /// gradient's 1.6 r: nearly its darkest colour at any size.
    /// </summary>
    private static void Rivet(Canvas canvas, Vector2 at, float r)
    {
        var head = Shapes.Circle(at.X, at.Y, r);
        canvas.Shadow(head, new Vector2(0.006f, -0.01f), 0.012f, Rgba.Black.WithAlpha(0.5f));
        canvas.Fill(head, Brushes.Radial(at + new Vector2(-0.3f, 0.3f) * r, 1.6f * r, new Gradient(
            (0f, Rgba.White), (0.5f, Rgba.Hex(0xA0A8B6)), (1f, Rgba.Hex(0x4A5262)))));
        canvas.Stroke(head, 0.006f, Rgba.Hex(0x2C323C));
    }
}
