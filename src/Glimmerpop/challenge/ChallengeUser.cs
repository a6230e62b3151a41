using Glimmerpop.Online;

namespace Glimmerpop.Challenge;

/// <summary>
/// A player as a season's leaderboard row carries them: the server's user record, reduced to what
/// another player may see of it, under the server's member names.
/// </summary>
public sealed class ChallengeUser
{
    public string? objectId;
    public string? dName;
    public string? pId;
    public string? pUid;
    public string? fbId;
    public string? avatar;
    public int cloudN;
    public int stars;
    public string? sticker;

    /// <summary>The player's own row, made from the device's identity record.</summary>
    public static ChallengeUser fromMainUser()
    {
        GlimmerpopUser.initMainUser();
        var me = GlimmerpopUser.main!;
        return new ChallengeUser
        {
            objectId = me.id,
            dName = me.displayName,
            pId = me.providerId,
            pUid = me.providerUid,
            fbId = me.facebookId,
            cloudN = me.cloudNormal,
            stars = me.stars,
        };
    }

    public bool isMainUser => GlimmerpopUser.main is { } me && !string.IsNullOrEmpty(objectId) && objectId == me.id;

    public string shownName => string.IsNullOrWhiteSpace(dName) ? "?" : dName!;
}
