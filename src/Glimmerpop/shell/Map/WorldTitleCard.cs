using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;

namespace Glimmerpop.Shell;

/// <summary>
/// The card that opens a new world on the map: the world's number and name on a banner in its
/// colours, the levels it holds, over a dimmed map. It springs in, stays a moment and fades; a press
/// anywhere sends it away sooner. Its clock is real time and runs only while the map is shown, so a
/// world opened by a win is announced when the player comes back to the map. With reduced motion
/// it neither springs nor twinkles: it fades in and out at its full size, with the quicker fades.
/// </summary>
public sealed class WorldTitleCard : Behaviour
{
    public const float POP_SECONDS = 0.45f;
    public const float HOLD_SECONDS = 2.6f;
    public const float FADE_SECONDS = 0.45f;

    public Transform banner = null!;
    public ShapeRenderer panel = null!;
    public ShapeRenderer ribbon = null!;
    public TextRenderer textWorld = null!;
    public TextRenderer textName = null!;
    public TextRenderer textLevels = null!;
    public CanvasGroup group = null!;
    /// <summary>The glow behind the banner, which turns and breathes unless motion is reduced.</summary>
    public Twinkle glow = null!;

    float _age;
    bool _leaving;
    /// <summary>Reduced motion, as chosen when the card was shown.</summary>
    bool _calm;

    /// <summary>How long the card has been shown, in real seconds.</summary>
    public float age => _age;

    /// <summary>The world shown, or null while the card is away.</summary>
    public MapWorld? shown { get; private set; }

    public void show(MapWorld world)
    {
        shown = world;
        textWorld.text = Localization.Get("world_number", ("NUM_WORLD", world.number));
        textName.text = world.name;
        textLevels.text = Localization.Get("world_levels", ("FIRST", world.firstLevel), ("LAST", world.firstLevel + MapWorld.LEVELS - 1));
        panel.color = world.theme.badge;
        panel.outlineColor = world.theme.badgeRim;
        ribbon.color = world.theme.badgeRim;
        _age = 0;
        _leaving = false;
        _calm = MotionSettings.ReduceMotion;
        glow.enabled = !_calm;
        if (_calm)
        {
            // Still, as it stands halfway through its breath.
            glow.transform.localRotation = 0;
            glow.transform.localScale = new Vector2(0.8f, 0.8f);
            if (glow.GetComponent<Renderer>() is { } r) r.color = r.color.WithAlpha(0.25f);
        }
        group.alpha = _calm ? 0 : 1;
        banner.localScale = _calm ? new Vector2(BannerScale, BannerScale) : new Vector2(0.2f, 0.2f);
        gameObject.SetActive(true);
    }

    /// <summary>Sends the card away (a press, or its time is up).</summary>
    public void dismiss()
    {
        if (shown is null || _leaving) return;
        _leaving = true;
        _age = Math.Max(_age, POP_SECONDS + HOLD_SECONDS);
    }

    /// <summary>How long the card takes to fade out: quicker with reduced motion.</summary>
    float fadeSeconds => _calm ? MotionSettings.Fade(FADE_SECONDS) : FADE_SECONDS;

    /// <summary>A narrow window gets a bigger banner, so that the name reads as well as on a wide one.</summary>
    static float BannerScale => Device.screenAspect < 1.2f ? 1.5f : 1f;

