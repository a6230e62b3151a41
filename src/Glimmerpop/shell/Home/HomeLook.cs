using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;

namespace Glimmerpop.Shell;

/// <summary>
/// The home screen's pieces of look, drawn from shapes and the painted pictures: the backdrop,
/// the logo, the round icon buttons (gear, speaker, note) and the counters at the top.
/// </summary>
public static class HomeLook
{
    public static readonly Color Plum = new(0.3f, 0.1f, 0.42f);
    public static readonly Color Gold = new(1f, 0.86f, 0.34f);
    public static readonly Color Cream = new(1f, 0.97f, 0.9f);
    public static readonly Color ButtonFace = new(0.55f, 0.32f, 0.9f);
    public static readonly Color ButtonRim = new(0.98f, 0.92f, 1f);

    /// <summary>The painted backdrop (16:10), covering the whole window, with a soft light behind the logo.</summary>
    public static GameObject Backdrop(Transform parent, string picture)
    {
        var go = PopupLook.Child("Background", parent);
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.sprite = picture;
        sprite.size = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        var fitter = go.AddComponent<ImageFitter>();
        fitter.imageWidth = 1600;
        fitter.imageHeight = 1000;
        var light = PopupLook.Child("Light", parent, new Vector2(0, 380));
        var glow = light.AddComponent<SpriteRenderer>();
        glow.sprite = "glow";
        glow.size = new Vector2(1500, 700);
        glow.color = new Color(1f, 0.9f, 0.8f, 0.55f);
        return go;
    }

    /// <summary>The game's name, big and glossy, with a shadow under it.</summary>
    public static Transform Logo(Transform parent, Vector2 position)
    {
        var logo = PopupLook.Child("Logo", parent, position).transform;
        var shadow = PopupLook.Text(PopupLook.Child("Shadow", logo, new Vector2(0, -14)), "", 190, Plum.WithAlpha(0.4f), bold: true);
        shadow.outlineColor = Plum.WithAlpha(0.4f);
        shadow.outlineWidth = 12;
        var name = PopupLook.Text(PopupLook.Child("Name", logo), "", 190, Gold, bold: true);
        name.outlineColor = Plum;
        name.outlineWidth = 12;
        var shine = PopupLook.Text(PopupLook.Child("Shine", logo, new Vector2(0, 5)), "", 190, new Color(1f, 0.98f, 0.8f, 0.5f), bold: true);
        foreach (var text in new[] { shadow, name, shine }) LocalizedText.On(text, "game_title");
        return logo;
    }

    /// <summary>A round button: a rimmed disc with a glossy top; the icon goes into its "Icon" child.</summary>
    public static Button RoundButton(Transform parent, string name, Vector2 position, float size = 150)
    {
        var go = PopupLook.Child(name, parent, position);
        PopupLook.Shape(PopupLook.Child("Shadow", go.transform, new Vector2(0, -9)), ShapeKind.Circle, new Vector2(size + 6), PopupLook.Shadow);
        // The face is a child after the shadow: children draw over their parent.
        var disc = PopupLook.Shape(PopupLook.Child("Disc", go.transform), ShapeKind.Circle, new Vector2(size), ButtonFace);
        disc.outlineColor = ButtonRim;
        disc.outlineWidth = 8;
        PopupLook.Shape(PopupLook.Child("Gloss", go.transform, new Vector2(0, size * 0.2f)), ShapeKind.Circle, new Vector2(size * 0.7f, size * 0.36f), new Color(1, 1, 1, 0.22f));
        PopupLook.Child("Icon", go.transform);
        go.AddComponent<CircleCollider>().radius = size / 2;
        var button = go.AddComponent<Button>();
        button.targetGraphic = disc;
        return button;
    }

    /// <summary>A gear: a ring with eight teeth and a hub.</summary>
    public static void Gear(Transform icon, float size, Color color)
    {
        for (int i = 0; i < 8; i++)
        {
            var tooth = PopupLook.Child("Tooth", icon);
            tooth.transform.localRotation = i * 45f;
            var bar = PopupLook.Shape(PopupLook.Child("Bar", tooth.transform, new Vector2(0, size * 0.36f)), ShapeKind.RoundedRectangle, new Vector2(size * 0.2f, size * 0.22f), color, size * 0.04f);
            bar.gameObject.name = "Tooth";
        }
        var ring = PopupLook.Shape(PopupLook.Child("Ring", icon), ShapeKind.Ring, new Vector2(size * 0.66f), color);
        ring.radius = size * 0.16f;
        PopupLook.Shape(PopupLook.Child("Hub", icon), ShapeKind.Circle, new Vector2(size * 0.16f), color);
    }

