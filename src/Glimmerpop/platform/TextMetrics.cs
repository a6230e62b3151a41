namespace Glimmerpop.Platform;

/// <summary>
/// How wide a line of text is drawn, in the canvas units of its font size. Headless runs use a
/// fair estimate from the character count; a window can install its font's real measure.
/// </summary>
public static class TextMetrics
{
    /// <summary>The share of the font size an average character takes (regular and bold).</summary>
    public const float AverageAdvance = 0.55f;
    public const float BoldAdvance = 0.6f;

    sealed class Measure
    {
        public Func<string, float, bool, float>? measure;
    }

    /// <summary>Measures one line for the engine being run: text, font size, bold. Null restores the estimate.</summary>
    public static Func<string, float, bool, float>? measure
    {
        get => Engine.CurrentOrNull?.Slot(static _ => new Measure()).measure;
        set => Engine.Current.Slot(static _ => new Measure()).measure = value;
    }

    public static float LineWidth(string text, float fontSize, bool bold)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return 0;
        if (measure is { } m)
        {
            try
            {
                return m(text, fontSize, bold);
            }
            catch (Exception e)
            {
                Log.Warning($"text measure failed, estimating instead: {e.Message}");
            }
        }
        return text.Length * fontSize * (bold ? BoldAdvance : AverageAdvance);
    }

    public static float LineWidth(TextRenderer text) => LineWidth(text.text, text.fontSize, text.bold);

    /// <summary>The distance from one line's top to the next, as a share of the font size.</summary>
    public const float LineSpacing = 1.15f;

    /// <summary>How high a block of <paramref name="lines"/> lines is drawn.</summary>
    public static float BlockHeight(int lines, float fontSize) => (Math.Max(1, lines) - 1) * fontSize * LineSpacing + fontSize;

    /// <summary>How many lines the text wraps into at <paramref name="maxWidth"/> (0: no wrapping), breaking at newlines and between words.</summary>
    public static int LineCount(string text, float fontSize, bool bold, float maxWidth)
    {
        int lines = 0;
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            lines++;
            if (maxWidth <= 0) continue;
            string line = "";
            foreach (var word in paragraph.Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && LineWidth(candidate, fontSize, bold) > maxWidth)
                {
                    lines++;
                    line = word;
                }
                else line = candidate;
            }
        }
        return lines;
    }
}
