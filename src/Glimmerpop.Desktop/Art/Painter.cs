namespace Glimmerpop.Desktop.Art;

/// <summary>Paints every picture the game names, once, at start-up (to be filled in).</summary>
public static class Painter
{
    /// <summary>Every picture by its name, painted for the given pixels per world unit.</summary>
    public static IEnumerable<(string name, RgbaImage image)> PaintAll(int pixelsPerUnit)
    {
        _ = pixelsPerUnit;
        yield break;
    }
}
