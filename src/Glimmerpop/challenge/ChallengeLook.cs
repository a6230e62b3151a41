using System.Numerics;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Challenge;

/// <summary>
/// The pieces the challenge's screen and popups share, drawn from shapes in the game's popup
/// look: the magic box, a two-tone row. A player's picture is the leaderboards' <see cref="AvatarPicture"/>.
/// </summary>
public static class ChallengeLook
{
    public static readonly Color Gold = MedalLook.Gold;
    public static readonly Color GoldDeep = MedalLook.GoldDeep;

    /// <summary>The colour of the player's own row in a leaderboard, as on the other leaderboards.</summary>
    public static readonly Color OwnRow = LeaderboardLook.OwnRow;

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
