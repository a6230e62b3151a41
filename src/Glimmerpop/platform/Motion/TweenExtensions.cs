using System.Numerics;

namespace Glimmerpop.Platform.Motion;

/// <summary>
/// Tweens of the usual properties. Each tween's target is the receiver, so it is killed with it
/// when its object is destroyed, and by <see cref="DOTween.Kill"/> of the receiver.
/// </summary>
public static class TweenExtensions
{
    static readonly Func<float, float, float, float> LerpFloat = (a, b, t) => a + (b - a) * t;
    static readonly Func<Vector2, Vector2, float, Vector2> LerpVector = (a, b, t) => a + (b - a) * t;
    static readonly Func<Color, Color, float, Color> LerpColor = Color.LerpUnclamped;

    public static Tween DOMove(this Transform transform, Vector2 world, float duration) =>
        Make(transform, () => transform.position, v => transform.position = v, world, duration, LerpVector);

    public static Tween DOLocalMove(this Transform transform, Vector2 local, float duration) =>
        Make(transform, () => transform.localPosition, v => transform.localPosition = v, local, duration, LerpVector);

    public static Tween DOLocalMoveX(this Transform transform, float x, float duration) =>
        Make(transform, () => transform.localPosition.X, v => transform.localPosition = transform.localPosition with { X = v }, x, duration, LerpFloat);

    public static Tween DOLocalMoveY(this Transform transform, float y, float duration) =>
        Make(transform, () => transform.localPosition.Y, v => transform.localPosition = transform.localPosition with { Y = v }, y, duration, LerpFloat);

    public static Tween DOScale(this Transform transform, Vector2 scale, float duration) =>
        Make(transform, () => transform.localScale, v => transform.localScale = v, scale, duration, LerpVector);

    public static Tween DOScale(this Transform transform, float scale, float duration) =>
        transform.DOScale(new Vector2(scale, scale), duration);

    /// <summary>Turns to <paramref name="degrees"/> by the plain difference of the angles (0 to 360 is a full turn).</summary>
    public static Tween DOLocalRotate(this Transform transform, float degrees, float duration) =>
        Make(transform, () => transform.localRotation, v => transform.localRotation = v, degrees, duration, LerpFloat);

    /// <summary>
    /// Wobbles the rotation <paramref name="vibrato"/> times back and forth, each swing smaller,
    /// and ends on the rotation it started from.
    /// </summary>
    public static Tween DOShakeRotation(this Transform transform, float duration, float strengthDegrees = 15, int vibrato = 10)
    {
        float swings = Math.Max(1, vibrato);
        var tween = new PropertyTween<float>(
            () => transform.localRotation, v => transform.localRotation = v, 0f, duration,
            (start, _, t) => start + strengthDegrees * (1f - t) * MathF.Sin(t * swings * 2f * MathF.PI),
            returnsToStart: true);
        return tween.SetEase(Ease.Linear).SetTarget(transform);
    }

    /// <summary>Bounces the scale towards start + <paramref name="punch"/> and back, settling on the start scale.</summary>
    public static Tween DOPunchScale(this Transform transform, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        // One swing out, then the elastic swings back and forth, each smaller.
        float halfSwings = 1 + MathF.Round(Math.Max(0, vibrato) * Math.Clamp(elasticity, 0f, 1f) * duration);
        var tween = new PropertyTween<Vector2>(
            () => transform.localScale, v => transform.localScale = v, Vector2.Zero, duration,
            (start, _, t) => start + punch * ((1f - t) * MathF.Sin(t * halfSwings * MathF.PI)),
            returnsToStart: true);
        return tween.SetEase(Ease.Linear).SetTarget(transform);
    }

    public static Tween DOColor(this Renderer renderer, Color color, float duration) =>
        Make(renderer, () => renderer.color, v => renderer.color = v, color, duration, LerpColor);

    /// <summary>Fades the renderer's colour alpha, keeping its hue.</summary>
    public static Tween DOFade(this Renderer renderer, float alpha, float duration) =>
        Make(renderer, () => renderer.color.a, v => renderer.color = renderer.color.WithAlpha(v), alpha, duration, LerpFloat);

    public static Tween DOFade(this CanvasGroup group, float alpha, float duration) =>
        Make(group, () => group.alpha, v => group.alpha = v, alpha, duration, LerpFloat);

    static Tween Make<T>(object target, Func<T> get, Action<T> set, T end, float duration, Func<T, T, float, T> lerp) =>
        new PropertyTween<T>(get, set, end, duration, lerp).SetTarget(target);
}
