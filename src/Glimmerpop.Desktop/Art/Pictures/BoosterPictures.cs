using System.Numerics;
using Glimmerpop.Desktop.Art.Toolkit;

namespace Glimmerpop.Desktop.Art.Pictures;

/// <summary>
/// The pictures of the in-level boosters that are no piece of the board: each booster has one
/// picture of its own, used on the bar, in its details and in its shop alike.
/// </summary>
public static class BoosterPictures
{
    /// <summary>A round black bomb with a metal cap, a short fuse and a spark at its end.</summary>
    public static void Bomb(Canvas canvas)
    {
        var body = Shapes.Circle(-0.04f, -0.06f, 0.3f);
        var cap = Shapes.RoundedRect(0, 0, 0.16f, 0.11f, 0.025f).Rotate(-40).Translate(0.15f, 0.17f);
        var fuse = Shapes.Polyline(0.025f, new(0.19f, 0.22f), new(0.25f, 0.3f), new(0.3f, 0.33f));
        Glossy.Shadow(canvas, body.Union(cap));
        canvas.Fill(fuse, Rgba.Hex(0xE0B870));
        Glossy.Body(canvas, cap, Rgba.Hex(0x8A84A0));
        Glossy.Body(canvas, body, Rgba.Hex(0x2C2840));
        Glossy.Highlight(canvas, body, 0.8f);
        var spark = Shapes.Star(0.32f, 0.35f, 0.12f, 8, 0.42f);
        canvas.FillSoft(Shapes.Circle(0.32f, 0.35f, 0.1f), Rgba.Hex(0xFFB020, 0.7f), 0.06f);
        canvas.Fill(spark, Rgba.Hex(0xFFD84A));
        canvas.Fill(Shapes.Circle(0.32f, 0.35f, 0.035f), Rgba.White);
    }

    /// <summary>A ring of the six piece colours round a white swirl: a piece takes another colour.</summary>
    public static void ColourChange(Canvas canvas)
    {
        var disc = Shapes.Circle(0, 0, 0.4f);
        Glossy.Shadow(canvas, disc);
        canvas.Fill(disc, Rgba.Hex(0x3A2260));
        for (int i = 0; i < Pieces.Count; i++)
        {
            var slice = Shapes.Arc(0, 0, 0.3f, 0.16f, 90 + i * 60 - 28, 90 + i * 60 + 28);
            Glossy.Body(canvas, slice, Pieces.Colours[i]);
        }
        var swirl = Shapes.Arc(0, 0, 0.11f, 0.05f, 60, 330);
        canvas.Fill(swirl, Rgba.White);
        canvas.Fill(Shapes.Polygon(new(0.1f, 0.1f), new(0.17f, 0.0f), new(0.03f, 0.0f)).Rotate(-30), Rgba.White);
        Glossy.Highlight(canvas, disc, 0.6f);
    }
}
