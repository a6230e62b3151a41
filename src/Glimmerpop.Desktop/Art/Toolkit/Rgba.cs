namespace Glimmerpop.Desktop.Art.Toolkit;

/// <summary>A painting colour: straight (not premultiplied) channels from 0 to 1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    /// <summary>From 0xRRGGBB, the way colours are picked in an art tool.</summary>
    public static Rgba Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    public Rgba WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Mixed towards white by t (0 = unchanged, 1 = white); alpha kept.</summary>
    public Rgba Lighten(float t) => Mix(this, White with { A = A }, t);

    /// <summary>Mixed towards black by t; alpha kept.</summary>
    public Rgba Darken(float t) => Mix(this, Black with { A = A }, t);

    /// <summary>The perceived brightness, for greyscale checks.</summary>
    public float Luma => 0.299f * R + 0.587f * G + 0.114f * B;

    public static Rgba Mix(Rgba from, Rgba to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(from.R + (to.R - from.R) * t, from.G + (to.G - from.G) * t,
                   from.B + (to.B - from.B) * t, from.A + (to.A - from.A) * t);
    }
}
