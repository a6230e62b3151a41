using System.Numerics;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Platform.Motion;

namespace Glimmerpop.Board;

// The effects of special pieces. They live on the board (children of the game field, in board
// units: a square is 1.2 across) and are removed by whoever made them, a second or so later.

/// <summary>The two colours of the explosion particles of one piece colour.</summary>
public sealed class PackageExplodeColor
{
    public static readonly PackageExplodeColor White = new() { minColor = Color.white, maxColor = Color.white };

    public Color minColor = Color.white;
    public Color maxColor = Color.white;
}

/// <summary>A package's explosion: a flash, a ring that races outwards, fragments and stars.</summary>
public sealed class EffectPackageExplode : Behaviour
{
    public ParticleBurst fragmentPartilce = null!;
    public ParticleBurst starParticle = null!;
    public ShapeRenderer ring = null!;
    public SpriteRenderer flash = null!;
    /// <summary>How far the ring travels, in board units.</summary>
    public float ringRadius = 3.2f;

    Color _min = Color.white, _max = Color.white;

    /// <summary>Both particle systems take colours between the two explosion colours of <paramref name="index"/>.</summary>
    public void setColor(int index)
    {
        var colors = LevelManager.Instance?.ExplodeColor(index) ?? PackageExplodeColor.White;
        _min = colors.minColor;
        _max = colors.maxColor;
    }

    protected override void Start()
    {
        SpecialMoments.RaiseEffectStarted();
        const int shades = 4;
        for (int i = 0; i < shades; i++)
            fragmentPartilce.Emit(8, Color.Lerp(_min, _max, i / (shades - 1f)), "particle", speed: 7.5f, life: 0.75f);
        starParticle.Emit(12, Color.Lerp(_max, Color.white, 0.6f), "spark", speed: 4.5f, life: 0.9f);

        ring.color = Color.Lerp(_max, Color.white, 0.6f).WithAlpha(0.9f);
        ring.size = new Vector2(0.6f, 0.6f);
        ring.radius = 0.4f;
        DOTween.To(() => ring.size.X, v => ring.size = new Vector2(v, v), ringRadius * 2, 0.42f).SetEase(Ease.OutQuad).SetTarget(ring);
        DOTween.To(() => ring.radius, v => ring.radius = v, 0.04f, 0.42f).SetEase(Ease.OutQuad).SetTarget(ring);
        ring.DOFade(0, 0.42f).SetEase(Ease.InQuad);

        flash.color = Color.Lerp(_min, Color.white, 0.7f);
        flash.size = new Vector2(1.4f, 1.4f);
        DOTween.To(() => flash.size.X, v => flash.size = new Vector2(v, v), 4.6f, 0.3f).SetEase(Ease.OutQuad).SetTarget(flash);
        flash.DOFade(0, 0.3f).SetEase(Ease.InQuad);
    }
}

/// <summary>The burst on a piece hit by a colour bomb: a ring of sparks and a soft glow.</summary>
public sealed class EffectColorBomb : Behaviour
{
    public ParticleBurst ringParticle = null!;
    public ParticleBurst glowParticle = null!;
    public ShapeRenderer ring = null!;

    Color _ring = Color.white, _glow = Color.white;

    /// <summary>The ring takes the lighter, the glow the darker explosion colour of the piece's colour.</summary>
    public void setColor(int colorIndex)
    {
        var colors = LevelManager.Instance?.ExplodeColor(colorIndex) ?? PackageExplodeColor.White;
        _ring = colors.minColor;
        _glow = colors.maxColor;
    }

    protected override void Start()
    {
        SpecialMoments.RaiseEffectStarted();
        ringParticle.Emit(10, Color.Lerp(_ring, Color.white, 0.4f), "spark", speed: 3.2f, life: 0.55f);
        glowParticle.Emit(3, _glow.WithAlpha(0.7f), "glow", speed: 0.6f, life: 0.45f);
        ring.color = Color.Lerp(_ring, Color.white, 0.5f).WithAlpha(0.85f);
        ring.size = new Vector2(0.5f, 0.5f);
        ring.radius = 0.12f;
        DOTween.To(() => ring.size.X, v => ring.size = new Vector2(v, v), 1.9f, 0.3f).SetEase(Ease.OutQuad).SetTarget(ring);
        DOTween.To(() => ring.radius, v => ring.radius = v, 0.03f, 0.3f).SetEase(Ease.OutQuad).SetTarget(ring);
        ring.DOFade(0, 0.3f).SetEase(Ease.OutQuad);
    }
}

