/*
 * Paints panels, buttons, counter icons and the tutorial hand on a canvas whose origin is its
 * middle and whose y grows upwards. Each method builds its shapes first and then paints them back
 * to front, so the order of the paint calls decides what stays visible. Panel and Button take
 * their size from the canvas, while the icons use fixed coordinates for a picture about one unit
 * across. The counter icons lay a Sticker border down first and put Glossy layers over it. No
 * state is kept between calls.
 */
using System.Numerics;
using Glimmerpop.Desktop.Art.Toolkit;

namespace Glimmerpop.Desktop.Art.Pictures;

/// <summary>Panels, buttons and icons of the screens around the board.</summary>
public static class Interface
{
    /// <summary>A rounded, bevelled panel filling the picture but for room for its shadow.</summary>
    public static void Panel(Canvas canvas, bool dark)
    {
        // The box sits 0.02 above the middle, which leaves 0.10 free above it and 0.14 below,
        // where the shadow falls.
        float margin = 0.12f;
        var box = Shapes.RoundedRect(0, 0.02f, canvas.Width - 2 * margin, canvas.Height - 2 * margin, 0.32f);
        float top = canvas.Height / 2, bottom = -top;
        canvas.Shadow(box, new Vector2(0, -0.05f), 0.07f, Rgba.Black.WithAlpha(0.4f));
        if (dark)
        {
            canvas.Fill(box, Brushes.Vertical(top, bottom, Gradient.Of(Rgba.Hex(0x3A3478, 0.94f), Rgba.Hex(0x1E1A48, 0.94f))));
            canvas.InnerShade(box, 0.14f, Rgba.Hex(0x0A0820, 0.45f));
            canvas.Stroke(box.Grow(-0.03f), 0.025f, Rgba.Hex(0x8A86E0, 0.5f));
            canvas.Stroke(box, 0.03f, Rgba.Hex(0x100C30));
        }
        else
        {
            canvas.Fill(box, Brushes.Vertical(top, bottom, Gradient.Of(Rgba.Hex(0xFFFBF4), Rgba.Hex(0xF0DFC8))));
            // The fade value runs over the picture's height, from -0.3 at the bottom to 1.3 at the
            // top. It passes 0 at 0.3 / 1.6 = 0.19 of the height and 1 at 0.81, so the white rim
            // belongs to the upper part.
            canvas.Fill(box.Grow(-0.03f).Outline(0.04f), Brushes.Solid(Rgba.White.WithAlpha(0.9f)).Fade(p => (p.Y - bottom) / (top - bottom) * 1.6f - 0.3f));
            // The same ring again in brown, strongest at the bottom and down to 0 at 1 / 2.2 =
            // 0.45 of the height.
            canvas.Fill(box.Grow(-0.03f).Outline(0.04f), Brushes.Solid(Rgba.Hex(0xC8A27A, 0.6f)).Fade(p => 1 - (p.Y - bottom) / (top - bottom) * 2.2f));
            canvas.InnerShade(box, 0.1f, Rgba.Hex(0xB08660, 0.25f));
            canvas.Stroke(box, 0.035f, Rgba.Hex(0xB88A5C));
        }
    }

    /// <summary>A glossy pill button with a darker lip under it.</summary>
    public static void Button(Canvas canvas, Rgba light, Rgba dark)
    {
        // The 0.2 taken off the height makes room for the lip. The pill is raised by 0.03 and the
        // lip lies 0.06 lower, so 0.07 stays free both above the pill and below the lip.
        float w = canvas.Width - 0.16f, h = canvas.Height - 0.2f;
        var pill = Shapes.RoundedRect(0, 0.03f, w, h, h / 2);
        var lip = pill.Translate(0, -0.06f);
        canvas.Shadow(lip, new Vector2(0, -0.03f), 0.05f, Rgba.Black.WithAlpha(0.4f));
        canvas.Fill(lip, dark.Darken(0.35f));
        canvas.Fill(pill, Brushes.Vertical(h / 2, -h / 2, Gradient.Of(light, dark)));
        canvas.InnerShade(pill, 0.08f, dark.Darken(0.4f).WithAlpha(0.4f));
        // Spans 0.03h to 0.41h above the middle, and its radius of half its own height gives it
        // round ends like the pill's.
        var shine = Shapes.RoundedRect(0, h * 0.22f, w - 0.2f, h * 0.38f, h * 0.19f);
        canvas.Fill(shine, Brushes.Vertical(h * 0.4f, 0.03f, Gradient.Of(Rgba.White.WithAlpha(0.6f), Rgba.White.WithAlpha(0.08f))));
        canvas.Stroke(pill, 0.025f, dark.Darken(0.45f));
    }

