using System.Text;
using Glimmerpop.Economy;

namespace Glimmerpop.Online;

/// <summary>
/// The server's record of a player. In a request it is partial: a member left at its empty value
/// (null, 0, or 1 for <see cref="cloudN"/>) asks for no change; numbers that count things
/// (<see cref="gems"/>, <see cref="boosters"/>, <see cref="mb"/>) are changes to add. In an answer
/// it is the whole record.
/// </summary>
public sealed class ParseUser
{
    public string? objectId;
    public string? dName;
    public string? pId;
    public string? pUid;
    public string? fbId;
    /// <summary>Sent only with a new "fbId": the social network's ID token that proves the player owns it (the server checks it).</summary>
    public string? idToken;
    public string? email;
    public int gems;
    public int lives;
    public long mTime;
    public double currentLives;
    public List<string>? pAvatars;
    public string? avatar;
    public int cloudN = 1;
    public int stars;
    public Dictionary<string, int>? pStickers;
    public string? sticker;
    public Dictionary<string, int>? boosters;
    public List<int>? pdu;
    public int du;
    public int mb;
    /// <summary>
    /// The request's id: the server applies a request with an id it has seen once only, so a
    /// request whose answer was lost can be sent again safely. Null in answers.
    /// </summary>
    public string? rid;

    /// <summary>Another player's row as the screens show it.</summary>
    public GlimmerpopUser toGlimmerpopUser() => new()
    {
        displayName = dName ?? "",
        facebookId = fbId ?? "",
        providerId = pId ?? "",
        providerUid = pUid ?? "",
        avatar = avatar ?? "",
        cloudNormal = cloudN,
        stars = stars,
        sticker = sticker ?? "",
        id = objectId ?? GlimmerpopUser.ANONYMOUS_ID,
    };

    /// <summary>The player's own row, for a leaderboard that lacks it.</summary>
    public static ParseUser fromMainUser()
    {
        var main = GlimmerpopUser.mainUser();
        return new ParseUser
        {
            objectId = main.id,
            dName = main.displayName,
            fbId = main.facebookId,
            pId = main.providerId,
            pUid = main.providerUid,
            avatar = main.avatar,
            cloudN = main.cloudNormal,
            stars = main.stars,
            sticker = main.sticker,
        };
    }

    /// <summary>Adopts this record as the device's account (an existing account found at sign-up).</summary>
    public void castToMainUser() => ParseClient.adoptAccount(this);

    public override string ToString()
    {
        var text = new StringBuilder()
            .AppendLine($"name: {dName}").AppendLine($"gems: {gems}").AppendLine($"level: {cloudN}")
            .AppendLine($"stars: {stars}").AppendLine($"magic boxes: {mb}");
        if (!string.IsNullOrEmpty(avatar)) text.AppendLine($"avatar: {avatar}");
        if (!string.IsNullOrEmpty(sticker)) text.AppendLine($"sticker: {sticker}");
        if (pAvatars is not null) text.AppendLine($"avatars: {ParseJson.write(pAvatars)}");
        if (pStickers is not null) text.AppendLine($"sticker progress: {ParseJson.write(pStickers)}");
        if (boosters is not null) text.AppendLine($"boosters: {ParseJson.write(boosters)}");
        if (pdu is not null) text.AppendLine($"dress-up: {ParseJson.write(pdu)}");
        return text.ToString();
    }
}
