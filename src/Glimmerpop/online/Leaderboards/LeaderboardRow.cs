using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Online;

/// <summary>
/// One player's row in a leaderboard: the rank (a medal for the first three), the picture, the
/// name (a long one glides to and fro), the level and stars, and what the board ranks by on the
/// right. The player's own row is set apart by its colour.
/// </summary>
public abstract class LeaderboardRow : Behaviour
{
    public static readonly Vector2 Size = new(1180, 128);
    public const float NAME_BOX = 470;

    public ShapeRenderer background = null!;
    public AvatarPicture picture = null!;
    public GameObject[] medals = [];
    public TextRenderer textRank = null!;
    public TextRenderer textName = null!;
    public MagicAlign nameAlign = null!;
    public TextRenderer textLevel = null!;
    public TextRenderer textStars = null!;

    public int index { get; private set; }
    public LeaderboardRecord? record { get; private set; }
    public bool isOwnRow { get; private set; }

    public virtual void setData(int rowIndex, LeaderboardRecord row)
    {
        index = rowIndex;
        record = row;
        int rank = rowIndex + 1;
        for (int i = 0; i < medals.Length; i++) medals[i].SetActive(rank == i + 1);
        textRank.gameObject.SetActive(rank > medals.Length);
        textRank.text = rank.ToString();

        var user = row.user;
        textName.text = user.displayName.Length > 0 ? user.displayName : Localization.Get("no_name");
        nameAlign.applyAlignment();
        textLevel.text = Localization.Get("level_number", ("NUM_LEVEL", user.cloudNormal));
        textStars.text = user.stars.ToString("#,##0");
        picture.show(user);

        isOwnRow = row.isMainUser;
        background.color = isOwnRow ? LeaderboardLook.OwnRow : LeaderboardLook.Row;
        background.outlineColor = isOwnRow ? HomeLook.Gold : PopupLook.Rim.WithAlpha(0.18f);
        background.outlineWidth = isOwnRow ? 6 : 3;
        picture.frame.color = isOwnRow ? LeaderboardLook.OwnRow : LeaderboardLook.Frame;
    }

    /// <summary>Builds a row's shared parts on <paramref name="root"/>; the board adds its own right-hand side.</summary>
    protected static T Build<T>(GameObject root) where T : LeaderboardRow, new()
    {
        var t = root.transform;
        var row = root.AddComponent<T>();
        row.background = PopupLook.Shape(PopupLook.Child("Background", t), ShapeKind.RoundedRectangle, Size, LeaderboardLook.Row, 34);

        float left = -Size.X / 2;
        row.medals = Enumerable.Range(1, 3).Select(rank => MedalLook.Medal(t, $"Medal{rank}", new Vector2(left + 70, 6), rank, 84)).ToArray();
        row.textRank = PopupLook.Text(PopupLook.Child("TextRank", t, new Vector2(left + 70, 0)), "", 46, PopupLook.Ink, bold: true);

        row.picture = LeaderboardLook.Picture(t, "Picture", new Vector2(left + 195, 0), 104);

        // The name starts where the level under it starts.
        row.textName = PopupLook.Text(PopupLook.Child("TextName", t, new Vector2(left + 265, 24)), "", 42, PopupLook.Ink, bold: true, maxWidth: NAME_BOX);
        row.textName.alignment = TextAlign.Left;
        row.nameAlign = row.textName.gameObject.AddComponent<MagicAlign>();
        row.nameAlign.boxWidth = NAME_BOX;
        row.nameAlign.boxHeight = 56;
        row.nameAlign.minFontSize = 34;
        row.nameAlign.speed = 60;

        row.textLevel = PopupLook.Text(PopupLook.Child("TextLevel", t, new Vector2(left + 265, -30)), "", 34, PopupParts.Muted);
        row.textLevel.alignment = TextAlign.Left;
        var star = PopupLook.Child("Star", t, new Vector2(left + 500, -30)).AddComponent<SpriteRenderer>();
        star.sprite = "star";
        star.size = new Vector2(44);
        row.textStars = PopupLook.Text(PopupLook.Child("TextStars", t, new Vector2(left + 530, -30)), "", 34, PopupParts.Muted, bold: true);
        row.textStars.alignment = TextAlign.Left;
        return row;
    }
}

/// <summary>A row of a level's leaderboard: the player's best score on that level at the right.</summary>
public sealed class ILvPopupCloudLeaderboard : LeaderboardRow
{
    public TextRenderer textScore = null!;

    public override void setData(int rowIndex, LeaderboardRecord row)
    {
        base.setData(rowIndex, row);
        textScore.text = row.score.ToString("#,##0");
    }

    public static GameObject CreateTemplate()
    {
        var root = GameObject.CreateTemplate("ILvPopupCloudLeaderboard");
        var row = Build<ILvPopupCloudLeaderboard>(root);
        row.textScore = PopupLook.Text(PopupLook.Child("TextScore", root.transform, new Vector2(Size.X / 2 - 50, 0)), "", 54, PopupLook.Ink, bold: true);
        row.textScore.alignment = TextAlign.Right;
        return root;
    }
}

/// <summary>A row of the player leaderboard: the highest level reached, on a badge at the right.</summary>
public sealed class ILvPopupUserLeaderboard : LeaderboardRow
{
    public TextRenderer textBadge = null!;

    public override void setData(int rowIndex, LeaderboardRecord row)
    {
        base.setData(rowIndex, row);
        textBadge.text = row.user.cloudNormal.ToString();
    }

    public static GameObject CreateTemplate()
    {
        var root = GameObject.CreateTemplate("ILvPopupUserLeaderboard");
        var row = Build<ILvPopupUserLeaderboard>(root);
        var badge = PopupLook.Child("Badge", root.transform, new Vector2(Size.X / 2 - 100, 0));
        var disc = PopupLook.Shape(badge, ShapeKind.Circle, new Vector2(100), Color.FromHex("#FF5C9A"));
        disc.outlineColor = Color.FromHex("#FFF3B0");
        disc.outlineWidth = 6;
        row.textBadge = PopupLook.Text(PopupLook.Child("Text", badge.transform), "", 44, Color.white, bold: true);
        row.textBadge.outlineColor = PopupLook.LabelOutline;
        row.textBadge.outlineWidth = 4;
        return root;
    }
}