/// <summary>
/// The lightning from a colour bomb to a piece. The object sits on the bomb and points at the
/// piece along its local up; growing its vertical scale makes the bolt reach out.
/// </summary>
public sealed class ChainFlash : Behaviour
{
    /// <summary>How fast the bolt grows, in scale units per second.</summary>
    public const float GrowRate = 14f;

    /// <summary>The natural length of the bolt's picture, in board units.</summary>
    public float length = 1.2f;
    public SpriteRenderer sprite = null!;
    /// <summary>A wider, fainter light around the bolt; it follows the bolt's fading.</summary>
    public SpriteRenderer? halo;
    /// <summary>A spark riding the bolt's tip (kept round whatever the bolt's stretch).</summary>
    public Transform? tip;

    SpriteRenderer? _tipSpark;

    /// <summary>The turn, in degrees counter-clockwise, that points local up along <paramref name="direction"/>.</summary>
    public static float AngleFromUp(Vector2 direction) =>
        direction == Vector2.Zero ? 0 : MathF.Atan2(-direction.X, direction.Y) * 180f / MathF.PI;

    /// <summary>The longest trip of a bolt: across a big board it goes faster rather than longer.</summary>
    public const float MaxGrowSeconds = 0.8f;
    const float FadeSeconds = 0.4f;

    Action? _onArrival;

    /// <summary>Grows the bolt to <paramref name="targetLength"/>, calls back on arrival and fades out.</summary>
    public void show(float targetLength, Action callback)
    {
        SpecialMoments.RaiseEffectStarted();
        float scale = targetLength / length;
        float grow = Math.Min(scale / GrowRate, MaxGrowSeconds);
        _onArrival = callback;
        DOTween.To(() => transform.localScale.Y, v => transform.localScale = new Vector2(1, v), scale, grow)
            .SetEase(Ease.Linear)
            .SetTarget(transform)
            .OnComplete(() =>
            {
                Arrive();
                DOTween.Kill(sprite);
                sprite.DOFade(0, FadeSeconds).SetEase(Ease.Linear);
            });
        sprite.DOFade(0, 0.6f).SetDelay(Math.Max(0.4f, grow)).SetEase(Ease.Linear);
        Later.Destroy(gameObject, grow + FadeSeconds + 0.7f);
    }

    /// <summary>The piece at the far end waits for this to burst: it comes once, whatever ends the bolt.</summary>
    void Arrive()
    {
        var arrival = _onArrival;
        _onArrival = null;
        arrival?.Invoke();
    }

    protected override void OnDestroy() => Arrive();

    protected override void Update()
    {
        if (halo is not null) halo.color = halo.color.WithAlpha(sprite.color.a * 0.55f);
        if (tip is null) return;
        float stretch = transform.localScale.Y;
        tip.gameObject.SetActive(stretch > 0.05f);
        if (stretch > 0.05f) tip.localScale = new Vector2(1, 1 / stretch);
        _tipSpark ??= tip.gameObject.GetComponent<SpriteRenderer>();
        if (_tipSpark is not null) _tipSpark.color = _tipSpark.color.WithAlpha(sprite.color.a);
    }
}

/// <summary>
/// The beam of a striped blast: from the piece a bright bolt shoots to each end of the line,
/// a spark at each head, then the beam narrows and fades. Along its local x; the session turns
/// it by 90 degrees for a column.
/// </summary>
public sealed class StripeBeam : Behaviour
{
    public const float ShootSeconds = 0.2f;
    public const float FadeSeconds = 0.45f;

    public SpriteRenderer forwardCore = null!, backwardCore = null!;
    public SpriteRenderer forwardHalo = null!, backwardHalo = null!;
    public SpriteRenderer forwardHead = null!, backwardHead = null!;
    public SpriteRenderer centreFlash = null!;
    public float coreWidth = 0.38f, haloWidth = 1.35f;

