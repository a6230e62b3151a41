using Glimmerpop.Platform;

namespace Glimmerpop.Desktop.Rendering;

static class Fade
{
    /// <summary>The product of the alphas of the canvas groups at and above this object.</summary>
    public static float GroupAlpha(Transform start)
    {
        float alpha = 1f;
        for (var t = start; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<CanvasGroup>() is { } group) alpha *= group.alpha;
        return alpha;
    }

    public static Platform.Color Faded(this Platform.Color color, float alpha) => color.WithAlpha(color.a * alpha);
}
