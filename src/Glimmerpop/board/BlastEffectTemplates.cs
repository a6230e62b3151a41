/*
 * Assembles the effect objects in code and hands them to the session and InitScript as templates.
 * Each builder makes a root object, adds the behaviour that plays the effect, and fills that
 * behaviour's public references with child sprites, particle bursts or a ring. Movement and fading
 * are left to the behaviours, which also overwrite many of the sizes and colours given here. The
 * class keeps no state of its own: Build drives everything.
 */
using System.Numerics;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Platform.Motion;

namespace Glimmerpop.Board;

/// <summary>
/// Builds the templates of the special pieces' effects for a session: the stripe beam, the
/// package explosion, the colour-bomb burst and flashes, the double-bomb column light, the
/// colour bomb's idle and the halo of special pieces. Sizes are in board units.
/// </summary>
public static class SpecialEffectTemplates
{
    /// <summary>
    /// Needs session.itemTemplate to be set beforehand. It modifies that template in place, so a
    /// second call on the same one would add a second halo.
    /// </summary>
    public static void Build(LevelManager session, IReadOnlyList<Color> pieceColors)
    {
        // Keeps the order of pieceColors, so a colour's index means the same in both lists.
        // minColor is the lighter shade: a channel of 0.2 becomes 0.2 + 0.8 * 0.45 = 0.56.
        session.packageExplodeColors = pieceColors
            .Select(c => new PackageExplodeColor { minColor = Color.Lerp(c, Color.white, 0.45f), maxColor = c })
            .ToList();
        session.stripesEffect = StripeBeam();
        session.templatePackageExplode = PackageExplode();
        session.templateColorBombEffect = ColorBombBurst();
        session.templateChainFlashes = new List<ChainFlash>
        {
            Flash("ChainFlashWhite", new Color(1f, 1f, 1f), new Color(0.75f, 0.85f, 1f), 0.22f),
            Flash("ChainFlashGold", new Color(1f, 0.97f, 0.85f), new Color(1f, 0.8f, 0.35f), 0.26f),
            Flash("ChainFlashPink", new Color(1f, 0.95f, 1f), new Color(1f, 0.55f, 0.9f), 0.2f),
        };
        session.templateColumnSweep = ColumnSweep();
        // Without an InitScript instance the idle template is not built at all, so the instance
        // has to exist before this runs.
        if (InitScript.Instance is { } init) init.templateEffectColorBombIdle = ColorBombIdle(pieceColors);
        AddSpecialGlow(session.itemTemplate);
    }

    static SpriteRenderer Sprite(GameObject parent, string name, string picture, Vector2 size, int order)
    {
        var go = new GameObject(name, parent.transform);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = picture;
        r.size = size;
        r.sortingOrder = order;
        return r;
    }

    /// <summary>
    /// Only configures the burst; colour, count, speed and life come with each Emit call made by
    /// the effect's behaviour.
    /// </summary>
    static ParticleBurst Burst(GameObject parent, string name, float size, float gravity, int order)
    {
        var go = new GameObject(name, parent.transform);
        var burst = go.AddComponent<ParticleBurst>();
        burst.size = size;
        burst.gravity = gravity;
        burst.sortingOrder = order;
        return burst;
    }

    /// <summary>
    /// The unit sizes don't last: Fire sizes the centre flash, and Layout recomputes the cores,
    /// halos and heads as the beam moves. Fire uses all seven sprites without a null check, so each
    /// must be assigned.
    /// </summary>
    static StripeBeam StripeBeam()
    {
        var t = GameObject.CreateTemplate("StripeEffect");
        var beam = t.AddComponent<StripeBeam>();
        beam.forwardHalo = Sprite(t, "ForwardHalo", "glow", Vector2.One, 7);
        beam.backwardHalo = Sprite(t, "BackwardHalo", "glow", Vector2.One, 7);
        beam.forwardCore = Sprite(t, "ForwardCore", "glow", Vector2.One, 8);
        beam.backwardCore = Sprite(t, "BackwardCore", "glow", Vector2.One, 8);
        beam.centreFlash = Sprite(t, "CentreFlash", "glow", Vector2.One, 8);
        beam.forwardHead = Sprite(t, "ForwardHead", "spark", Vector2.One, 9);
        beam.backwardHead = Sprite(t, "BackwardHead", "spark", Vector2.One, 9);
        return beam;
    }

    static EffectPackageExplode PackageExplode()
    {
        var t = GameObject.CreateTemplate("PackageExplode");
        var effect = t.AddComponent<EffectPackageExplode>();
        effect.flash = Sprite(t, "Flash", "glow", Vector2.One, 7);
        // Made by hand because Sprite adds a SpriteRenderer, while the ring needs a ShapeRenderer
        // whose radius Start can animate.
        var ringObject = new GameObject("Ring", t.transform);
        effect.ring = ringObject.AddComponent<ShapeRenderer>();
        effect.ring.shape = ShapeKind.Ring;
        effect.ring.sortingOrder = 8;
        effect.fragmentPartilce = Burst(t, "Fragments", 0.7f, 7f, 9);
        effect.starParticle = Burst(t, "Stars", 0.55f, 2f, 10);
        return effect;
    }

