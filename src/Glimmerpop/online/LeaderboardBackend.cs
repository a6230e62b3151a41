using Glimmerpop.Economy;
using Glimmerpop.Platform;

namespace Glimmerpop.Online;

/// <summary>
/// The outside calls the leaderboards and the friend sync make: the backend's queries and the
/// social network's friends, login and invitation. Answers are the raw JSON text of the backend
/// (null when the request failed) and always arrive on a later frame, on the main thread. Kept in
/// one place so the popups and the sync never care how a call travels; a game (or a test) may
/// put its own in <see cref="current"/>.
/// </summary>
public class LeaderboardBackend
{
    /// <summary>The calls of the game being run.</summary>
    public static LeaderboardBackend current
    {
        get => Engine.Current.Slot(_ => new Holder()).backend;
        set => Engine.Current.Slot(_ => new Holder()).backend = value;
    }

    sealed class Holder
    {
        public LeaderboardBackend backend = new();
    }

    /// <summary>Whether the player has connected the social network on this device.</summary>
    public virtual bool isSocialConnected() => Settings.Store.GetInt(StoreKeys.FacebookConnected, 0) == 1;

    /// <summary>The social-network ids of the player's friends who play; null when they could not be fetched.</summary>
    public virtual void getFBFriends(Action<List<string>?> answer) =>
        FacebookHelper.getFBFriends(friends => answer(friends?.Select(f => f.id).ToList()));

    public virtual void getFriendData(List<string> ids, Action<string?> answer) =>
        ParseClient.getFriendData(ids, rows => answer(raw(new FriendDataResponse { result = rows }, rows)));

    public virtual void getCloudLeaderboardGlobal(int cloudNumber, Action<string?> answer) =>
        ParseClient.getCloudLeaderboardGlobal(cloudNumber, rows => answer(raw(new CloudRecordResponse { result = rows }, rows)));

    public virtual void getCloudLeaderboardFriend(List<string> friendIds, int cloudNumber, Action<string?> answer) =>
        ParseClient.getCloudLeaderboardFriend(friendIds, cloudNumber, rows => answer(raw(new CloudRecordResponse { result = rows }, rows)));

    public virtual void getUserLeaderboardGlobal(Action<string?> answer) =>
        ParseClient.getUserLeaderboardGlobal(rows => answer(raw(new UserRecordResponse { result = rows }, rows)));

    public virtual void getUserLeaderboardFriend(List<string> friendIds, Action<string?> answer) =>
        ParseClient.getUserLeaderboardFriend(friendIds, rows => answer(raw(new UserRecordResponse { result = rows }, rows)));

    /// <summary>The social network's login; true when the player is connected afterwards.</summary>
    public virtual void loginFacebook(Action<bool> done) => FacebookHelper.login(done);

    /// <summary>The connected player's social-network id, or null when the profile could not be read.</summary>
    public virtual void fetchFacebookId(Action<string?> done) =>
        FacebookHelper.fetchFBProfile(profile => done(profile.id.Length > 0 ? profile.id : null), () => done(null));

    /// <summary>Attaches the social-network id to the player's account on the server.</summary>
    public virtual void updateUserFacebookId(string facebookId, Action<bool> done) =>
        ParseClient.updateUserFacebookId(facebookId, done, IdentityServices.Current.tokensOf(GlimmerpopUser.FACEBOOK_PROVIDER)?.idToken);

    public virtual void inviteFriends() => FacebookHelper.inviteFriends();

    /// <summary>The answer as the caches keep it (the server's own shape); null when the request failed.</summary>
    static string? raw<T>(T response, object? rows) => rows is null ? null : ParseJson.write(response);

    /// <summary>No connection: the answer is a failure, told on the next frame as a real one would be.</summary>
    static void unavailable<T>(Action<T?> answer) where T : class =>
        Engine.Current.MainThread.Post(() => answer(null));

    static void unavailable(Action<bool> answer, bool value) =>
        Engine.Current.MainThread.Post(() => answer(value));
}
