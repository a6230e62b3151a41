using Glimmerpop.Platform;

namespace Glimmerpop.Tests.Shell;

/// <summary>What a screen's tests measure of its layout on a canvas: its texts' height in window pixels, boxes inside the window, boxes apart.</summary>
static class Legibility
{
    public const float LeastPixels = 16;

    public static IEnumerable<Transform> Subtree(Transform t) => t.children.SelectMany(Subtree).Prepend(t);

    /// <summary>The shown, non-empty texts of <paramref name="root"/>'s subtree.</summary>
    public static IEnumerable<TextRenderer> Texts(Transform root) =>
        Subtree(root).Where(t => t.gameObject.activeInHierarchy)
            .Select(t => t.gameObject.GetComponent<TextRenderer>())
            .OfType<TextRenderer>().Where(text => text.enabled && text.text.Length > 0);

    /// <summary>How high the text is drawn, in window pixels.</summary>
    public static float Pixels(Canvas canvas, TextRenderer text) =>
        text.fontSize * MathF.Abs(canvas.FrameOf(text.transform).D) * canvas.ScaleFactor;

    /// <summary>Says which texts of <paramref name="root"/> are drawn under 16 px; empty when none.</summary>
    public static IEnumerable<string> TooSmall(Canvas canvas, Transform root) =>
        Texts(root).Where(text => Pixels(canvas, text) < LeastPixels)
            .Select(text => $"'{text.text}' ({text.gameObject.name}) is {Pixels(canvas, text):0.#} px high");

    /// <summary>The box the text alone covers, its subtree left out.</summary>
    public static Rect Box(Canvas canvas, TextRenderer text) => CanvasExtent.Of(canvas, text.transform, skip: other => other != text.transform)!.Value;

    public static bool InWindow(Canvas canvas, Rect box)
    {
        var half = canvas.VisibleSize / 2;
        return box.xMin >= -half.X && box.xMax <= half.X && box.yMin >= -half.Y && box.yMax <= half.Y;
    }

    /// <summary>Fails with every fault listed.</summary>
    public static void None(IEnumerable<string> faults)
    {
        var all = faults.ToList();
        Assert.True(all.Count == 0, string.Join("\n", all));
    }

    public static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    /// <summary>Pairs of the named boxes that lie over each other; empty when none do.</summary>
    public static IEnumerable<string> Overlaps(IReadOnlyList<(string name, Rect box)> boxes) =>
        from i in Enumerable.Range(0, boxes.Count)
        from j in Enumerable.Range(i + 1, boxes.Count - i - 1)
        where Overlap(boxes[i].box, boxes[j].box)
        select $"{boxes[i].name} {Show(boxes[i].box)} lies over {boxes[j].name} {Show(boxes[j].box)}";

    public static string Show(Rect r) => $"({r.xMin:0}, {r.yMin:0})-({r.xMax:0}, {r.yMax:0})";
}
