using System.Globalization;
using System.Numerics;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Challenge;

/// <summary>
/// One prize tier of the challenge screen: the ranks it covers, its gems and magic boxes; the
/// player's tier glows and shows the player's picture on it.
/// </summary>
public sealed class ItemPrize : Behaviour
{
    public static readonly Vector2 Size = new(700, 124);

    public TextRenderer textRange = null!;
    public TextRenderer textGems = null!;
    public TextRenderer textMagicBoxes = null!;
    public ShapeRenderer background1 = null!;
    public ShapeRenderer background2 = null!;
    public GameObject avatarGroup = null!;
    public AvatarPicture avatar = null!;
    public ColorPair defaultColor = ChallengeLook.RowDefault;
    public ColorPair glowColor = ChallengeLook.RowGlow;

    public bool isGlowing => avatarGroup.activeSelf;

    /// <summary>The texts of tier <paramref name="index"/>; the last tier reads "50+" for ranks from 51 on.</summary>
    public void setData(IReadOnlyList<ChallengeReward> prizes, int index)
    {
        var prize = prizes[index];
        textRange.text = rangeText(prizes, index);
        textGems.text = prize.gems.ToString(CultureInfo.InvariantCulture);
        textMagicBoxes.text = prize.mb.ToString(CultureInfo.InvariantCulture);
        glow(false);
    }

    /// <summary>
    /// The ranks of a tier: the last from its start on ("50+" for 51), the others up to the next
    /// tier's start; a tier of one rank shows that rank alone.
    /// </summary>
    public static string rangeText(IReadOnlyList<ChallengeReward> prizes, int index)
    {
        int from = prizes[index].range;
        if (index == prizes.Count - 1) return $"{from - 1}+";
        int to = prizes[index + 1].range - 1;
        return to <= from ? from.ToString(CultureInfo.InvariantCulture) : $"{from} - {to}";
    }

    public void glow(bool on)
    {
        var pair = on ? glowColor : defaultColor;
        background1.color = pair.color2;
        background2.color = pair.color1;
        avatarGroup.SetActive(on);
        if (on) avatar.show(GlimmerpopUser.main ?? new GlimmerpopUser());
    }

    public static GameObject CreateTemplate()
    {
        var root = GameObject.CreateTemplate("ItemPrize");
        var t = root.transform;
        var item = root.AddComponent<ItemPrize>();
        item.background1 = PopupLook.Shape(PopupLook.Child("Background1", t), ShapeKind.RoundedRectangle, Size, ChallengeLook.RowDefault.color2, 34);
        item.background2 = PopupLook.Shape(PopupLook.Child("Background2", t, new Vector2(0, 3)), ShapeKind.RoundedRectangle, Size - new Vector2(14, 16), ChallengeLook.RowDefault.color1, 28);
        item.textRange = PopupParts.Line(t, "TextRange", new Vector2(-262, 0), 46, bold: true);
        PopupParts.Picture(t, "Gem", "icon_gem", new Vector2(-120, 2), 84);
        item.textGems = PopupParts.Line(t, "TextGems", new Vector2(-68, 0), 46, bold: true);
        item.textGems.alignment = TextAlign.Left;
        ChallengeLook.MagicBox(t, "MagicBox", new Vector2(105, 2), 80);
        item.textMagicBoxes = PopupParts.Line(t, "TextMagicBoxes", new Vector2(157, 0), 46, bold: true);
        item.textMagicBoxes.alignment = TextAlign.Left;
        item.avatarGroup = PopupLook.Child("AvatarGroup", t, new Vector2(Size.X / 2 - 62, 0));
        item.avatar = LeaderboardLook.Picture(item.avatarGroup.transform, "Avatar", Vector2.Zero, 96);
        item.avatarGroup.SetActive(false);
        return root;
    }
}
