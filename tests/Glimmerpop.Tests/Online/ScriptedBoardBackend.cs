using System.Text.Json;
using Glimmerpop.Online;
using Glimmerpop.Platform;

namespace Glimmerpop.Tests.Online;

/// <summary>
/// The leaderboards' outside calls answered from a script instead of a network, for the popups'
/// and the sync's own rules on the virtual clock: every call is written down, and answered a
/// frame later (as a real answer would come) from <see cref="answers"/>, or held until
/// <see cref="Release"/> when <see cref="hold"/> is set. A missing answer is a failed request.
/// </summary>
sealed class ScriptedBoardBackend : LeaderboardBackend
{
    public bool connected;
    public List<string>? friends;
    /// <summary>Answers by call name ("getCloudLeaderboardGlobal 12", "getUserLeaderboardFriend", ...).</summary>
    public readonly Dictionary<string, string?> answers = new();
    public bool hold;
    public bool loginSucceeds = true;
    public string? profileId = "100";
    public bool facebookIdAccepted = true;

    public readonly List<(string name, List<string>? ids)> calls = new();
    readonly List<Action> _held = new();

    public static ScriptedBoardBackend Install()
    {
        var backend = new ScriptedBoardBackend();
        current = backend;
        return backend;
    }

    public IEnumerable<string> Names => calls.Select(c => c.name);

    public override bool isSocialConnected() => connected;

    public override void getFBFriends(Action<List<string>?> answer) => Answer("getFBFriends", null, () => answer(friends));

    public override void getFriendData(List<string> ids, Action<string?> answer) => Reply("getFriendData", ids, answer);

    public override void getCloudLeaderboardGlobal(int cloudNumber, Action<string?> answer) => Reply($"getCloudLeaderboardGlobal {cloudNumber}", null, answer);

    public override void getCloudLeaderboardFriend(List<string> friendIds, int cloudNumber, Action<string?> answer) =>
        Reply($"getCloudLeaderboardFriend {cloudNumber}", friendIds, answer);

    public override void getUserLeaderboardGlobal(Action<string?> answer) => Reply("getUserLeaderboardGlobal", null, answer);

    public override void getUserLeaderboardFriend(List<string> friendIds, Action<string?> answer) => Reply("getUserLeaderboardFriend", friendIds, answer);

    public override void loginFacebook(Action<bool> done) => Answer("loginFacebook", null, () => done(loginSucceeds));

    public override void fetchFacebookId(Action<string?> done) => Answer("fetchFacebookId", null, () => done(profileId));

    public override void updateUserFacebookId(string facebookId, Action<bool> done) =>
        Answer("updateUserFacebookId", [facebookId], () => done(facebookIdAccepted));

    public override void inviteFriends() => calls.Add(("inviteFriends", null));

    void Reply(string name, List<string>? ids, Action<string?> answer) =>
        Answer(name, ids, () => answer(answers.GetValueOrDefault(name)));

    void Answer(string name, List<string>? ids, Action deliver)
    {
        calls.Add((name, ids is null ? null : [.. ids]));
        if (hold) _held.Add(deliver);
        else Engine.Current.MainThread.Post(deliver);
    }

    /// <summary>Delivers the held answers, on the next frame.</summary>
    public void Release()
    {
        hold = false;
        foreach (var deliver in _held) Engine.Current.MainThread.Post(deliver);
        _held.Clear();
    }

    // ---- Answers in the backend's wire format -------------------------------------------------------

    public static string User(string objectId, string name, string fbId, int cloudN, int stars) =>
        JsonSerializer.Serialize(new { objectId, dName = name, pId = "FB", pUid = fbId, fbId, avatar = "", cloudN, stars, sticker = "" });

    public static string LevelBoard(params (string objectId, string name, string fbId, int score)[] rows) =>
        "{\"result\":[" + string.Join(",", rows.Select(r =>
            $"{{\"user\":{User(r.objectId, r.name, r.fbId, 10, 20)},\"cloud\":12,\"score\":{r.score},\"stars\":3}}")) + "]}";

    public static string PlayerBoard(params (string objectId, string name, string fbId, int cloudN)[] rows) =>
        "{\"result\":[" + string.Join(",", rows.Select(r => User(r.objectId, r.name, r.fbId, r.cloudN, r.cloudN * 2))) + "]}";
}