    /// <summary>Icons get a white sticker border so they read on any panel.</summary>
    private static void Sticker(Canvas canvas, Shape shape)
    {
        // Must run before the icon's own layers, because the white fill covers the whole shape and
        // only its outer 0.045 is meant to stay visible.
        canvas.Shadow(shape.Grow(0.04f), new Vector2(0, -0.025f), 0.03f, Rgba.Black.WithAlpha(0.35f));
        canvas.Fill(shape.Grow(0.045f), Rgba.White);
        canvas.Stroke(shape.Grow(0.045f), 0.012f, Rgba.Hex(0x50486A, 0.5f));
    }

    /// <summary>
    /// Body and Highlight are called separately because Glossy.Paint would by default add its own
    /// shadow on top of the white border.
    /// </summary>
    public static void HeartIcon(Canvas canvas)
    {
        var heart = Shapes.Heart(0, -0.01f, 0.68f);
        Sticker(canvas, heart);
        Glossy.Body(canvas, heart, Rgba.Hex(0xF0283E));
        Glossy.Highlight(canvas, heart);
    }

    public static void GemIcon(Canvas canvas)
    {
        var gem = Shapes.Polygon(new(-0.4f, 0.14f), new(-0.22f, 0.36f), new(0.22f, 0.36f), new(0.4f, 0.14f), new(0, -0.4f)).Grow(0.02f);
        var c = Rgba.Hex(0x1EC8A8);
        Sticker(canvas, gem);
        Glossy.Body(canvas, gem, c);
        // Facets: the girdle line and the cuts down to the culet.
        var facetColour = c.Lighten(0.55f).WithAlpha(0.6f);
        canvas.Fill(Shapes.Polyline(0.008f, new(-0.4f, 0.14f), new(0.4f, 0.14f)), facetColour);
        // The facet lines reuse the corners of the gem polygon, such as (-0.22, 0.36) and (0,
        // -0.4), so a change to the outline has to be repeated here.
        canvas.Fill(Shapes.Polyline(0.008f, new(-0.22f, 0.36f), new(-0.12f, 0.14f), new(0, -0.4f), new(0.12f, 0.14f), new(0.22f, 0.36f)), facetColour);
        canvas.Fill(Shapes.Polyline(0.008f, new(-0.12f, 0.14f), new(0, 0.36f), new(0.12f, 0.14f)), facetColour);
        canvas.Fill(Shapes.Polygon(new(-0.12f, 0.14f), new(0, 0.36f), new(0.12f, 0.14f)), Rgba.White.WithAlpha(0.3f));
        Glossy.Highlight(canvas, gem, 0.7f);
    }

    /// <summary>Two footprints stepping forward: the moves counter.</summary>
    public static void MovesIcon(Canvas canvas)
    {
        var left = Foot().Rotate(12).Translate(-0.16f, -0.1f);
        var right = Foot().Rotate(-8).Translate(0.17f, 0.1f);
        var c = Rgba.Hex(0x3E9CF0);
        // One sticker goes round both feet, since a second one would paint its white over the
        // first foot. The bodies stay separate so that each foot is lit by its own box.
        Sticker(canvas, left.Union(right));
        Glossy.Body(canvas, left, c);
        Glossy.Body(canvas, right, c);
        Glossy.Highlight(canvas, left, 0.6f);
        Glossy.Highlight(canvas, right, 0.6f);
    }

    /// <summary>An alarm clock: the seconds counter.</summary>
    public static void ClockIcon(Canvas canvas)
    {
        var face = Shapes.Circle(0, -0.04f, 0.34f);
        var bells = Shapes.Circle(-0.24f, 0.3f, 0.11f).Union(Shapes.Circle(0.24f, 0.3f, 0.11f));
        var legs = Shapes.Capsule(-0.2f, -0.3f, -0.28f, -0.42f, 0.04f).Union(Shapes.Capsule(0.2f, -0.3f, 0.28f, -0.42f, 0.04f));
        var whole = face.Grow(0.05f).Union(bells).Union(legs);
        Sticker(canvas, whole);
        // Bells and legs come before the orange rim disc, which has a radius of 0.39 and hides
        // their inner ends.
        Glossy.Body(canvas, bells, Rgba.Hex(0xFFB020));
        canvas.Fill(legs, Rgba.Hex(0xC07810));
        Glossy.Body(canvas, face.Grow(0.05f), Rgba.Hex(0xFF8A1E));
        canvas.Fill(face, Brushes.Radial(new(-0.08f, 0.04f), 0.4f, Gradient.Of(Rgba.White, Rgba.Hex(0xE4E0EC))));
        canvas.InnerShade(face, 0.05f, Rgba.Hex(0x8A7A6A, 0.4f));
        for (int i = 0; i < 12; i++)
        {
            // Starts at the top and goes clockwise: i = 0 gives 90 degrees, i = 3 gives 0, to the
            // right. Quarter marks are 0.06 long and the others 0.03.
            var d = Shapes.Dir(90 - i * 30);
            float inner = i % 3 == 0 ? 0.22f : 0.25f;
            canvas.Fill(Shapes.Capsule(new Vector2(0, -0.04f) + d * inner, new Vector2(0, -0.04f) + d * 0.28f, 0.014f), Rgba.Hex(0x4A4060));
        }
        canvas.Fill(Shapes.Polyline(0.03f, new(0, 0.16f), new(0, -0.04f), new(0.13f, -0.1f)), Rgba.Hex(0x2A2440));
        canvas.Fill(Shapes.Circle(0, -0.04f, 0.035f), Rgba.Hex(0xE83040));
        Glossy.Highlight(canvas, face.Grow(0.05f), 0.5f);
    }

