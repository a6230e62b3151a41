using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;
using Glimmerpop.Platform.Motion;

namespace Glimmerpop.Shell;

/// <summary>
/// Pieces several popups share, in the look of <see cref="PopupLook"/>: a picture, a line of
/// text, a row of stars, a met/not-met mark, a gem price, and the appearing and leaving of the
/// big end-of-level panels.
/// </summary>
public static class PopupParts
{
    public static readonly Color Good = new(0.3f, 0.75f, 0.35f);
    public static readonly Color Muted = new(0.55f, 0.45f, 0.6f);
    /// <summary>Green and muted text on the card and its wells: dark enough to read (at least 4.5:1).</summary>
    public static readonly Color GoodInk = new(0.1f, 0.42f, 0.16f);
    public static readonly Color MutedInk = new(0.42f, 0.33f, 0.47f);
    /// <summary>What is still missing, readable on the wells (about 6:1).</summary>
    public static readonly Color Missing = new(0.68f, 0.1f, 0.2f);

    public static SpriteRenderer Picture(Transform parent, string name, string sprite, Vector2 position, float size)
    {
        var picture = PopupLook.Child(name, parent, position).AddComponent<SpriteRenderer>();
        picture.sprite = sprite;
        picture.size = new Vector2(size);
        return picture;
    }

    /// <summary>A line of ink-coloured text.</summary>
    public static TextRenderer Line(Transform parent, string name, Vector2 position, float size, string text = "", bool bold = false, float maxWidth = 0) =>
        PopupLook.Text(PopupLook.Child(name, parent, position), text, size, PopupLook.Ink, bold, maxWidth);

    /// <summary>A white bold label with the plum outline, as on the buttons.</summary>
    public static TextRenderer Label(Transform parent, string name, Vector2 position, float size, string text = "")
    {
        var label = PopupLook.Text(PopupLook.Child(name, parent, position), text, size, Color.white, bold: true);
        label.outlineColor = PopupLook.LabelOutline;
        label.outlineWidth = 5;
        return label;
    }

    /// <summary>A rounded well in the card's inner colour, to group a block of content.</summary>
    public static ShapeRenderer Well(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var well = PopupLook.Shape(PopupLook.Child(name, parent, position), ShapeKind.RoundedRectangle, size, WellColor, 30);
        well.outlineColor = new Color(0.85f, 0.7f, 0.6f, 0.6f);
        well.outlineWidth = 3;
        return well;
    }

    public static readonly Color WellColor = new(1f, 0.9f, 0.8f);

    /// <summary>The ribbon's width on a card that keeps a place for the gem counter: narrow enough for the counter to stand clear beside it.</summary>
    public const float RibbonBesideGems = 660;

    /// <summary>Where the gem counter stands on a card of <paramref name="panelSize"/>: in the top left corner, left of a <see cref="RibbonBesideGems"/> ribbon.</summary>
    public static Transform GemSlot(Transform card, Vector2 panelSize) =>
        PopupLook.Child("GemSlot", card, new Vector2(-panelSize.X / 2 + 145, panelSize.Y / 2 - 70)).transform;

    /// <summary>The card without its text inset, for popups that group their content in wells.</summary>
    public static GameObject PlainPanel(Transform parent, Vector2 size)
    {
        var panel = PopupLook.Panel(parent, size);
        panel.transform.Find("Inset")?.gameObject.SetActive(false);
        return panel;
    }

    /// <summary>Three empty stars with a filled star over each; <see cref="StarRow.show"/> fills the first n.</summary>
    public static StarRow Stars(Transform parent, Vector2 position, float size, float spacing)
    {
        var row = PopupLook.Child("Stars", parent, position).AddComponent<StarRow>();
        row.stars = new SpriteRenderer[3];
        for (int i = 0; i < 3; i++)
        {
            // The middle star sits higher and larger, as on a podium.
            var at = new Vector2((i - 1) * spacing, i == 1 ? size * 0.18f : 0);
            float s = i == 1 ? size * 1.2f : size;
            Picture(row.transform, $"Empty {i}", "star_empty", at, s);
            row.stars[i] = Picture(row.transform, $"Star {i}", "star", at, s);
        }
        row.show(0);
        return row;
    }

    /// <summary>
    /// A mark beside a condition: State1 (not yet met) a pale ring, State2 (met) a green disc with a tick.
    /// </summary>
    public static TwoStateObject Checker(Transform parent, string name, Vector2 position)
    {
        var go = PopupLook.Child(name, parent, position);
        var open = PopupLook.Child("NotMet", go.transform);
        var ring = PopupLook.Shape(open, ShapeKind.Ring, new Vector2(70), Muted.WithAlpha(0.6f), 8);
        ring.radius = 8;
        var done = Tick(go.transform, "Met", Vector2.Zero, 74);
        var checker = go.AddComponent<TwoStateObject>();
        checker.obj1 = open;
        checker.obj2 = done;
        return checker;
    }

