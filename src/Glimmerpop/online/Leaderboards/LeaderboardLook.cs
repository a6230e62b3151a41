using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Online;

/// <summary>
/// Pictures the leaderboards and the friends' markers share, made of shapes: a player's round
/// picture, tinted per player so that neighbours differ.
/// </summary>
public static class LeaderboardLook
{
    /// <summary>The colour of the player's own row, on its background and its picture's frame.</summary>
    public static readonly Color OwnRow = new(0.99215686f, 0.9607843f, 0.83137256f);
    public static readonly Color Row = new(1f, 0.91f, 0.86f);
    public static readonly Color Frame = new(0.74f, 0.55f, 0.85f);

    /// <summary>Backgrounds of the default picture; a player keeps the same one everywhere.</summary>
    static readonly Color[] Tints =
    [
        Color.FromHex("#7FB8FF"), Color.FromHex("#FF9EC4"), Color.FromHex("#8EE0A1"),
        Color.FromHex("#FFC46B"), Color.FromHex("#B9A2FF"), Color.FromHex("#6FD9D4"),
    ];

    public static Color TintFor(string key)
    {
        // A stable hash: string.GetHashCode changes from run to run.
        uint h = 2166136261;
        foreach (char c in key) h = (h ^ c) * 16777619;
        return Tints[h % (uint)Tints.Length];
    }

    /// <summary>
    /// A player's round picture <paramref name="size"/> across: a frame, a tinted disc, and on it
    /// either a chosen avatar's head and shoulders, the provider's picture, or the player's initials (<see cref="AvatarPicture.show"/>).
    /// </summary>
    public static AvatarPicture Picture(Transform parent, string name, Vector2 position, float size)
    {
        var go = PopupLook.Child(name, parent, position);
        var picture = go.AddComponent<AvatarPicture>();
        picture.frame = PopupLook.Shape(PopupLook.Child("Frame", go.transform), ShapeKind.Circle, new Vector2(size), Frame);
        picture.frame.outlineColor = PopupLook.Rim.WithAlpha(0.7f);
        picture.frame.outlineWidth = 3;
        float inner = size * 0.84f;
        picture.disc = PopupLook.Shape(PopupLook.Child("Disc", go.transform), ShapeKind.Circle, new Vector2(inner), Tints[0]);
        var light = new Color(1f, 0.98f, 0.95f);
        picture.figure = PopupLook.Child("Figure", go.transform);
        PopupLook.Shape(PopupLook.Child("Shoulders", picture.figure.transform, new Vector2(0, -inner * 0.27f)), ShapeKind.RoundedRectangle,
            new Vector2(inner * 0.6f, inner * 0.34f), light, inner * 0.17f);
        PopupLook.Shape(PopupLook.Child("Head", picture.figure.transform, new Vector2(0, inner * 0.1f)), ShapeKind.Circle, new Vector2(inner * 0.36f), light);
        // The map's markers are small: their letters keep a size that stays readable there.
        float letters = MathF.Max(inner * 0.54f, 44);
        picture.textInitials = PopupLook.Text(PopupLook.Child("Initials", go.transform, new Vector2(0, 1)), "", letters, Color.white, bold: true, maxWidth: inner * 0.9f);
        picture.textInitials.outlineColor = PopupLook.LabelOutline;
        picture.textInitials.outlineWidth = 3;
        picture.textInitials.gameObject.SetActive(false);
        var photo = PopupLook.Child("Photo", go.transform).AddComponent<SpriteRenderer>();
        photo.size = new Vector2(inner);
        photo.gameObject.SetActive(false);
        picture.photo = photo;
        return picture;
    }
}
