/*
 * Paints the board's special pieces, the two ingredients and the time badge, from back to front on
 * a canvas centred on the origin. Striped and Package take their outline and colour from Pieces by
 * colour index, which must be 0 to 5 or the lookup throws. The methods call Glossy's Shadow, Body
 * and Highlight one by one rather than Paint, so that details can go between body and highlight.
 * Fixed random seeds keep the scattered details the same from one drawing to the next.
 */
using System.Numerics;
using Glimmerpop.Desktop.Art.Toolkit;

namespace Glimmerpop.Desktop.Art.Pictures;

/// <summary>Striped pieces, packages, the colour bomb, the ingredients and the time bonus badge.</summary>
public static class SpecialPieces
{
    /// <summary>The plain piece with three bold light stripes running across it (horizontal) or up it (vertical).</summary>
    public static void Striped(Canvas canvas, int colour, bool horizontal)
    {
        var shape = Pieces.Silhouette(colour);
        var c = Pieces.Colours[colour];
        Glossy.Shadow(canvas, shape);
        Glossy.Body(canvas, shape, c);
        // Three bands 0.085 high at a spacing of 0.19 leave gaps of 0.105.
        Shape bands = Band(-0.19f).Union(Band(0)).Union(Band(0.19f));
        if (!horizontal) bands = bands.Rotate(90);
        // Shrinking the silhouette first keeps a 0.035 rim of the piece's own colour round the
        // stripes, wide enough for the 0.012 dark edge painted next.
        var stripes = bands.Intersect(shape.Grow(-0.035f));
        canvas.Fill(stripes.Grow(0.012f), c.Darken(0.45f).WithAlpha(0.5f));
        canvas.Fill(stripes, Brushes.Radial(new Vector2(-0.1f, 0.12f), 0.6f,
            Gradient.Of(Rgba.White.WithAlpha(0.97f), Rgba.Hex(0xFFF4E8).WithAlpha(0.85f))));
        Glossy.Highlight(canvas, shape, 0.7f);
    }

    /// <summary>A wrapped sweet: twisted wrapper ends, a glossy square parcel with a golden border, the piece's emblem.</summary>
    public static void Package(Canvas canvas, int colour)
    {
        var c = Pieces.Colours[colour];
        var parcel = Shapes.RoundedRect(0, 0, 0.6f, 0.6f, 0.15f);
        var leftTwist = Shapes.Polygon(new(-0.24f, 0), new(-0.46f, 0.2f), new(-0.46f, -0.2f)).Grow(0.03f);
        // The triangle is symmetric about y = 0, so a half turn round the origin gives its mirror
        // image on the right. Its tip at x = -0.24 lies under the parcel, whose edge is at -0.3.
        var twists = leftTwist.Union(leftTwist.Rotate(180));
        Glossy.Shadow(canvas, parcel.Union(twists));
        Glossy.Body(canvas, twists, c.Lighten(0.2f));
        // Creases fan outwards: side -1 with slope 0.12 runs from (-0.3, 0.024) to (-0.45, 0.12).
        foreach (float side in new[] { -1f, 1f })
            foreach (float slope in new[] { -0.12f, 0f, 0.12f })
                canvas.Fill(Shapes.Capsule(side * 0.3f, slope * 0.2f, side * 0.45f, slope, 0.008f), c.Darken(0.35f).WithAlpha(0.6f));
        Glossy.Body(canvas, parcel, c);
        canvas.Stroke(parcel.Grow(-0.02f), 0.045f, Rgba.Hex(0xFFE27A));
        // The two Grow steps cancel out, which puts this dark line on the parcel's edge. The white
        // line below lies 0.04 inside it, so the two frame the gold.
        canvas.Stroke(parcel.Grow(-0.02f).Grow(0.02f), 0.01f, Rgba.Hex(0xB07A10).WithAlpha(0.7f));
        canvas.Stroke(parcel.Grow(-0.02f).Grow(-0.02f), 0.008f, Rgba.White.WithAlpha(0.7f));
        var emblem = Pieces.Silhouette(colour, 0.48f);
        canvas.Fill(emblem.Translate(0, -0.012f), c.Darken(0.5f).WithAlpha(0.5f));
        canvas.Fill(emblem, Brushes.Vertical(0.2f, -0.2f, Gradient.Of(c.Lighten(0.7f), c.Lighten(0.3f))));
        Glossy.Highlight(canvas, parcel, 0.75f);
    }

