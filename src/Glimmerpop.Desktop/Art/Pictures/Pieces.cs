using System.Numerics;
using Glimmerpop.Desktop.Art.Toolkit;

namespace Glimmerpop.Desktop.Art.Pictures;

/// <summary>
/// The six plain pieces. Each colour has its own silhouette so the board reads without colour vision:
/// red heart, orange star, yellow moon, green hexagon, blue drop, purple diamond.
/// </summary>
public static class Pieces
{
    public const int Count = 6;

    public static readonly Rgba[] Colours =
    {
        Rgba.Hex(0xEC2A40), // red
        Rgba.Hex(0xFF8A1C), // orange
        Rgba.Hex(0xFFD424), // yellow
        Rgba.Hex(0x3CCB44), // green
        Rgba.Hex(0x2A8DF2), // blue
        Rgba.Hex(0xA848E4), // purple
    };

    /// <summary>The silhouette of colour c, centred in a 1 x 1 picture at the given scale (1 = full piece).</summary>
    public static Shape Silhouette(int colour, float scale = 1f)
    {
        Shape shape = colour switch
        {
            0 => Shapes.Heart(0, 0.0f, 0.70f).Grow(0.015f),
            1 => Shapes.Star(0, -0.035f, 0.43f, 5, 0.52f).Grow(0.035f),
            2 => Shapes.Crescent(0, 0, 0.42f, new Vector2(0.24f, 0.16f), 0.3f).Rotate(-10).Translate(0.03f, 0),
            3 => Shapes.RegularPolygon(0, 0, 0.39f, 6, 0).Grow(0.035f),
            4 => Shapes.Drop(0, -0.13f, 0.285f, 0.53f, 0.025f),
            5 => Shapes.Diamond(0, 0, 0.34f, 0.40f).Grow(0.035f),
            _ => throw new ArgumentOutOfRangeException(nameof(colour), colour, "pieces come in six colours"),
        };
        return scale == 1f ? shape : shape.Scale(scale);
    }

    public static void Plain(Canvas canvas, int colour)
    {
        var shape = Silhouette(colour);
        Glossy.Paint(canvas, shape, Colours[colour]);
        Facets(canvas, colour, shape);
    }

    /// <summary>Small touches that make a shape read as a gem or a sweet rather than a flat sign.</summary>
    private static void Facets(Canvas canvas, int colour, Shape shape)
    {
        var c = Colours[colour];
        switch (colour)
        {
            case 5: // cut lines of the diamond
                var table = Shapes.Diamond(0, 0.02f, 0.17f, 0.2f);
                canvas.Fill(table.Intersect(shape), c.Lighten(0.25f).WithAlpha(0.35f));
                canvas.Stroke(table, 0.012f, c.Lighten(0.6f).WithAlpha(0.45f));
                break;
            case 3: // the hexagon gem's flat table
                var top = Shapes.RegularPolygon(0, 0.02f, 0.22f, 6, 0).Grow(0.02f);
                canvas.Fill(top, c.Lighten(0.2f).WithAlpha(0.35f));
                canvas.Stroke(top, 0.012f, c.Lighten(0.6f).WithAlpha(0.45f));
                break;
        }
    }
}