    /// <summary>Two beamed eighth notes.</summary>
    public static void Note(Transform icon, float size, Color color)
    {
        float s = size;
        foreach (float x in new[] { -0.22f, 0.22f })
        {
            var head = PopupLook.Shape(PopupLook.Child("Head", icon, new Vector2(x * s - 0.08f * s, -0.24f * s)), ShapeKind.Circle, new Vector2(0.26f * s, 0.2f * s), color);
            head.transform.localRotation = 20;
            PopupLook.Shape(PopupLook.Child("Stem", icon, new Vector2(x * s + 0.035f * s, 0.02f * s + (x > 0 ? 0.04f * s : 0))), ShapeKind.Rectangle, new Vector2(0.06f * s, 0.5f * s), color);
        }
        var beam = PopupLook.Shape(PopupLook.Child("Beam", icon, new Vector2(0.035f * s, 0.3f * s)), ShapeKind.Rectangle, new Vector2(0.5f * s, 0.1f * s), color);
        beam.transform.localRotation = 8;
    }

    /// <summary>A loudspeaker with two sound waves.</summary>
    public static void Speaker(Transform icon, float size, Color color)
    {
        float s = size;
        PopupLook.Shape(PopupLook.Child("Box", icon, new Vector2(-0.26f * s, 0)), ShapeKind.RoundedRectangle, new Vector2(0.16f * s, 0.24f * s), color, 0.03f * s);
        // The cone: three steps growing away from the box, read as one flare at this size.
        for (int i = 0; i < 3; i++)
            PopupLook.Shape(PopupLook.Child("Cone", icon, new Vector2((-0.15f + i * 0.07f) * s, 0)), ShapeKind.RoundedRectangle, new Vector2(0.09f * s, (0.3f + i * 0.13f) * s), color, 0.02f * s);
        foreach (float r in new[] { 0.2f, 0.34f })
            Arc(icon, new Vector2(-0.02f * s, 0), r * s, 0.05f * s, color);
    }

    /// <summary>A right-facing arc of a few line segments, centred on <paramref name="center"/>.</summary>
    static void Arc(Transform parent, Vector2 center, float radius, float width, Color color)
    {
        const int Segments = 5;
        const float Half = 50f * MathF.PI / 180f;
        for (int i = 0; i < Segments; i++)
        {
            float a0 = -Half + 2 * Half * i / Segments, a1 = -Half + 2 * Half * (i + 1) / Segments;
            var from = center + radius * new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var to = center + radius * new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            var line = PopupLook.Shape(PopupLook.Child("Wave", parent, from), ShapeKind.Line, Vector2.One, color, width);
            line.lineEnd = to - from;
        }
    }

    /// <summary>Two overlapping flags, the picture of the language choice.</summary>
    public static void TwoFlags(Transform icon, float size)
    {
        var flag = new Vector2(size * 0.66f, size * 0.44f);
        Flags.Draw(PopupLook.Child("FlagBack", icon, new Vector2(-size * 0.12f, size * 0.12f)).transform, "flag_en", flag);
        Flags.Draw(PopupLook.Child("FlagFront", icon, new Vector2(size * 0.12f, -size * 0.12f)).transform, "flag_de", flag);
    }

    /// <summary>Makes a round button a music or sound switch: the slash shows while it is off.</summary>
    public static void SoundSwitch<T>(Button button) where T : SoundToggleButton, new()
    {
        var swapper = button.gameObject.AddComponent<SpriteSwapper>();
        swapper.offMark = OffSlash(button.transform, button.GetComponent<CircleCollider>()!.radius * 1.47f);
        var toggle = button.gameObject.AddComponent<T>();
        toggle.spriteSwapper = swapper;
        button.onClick.Add(toggle.Toggle);
    }

    /// <summary>A red slash over an icon, shown while its sound is off.</summary>
    public static GameObject OffSlash(Transform parent, float size)
    {
        var go = PopupLook.Child("Off", parent);
        go.transform.localRotation = -45;
        var bar = PopupLook.Shape(go, ShapeKind.RoundedRectangle, new Vector2(size * 0.9f, size * 0.12f), PopupLook.CloseRed, size * 0.06f);
        bar.outlineColor = Color.white;
        bar.outlineWidth = 5;
        return go;
    }

    /// <summary>A dark pill at the top with an icon and a number kept current from the event bus.</summary>
    public static EventReceiverText Counter(Transform parent, string name, Vector2 position, string icon, GameEventType kind)
    {
        var go = PopupLook.Child(name, parent, position);
        go.transform.anchor = new Vector2(0.5f, 1);
        var pill = PopupLook.Shape(PopupLook.Child("Pill", go.transform, new Vector2(30, 0)), ShapeKind.RoundedRectangle, new Vector2(260, 90), new Color(0.16f, 0.07f, 0.26f, 0.78f), 45);
        pill.outlineColor = new Color(1, 1, 1, 0.45f);
        pill.outlineWidth = 4;
        var picture = PopupLook.Child("Icon", go.transform, new Vector2(-85, 0)).AddComponent<SpriteRenderer>();
        picture.sprite = icon;
        picture.size = new Vector2(110);
        var count = PopupLook.Text(PopupLook.Child("Count", go.transform, new Vector2(50, 0)), "", 54, Color.white, bold: true);
        count.outlineColor = PopupLook.LabelOutline;
        count.outlineWidth = 4;
        // Made whole before it is attached: a shown label binds to its value at once.
        var receiver = count.gameObject.AddComponent(new EventReceiverText { eventType = kind, textDisplay = count });
        return receiver;
    }
}
