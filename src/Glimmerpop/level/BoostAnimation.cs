using System.Collections;
using System.Numerics;
using Glimmerpop.Board;
using Glimmerpop.Platform;
using Glimmerpop.Shell;
using Glimmerpop.Platform.Motion;

namespace Glimmerpop.Level;

/// <summary>
/// The effect object of the bomb and of the colour change, made at the tapped piece. Its show
/// (a <see cref="BoostEffectShow"/> beside it) calls <see cref="ShowEffect"/> at the burst and
/// <see cref="OnFinished"/> at its end, when the booster does its work on the board.
/// </summary>
public sealed class BoostAnimation : Behaviour
{
    /// <summary>The part of the name that marks the colour change's effect.</summary>
    public const string RandomColorMark = "random_color_item";
    public const float ParticleSeconds = 1f;

    /// <summary>The square of the tapped piece.</summary>
    public Square square = null!;

    /// <summary>The burst: rainbow sparks for the colour change, a firework in the piece's colour for the bomb.</summary>
    public void ShowEffect()
    {
        var s = LevelManager.Instance;
        if (s is null) return;
        bool colorChange = name.Contains(RandomColorMark);
        var template = colorChange ? s.templateRandomColorParticle : s.templateFireworkEffect;
        if (template is null) return;
        var burst = GameObject.Instantiate(template, null);
        burst.transform.position = transform.position;
        burst.transform.localRotation = 0;
        if (!colorChange && burst.GetComponent<BurstOnStart>() is { } firework)
            firework.startColor = s.ExplodeColor(square?.item?.COLOR ?? -1).minColor;
        Later.Destroy(burst, ParticleSeconds);
    }

    /// <summary>The booster's work, then the settle pass that clears the lines it made and frees the board.</summary>
    public void OnFinished(BoostType boostType)
    {
        var s = LevelManager.Instance;
        if (s is not null && square is not null)
        {
            if (boostType == BoostType.Bomb) square.item?.DestroyItem(false, "");
            else if (boostType == BoostType.RandomColor)
            {
                // Edge squares are listed twice and so recoloured twice; the new colour may be the old one.
                foreach (var piece in s.GetItemsAround(square))
                    if (piece is { currentType: ItemsTypes.NONE }) piece.GenColor(-1, true);
            }
            s.StartCoroutine(s.FindMatchDelay());
        }
        SoundBase.Instance.PlayOneShot(SoundBase.Instance.explosion);
        GameObject.Destroy(gameObject);
    }
}

/// <summary>
/// The timeline of a booster effect: the look moves for <see cref="burstAt"/> seconds, the burst,
/// and the booster acts at <see cref="finishAt"/>. It runs as a routine of the effect object, so a
/// board cleared mid-way (the player left the level) takes the effect with it.
/// </summary>
public sealed class BoostEffectShow : Behaviour
{
    public BoostType kind = BoostType.Bomb;
    public float burstAt = 0.6f;
    public float finishAt = 0.8f;
    /// <summary>Starts the look's own motion; given the effect object.</summary>
    public Action<GameObject>? play;
    /// <summary>Run right after the burst (the look usually hides there); set by <see cref="play"/>.</summary>
    public Action? onBurst;

    protected override void Start() => StartCoroutine(Run());

    IEnumerator Run()
    {
        play?.Invoke(gameObject);
        yield return new WaitForSeconds(burstAt);
        GetComponent<BoostAnimation>()?.ShowEffect();
        onBurst?.Invoke();
        yield return new WaitForSeconds(Math.Max(0, finishAt - burstAt));
        GetComponent<BoostAnimation>()?.OnFinished(kind);
    }

    protected override void OnDestroy()
    {
        KillTweens(transform);
    }

    static void KillTweens(Transform t)
    {
        DOTween.Kill(t);
        if (t.gameObject.GetComponent<Renderer>() is { } r) DOTween.Kill(r);
        foreach (var child in t.children) KillTweens(child);
    }
}

/// <summary>A particle burst that goes off when its object starts: in one colour, or shared among several.</summary>
public sealed class BurstOnStart : Behaviour
{
    public int count = 24;
    public float speed = 4f;
    public float life = 0.7f;
    public string sprite = "particle";
    public Color startColor = Color.white;
    /// <summary>When given, the particles are shared among these colours instead of <see cref="startColor"/>.</summary>
    public Color[] colors = Array.Empty<Color>();
    /// <summary>A glow that flares and fades at the burst's centre.</summary>
    public SpriteRenderer? flash;
    public float flashSize = 3f;
    /// <summary>A shock ring that races outwards and thins away.</summary>
    public ShapeRenderer? ring;
    public float ringSize = 3.5f;

    protected override void Start()
    {
        var particles = GetComponent<ParticleBurst>();
        if (particles is not null)
        {
            if (colors.Length == 0) particles.Emit(count, startColor, sprite, speed, life);
            else
                foreach (var c in colors) particles.Emit(Math.Max(1, count / colors.Length), c, sprite, speed, life);
        }
        if (ring is not null)
        {
            ring.outlineColor = Color.clear;
            ring.color = Color.Lerp(colors.Length > 0 ? Color.white : startColor, Color.white, 0.3f);
            ring.transform.localScale = new Vector2(0.15f, 0.15f);
            ring.transform.DOScale(ringSize, 0.4f).SetEase(Ease.OutQuad);
            ring.DOFade(0, 0.4f).SetEase(Ease.InQuad);
        }
        if (flash is null) return;
        flash.color = Color.Lerp(colors.Length > 0 ? Color.white : startColor, Color.white, 0.5f);
        flash.transform.localScale = new Vector2(0.3f, 0.3f);
        flash.transform.DOScale(flashSize, 0.3f).SetEase(Ease.OutQuad);
        flash.DOFade(0, 0.45f).SetEase(Ease.InQuad);
    }

    protected override void OnDestroy()
    {
        foreach (Renderer? r in new Renderer?[] { flash, ring })
        {
            if (r is null) continue;
            DOTween.Kill(r.transform);
            DOTween.Kill(r);
        }
    }
}
