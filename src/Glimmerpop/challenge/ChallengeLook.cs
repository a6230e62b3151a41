using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Challenge;

/// <summary>
/// The pieces the challenge's screen and popups share, drawn from shapes in the game's popup
/// look: the magic box, the player's round picture, a two-tone row.
/// </summary>
public static class ChallengeLook
{
    public static readonly Color Gold = MedalLook.Gold;
    public static readonly Color GoldDeep = MedalLook.GoldDeep;

    /// <summary>The colour of the player's own row in a leaderboard.</summary>
    public static readonly Color OwnRow = new(0.99215686f, 0.9607843f, 0.83137256f);

    public static readonly ColorPair RowDefault = new(new Color(1f, 0.93f, 0.86f), new Color(0.96f, 0.84f, 0.76f));
    public static readonly ColorPair RowGlow = new(new Color(1f, 0.88f, 0.42f), new Color(1f, 0.7f, 0.2f));

    /// <summary>The magic box: a purple present with a gold ribbon and bow.</summary>
    public static GameObject MagicBox(Transform parent, string name, Vector2 position, float size)
    {
        var box = PopupLook.Child(name, parent, position);
        var body = PopupLook.Shape(PopupLook.Child("Body", box.transform, new Vector2(0, -size * 0.1f)), ShapeKind.RoundedRectangle, new Vector2(size * 0.82f, size * 0.62f), new Color(0.58f, 0.3f, 0.9f), size * 0.08f);
        body.outlineColor = new Color(0.32f, 0.12f, 0.55f);
        body.outlineWidth = size * 0.05f;
        var lid = PopupLook.Shape(PopupLook.Child("Lid", box.transform, new Vector2(0, size * 0.2f)), ShapeKind.RoundedRectangle, new Vector2(size * 0.94f, size * 0.22f), new Color(0.72f, 0.45f, 1f), size * 0.06f);
        lid.outlineColor = body.outlineColor;
        lid.outlineWidth = body.outlineWidth;
        PopupLook.Shape(PopupLook.Child("Ribbon", box.transform, new Vector2(0, 0)), ShapeKind.Rectangle, new Vector2(size * 0.16f, size * 0.82f), Gold);
        foreach (float side in new[] { -1f, 1f })
        {
            var loop = PopupLook.Child("Bow", box.transform, new Vector2(side * size * 0.16f, size * 0.38f));
            loop.transform.localRotation = side * -30f;
            var bow = PopupLook.Shape(loop, ShapeKind.RoundedRectangle, new Vector2(size * 0.3f, size * 0.18f), Gold, size * 0.09f);
            bow.outlineColor = GoldDeep;
            bow.outlineWidth = size * 0.03f;
        }
        return box;
    }

    /// <summary>A pill with an icon and a bold amount beside it ("x100").</summary>
    public static TextRenderer Amount(Transform parent, string name, Vector2 position, float size) =>
        PopupParts.Line(parent, name, position, size, bold: true);

    /// <summary>
    /// The player's round picture: a coloured disc with the first letter of the name, in a frame.
    /// Until players choose pictures, the colour follows the name, so each player keeps theirs.
    /// </summary>
    public static PlayerPicture Picture(Transform parent, string name, Vector2 position, float size)
    {
        var go = PopupLook.Child(name, parent, position);
        var picture = go.AddComponent<PlayerPicture>();
        picture.frame = PopupLook.Shape(PopupLook.Child("Frame", go.transform), ShapeKind.Circle, new Vector2(size), Color.white);
        picture.disc = PopupLook.Shape(PopupLook.Child("Disc", go.transform), ShapeKind.Circle, new Vector2(size * 0.84f), PopupLook.Ribbon);
        picture.initial = PopupLook.Text(PopupLook.Child("Initial", go.transform, new Vector2(0, 2)), "", size * 0.5f, Color.white, bold: true);
        picture.initial.outlineColor = PopupLook.LabelOutline;
        picture.initial.outlineWidth = 3;
        return picture;
    }

    /// <summary>A card with a ribbon title, as the popups have, for the screen's two columns.</summary>
    public static TextRenderer Card(Transform parent, Vector2 size, string title)
    {
        PopupParts.PlainPanel(parent, size);
        var ribbon = PopupLook.Title(parent, size, title);
        ribbon.fontSize = 54;
        return ribbon;
    }
}

/// <summary>Two colours that go together: a row's face and its rim.</summary>
public readonly record struct ColorPair(Color color1, Color color2);

/// <summary>A player's round picture (<see cref="ChallengeLook.Picture"/>).</summary>
public sealed class PlayerPicture : Behaviour
{
    public ShapeRenderer frame = null!;
    public ShapeRenderer disc = null!;
    public TextRenderer initial = null!;

    static readonly Color[] Discs =
    {
        new(0.93f, 0.36f, 0.5f), new(0.35f, 0.6f, 0.95f), new(0.3f, 0.72f, 0.45f),
        new(0.95f, 0.6f, 0.2f), new(0.6f, 0.4f, 0.9f), new(0.2f, 0.7f, 0.75f),
    };

    public void show(string? displayName)
    {
        string name = string.IsNullOrWhiteSpace(displayName) ? "?" : displayName.Trim();
        initial.text = char.ToUpperInvariant(name[0]).ToString();
        int hash = 0;
        foreach (char c in name) hash = hash * 31 + c;
        disc.color = Discs[(hash & 0x7fffffff) % Discs.Length];
    }
}