    /// <summary>A dark chocolate sphere studded with sprinkles of every piece colour.</summary>
    public static void ColourBomb(Canvas canvas)
    {
        var ball = Shapes.Circle(0, 0, 0.4f);
        Glossy.Shadow(canvas, ball);
        Glossy.Body(canvas, ball, Rgba.Hex(0x4A2C1C));
        var random = new Random(11);
        for (int i = 0; i < 34; i++)
        {
            // Spread evenly over the disc, thinning towards the edge where the sphere turns away.
            float r = 0.33f * MathF.Sqrt((i + 0.5f) / 34f), angle = i * 137.5f;
            // The square root gives each sprinkle an equal share of the area, with r going from
            // 0.04 at i = 0 to 0.328 at i = 33. Steps of 137.5 degrees keep them from lining up in
            // spokes.
            var at = r * Shapes.Dir(angle);
            // Half the sprinkle's length, falling from about 0.042 near the middle to 0.023 at the
            // edge. That keeps the ends within 0.35 of the centre, inside the 0.4 ball, which
            // matters as nothing clips them. Angles below 180 are enough because the sprinkle
            // extends both ways.
            var along = 0.045f * (1 - 0.5f * r / 0.33f) * Shapes.Dir(random.Next(180));
            var sprinkle = Shapes.Capsule(at - along, at + along, 0.022f);
            // White for i = 6, 13, 20 and 27, otherwise the piece colours in turn.
            var colour = i % 7 == 6 ? Rgba.White : Pieces.Colours[i % 6].Lighten(0.1f);
            canvas.Fill(sprinkle.Translate(0.004f, -0.008f), Rgba.Black.WithAlpha(0.35f));
            canvas.Fill(sprinkle, colour);
            canvas.Fill(Shapes.Capsule(at - along * 0.6f + new Vector2(-0.006f, 0.008f), at + along * 0.2f + new Vector2(-0.006f, 0.008f), 0.007f),
                Rgba.White.WithAlpha(0.7f));
        }
        Glossy.Highlight(canvas, ball, 0.6f);
    }

    /// <summary>Ingredient 1: a hazelnut with a rough cap.</summary>
    public static void Nut(Canvas canvas)
    {
        var body = Shapes.Circle(0, -0.07f, 0.33f).SmoothUnion(Shapes.Circle(0, 0.12f, 0.2f), 0.15f).Intersect(Shapes.Above(-0.42f).Union(Shapes.Circle(0, -0.07f, 0.33f)));
        var tip = Shapes.Drop(0, 0.25f, 0.06f, 0.14f, 0.02f);
        var cap = Shapes.Ellipse(0, 0.19f, 0.33f, 0.16f).Union(tip);
        Glossy.Shadow(canvas, body.Union(cap));
        Glossy.Body(canvas, body, Rgba.Hex(0xC07A3C));
        // Grain lines: the shift puts the arc centres at y = -0.55, so with radius 0.5 the middle
        // one peaks at -0.05.
        for (int i = -2; i <= 2; i++)
            canvas.Fill(Shapes.Arc(i * 0.09f, -0.1f, 0.5f, 0.012f, 80 + i * 6, 100 + i * 6).Translate(0, -0.45f).Intersect(body.Grow(-0.05f)),
                Rgba.Hex(0x7A4420).WithAlpha(0.35f));
        Glossy.Highlight(canvas, body, 0.55f);
        // Painted after the body's highlight so that the cap covers the top of the nut, gloss
        // included.
        Glossy.Body(canvas, cap, Rgba.Hex(0x7A5030));
        var random = new Random(5);
        for (int i = 0; i < 28; i++)
        {
            // Speckles fall in x from -0.28 to 0.28 and y from 0.13 to 0.25, and the shrunken cap
            // trims those near its edge.
            var at = new Vector2((float)random.NextDouble() * 0.56f - 0.28f, 0.13f + (float)random.NextDouble() * 0.12f);
            canvas.Fill(Shapes.Circle(at.X, at.Y, 0.014f).Intersect(cap.Grow(-0.03f)), Rgba.Hex(0x4A2E18).WithAlpha(0.6f));
        }
        Glossy.Highlight(canvas, cap, 0.45f);
    }

