using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;

namespace Glimmerpop.Shell;

/// <summary>
/// The one look every popup shares, built from rounded shapes and the painted button pictures:
/// a cream card with a plum rim and a soft shadow, a ribbon carrying the title, body text that
/// wraps, pill buttons with bold labels and a round close button on the corner.
/// </summary>
public static class PopupLook
{
    public static readonly Color Shadow = new(0.12f, 0.03f, 0.2f, 0.35f);
    public static readonly Color Rim = new(0.36f, 0.16f, 0.52f);
    public static readonly Color Card = new(1f, 0.97f, 0.92f);
    public static readonly Color CardInner = new(1f, 0.92f, 0.84f);
    public static readonly Color Ribbon = new(0.78f, 0.36f, 0.86f);
    public static readonly Color RibbonLight = new(0.9f, 0.55f, 0.95f);
    public static readonly Color Ink = new(0.3f, 0.13f, 0.4f);
    public static readonly Color LabelOutline = new(0.2f, 0.08f, 0.32f, 0.85f);
    public static readonly Color CloseRed = new(1f, 0.38f, 0.48f);
    public static readonly Color Backdrop = new(0.1f, 0.03f, 0.18f, 0.62f);

    public const float ButtonWidth = 330f;
    public const float ButtonHeight = 110f;

    public static GameObject Child(string name, Transform parent, Vector2 position = default)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        return go;
    }

    public static ShapeRenderer Shape(GameObject go, ShapeKind kind, Vector2 size, Color color, float radius = 0)
    {
        var shape = go.AddComponent<ShapeRenderer>();
        shape.shape = kind;
        shape.size = size;
        shape.color = color;
        shape.radius = radius;
        return shape;
    }

    public static TextRenderer Text(GameObject go, string text, float size, Color color, bool bold = false, float maxWidth = 0)
    {
        var label = go.AddComponent<TextRenderer>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.bold = bold;
        label.maxWidth = maxWidth;
        return label;
    }

    /// <summary>The card: shadow, rim, fill and a lighter inset where the text sits. It takes presses, so nothing below reacts.</summary>
    public static GameObject Panel(Transform parent, Vector2 size)
    {
        var panel = Child("Panel", parent);
        Shape(Child("Shadow", panel.transform, new Vector2(0, -16)), ShapeKind.RoundedRectangle, size + new Vector2(12, 12), Shadow, 58);
        Shape(Child("Rim", panel.transform), ShapeKind.RoundedRectangle, size, Rim, 54);
        var fill = Shape(Child("Fill", panel.transform), ShapeKind.RoundedRectangle, size - new Vector2(22, 22), Card, 44);
        fill.outlineColor = new Color(1, 1, 1, 0.9f);
        fill.outlineWidth = 4;
        // The inset holds the text; the buttons sit on the plain card below it.
        Shape(Child("Inset", panel.transform, new Vector2(0, 50)), ShapeKind.RoundedRectangle, size - new Vector2(80, 340), CardInner, 30);
        panel.AddComponent<BoxCollider>().size = size;
        return panel;
    }

    /// <summary>The ribbon across the top edge of a card of <paramref name="panelSize"/>, with the title on it; at most <paramref name="maxWidth"/> wide.</summary>
    public static TextRenderer Title(Transform parent, Vector2 panelSize, string text = "", float maxWidth = 760)
    {
        float width = MathF.Min(panelSize.X - 80, maxWidth);
        var ribbon = Child("Ribbon", parent, new Vector2(0, panelSize.Y / 2 - 6));
        Shape(Child("Shadow", ribbon.transform, new Vector2(0, -8)), ShapeKind.RoundedRectangle, new Vector2(width, 120), Shadow, 60);
        var band = Shape(Child("Band", ribbon.transform), ShapeKind.RoundedRectangle, new Vector2(width, 120), Ribbon, 60);
        band.outlineColor = Rim;
        band.outlineWidth = 8;
        Shape(Child("Shine", ribbon.transform, new Vector2(0, 24)), ShapeKind.RoundedRectangle, new Vector2(width - 60, 34), RibbonLight.WithAlpha(0.7f), 17);
        var title = Text(Child("Title", ribbon.transform, new Vector2(0, 2)), text, 64, Color.white, bold: true);
        title.outlineColor = LabelOutline;
        title.outlineWidth = 5;
        return title;
    }

    public static TextRenderer Body(Transform parent, Vector2 position, float width, string text = "")
    {
        var body = Text(Child("Text", parent, position), text, 46, Ink, maxWidth: width);
        return body;
    }

    /// <summary>A painted pill button ("button" or "button_green") with its label: <paramref name="text"/>, or the text of <paramref name="term"/> in the language of the moment.</summary>
    public static (Button button, TextRenderer label) PillButton(Transform parent, string name, string picture, Vector2 position, string text = "", string? term = null)
    {
        var go = Child(name, parent, position);
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.sprite = picture;
        sprite.size = new Vector2(ButtonWidth, ButtonHeight);
        var label = Text(Child("Label", go.transform, new Vector2(0, 4)), text, 52, Color.white, bold: true);
        label.outlineColor = LabelOutline;
        label.outlineWidth = 5;
        if (term is not null) label.Localized(term);
        go.AddComponent<BoxCollider>().size = new Vector2(ButtonWidth, ButtonHeight);
        return (go.AddComponent<Button>(), label);
    }

    /// <summary>The round close button with a white cross.</summary>
    public static Button CloseButton(Transform parent, Vector2 position)
    {
        var go = Child("ButtonClose", parent, position);
        Shape(Child("Shadow", go.transform, new Vector2(0, -7)), ShapeKind.Circle, new Vector2(104), Shadow);
        var disc = Shape(Child("Disc", go.transform), ShapeKind.Circle, new Vector2(96), CloseRed);
        disc.outlineColor = Color.white;
        disc.outlineWidth = 7;
        foreach (float angle in new[] { 45f, -45f })
        {
            var bar = Child("Bar", go.transform);
            bar.transform.localRotation = angle;
            Shape(bar, ShapeKind.RoundedRectangle, new Vector2(50, 13), Color.white, 6.5f);
        }
        go.AddComponent<CircleCollider>().radius = 52;
        return go.AddComponent<Button>();
    }
}
