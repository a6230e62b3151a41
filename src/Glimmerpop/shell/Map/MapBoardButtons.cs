using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;

namespace Glimmerpop.Shell;

/// <summary>
/// The map's leaderboard button and the button that finds the player, under the lives counter
/// (mirroring the sound switches under the gems), and the template of a friend's marker.
/// </summary>
public static class MapBoardButtons
{
    public static void Build(Transform parent, LevelScrollView map)
    {
        map.friendAvatarTemplate = FriendAvatar.CreateTemplate();

        var leaderboard = Corner(parent, "ButtonLeaderboard", new Vector2(110, -210));
        Podium(leaderboard.transform.Find("Icon")!, 80);
        leaderboard.onClick.Add(map.onClickButtonLeaderboard);

        var locate = Corner(parent, "ButtonLocate", new Vector2(250, -210));
        Target(locate.transform.Find("Icon")!, 80);
        locate.onClick.Add(map.locateThePlayer);
    }

    static Button Corner(Transform parent, string name, Vector2 at)
    {
        var button = HomeLook.RoundButton(parent, name, at, size: 120);
        button.transform.anchor = new Vector2(0, 1);
        return button;
    }

    /// <summary>Three steps of a podium, the highest in the middle, a star over it.</summary>
    public static void Podium(Transform icon, float size)
    {
        var steps = new[] { (-0.3f, 0.34f), (0f, 0.54f), (0.3f, 0.24f) };
        foreach (var (x, h) in steps)
        {
            var step = PopupLook.Shape(PopupLook.Child("Step", icon, new Vector2(x * size, (-0.4f + h / 2) * size)),
                ShapeKind.RoundedRectangle, new Vector2(size * 0.28f, h * size), Color.white, size * 0.04f);
            step.outlineColor = HomeLook.Plum.WithAlpha(0.35f);
            step.outlineWidth = 2;
        }
        var star = PopupLook.Child("Star", icon, new Vector2(0, size * 0.34f)).AddComponent<SpriteRenderer>();
        star.sprite = "star";
        star.size = new Vector2(size * 0.42f);
    }

    /// <summary>A sight: a ring with four ticks and a dot in the middle.</summary>
    static void Target(Transform icon, float size)
    {
        var ring = PopupLook.Shape(PopupLook.Child("Ring", icon), ShapeKind.Ring, new Vector2(size * 0.64f), Color.white);
        ring.radius = size * 0.09f;
        for (int i = 0; i < 4; i++)
        {
            var tick = PopupLook.Child("Tick", icon);
            tick.transform.localRotation = i * 90;
            PopupLook.Shape(PopupLook.Child("Bar", tick.transform, new Vector2(0, size * 0.38f)), ShapeKind.RoundedRectangle,
                new Vector2(size * 0.09f, size * 0.22f), Color.white, size * 0.045f);
        }
        PopupLook.Shape(PopupLook.Child("Dot", icon), ShapeKind.Circle, new Vector2(size * 0.2f), HomeLook.Gold);
    }
}
