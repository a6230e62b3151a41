using System.Numerics;
using Glimmerpop.Platform;
using Raylib_cs;

namespace Glimmerpop.Desktop.Rendering;

/// <summary>Draws pictures by name; a picture nobody painted shows as a soft rounded stand-in.</summary>
sealed class SpriteDrawer(TextureStore textures)
{
    readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    /// <summary>The window's size this frame, in the units pictures are placed in.</summary>
    public Vector2 Screen { get; set; } = new(float.MaxValue, float.MaxValue);

    public void Draw(SpriteRenderer sprite, in Placement place)
    {
        var tint = sprite.EffectiveColor;
        if (tint.a <= 0f) return;
        float w = MathF.Abs(sprite.size.X) * place.Scale.X;
        float h = MathF.Abs(sprite.size.Y) * place.Scale.Y;
        if (w < 0.5f || h < 0.5f) return;
        // A picture wholly off the window is not drawn, but it is about to be (the map's page beside the one
        // shown, which a swipe brings in): a big one is held ready. Pages further off are not in the scene at
        // all. The circle around it holds it whichever way it is turned.
        float reach = 0.5f * MathF.Sqrt(w * w + h * h);
        if (place.Center.X + reach < 0 || place.Center.Y + reach < 0 || place.Center.X - reach > Screen.X || place.Center.Y - reach > Screen.Y)
        {
            textures.Expect(sprite.sprite);
            return;
        }

        place.Begin();
        try
        {
            if (textures.TryGet(sprite.sprite, out var texture))
            {
                bool flipY = sprite.flipY ^ place.Mirrored;
                var source = new Rectangle(0, 0, sprite.flipX ? -texture.Width : texture.Width, flipY ? -texture.Height : texture.Height);
                Raylib.DrawTexturePro(texture, source, new Rectangle(0, 0, w, h), new Vector2(w / 2, h / 2), 0, tint.ToRaylib());
            }
            else
            {
                ReportMissing(sprite.sprite);
                DrawStandIn(sprite.sprite, tint, w, h);
            }
        }
        finally
        {
            Placement.End();
        }
    }

    void ReportMissing(string name)
    {
        if (_reportedMissing.Add(name)) Log.Warning($"picture '{name}' is not painted; drawing a stand-in");
    }

    /// <summary>A rounded tile in the renderer's colour, tinted by its name so different pictures stay apart.</summary>
    static void DrawStandIn(string name, Platform.Color tint, float w, float h)
    {
        var fill = tint * PastelFor(name);
        Raylib.DrawRectangleRounded(new Rectangle(-w / 2, -h / 2, w, h), 0.45f, 0, fill.ToRaylib());
        var shine = new Platform.Color(1, 1, 1, 0.35f * tint.a);
        Raylib.DrawRectangleRounded(new Rectangle(-w * 0.3f, -h * 0.38f, w * 0.6f, h * 0.26f), 1f, 0, shine.ToRaylib());
    }

    static Platform.Color PastelFor(string name)
    {
        // A stable hash (string.GetHashCode changes per run) picks the hue.
        uint hash = 2166136261;
        foreach (char c in name) hash = (hash ^ c) * 16777619;
        hash ^= hash >> 15;
        hash *= 0x2C1B3C6D;
        hash ^= hash >> 12;
        float hue = hash % 360 / 60f;
        float s = 0.45f, v = 0.97f;
        float c2 = v * s, x = c2 * (1 - MathF.Abs(hue % 2 - 1)), m = v - c2;
        var (r, g, b) = (int)hue switch
        {
            0 => (c2, x, 0f),
            1 => (x, c2, 0f),
            2 => (0f, c2, x),
            3 => (0f, x, c2),
            4 => (x, 0f, c2),
            _ => (c2, 0f, x),
        };
        return new Platform.Color(r + m, g + m, b + m);
    }
}
