using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.Motion;
using Glimmerpop.Shell;

namespace Glimmerpop.Level;

/// <summary>
/// One praise word over the board after a long cascade: it plays its sound, springs in, holds a
/// moment and floats away; the end of its show calls <see cref="OnFinished"/>, which hides it.
/// </summary>
public sealed class GratzWord : Behaviour
{
    public const float ShowSeconds = 1.3f;

    /// <summary>The word's sound.</summary>
    public AudioSourceHelper? audioSourceHelper;
    public CanvasGroup group = null!;

    Sequence? _show;

    protected override void OnEnable()
    {
        audioSourceHelper?.Play();
        _show?.Kill();
        transform.localScale = new Vector2(0.3f, 0.3f);
        transform.localRotation = -8;
        group.alpha = 0;
        var basePosition = transform.localPosition;
        _show = DOTween.Sequence()
            .Append(transform.DOScale(1f, 0.35f).SetEase(Ease.OutBack))
            .Join(transform.DOLocalRotate(0, 0.35f).SetEase(Ease.OutBack))
            .Join(group.DOFade(1, 0.15f))
            .AppendInterval(0.55f)
            .Append(transform.DOLocalMoveY(basePosition.Y + 60, 0.4f).SetEase(Ease.InQuad))
            .Join(group.DOFade(0, 0.4f))
            .AppendCallback(() => transform.localPosition = basePosition)
            .AppendCallback(OnFinished);
        _show.SetTarget(this);
    }

    protected override void OnDisable()
    {
        _show?.Kill();
        _show = null;
    }

    public void OnFinished() => gameObject.SetActive(false);
}

/// <summary>A floating score: it springs up from where the points were made and fades out at the end.</summary>
public sealed class FloatingScore : Behaviour
{
    /// <summary>How long a floating score lives.</summary>
    public const float Seconds = 0.3f;

    protected override void OnEnable()
    {
        var scale = transform.localScale;
        transform.localScale = scale * 0.5f;
        transform.DOScale(scale, Seconds * 0.45f).SetEase(Ease.OutBack);
        transform.DOLocalMoveY(transform.localPosition.Y + 0.45f, Seconds).SetEase(Ease.OutQuad);
        if (GetComponent<TextRenderer>() is not { } text) return;
        Color fill = text.color, outline = text.outlineColor;
        // Text and outline fade together in the last third, so no dark ghost is left behind.
        DOTween.To(() => 1f, a =>
        {
            text.color = fill.WithAlpha(fill.a * a);
            text.outlineColor = outline.WithAlpha(outline.a * a);
        }, 0f, Seconds / 3).SetDelay(Seconds * 2 / 3).SetTarget(text);
    }
}
