/*
 * Draws one ranked record of a challenge season as a cell of a scrolling list. CreateTemplate
 * builds the cell and stores its parts in the fields; both leaderboard popups give that template
 * to a ScrollList, whose bindCell then calls setData with a row index and its record. setData sets
 * both outcomes of each condition (medal or number, own row or not), so a cell can be bound again
 * to another record. Nothing is sorted here: the rank is simply the position in the list handed
 * over.
 */
using System.Globalization;
using System.Numerics;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Challenge;

/// <summary>
/// One row of a season leaderboard: a medal for the podium or the rank, the player's picture,
/// name, level and stars, and the record. The player's own row stands out in cream.
/// </summary>
public sealed class ILvPopupChallengeLeaderboard : Behaviour
{
    /// <summary>
    /// Both popups use the Y of this size as their list's cell height, so changing it also changes
    /// their row pitch.
    /// </summary>
    public static readonly Vector2 Size = new(1120, 116);
    public const float MedalSize = 84;

    public ShapeRenderer background = null!;
    public AvatarPicture avatar = null!;
    public TextRenderer textRank = null!;
    public GameObject[] medals = [];
    public TextRenderer textName = null!;
    public TextRenderer textLevel = null!;
    public TextRenderer textStars = null!;
    public TextRenderer textScore = null!;
    public GameObject sticker = null!;
    public Color defaultBackground = new(1f, 0.9f, 0.82f);

    /// <summary>
    /// False until setData has run, then true only while the bound record is the player's own.
    /// </summary>
    public bool isOwnRow { get; private set; }

    public void setData(Behaviour context, bool isTypeTime, int index, ChallengeRecord record)
    {
        int rank = index + 1;
        // Index 0 gives rank 1 and lights only the first medal; index 3 gives rank 4, which lights
        // none and shows the number instead.
        for (int i = 0; i < medals.Length; i++) medals[i].SetActive(rank == i + 1);
        textRank.gameObject.SetActive(rank > medals.Length);
        textRank.text = rank.ToString(CultureInfo.InvariantCulture);

        // A record without a user still gets a row, filled from an empty ParseUser.
        var player = (record.user ?? new ParseUser()).toGlimmerpopUser();
        avatar.show(player);
        textName.text = string.IsNullOrWhiteSpace(player.displayName) ? "?" : player.displayName;
        // The level shown is never below 1, even when cloudNormal is 0.
        textLevel.text = Localization.Get("level_number", ("NUM_LEVEL", Math.Max(1, player.cloudNormal)));
        textStars.text = player.stars.ToString(CultureInfo.InvariantCulture);
        textScore.text = ChallengeHelper.recordText(isTypeTime ? ChallengeLimitType.Time : ChallengeLimitType.Score, record.score);
        sticker.SetActive(player.sticker.Length > 0);

        // The same rule as the other leaderboards: the same account, or the same social-network id.
        isOwnRow = new LeaderboardRecord(player).isMainUser;
        background.color = isOwnRow ? ChallengeLook.OwnRow : defaultBackground;
        avatar.frame.color = isOwnRow ? ChallengeLook.OwnRow : LeaderboardLook.Frame;
        background.outlineColor = isOwnRow ? ChallengeLook.GoldDeep : new Color(0.85f, 0.7f, 0.6f, 0.6f);
    }

    public static GameObject CreateTemplate()
    {
        var root = GameObject.CreateTemplate("ILvPopupChallengeLeaderboard");
        var t = root.transform;
        var row = root.AddComponent<ILvPopupChallengeLeaderboard>();
        // The background is 12 units shorter than the cell (104 of 116), which leaves a gap
        // between neighbouring rows.
        row.background = PopupLook.Shape(PopupLook.Child("Background", t), ShapeKind.RoundedRectangle, Size - new Vector2(0, 12), row.defaultBackground, 30);
        row.background.outlineWidth = 3;
        // Positions count from the row's centre, so the left edge is -560 and the rank sits at
        // -490. Medals share that x because setData shows either a medal or the number.
        float left = -Size.X / 2;
        row.textRank = PopupParts.Line(t, "TextRank", new Vector2(left + 70, 0), 46, bold: true);
        // The length of this array is also the podium size that setData compares the rank with.
        row.medals = new GameObject[3];
        for (int i = 0; i < 3; i++)
            row.medals[i] = MedalLook.Medal(t, $"Medal {i + 1}", new Vector2(left + 70, 6), i + 1, MedalSize);
        row.avatar = LeaderboardLook.Picture(t, "Avatar", new Vector2(left + 190, 0), 100);
        row.textName = PopupParts.Line(t, "TextName", new Vector2(left + 260, 18), 42, bold: true, maxWidth: 460);
        row.textName.alignment = TextAlign.Left;
        row.textLevel = PopupParts.Line(t, "TextLevel", new Vector2(left + 260, -26), 34);
        row.textLevel.alignment = TextAlign.Left;
        row.textLevel.color = PopupParts.Muted;
        PopupParts.Picture(t, "Star", "star", new Vector2(left + 520, -24), 44);
        row.textStars = PopupParts.Line(t, "TextStars", new Vector2(left + 550, -26), 34);
        row.textStars.alignment = TextAlign.Left;
        row.textStars.color = PopupParts.Muted;
        row.sticker = PopupLook.Child("Sticker", t, new Vector2(Size.X / 2 - 330, 0));
        PopupLook.Shape(row.sticker, ShapeKind.Circle, new Vector2(56), ChallengeLook.Gold);
        row.sticker.SetActive(false);
        row.textScore = PopupParts.Line(t, "TextScore", new Vector2(Size.X / 2 - 40, 0), 48, bold: true);
        row.textScore.alignment = TextAlign.Right;
        return root;
    }
}