    float _forward, _backward;
    float _shot, _fade;

    /// <summary>Starts the beam: it reaches <paramref name="forward"/> along +x and <paramref name="backward"/> along -x.</summary>
    public void Fire(float forward, float backward, PackageExplodeColor colors)
    {
        SpecialMoments.RaiseEffectStarted();
        _forward = forward;
        _backward = backward;
        var light = Color.Lerp(colors.maxColor, Color.white, 0.35f);
        forwardHalo.color = backwardHalo.color = light.WithAlpha(0.75f);
        forwardCore.color = backwardCore.color = Color.white;
        forwardHead.color = backwardHead.color = Color.Lerp(light, Color.white, 0.5f);
        centreFlash.color = Color.Lerp(light, Color.white, 0.5f).WithAlpha(0.85f);
        Layout();
        DOTween.To(() => _shot, v => _shot = v, 1, ShootSeconds).SetEase(Ease.OutQuad).SetTarget(this).OnUpdate(Layout);
        DOTween.To(() => _fade, v => _fade = v, 1, FadeSeconds).SetDelay(ShootSeconds * 0.8f).SetEase(Ease.InQuad).SetTarget(this).OnUpdate(Layout);
        centreFlash.size = new Vector2(1.2f, 1.2f);
        DOTween.To(() => centreFlash.size.X, v => centreFlash.size = new Vector2(v, v), 2.6f, 0.3f).SetTarget(centreFlash);
        centreFlash.DOFade(0, 0.3f).SetEase(Ease.InQuad);
    }

    void Layout()
    {
        float thin = 1 - _fade;
        Place(forwardCore, forwardHalo, forwardHead, _forward * _shot, 1, thin);
        Place(backwardCore, backwardHalo, backwardHead, _backward * _shot, -1, thin);
    }

    void Place(SpriteRenderer core, SpriteRenderer halo, SpriteRenderer head, float reach, float side, float thin)
    {
        // The glow picture is round; stretched it makes a soft bar, one square longer than the reach so its ends stay bright.
        float barLength = reach + 0.6f;
        core.transform.localPosition = new Vector2(side * barLength / 2, 0);
        core.size = new Vector2(barLength * 1.1f, coreWidth * thin);
        core.color = core.color.WithAlpha(thin);
        halo.transform.localPosition = core.transform.localPosition;
        halo.size = new Vector2(barLength * 1.15f, haloWidth * (0.4f + 0.6f * thin));
        halo.color = halo.color.WithAlpha(0.75f * thin);
        head.transform.localPosition = new Vector2(side * reach, 0);
        head.transform.localRotation = _shot * 360f * side;
        float headSize = 0.9f + 0.5f * (1 - _shot);
        head.size = new Vector2(headSize, headSize);
        head.color = head.color.WithAlpha(thin);
    }
}

/// <summary>The light that runs down a column when the double-bomb sweep takes it.</summary>
public sealed class ColumnSweepFlash : Behaviour
{
    public SpriteRenderer bar = null!;
    public ParticleBurst sparks = null!;

    public void Play(float height)
    {
        bar.size = new Vector2(0.4f, height * 1.15f);
        bar.color = new Color(1f, 0.95f, 0.8f, 0.95f);
        DOTween.To(() => bar.size.X, v => bar.size = bar.size with { X = v }, 2.2f, 0.25f).SetEase(Ease.OutQuad).SetTarget(bar);
        bar.DOFade(0, 0.5f).SetDelay(0.1f).SetEase(Ease.InQuad);
        var hues = new[] { new Color(1f, 0.5f, 0.6f), new Color(1f, 0.9f, 0.4f), new Color(0.6f, 0.8f, 1f) };
        foreach (var hue in hues) sparks.Emit(4, hue, "spark", speed: 3f, life: 0.6f);
    }
}

/// <summary>The colour bomb's idle: sparks of every colour circling it slowly over a breathing glow.</summary>
public sealed class ColorBombIdle : Behaviour
{
    public Transform orbit = null!;
    public SpriteRenderer glow = null!;
    public float degreesPerSecond = 50f;

    float _phase;
    Item? _item;

