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
    /// <summary>The cascade of the move that earned the word (3 or more): the longer, the louder and bigger.</summary>
    public int cascade = 3;

    /// <summary>How loud the word sounds after a cascade of <paramref name="cascade"/>: from a little over half to full.</summary>
    public static float Loudness(int cascade) => Math.Clamp(0.55f + 0.15f * (cascade - 3), 0.55f, 1f);

    /// <summary>How big the word springs up after a cascade of <paramref name="cascade"/>.</summary>
    public static float Size(int cascade) => 1f + Math.Clamp(0.07f * (cascade - 3), 0f, 0.35f);

    /// <summary>The word's sound.</summary>
    public AudioSourceHelper? audioSourceHelper;
    public CanvasGroup group = null!;

    Sequence? _show;

    protected override void OnEnable()
    {
        if (audioSourceHelper?.audioSource is { } source) source.volume = Loudness(cascade);
        audioSourceHelper?.Play();
        _show?.Kill();
        float size = Size(cascade);
        bool still = MotionSettings.ReduceMotion;
        // With reduced motion the word neither springs nor rises: it fades in and out where it stands, quicker.
        transform.localScale = new Vector2(still ? size : 0.3f * size);
        transform.localRotation = still ? 0 : -8;
        group.alpha = 0;
        var basePosition = transform.localPosition;
        _show = DOTween.Sequence()
            .Append(transform.DOScale(size, 0.35f).SetEase(Ease.OutBack))
            .Join(transform.DOLocalRotate(0, 0.35f).SetEase(Ease.OutBack))
            .Join(group.DOFade(1, MotionSettings.Fade(0.15f)))
            .AppendInterval(0.55f)
            .Append(transform.DOLocalMoveY(basePosition.Y + (still ? 0 : 60), 0.4f).SetEase(Ease.InQuad))
            .Join(group.DOFade(0, MotionSettings.Fade(0.4f)))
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