    /// <summary>A white cartoon glove pointing up, for the tutorial; its fingertip is near the top left.</summary>
    public static void Hand(Canvas canvas)
    {
        var finger = Shapes.Capsule(-0.1f, -0.02f, -0.1f, 0.36f, 0.085f);
        var palm = Shapes.RoundedRect(0.05f, -0.12f, 0.46f, 0.4f, 0.15f);
        var knuckles = Shapes.Capsule(0.0f, 0.03f, 0.05f, 0.06f, 0.075f)
            .Union(Shapes.Capsule(0.1f, 0.0f, 0.15f, 0.04f, 0.072f))
            .Union(Shapes.Capsule(0.2f, -0.04f, 0.24f, 0.0f, 0.066f));
        var thumb = Shapes.Capsule(-0.14f, -0.16f, -0.3f, -0.02f, 0.07f);
        var cuff = Shapes.RoundedRect(0.06f, -0.38f, 0.44f, 0.14f, 0.06f);
        var glove = finger.Union(palm).Union(knuckles).Union(thumb);
        var whole = glove.Union(cuff);
        // The parts are laid out upright and pass through this one tilt when painted, so they stay
        // aligned. Brushes are not tilted: their points are picture coordinates.
        var tilt = (Shape s) => s.Rotate(12).Translate(0.04f, 0.0f);
        var outlineColour = Rgba.Hex(0x2A2440);
        canvas.Shadow(tilt(whole), new(0.02f, -0.03f), 0.04f, Rgba.Black.WithAlpha(0.4f));
        // A single dark fill under glove and cuff leaves an outline only round the whole hand,
        // with none at the wrist.
        canvas.Fill(tilt(whole.Grow(0.025f)), outlineColour);
        canvas.Fill(tilt(cuff), Brushes.Vertical(-0.3f, -0.45f, Gradient.Of(Rgba.Hex(0xDCD8EC), Rgba.Hex(0xA8A2C4))));
        canvas.Fill(tilt(glove), Brushes.Radial(new(-0.15f, 0.2f), 0.7f, Gradient.Of(Rgba.White, Rgba.Hex(0xD8D4E8))));
        canvas.InnerShade(tilt(glove), 0.06f, Rgba.Hex(0x8A84A8, 0.5f));
        // The creases between the folded fingers and along the thumb.
        var creases = Shapes.Capsule(0.05f, -0.06f, 0.05f, -0.02f, 0.012f)
            .Union(Shapes.Capsule(0.15f, -0.08f, 0.15f, -0.04f, 0.012f))
            .Union(Shapes.Arc(-0.16f, -0.04f, 0.1f, 0.02f, 220, 300));
        canvas.Fill(tilt(creases), outlineColour.WithAlpha(0.7f));
        canvas.Fill(tilt(Shapes.Capsule(-0.13f, 0.18f, -0.13f, 0.34f, 0.02f)), Rgba.White.WithAlpha(0.9f));
    }

    /// <summary>
    /// Built upright round the origin so that MovesIcon can turn it before moving it. The smooth
    /// union rounds the joint of sole and heel, while the toes stay apart and the sticker's white
    /// fills the gaps.
    /// </summary>
    private static Shape Foot()
    {
        var sole = Shapes.Ellipse(0, -0.02f, 0.1f, 0.17f).SmoothUnion(Shapes.Ellipse(0, -0.2f, 0.075f, 0.08f), 0.04f);
        var toes = Shapes.Circle(-0.07f, 0.19f, 0.035f).Union(Shapes.Circle(-0.02f, 0.22f, 0.032f))
            .Union(Shapes.Circle(0.03f, 0.215f, 0.03f)).Union(Shapes.Circle(0.075f, 0.19f, 0.027f));
        return sole.Union(toes);
    }
}