    static EffectColorBomb ColorBombBurst()
    {
        var t = GameObject.CreateTemplate("ColorBombEffect");
        var effect = t.AddComponent<EffectColorBomb>();
        var ringObject = new GameObject("Ring", t.transform);
        effect.ring = ringObject.AddComponent<ShapeRenderer>();
        effect.ring.shape = ShapeKind.Ring;
        effect.ring.sortingOrder = 8;
        effect.glowParticle = Burst(t, "Glow", 1.6f, 0f, 7);
        effect.ringParticle = Burst(t, "RingSparks", 0.4f, 0f, 9);
        effect.ringParticle.speedSpread = 0.1f;
        return effect;
    }

    /// <summary>A bolt one square long pointing up from its object: a white core in a coloured halo, a spark at the tip.</summary>
    static ChainFlash Flash(string name, Color core, Color halo, float width)
    {
        var t = GameObject.CreateTemplate(name);
        var flash = t.AddComponent<ChainFlash>();
        // Set first because the sizes and positions below derive from it. ChainFlash.show also
        // divides by it: a target 6 units away gives a scale of 6 / 1.2 = 5.
        flash.length = 1.2f;
        flash.halo = Sprite(t, "Halo", "glow", new Vector2(width * 3.2f, flash.length * 1.1f), 7);
        flash.halo.color = halo;
        // Raising the picture by half its length puts its lower end near the root's origin, so
        // vertical scaling stretches the bolt away from the bomb instead of both ways.
        flash.halo.transform.localPosition = new Vector2(0, flash.length / 2);
        flash.sprite = Sprite(t, "Bolt", "glow", new Vector2(width, flash.length * 1.05f), 8);
        flash.sprite.color = core;
        flash.sprite.transform.localPosition = new Vector2(0, flash.length / 2);
        var tip = Sprite(t, "Tip", "spark", new Vector2(0.55f, 0.55f), 9);
        tip.color = Color.Lerp(halo, Color.white, 0.5f);
        tip.transform.localPosition = new Vector2(0, flash.length);
        // ChainFlash looks up the spark's renderer on this same object, to fade it with the bolt.
        flash.tip = tip.transform;
        return flash;
    }

    static ColumnSweepFlash ColumnSweep()
    {
        var t = GameObject.CreateTemplate("ColumnSweep");
        var sweep = t.AddComponent<ColumnSweepFlash>();
        sweep.bar = Sprite(t, "Bar", "glow", Vector2.One, 7);
        sweep.sparks = Burst(t, "Sparks", 0.45f, 1f, 9);
        return sweep;
    }

    /// <summary>The colour bomb's idle effect, in the piece's own units (its picture is 1.65 across).</summary>
    static GameObject ColorBombIdle(IReadOnlyList<Color> pieceColors)
    {
        var t = GameObject.CreateTemplate("ColorBombIdle");
        var idle = t.AddComponent<ColorBombIdle>();
        idle.glow = Sprite(t, "Glow", "glow", new Vector2(2.5f, 2.5f), 1);
        // A separate parent lets the idle turn the sparks without turning the glow.
        var orbit = new GameObject("Orbit", t.transform);
        idle.orbit = orbit.transform;
        for (int i = 0; i < pieceColors.Count; i++)
        {
            // Spaces the sparks evenly from the +x axis: six colours stand 60 degrees apart. An
            // empty list skips the loop, so the division never meets zero.
            float angle = i * MathF.Tau / pieceColors.Count;
            var spark = Sprite(orbit, $"Spark{i}", "spark", new Vector2(0.42f, 0.42f), 3);
            spark.color = Color.Lerp(pieceColors[i], Color.white, 0.35f);
            spark.transform.localPosition = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 0.95f;
        }
        return t;
    }

    /// <summary>Gives the piece template the halo that special pieces pulse with.</summary>
    static void AddSpecialGlow(GameObject pieceTemplate)
    {
        // The template must already carry an Item, since the glow reads its type, colour and
        // destroying flag in Update.
        var item = pieceTemplate.GetComponent<Item>()!;
        var glow = pieceTemplate.AddComponent<SpecialPieceGlow>();
        glow.item = item;
        glow.halo = Sprite(pieceTemplate, "SpecialGlow", "glow", new Vector2(2.35f, 2.35f), 1);
        // Stays hidden until SpecialPieceGlow.Update finds a striped or package piece that is not
        // being destroyed.
        glow.halo.enabled = false;
    }
}
