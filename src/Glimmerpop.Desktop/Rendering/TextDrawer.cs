using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Glimmerpop.Platform;
using Raylib_cs;

namespace Glimmerpop.Desktop.Rendering;

/// <summary>
/// Draws texts: lines wrapped at the renderer's width, aligned, the block centred vertically on the
/// object, with an outline made of copies pushed out in a ring around each line.
/// </summary>
sealed class TextDrawer(FontSet fonts)
{

    // Eight directions for a thin outline; thick ones add a second, inner ring so no gaps show.
    static readonly Vector2[] Ring = Enumerable.Range(0, 16)
        .Select(i => new Vector2(MathF.Cos(i * MathF.PI / 8), MathF.Sin(i * MathF.PI / 8)))
        .ToArray();

    /// <summary>A renderer's text broken into lines, kept until its text, size, width or face changes.</summary>
    sealed class Layout
    {
        public string Text = "";
        public float FontSize;
        public float MaxWidth;
        public bool Bold;
        // The regular face comes a little after the first frame; a text laid out before must be measured again.
        public uint Face;
        public readonly List<byte[]> Lines = new();
    }

    readonly ConditionalWeakTable<TextRenderer, Layout> _layouts = new();

    Font FontOf(TextRenderer t) => t.bold ? fonts.Bold : fonts.Regular;

    // The built-in bitmap font runs its letters together without a little spacing.
    float SpacingFor(float px) => fonts.IsFallback ? px / 10f : 0f;

    public unsafe void Draw(TextRenderer text, in Placement place)
    {
        if (string.IsNullOrEmpty(text.text)) return;
        float groupAlpha = Fade.GroupAlpha(text.transform);
        var fillColor = text.color.Faded(groupAlpha);
        if (fillColor.a <= 0f) return;
        float px = text.fontSize * place.Scale.Y;
        if (px < 1f) return;

        var font = FontOf(text);
        var layout = LayoutOf(text);
        float spacing = SpacingFor(px);
        float lineHeight = px * TextMetrics.LineSpacing;
        float top = -((layout.Lines.Count - 1) * lineHeight + px) / 2f;

        var outlineColor = text.outlineColor.Faded(groupAlpha);
        float ow = text.outlineWidth * place.Scale.Y;
        bool hasOutline = ow > 0.2f && outlineColor.a > 0f;

        place.Begin();
        try
        {
            if (place.Scale.X > 0 && MathF.Abs(place.Scale.X - place.Scale.Y) > 1e-3f) Rlgl.Scalef(place.Scale.X / place.Scale.Y, 1, 1);
            if (hasOutline) DrawLines(layout, font, px, spacing, lineHeight, top, text.alignment, outlineColor.ToRaylib(), ow);
            DrawLines(layout, font, px, spacing, lineHeight, top, text.alignment, fillColor.ToRaylib(), 0);
        }
        finally
        {
            Placement.End();
        }
    }

    static unsafe void DrawLines(Layout layout, Font font, float px, float spacing, float lineHeight, float top,
        TextAlign alignment, Raylib_cs.Color color, float outline)
    {
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            fixed (byte* utf8 = layout.Lines[i])
            {
                var s = (sbyte*)utf8;
                float width = Raylib.MeasureTextEx(font, s, px, spacing).X;
                float x = alignment switch
                {
                    TextAlign.Left => 0,
                    TextAlign.Right => -width,
                    _ => -width / 2f,
                };
                var at = new Vector2(x, top + i * lineHeight);
                if (outline <= 0)
                {
                    Raylib.DrawTextEx(font, s, at, px, spacing, color);
                    continue;
                }
                int step = outline > 3f ? 1 : 2;
                for (int k = 0; k < Ring.Length; k += step) Raylib.DrawTextEx(font, s, at + Ring[k] * outline, px, spacing, color);
                if (outline > 3f)
                    for (int k = 0; k < Ring.Length; k += 2) Raylib.DrawTextEx(font, s, at + Ring[k] * (outline * 0.5f), px, spacing, color);
            }
        }
    }

    Layout LayoutOf(TextRenderer t)
    {
        var layout = _layouts.GetOrCreateValue(t);
        uint face = FontOf(t).Texture.Id;
        if (layout.Text == t.text && layout.FontSize == t.fontSize && layout.MaxWidth == t.maxWidth && layout.Bold == t.bold && layout.Face == face)
            return layout;

        layout.Text = t.text;
        layout.FontSize = t.fontSize;
        layout.MaxWidth = t.maxWidth;
        layout.Bold = t.bold;
        layout.Face = face;
        layout.Lines.Clear();
        foreach (var line in Wrap(t.text, FontOf(t), t.fontSize, t.maxWidth)) layout.Lines.Add(NullTerminated(line));
        return layout;
    }

    /// <summary>Breaks at explicit newlines, and between words where a line would pass <paramref name="maxWidth"/>.</summary>
    IEnumerable<string> Wrap(string text, Font font, float size, float maxWidth)
    {
        float spacing = SpacingFor(size);
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (maxWidth <= 0)
            {
                yield return paragraph;
                continue;
            }
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                if (line.Length == 0)
                {
                    line.Append(word);
                    continue;
                }
                string candidate = line + " " + word;
                if (Raylib.MeasureTextEx(font, candidate, size, spacing).X > maxWidth)
                {
                    yield return line.ToString();
                    line.Clear().Append(word);
                }
                else
                {
                    line.Append(' ').Append(word);
                }
            }
            yield return line.ToString();
        }
    }

    static byte[] NullTerminated(string s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }
}
