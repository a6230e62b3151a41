using System.Numerics;
using Glimmerpop.Platform;
using Raylib_cs;

namespace Glimmerpop.Desktop.Rendering;

/// <summary>
/// How one space (the world seen by the camera, or a canvas) maps onto the window: a point of that
/// space at <see cref="UnitOrigin"/> lands on <see cref="ScreenOrigin"/>, y flips from up to down.
/// </summary>
public readonly record struct View(Vector2 ScreenOrigin, Vector2 UnitOrigin, float PixelsPerUnit)
{
    public Vector2 ToScreen(Vector2 p) => new(
        ScreenOrigin.X + (p.X - UnitOrigin.X) * PixelsPerUnit,
        ScreenOrigin.Y - (p.Y - UnitOrigin.Y) * PixelsPerUnit);

    /// <summary>Where an object with this frame sits on screen, its turn and its size in pixels per unit.</summary>
    public Placement Place(in Affine frame)
    {
        var scale = frame.Scale;
        return new Placement(
            ToScreen(frame.Translation),
            -frame.RotationDegrees, // counter-clockwise with y up is clockwise-negative with y down
            new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * PixelsPerUnit,
            scale.Y < 0);
    }
}

/// <summary>An object's place on screen: centre, rotation (degrees, raylib's sense), pixels per unit on each axis.</summary>
public readonly record struct Placement(Vector2 Center, float Rotation, Vector2 Scale, bool Mirrored)
{
    /// <summary>Moves the drawing origin to the centre and turns it; pair with <see cref="End"/>.</summary>
    public void Begin()
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(Center.X, Center.Y, 0);
        if (Rotation != 0) Rlgl.Rotatef(Rotation, 0, 0, 1);
    }

    public static void End() => Rlgl.PopMatrix();
}

static class ColorConversion
{
    public static Raylib_cs.Color ToRaylib(this Glimmerpop.Platform.Color c) => new(
        ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
