using System.Numerics;
using Glimmerpop.Desktop.Art.Toolkit;

namespace Glimmerpop.Desktop.Art.Pictures;

/// <summary>The few signs the pictures carry ("+5" on the time bonus), drawn as rounded strokes.</summary>
public static class Glyphs
{
    /// <summary>A glyph about 1 unit tall (times height) centred on (x, y).</summary>
    public static Shape Plus(float x, float y, float height, float weight = 0.09f) =>
        Shapes.Capsule(-0.28f, 0, 0.28f, 0, weight).Union(Shapes.Capsule(0, -0.28f, 0, 0.28f, weight)).Scale(height).Translate(x, y);

    public static Shape Five(float x, float y, float height, float weight = 0.09f)
    {
        var strokes = Shapes.Polyline(weight, new Vector2(0.24f, 0.42f), new(-0.18f, 0.42f), new(-0.22f, 0.06f), new(-0.12f, 0.07f))
            .Union(Shapes.Arc(0, -0.16f, 0.25f, 2 * weight, -150, 118));
        return strokes.Scale(height).Translate(x, y);
    }
}
