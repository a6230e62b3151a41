/*
 * Checks the drawing toolkit by results that can be worked out by hand. Shapes are built by
 * factory calls and reshaped by chained ones, then either painted with Canvas.Fill and read back
 * pixel by pixel, or asked for their distance and bounds directly. The tests cover painted area,
 * bounds, blending of half-transparent fills, and the direction of the y axis.
 */
using System.Numerics;
using Glimmerpop.Desktop.Art.Toolkit;

namespace Glimmerpop.Tests.Desktop.Art;

public class ToolkitTests
{
    private const float Ppu = 100;

    /// <summary>
    /// Expected areas follow from geometry: the ring is pi * (0.16 - 0.04), the rounded rectangle
    /// loses (4 - pi) * r * r at its corners, and the circle scaled by 2 has radius 0.2. Both
    /// windings of the same triangle must give 0.24.
    /// </summary>
    public static TheoryData<string, Func<Shape>, float> ShapesWithAreas() => new()
    {
        { "circle", () => Shapes.Circle(0.1f, -0.05f, 0.3f), MathF.PI * 0.09f },
        { "rounded rect", () => Shapes.RoundedRect(0, 0, 0.8f, 0.4f, 0.1f), 0.32f - (4 - MathF.PI) * 0.01f },
        { "polygon, anticlockwise", () => Shapes.Polygon(new(-0.4f, -0.3f), new(0.4f, -0.3f), new(0, 0.3f)), 0.24f },
        { "polygon, clockwise", () => Shapes.Polygon(new(0, 0.3f), new(0.4f, -0.3f), new(-0.4f, -0.3f)), 0.24f },
        { "ring with a hole", () => Shapes.Circle(0, 0, 0.4f).Subtract(Shapes.Circle(0, 0, 0.2f)), MathF.PI * 0.12f },
        { "rotated square", () => Shapes.RoundedRect(0, 0, 0.5f, 0.5f, 0).Rotate(45), 0.25f },
        { "moved and scaled", () => Shapes.Circle(0, 0, 0.1f).Scale(2).Translate(0.15f, 0.1f), MathF.PI * 0.04f },
    };

    [Theory]
    [MemberData(nameof(ShapesWithAreas))]
    public void Filling_a_shape_covers_its_true_area(string what, Func<Shape> make, float area)
    {
        var canvas = new Canvas(1, 1, Ppu);
        canvas.Fill(make(), Rgba.White);
        // Alpha is summed rather than pixels counted, so a partly covered edge pixel adds only its
        // fraction. Dividing by Ppu squared turns the sum into square units.
        float covered = 0;
        for (int y = 0; y < canvas.PixelHeight; y++)
            for (int x = 0; x < canvas.PixelWidth; x++)
                covered += canvas.PixelAt(x, y).A;
        Assert.True(MathF.Abs(covered / (Ppu * Ppu) - area) < 0.01f * area + 0.002f, $"{what}: covered {covered / (Ppu * Ppu)}, expected {area}");
    }

    /// <summary>Painting skips pixels outside a shape's bounds, so bounds that are too small would cut shapes off.</summary>
    [Fact]
    public void Every_inside_point_lies_within_the_shapes_bounds()
    {
        var shapes = new[]
        {
            Shapes.Heart(0.1f, 0, 0.7f), Shapes.Drop(0, -0.1f, 0.25f, 0.5f), Shapes.Star(0, 0, 0.4f, 5, 0.5f).Grow(0.05f),
            Shapes.Ellipse(0, 0, 0.4f, 0.1f).Rotate(30), Shapes.Arc(0, 0, 0.3f, 0.05f, -150, 120),
            Shapes.Circle(-0.2f, 0, 0.2f).SmoothUnion(Shapes.Circle(0.2f, 0, 0.2f), 0.1f),
            Shapes.Capsule(-0.3f, -0.3f, 0.3f, 0.2f, 0.05f).Outline(0.04f),
        };
        foreach (var shape in shapes)
        {
            // Bounds is nullable and Value throws on null, so a shape listed here must have
            // bounds.
            var box = shape.Bounds!.Value;
            // A negative distance means inside. The grid has to reach past the boxes, or a shape
            // spilling out of its bounds would go unnoticed; the 1e-4 slack absorbs float
            // rounding.
            for (float y = -0.6f; y <= 0.6f; y += 0.01f)
                for (float x = -0.6f; x <= 0.6f; x += 0.01f)
                    if (shape.Distance(new Vector2(x, y)) < 0)
                        Assert.True(x >= box.MinX - 1e-4f && x <= box.MaxX + 1e-4f && y >= box.MinY - 1e-4f && y <= box.MaxY + 1e-4f,
                            $"({x}, {y}) is inside the shape but outside {box}");
        }
    }

    [Fact]
    public void Over_compositing_keeps_straight_colours_on_the_way_out()
    {
        var canvas = new Canvas(0.1f, 0.1f, Ppu);
        // Far larger than the 0.1 unit canvas, so no pixel is an edge pixel and the blend is
        // exact.
        var everywhere = Shapes.RoundedRect(0, 0, 1, 1, 0);
        canvas.Fill(everywhere, Rgba.Hex(0xFF0000, 0.5f));
        canvas.Fill(everywhere, Rgba.Hex(0x0000FF, 0.5f));
        // Alpha 0.75 * 255 = 191.25 becomes 191. Colours still multiplied by alpha would come out
        // near 64 red and 128 blue instead of 85 and 170.
        var image = canvas.ToImage();
        // Blue half over red half: alpha 0.75, colour two thirds blue and one third red.
        Assert.Equal(new byte[] { 85, 0, 170, 191 }, image.Pixels[..4]);
    }

    [Fact]
    public void Y_points_up_and_the_origin_is_the_centre()
    {
        var canvas = new Canvas(1, 1, 10);
        // At 10 pixels per unit this dot lies wholly within column 5 (x 0 to 0.1) and row 0 (y 0.4
        // to 0.5). With y pointing down it would land in row 9, which must stay empty.
        canvas.Fill(Shapes.Circle(0.05f, 0.45f, 0.04f), Rgba.White);
        Assert.True(canvas.PixelAt(5, 0).A > 0.5f, "a dot near the top should land in the top row");
        Assert.Equal(0, canvas.PixelAt(5, 9).A);
    }
}
