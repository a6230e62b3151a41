using System.Numerics;
using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>
/// The medals of the first three ranks, painted from shapes, so that every board in the game
/// (the level and player leaderboards, the challenge's season) hands out the same gold, silver and
/// bronze.
/// </summary>
public static class MedalLook
{
    public static readonly Color Gold = new(1f, 0.8f, 0.22f);
    public static readonly Color GoldDeep = new(0.85f, 0.52f, 0.05f);
    public static readonly Color Silver = new(0.86f, 0.88f, 0.94f);
    public static readonly Color SilverDeep = new(0.55f, 0.58f, 0.68f);
    public static readonly Color Bronze = new(0.93f, 0.6f, 0.36f);
    public static readonly Color BronzeDeep = new(0.66f, 0.34f, 0.16f);

    static readonly Color RibbonRight = new(0.45f, 0.55f, 0.95f);

    /// <summary>
    /// A medal for rank 1, 2 or 3 (anything else gets bronze): a coin <paramref name="size"/>
    /// across with the rank on it, a shine and two ribbon tails below.
    /// </summary>
    public static GameObject Medal(Transform parent, string name, Vector2 position, int rank, float size)
    {
        var (face, deep) = rank switch { 1 => (Gold, GoldDeep), 2 => (Silver, SilverDeep), _ => (Bronze, BronzeDeep) };
        var medal = PopupLook.Child(name, parent, position);
        foreach (float side in new[] { -1f, 1f })
        {
            var tail = PopupLook.Child("Tail", medal.transform, new Vector2(side * size * 0.18f, -size * 0.42f));
            tail.transform.localRotation = side * 18f;
            PopupLook.Shape(tail, ShapeKind.RoundedRectangle, new Vector2(size * 0.26f, size * 0.5f),
                side < 0 ? PopupLook.Ribbon : RibbonRight, size * 0.07f);
        }
        var coin = PopupLook.Shape(PopupLook.Child("Coin", medal.transform), ShapeKind.Circle, new Vector2(size), deep);
        coin.outlineColor = Color.white;
        coin.outlineWidth = size * 0.06f;
        PopupLook.Shape(PopupLook.Child("Face", medal.transform), ShapeKind.Circle, new Vector2(size * 0.76f), face);
        PopupLook.Shape(PopupLook.Child("Shine", medal.transform, new Vector2(-size * 0.14f, size * 0.16f)), ShapeKind.Circle,
            new Vector2(size * 0.22f), Color.white.WithAlpha(0.55f));
        var number = PopupLook.Text(PopupLook.Child("Rank", medal.transform, new Vector2(0, 1)), rank.ToString(), size * 0.5f, Color.white, bold: true);
        number.outlineColor = deep;
        number.outlineWidth = 4;
        return medal;
    }
}
