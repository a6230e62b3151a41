using System.Globalization;
using Glimmerpop.Cosmetics;
using Glimmerpop.Platform;

namespace Glimmerpop.Online;

/// <summary>
/// A player's round picture on the boards and the map, drawn from shapes: a player who chose one
/// of the game's avatars shows that avatar (a figure on the avatar's own colour); a player who
/// shows the provider's picture ("Social", or no choice) shows the initials of the name on a
/// colour of their own. Either way a player looks the same on every board and every device.
/// </summary>
public sealed class AvatarPicture : Behaviour
{
    public ShapeRenderer frame = null!;
    public ShapeRenderer disc = null!;
    /// <summary>The head and shoulders of a chosen avatar.</summary>
    public GameObject figure = null!;
    public TextRenderer textInitials = null!;

    /// <summary>The avatar id shown, or null when the initials are.</summary>
    public string? shownAvatar { get; private set; }

    public void show(GlimmerpopUser user)
    {
        bool chosen = user.avatar.Length > 0 && !AvatarHelper.isSameAvatar(user.avatar, AvatarHelper.SOCIAL);
        shownAvatar = chosen ? user.avatar : null;
        figure.SetActive(chosen);
        textInitials.gameObject.SetActive(!chosen);
        if (chosen)
        {
            disc.color = LeaderboardLook.TintFor("avatar " + user.avatar);
            return;
        }
        textInitials.text = initialsOf(user.displayName);
        disc.color = LeaderboardLook.TintFor(user.providerUid.Length > 0 ? user.providerUid : user.id.Length > 0 ? user.id : user.displayName);
    }

    /// <summary>
    /// The first letter of the first two words, in capitals ("Ada Lovelace" is "AL", "mia" is
    /// "M"); letters made of several characters (accents, surrogate pairs) stay whole. A name
    /// with no letter or digit gets "?".
    /// </summary>
    public static string initialsOf(string? name)
    {
        var initials = new List<string>(2);
        foreach (string word in (name ?? "").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            var letters = StringInfo.GetTextElementEnumerator(word);
            while (letters.MoveNext())
            {
                string letter = letters.GetTextElement();
                if (!char.IsLetterOrDigit(letter, 0)) continue;
                initials.Add(letter.ToUpper(CultureInfo.InvariantCulture));
                break;
            }
            if (initials.Count == 2) break;
        }
        return initials.Count == 0 ? "?" : string.Concat(initials);
    }
}
