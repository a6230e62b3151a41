using System.Globalization;
using Glimmerpop.Cosmetics;
using Glimmerpop.Platform;

namespace Glimmerpop.Online;

/// <summary>
/// A player's round picture on the boards and the map: a player who chose one of the game's
/// avatars shows that avatar (a figure on the avatar's own colour); a player who shows the
/// provider's picture ("Social", or no choice) shows it once it has been fetched
/// (<see cref="NetworkAvatar"/>), and the initials of the name on a colour of their own until then,
/// or when it cannot be had. Either way a player looks the same on every board and every device.
/// </summary>
public sealed class AvatarPicture : Behaviour
{
    public ShapeRenderer frame = null!;
    public ShapeRenderer disc = null!;
    /// <summary>The head and shoulders of a chosen avatar.</summary>
    public GameObject figure = null!;
    public TextRenderer textInitials = null!;
    /// <summary>The provider's picture, cut round, over the disc; hidden until it has arrived.</summary>
    public SpriteRenderer? photo;

    /// <summary>The avatar id shown, or null when the initials or the provider's picture are.</summary>
    public string? shownAvatar { get; private set; }

    /// <summary>The provider's picture shown (its name among the loaded pictures), or null.</summary>
    public string? shownPhoto { get; private set; }

    NetworkAvatar? _loading;

    public void show(GlimmerpopUser user)
    {
        letGoOfPhoto();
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
        if (photo is not null) _loading = NetworkAvatar.load(this, user.createNetworkAvatarData(), showPhoto);
    }

    void showPhoto(string name)
    {
        _loading = null;
        if (photo is null || gameObject is not { IsAlive: true } || !LoadedPictures.Of(gameObject.Engine).Hold(name)) return;
        shownPhoto = name;
        photo.sprite = name;
        photo.gameObject.SetActive(true);
        textInitials.gameObject.SetActive(false);
    }

    void letGoOfPhoto()
    {
        _loading?.cancelLoad();
        _loading = null;
        if (shownPhoto is { } name) LoadedPictures.Of(gameObject.Engine).Release(name);
        shownPhoto = null;
        photo?.gameObject.SetActive(false);
    }

    protected override void OnDestroy() => letGoOfPhoto();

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
