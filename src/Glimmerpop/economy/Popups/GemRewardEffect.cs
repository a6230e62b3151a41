using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.Motion;
using Glimmerpop.Shell;

namespace Glimmerpop.Economy;

/// <summary>
/// Gems burst out in the middle of the screen and then fly one after another into the gem counter.
/// The first arrival starts the counter counting up; when the last has landed the effect goes (and
/// takes the overlay's counter with it if it was the one that raised it).
/// </summary>
public sealed class GemRewardEffect : Behaviour
{
    public const int GEM_COUNT = 6;
    public const float BURST_SECONDS = 0.45f;
    public const float HOLD_SECONDS = 0.35f;
    public const float FLY_SECONDS = 0.3f;
    public const float FLY_STAGGER = 0.1f;

    public SpriteRenderer[] gems = [];
    public Transform? hidePosHolder;
    public bool hasTopGems;

    /// <summary>Seconds from the effect's creation until its last gem lands.</summary>
    public static float TotalSeconds => BURST_SECONDS + HOLD_SECONDS + (GEM_COUNT - 1) * FLY_STAGGER + FLY_SECONDS;

    public static GameObject CreateTemplate()
    {
        var root = GameObject.CreateTemplate("GemRewardEffect");
        var effect = root.AddComponent<GemRewardEffect>();
        var glow = PopupParts.Picture(root.transform, "Glow", "glow", Vector2.Zero, 420);
        glow.color = new Color(0.6f, 0.85f, 1f, 0.0f);
        effect.gems = new SpriteRenderer[GEM_COUNT];
        for (int i = 0; i < GEM_COUNT; i++) effect.gems[i] = PopupParts.Picture(root.transform, $"Gem {i}", "icon_gem", Vector2.Zero, 120);
        return root;
    }

    protected override void Start()
    {
        if (!DisplayGemUI.isOnScreen() && CanvasGlobal.instance is { } overlay && !overlay.topGems.gameObject.activeSelf)
        {
            overlay.showTopGems();
            hasTopGems = true;
        }
        hidePosHolder ??= CanvasGlobal.instance?.topGems.icon;
        Burst();
    }

    /// <summary>The show: the gems spring out to a ring with a glow behind them.</summary>
    void Burst()
    {
        SoundBase.Instance.PlayOneShot(SoundBase.Instance.coin);
        if (transform.Find("Glow")?.gameObject.GetComponent<SpriteRenderer>() is { } glow)
            DOTween.Sequence().Append(glow.DOFade(0.7f, BURST_SECONDS)).Append(glow.DOFade(0, HOLD_SECONDS + FLY_SECONDS)).SetUpdate(true).SetTarget(this);
        for (int i = 0; i < gems.Length; i++)
        {
            var gem = gems[i].transform;
            float angle = MathF.PI * 2 * i / gems.Length + 0.4f;
            var spot = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (150 + (i % 2) * 40);
            gem.localScale = Vector2.Zero;
            gem.DOLocalMove(spot, BURST_SECONDS).SetEase(Ease.OutBack).SetUpdate(true);
            gem.DOScale(1f, BURST_SECONDS).SetEase(Ease.OutBack).SetUpdate(true);
        }
        DOVirtual.DelayedCall(BURST_SECONDS + HOLD_SECONDS, hideNDestroy, unscaled: true).SetTarget(this);
    }

    /// <summary>The end of the show: each gem shrinks into the counter, 0.1 s after the one before.</summary>
    public void hideNDestroy()
    {
        var target = TargetInLocalSpace();
        for (int i = 0; i < gems.Length; i++)
        {
            var gem = gems[i].transform;
            bool first = i == 0;
            bool last = i == gems.Length - 1;
            float delay = i * FLY_STAGGER;
            gem.DOScale(0f, FLY_SECONDS).SetEase(Ease.InQuart).SetDelay(delay).SetUpdate(true);
            var start = gem.localPosition;
            float y = 0, x = 0;
            // Vertically eased out, horizontally even: the gems curve up into the counter.
            DOTween.To(() => y, v => { y = v; gem.localPosition = new Vector2(gem.localPosition.X, start.Y + (target.Y - start.Y) * v); }, 1f, FLY_SECONDS)
                .SetEase(Ease.OutSine).SetDelay(delay).SetUpdate(true).SetTarget(gem);
            DOTween.To(() => x, v => { x = v; gem.localPosition = new Vector2(start.X + (target.X - start.X) * v, gem.localPosition.Y); }, 1f, FLY_SECONDS)
                .SetEase(Ease.Linear).SetDelay(delay).SetUpdate(true).SetTarget(gem)
                .OnComplete(() =>
                {
                    SoundBase.Instance.PlayOneShot(SoundBase.Instance.gem);
                    if (first) EventManager.TriggerEvent(new GemIncrementEvent());
                    if (last) Finish();
                });
        }
    }

    void Finish()
    {
        if (hasTopGems) CanvasGlobal.instance?.hideTopGems();
        GameObject.Destroy(gameObject);
    }

    Vector2 TargetInLocalSpace()
    {
        var canvas = gameObject.GetComponentInParent<Canvas>();
        if (hidePosHolder is null || canvas is null) return new Vector2(0, 600);
        return canvas.FrameOf(transform).Inverse().Apply(canvas.FrameOf(hidePosHolder).Translation);
    }
}

/// <summary>
/// Makes a gem counter count up when a gem reward lands: from the number shown to the balance in
/// 0.6 s. It only counts up; a lower balance comes with the counter's next full refresh.
/// </summary>
public sealed class GemIncrementHandler : Behaviour, EventListener<GemIncrementEvent>
{
    public const float COUNT_SECONDS = 0.6f;

    public TextRenderer textDisplay = null!;
    Tween? _count;

    protected override void OnEnable() => EventManager.AddListener<GemIncrementEvent>(this);

    protected override void OnDisable()
    {
        EventManager.RemoveListener<GemIncrementEvent>(this);
        _count?.Kill();
    }

    public void OnEvent(GemIncrementEvent e)
    {
        string digits = textDisplay.text.Replace(",", "").Replace(".", "").Replace("\u00a0", "").Replace(" ", "");
        if (!int.TryParse(digits, out int shown)) shown = 0;
        int goal = GemHelper.getCurrentGems();
        if (goal <= shown) return;
        _count?.Kill();
        float value = shown;
        int lastShown = shown;
        _count = DOTween.To(() => value, v =>
        {
            value = v;
            int whole = (int)MathF.Truncate(v);
            if (whole <= lastShown) return;
            lastShown = whole;
            textDisplay.text = whole.ToString("#,##0", Localization.Culture);
        }, goal, COUNT_SECONDS).SetEase(Ease.Linear).SetUpdate(true).SetTarget(this);
    }
}
