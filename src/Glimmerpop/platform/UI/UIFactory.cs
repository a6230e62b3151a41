/*
 * Builds panels, labels and buttons as new objects under a given parent, with their look set in
 * code. Panel and Button each draw a rounded rectangle and call Label for their text, which
 * becomes a child object and so moves with them. Nothing is kept between calls, so a caller places
 * or restyles a piece through the returned reference.
 */
using System.Numerics;

namespace Glimmerpop.Platform.UI;

/// <summary>Builds the common UI pieces in one call, with the game's usual look.</summary>
public static class UIFactory
{
    public static readonly Color PanelColor = Color.FromHex("#3B2A5C");
    public static readonly Color PanelOutline = Color.FromHex("#F4D58D");
    public static readonly Color ButtonColor = Color.FromHex("#5CB85C");

    /// <summary>A rounded panel with an outline, and a title along its top edge when one is given.</summary>
    public static GameObject Panel(string name, Transform parent, Vector2 size, string? title = null, Color? fill = null, float radius = 36)
    {
        var panel = new GameObject(name, parent);
        var shape = panel.AddComponent<ShapeRenderer>();
        shape.shape = ShapeKind.RoundedRectangle;
        shape.size = size;
        shape.radius = radius;
        shape.color = fill ?? PanelColor;
        shape.outlineColor = PanelOutline;
        shape.outlineWidth = 6;
        if (title is not null)
        {
            var label = Label("Title", panel.transform, title, 64, bold: true);
            // Measured from the panel's centre, 80 below the top edge: a height of 800 gives 320,
            // while 160 gives 0, the very middle.
            label.transform.localPosition = new Vector2(0, size.Y / 2 - 80);
            label.outlineColor = Color.black.WithAlpha(0.5f);
            label.outlineWidth = 4;
        }
        return panel;
    }

    public static TextRenderer Label(string name, Transform parent, string text, float fontSize = 44, bool bold = false)
    {
        var label = new GameObject(name, parent).AddComponent<TextRenderer>();
        label.text = text;
        label.fontSize = fontSize;
        label.bold = bold;
        return label;
    }

    /// <summary>A rounded button with a centred label; <paramref name="onClick"/> is its first listener.</summary>
    public static Button Button(string name, Transform parent, Vector2 size, string text, Action? onClick = null, Color? fill = null)
    {
        var go = new GameObject(name, parent);
        var shape = go.AddComponent<ShapeRenderer>();
        shape.shape = ShapeKind.RoundedRectangle;
        shape.size = size;
        // Half the height caps the radius, so low buttons get fully round ends: height 40 gives
        // 20, height 100 stops at 28.
        shape.radius = MathF.Min(size.Y / 2, 28);
        shape.color = fill ?? ButtonColor;
        shape.outlineColor = Color.black.WithAlpha(0.35f);
        shape.outlineWidth = 4;
        // UIEvents picks colliders and searches upwards from the one hit, so without this box the
        // button gets no clicks.
        go.AddComponent<BoxCollider>().size = size;
        var button = go.AddComponent<Button>();
        // Only the height scales the text: 80 gives 36, and from about 107 it stays at 48. Long
        // text needs a wider button.
        Label("Label", go.transform, text, MathF.Min(48, size.Y * 0.45f), bold: true);
        if (onClick is not null) button.onClick.Add(onClick);
        return button;
    }
}