    /// <summary>Ingredient 2: a pair of cherries on joined stems with a leaf.</summary>
    public static void Cherries(Canvas canvas)
    {
        var left = Shapes.Circle(-0.17f, -0.17f, 0.21f);
        var right = Shapes.Circle(0.18f, -0.12f, 0.21f);
        var knot = new Vector2(0.06f, 0.36f);
        var stems = Shapes.Polyline(0.022f, new(-0.15f, 0.02f), new(-0.08f, 0.2f), knot)
            .Union(Shapes.Polyline(0.022f, new(0.17f, 0.07f), new(0.13f, 0.22f), knot));
        var leaf = Shapes.Ellipse(0, 0, 0.17f, 0.075f).Rotate(20).Translate(0.2f, 0.38f);
        Glossy.Shadow(canvas, left.Union(right).Union(stems));
        // The stems go first because their lower ends reach 0.02 into the cherries, which then
        // cover them.
        canvas.Fill(stems, Brushes.Vertical(0.4f, 0, Gradient.Of(Rgba.Hex(0x6B8A2A), Rgba.Hex(0x3E5A18))));
        Glossy.Body(canvas, leaf, Rgba.Hex(0x46B23A));
        // The vein follows the leaf's 20 degree tilt through its centre, so move or turn both
        // together.
        canvas.Fill(Shapes.Capsule(0.07f, 0.33f, 0.34f, 0.43f, 0.006f), Rgba.Hex(0x2E7A24).WithAlpha(0.8f));
        foreach (var cherry in new[] { left, right })
        {
            Glossy.Body(canvas, cherry, Rgba.Hex(0xD8142C));
            Glossy.Highlight(canvas, cherry, 0.9f);
        }
    }

    /// <summary>The small "+5 seconds" clock badge laid over a piece.</summary>
    public static void TimeBonus(Canvas canvas)
    {
        // Every length is multiplied by the shorter side, so the badge keeps its proportions on a
        // canvas of another size.
        float s = MathF.Min(canvas.Width, canvas.Height);
        var face = Shapes.Circle(0, -0.03f * s, 0.38f * s);
        var knob = Shapes.RoundedRect(0, 0.41f * s, 0.14f * s, 0.1f * s, 0.03f * s).Union(Shapes.Capsule(-0.05f * s, 0.36f * s, 0.05f * s, 0.36f * s, 0.03f * s));
        Glossy.Shadow(canvas, face.Union(knob));
        Glossy.Body(canvas, knob, Rgba.Hex(0xFFC93A));
        canvas.Fill(face.Grow(0.04f * s), Rgba.White);
        canvas.Stroke(face.Grow(0.04f * s), 0.012f * s, Rgba.Hex(0x1C6E8C).WithAlpha(0.6f));
        Glossy.Body(canvas, face, Rgba.Hex(0x19B3D8));
        // The stroke weight 0.1 is not multiplied by s because Glyphs scales the strokes together
        // with the height.
        var sign = Glyphs.Plus(-0.16f * s, -0.04f * s, 0.38f * s, 0.1f).Union(Glyphs.Five(0.13f * s, -0.04f * s, 0.48f * s, 0.1f));
        canvas.Fill(sign.Translate(0, -0.015f * s), Rgba.Hex(0x0A4A66).WithAlpha(0.6f));
        canvas.Fill(sign, Rgba.White);
        Glossy.Highlight(canvas, face, 0.5f);
    }

    /// <summary>
    /// At 1.2 wide, a band crosses the whole 1 x 1 picture, whether level or turned upright.
    /// </summary>
    private static Shape Band(float y) => Shapes.RoundedRect(0, y, 1.2f, 0.085f, 0.02f);
}