    protected override void Start() => _phase = GameRandom.Range(0f, MathF.Tau);

    protected override void Update()
    {
        float t = Time.time + _phase;
        orbit.localRotation -= degreesPerSecond * Time.deltaTime;
        float breath = 0.5f + 0.5f * MathF.Sin(t * 2.2f);
        glow.color = Color.Lerp(new Color(1f, 0.75f, 0.95f), new Color(0.7f, 0.9f, 1f), 0.5f + 0.5f * MathF.Sin(t * 0.9f)).WithAlpha(0.35f + 0.25f * breath);
        float size = 2.5f + 0.25f * breath;
        glow.size = new Vector2(size, size);
        // Hidden with the piece as it is destroyed, so the bomb does not leave its halo behind.
        _item ??= gameObject.GetComponentInParent<Item>();
        if (_item is { destroying: true }) gameObject.SetActive(false);
    }
}

/// <summary>A gentle pulse and halo that make special pieces read as special.</summary>
public sealed class SpecialPieceGlow : Behaviour
{
    public Item item = null!;
    public SpriteRenderer halo = null!;

    float _phase;

    protected override void Start() => _phase = GameRandom.Range(0f, MathF.Tau);

    protected override void Update()
    {
        bool special = item.currentType is ItemsTypes.VERTICAL_STRIPPED or ItemsTypes.HORIZONTAL_STRIPPED or ItemsTypes.PACKAGE;
        bool shown = special && !item.destroying;
        halo.enabled = shown;
        if (!shown) return;
        float wave = MathF.Sin((Time.time + _phase) * 2.6f);
        var tint = LevelManager.Instance?.ExplodeColor(item.COLOR).maxColor ?? Color.white;
        halo.color = Color.Lerp(tint, Color.white, 0.4f).WithAlpha(0.42f + 0.18f * wave);
        float size = 2.35f + 0.15f * wave;
        halo.size = new Vector2(size, size);
        // The picture breathes only while no animation of its own is playing.
        if (item.anim is { CurrentState: "idle" } anim)
        {
            float s = 1 + 0.035f * wave;
            anim.picture.localScale = new Vector2(s, s);
        }
    }
}

/// <summary>Pushes the pictures of the pieces near a blast outwards for a moment, with a little wobble.</summary>
public static class BoardShake
{
    public static void Around(Vector2 centre, float radius, float strength)
    {
        if (LevelManager.Instance is not { } s) return;
        foreach (var piece in s.AllPieces())
        {
            if (piece.destroying || piece.anim?.picture is not { } picture) continue;
            var away = piece.Position - centre;
            float distance = away.Length();
            if (distance < 0.01f || distance > radius) continue;
            float push = strength * (1 - distance / radius);
            DOTween.Kill(picture);
            picture.localPosition = Vector2.Zero;
            picture.localRotation = 0;
            var nudge = away / distance * push / piece.transform.localScale.X;
            DOTween.Sequence()
                .Append(picture.DOLocalMove(nudge, 0.07f).SetEase(Ease.OutQuad))
                .Append(picture.DOLocalMove(Vector2.Zero, 0.28f).SetEase(Ease.OutBack))
                .SetTarget(picture);
            picture.DOShakeRotation(0.35f, 14f * push / strength, 6);
        }
    }
}

/// <summary>The time-bonus marker of a destroyed piece: it floats up, swells and fades ("5secfly").</summary>
public static class TimeBonusFly
{
    public const float Seconds = 1f;

    public static void Launch(GameObject marker, Transform? board)
    {
        var t = marker.transform;
        if (board is not null) t.SetParent(board, worldPositionStays: true);
        t.DOLocalMove(t.localPosition + new Vector2(0, 1.6f), Seconds).SetEase(Ease.OutQuad);
        t.DOScale(t.localScale * 1.35f, Seconds * 0.4f).SetEase(Ease.OutBack);
        if (marker.GetComponent<SpriteRenderer>() is { } picture)
        {
            picture.sortingOrder = 9;
            picture.DOFade(0, Seconds * 0.5f).SetDelay(Seconds * 0.5f).SetEase(Ease.Linear);
        }
        Later.Destroy(marker, Seconds);
    }
}