    protected override void Update()
    {
        if (shown is null) return;
        _age += Time.unscaledDeltaTime;
        if (_age >= POP_SECONDS + HOLD_SECONDS + fadeSeconds)
        {
            shown = null;
            gameObject.SetActive(false);
            return;
        }
        float pop = Math.Clamp(_age / POP_SECONDS, 0, 1);
        float fade = Math.Clamp((_age - POP_SECONDS - HOLD_SECONDS) / fadeSeconds, 0, 1);
        if (_calm)
        {
            // The card comes in over a quick fade, where it would spring.
            float shownShare = Math.Clamp(_age / MotionSettings.Fade(POP_SECONDS), 0, 1);
            banner.localScale = new Vector2(BannerScale, BannerScale);
            group.alpha = Math.Min(shownShare, 1 - fade);
            return;
        }
        // An overshooting spring: past full size, then settling back.
        float scale = pop >= 1 ? 1 : 1 + 2.2f * MathF.Pow(pop - 1, 3) + 1.2f * MathF.Pow(pop - 1, 2);
        scale *= BannerScale;
        banner.localScale = new Vector2(scale, scale);
        group.alpha = 1 - fade;
    }

    /// <summary>Builds the card, hidden, over everything else of the map.</summary>
    public static WorldTitleCard Build(Transform parent)
    {
        var root = new GameObject("WorldTitle", parent);
        var card = root.AddComponent<WorldTitleCard>();
        card.group = root.AddComponent<CanvasGroup>();

        // The dimmed map behind, wide enough for any window; a press on it sends the card away.
        var dim = new GameObject("Dim", root.transform);
        var shade = dim.AddComponent<ShapeRenderer>();
        shade.shape = ShapeKind.Rectangle;
        shade.size = new Vector2(8000, 8000);
        shade.color = new Color(0.06f, 0.03f, 0.16f, 0.55f);
        dim.AddComponent<BoxCollider>().size = new Vector2(8000, 8000);
        dim.AddComponent<Button>().onClick.Add(card.dismiss);

        var banner = new GameObject("Banner", root.transform).transform;
        card.banner = banner;
        var glow = MapScenery.Sprite(banner, "Glow", "glow", new Vector2(1500, 900), Vector2.Zero);
        glow.color = new Color(1f, 0.92f, 0.6f, 0.55f);
        card.glow = glow.gameObject.AddComponent<Twinkle>();
        card.glow.speed = 1.4f;

        card.panel = MapScenery.Shape(banner, "Panel", ShapeKind.RoundedRectangle, new Vector2(900, 380), Vector2.Zero, Color.white);
        card.panel.radius = 70;
        card.panel.outlineWidth = 10;
        MapScenery.Shape(banner, "Shine", ShapeKind.RoundedRectangle, new Vector2(820, 110), new Vector2(0, 110), new Color(1, 1, 1, 0.2f)).radius = 50;

        card.ribbon = MapScenery.Shape(banner, "Ribbon", ShapeKind.RoundedRectangle, new Vector2(360, 84), new Vector2(0, 190), Color.white);
        card.ribbon.radius = 42;
        card.ribbon.outlineColor = Color.white;
        card.ribbon.outlineWidth = 5;
        var ink = new Color(0.16f, 0.08f, 0.30f);
        card.textWorld = UIFactory.Label("TextWorld", card.ribbon.transform, "", 46, bold: true);
        card.textWorld.color = ink;

        card.textName = UIFactory.Label("TextName", banner, "", 96, bold: true);
        card.textName.transform.localPosition = new Vector2(0, 20);
        card.textName.outlineColor = ink;
        card.textName.outlineWidth = 7;
        card.textName.maxWidth = 840;

        card.textLevels = UIFactory.Label("TextLevels", banner, "", 44, bold: true);
        card.textLevels.transform.localPosition = new Vector2(0, -110);
        card.textLevels.color = new Color(1f, 0.96f, 0.8f);
        card.textLevels.outlineColor = ink;
        card.textLevels.outlineWidth = 4;

        foreach (var (x, y, size, tilt) in new[] { (-390f, 150f, 90f, -16f), (390f, 150f, 90f, 16f), (-430f, -140f, 60f, 10f), (430f, -140f, 60f, -10f) })
        {
            var star = MapScenery.Sprite(banner, "Star", "star", new Vector2(size, size), new Vector2(x, y));
            star.transform.localRotation = tilt;
        }
        root.SetActive(false);
        return card;
    }
}
