/*
 * Turns linear progress into eased progress through one stateless switch; OutBack and OutElastic
 * rise above 1 on the way, so callers' interpolation must accept overshoot.
 */
namespace Glimmerpop.Platform.Motion;

/// <summary>How a tween's progress is shaped over its duration.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InQuart,
    OutSine,
    OutBack,
    OutElastic,
}

/// <summary>The easing curves: each maps linear progress 0..1 to eased progress, 0 to 0 and 1 to 1 exactly.</summary>
public static class Easing
{
    const float BackOvershoot = 1.70158f;
    /// <summary>
    /// Radians per unit of 10t, so one full swing spans 0.3 of progress.
    /// </summary>
    const float ElasticPeriod = 2f * MathF.PI / 3f;

    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        // OutElastic's formula gives about 1.0005 at t = 1, so this guard makes the end exact.
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                // Both halves meet at 0.5 when t = 0.5, where u is 1.
                if (t < 0.5f) return 2f * t * t;
                float u = -2f * t + 2f;
                return 1f - u * u / 2f;
            case Ease.InQuart:
                return t * t * t * t;
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI / 2f);
            case Ease.OutBack:
                float b = t - 1f;
                // Peaks near 1.1 at t = 0.58, then settles back.
                return 1f + (BackOvershoot + 1f) * b * b * b + BackOvershoot * b * b;
            case Ease.OutElastic:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod) + 1f;
            default:
                return t;
        }
    }
}