    /// <summary>A green disc with a white tick, <paramref name="size"/> across: a condition met.</summary>
    public static GameObject Tick(Transform parent, string name, Vector2 position, float size)
    {
        var tick = PopupLook.Child(name, parent, position);
        float k = size / 74f;
        var disc = PopupLook.Shape(tick, ShapeKind.Circle, new Vector2(size), Good);
        disc.outlineColor = Color.white;
        disc.outlineWidth = 5 * k;
        Bar(tick.transform, new Vector2(-10, -4) * k, new Vector2(26, 11) * k, -50);
        Bar(tick.transform, new Vector2(8, 3) * k, new Vector2(44, 11) * k, 55);
        return tick;
    }

    static void Bar(Transform parent, Vector2 at, Vector2 size, float angle)
    {
        var bar = PopupLook.Child("Bar", parent, at);
        bar.transform.localRotation = angle;
        PopupLook.Shape(bar, ShapeKind.RoundedRectangle, size, Color.white, size.Y / 2);
    }

    /// <summary>Shows a condition's mark: met in State2, not met in State1.</summary>
    public static void Mark(TwoStateObject checker, bool met)
    {
        if (met) checker.setState2();
        else checker.setState1();
    }

    /// <summary>A green pill button whose label is a gem picture and a price.</summary>
    public static (Button button, TextRenderer price) GemButton(Transform parent, string name, Vector2 position, int price, float width = 260)
    {
        var (button, label) = PopupLook.PillButton(parent, name, "button_green", position, price.ToString());
        button.GetComponent<SpriteRenderer>()!.size = new Vector2(width, PopupLook.ButtonHeight);
        button.GetComponent<BoxCollider>()!.size = new Vector2(width, PopupLook.ButtonHeight);
        label.transform.localPosition = new Vector2(28, 4);
        Picture(button.transform, "Gem", "icon_gem", new Vector2(-width / 2 + 58, 2), 76);
        return (button, label);
    }

    /// <summary>
    /// The appearing and leaving of a panel that draws its own backdrop: the content scales in with
    /// an overshoot while the backdrop darkens, and "Close" reverses both and then calls
    /// <paramref name="closedEvent"/> on the object's behaviours. Runs on real time.
    /// </summary>
    public static Animator PanelAnimator(GameObject root, string contentPath, string backdropPath, float backdropAlpha, string closedEvent)
    {
        const float In = 0.42f;
        const float Out = 0.3f;
        var animator = root.AddComponent<Animator>();
        animator.unscaledTime = true;
        var grow = Eased(In, 0, 1, Ease.OutBack);
        animator.AddState("Open", new AnimationClip("Open", In)
            .SetCurve(contentPath, "localScale.x", grow).SetCurve(contentPath, "localScale.y", grow)
            .SetCurve(backdropPath, "color.a", Curve.Line(0, 0, In, backdropAlpha)), "Idle");
        animator.AddState("Idle", new AnimationClip("Idle", 0.01f, loop: true)
            .SetCurve(contentPath, "localScale.x", Curve.Constant(1)).SetCurve(contentPath, "localScale.y", Curve.Constant(1))
            .SetCurve(backdropPath, "color.a", Curve.Constant(backdropAlpha)));
        var shrink = Eased(Out, 1, 0, Ease.InQuad);
        animator.AddState("Close", new AnimationClip("Close", Out)
            .SetCurve(contentPath, "localScale.x", shrink).SetCurve(contentPath, "localScale.y", shrink)
            .SetCurve(backdropPath, "color.a", Curve.Line(0, backdropAlpha, Out, 0))
            .AddEvent(Out, closedEvent));
        return animator;
    }

    /// <summary>An eased change baked into keys (clips interpolate linearly between keys).</summary>
    public static Curve Eased(float seconds, float from, float to, Ease ease, float start = 0)
    {
        const int Steps = 16;
        var keys = new Keyframe[Steps + 1];
        for (int i = 0; i <= Steps; i++)
        {
            float t = i / (float)Steps;
            keys[i] = new Keyframe(start + t * seconds, from + (to - from) * Easing.Evaluate(ease, t));
        }
        return new Curve(keys);
    }

    /// <summary>A full-screen backdrop that swallows presses, for panels that draw their own.</summary>
    public static ShapeRenderer Backdrop(Transform parent)
    {
        var go = PopupLook.Child("Backdrop", parent);
        var fill = PopupLook.Shape(go, ShapeKind.Rectangle, Vector2.One, PopupLook.Backdrop.WithAlpha(0));
        go.AddComponent<BoxCollider>();
        go.AddComponent<FillCanvas>();
        return fill;
    }
}

/// <summary>Three stars of which the first n are filled.</summary>
public sealed class StarRow : Behaviour
{
    public SpriteRenderer[] stars = [];
    public int shown;

    public void show(int count)
    {
        shown = Math.Clamp(count, 0, stars.Length);
        for (int i = 0; i < stars.Length; i++) stars[i].gameObject.SetActive(i < shown);
    }
}
