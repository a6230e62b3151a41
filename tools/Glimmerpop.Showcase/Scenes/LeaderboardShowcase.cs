using System.Collections;
using System.Text.Json;
using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Showcase;

/// <summary>
/// --show-board NAME: the map with one leaderboard open over it, or the map with friends' markers,
/// for looking at and photographing. The player is signed in as "Mia" with the social network
/// connected (except for "connect"), and the boards' answers come from <see cref="Answers"/>:
/// the server's rows as the backend sends them. With --board-players the boards ask the real
/// server instead, and the player and the friends are the ones seeded there. It writes the player
/// and the friends into the data folder used.
/// </summary>
public sealed class LeaderboardShowcase(string board, string? seededPlayers = null) : ShowcaseScene
{
    public static readonly IReadOnlyList<string> Names = ["level", "level_friends", "players", "players_friends", "connect", "map_friends"];

    /// <summary>The answers the boards get, by call; a missing one fails as an unreachable server would.</summary>
    public Dictionary<string, string> Answers { get; init; } = CannedAnswers();

    public override void Open(Engine engine)
    {
        bool connected = board != "connect";
        var seeded = connected && seededPlayers is not null ? SeededPlayers.Read(seededPlayers) : null;
        if (seeded is null) LeaderboardBackend.current = new AnsweringBackend(Answers, connected);
        else
        {
            Settings.Store.SetInt(StoreKeys.FacebookConnected, 1);
            FriendProgress.saveFacebookFriends(seeded.friends);
        }
        level = seeded?.level ?? 12;
        GlimmerpopUser.main = seeded?.me ?? new GlimmerpopUser
        {
            id = "mia", displayName = "Mia", providerId = connected ? "FB" : "GG",
            providerUid = connected ? "100000000000001" : "100000000000000000001", facebookId = connected ? "100000000000001" : "",
            cloudNormal = 12,
        };
        GameProgress.setHighestCloudNormalToLocal(level);
        GameProgress.setLastCloud(board == "map_friends" ? 3 : level);
        if (board == "map_friends") StoreFriends();
        var session = GameSceneBuilder.Build(engine, new GameSceneOptions { Level = 0, HintSearch = false });
        _opener = session.gameObject.AddComponent<Opener>();
        _opener.board = board;
        _opener.level = level;
    }

    /// <summary>The player and the friends' social-network ids, as the window test seeded them on the server.</summary>
    sealed class SeededPlayers
    {
        public GlimmerpopUser me = new();
        public List<string> friends = new();
        /// <summary>The level whose board is shown.</summary>
        public int level = 12;

        public static SeededPlayers Read(string path)
        {
            using var json = JsonDocument.Parse(File.ReadAllText(path));
            var root = json.RootElement;
            var me = root.GetProperty("me");
            string fbId = me.GetProperty("fbId").GetString() ?? "";
            int level = root.TryGetProperty("level", out var shown) ? shown.GetInt32() : 12;
            return new SeededPlayers
            {
                me = new GlimmerpopUser
                {
                    id = me.GetProperty("objectId").GetString() ?? "", displayName = me.GetProperty("name").GetString() ?? "",
                    providerId = "FB", providerUid = fbId, facebookId = fbId, cloudNormal = level,
                },
                friends = root.GetProperty("friends").EnumerateArray().Select(f => f.GetString() ?? "").ToList(),
                level = level,
            };
        }
    }

    Opener? _opener;
    int level = 12;

    /// <summary>Done once what is to be seen is at rest: the board open with its rows, or the tapped friend grown with the name shown.</summary>
    public override bool Finished => _opener?.ready() ?? false;

    /// <summary>Three friends on level 7, one on level 9, as a sync would have left them.</summary>
    static void StoreFriends()
    {
        var friends = new (string id, string name, int level)[]
        {
            ("100000000000011", "Noah", 7), ("100000000000012", "Emma", 7), ("100000000000013", "Liam", 7), ("100000000000014", "Sofia", 9),
        };
        FriendProgress.saveFacebookFriends(friends.Select(f => f.id).ToList());
        foreach (var (id, name, level) in friends)
            FriendProgress.saveFriendData(new GlimmerpopUser { displayName = name, providerId = "FB", providerUid = id, facebookId = id, cloudNormal = level, stars = level * 2 });
    }

    sealed class Opener : Behaviour
    {
        public string board = "";
        public int level = 12;
        LeaderboardPopup? _popup;
        FriendAvatar? _tapped;

        int _readyFrames;

        /// <summary>At rest for a few frames, so that what settles at the end of a frame (long names set to glide) has settled.</summary>
        public bool ready() => _readyFrames >= 10;

        protected override void Update()
        {
            bool atRest = _tapped is { } marker
                ? marker.transform.localScale.X >= FriendAvatar.TAP_SCALE - 0.001f && marker.nameGroup.alpha >= 0.999f
                : _popup is { } popup && MathF.Abs(popup.transform.localScale.X - 1) < 0.001f && !popup.loadingGroup.activeSelf && popup.visibleRows.Any();
            _readyFrames = atRest ? _readyFrames + 1 : 0;
        }

        protected override void Start() => StartCoroutine(Show());

        IEnumerator Show()
        {
            // The map first settles in (its first frames paint the pictures).
            for (int i = 0; i < 20; i++) yield return null;
            var overlay = CanvasGlobal.instance!;
            switch (board)
            {
                case "level": _popup = overlay.showCloudLeaderboard(level); break;
                case "level_friends" or "connect":
                    _popup = overlay.showCloudLeaderboard(level);
                    _popup.onClickTabFriend();
                    break;
                case "players": _popup = overlay.showUserLeaderboard(); break;
                case "players_friends":
                    _popup = overlay.showUserLeaderboard();
                    _popup.onClickTabFriend();
                    break;
                case "map_friends":
                    _tapped = LevelScrollView.instance!.friendsOn(7)[1];
                    _tapped.onClick();
                    break;
            }
        }
    }

    sealed class AnsweringBackend(Dictionary<string, string> answers, bool connected) : LeaderboardBackend
    {
        public override bool isSocialConnected() => connected;

        public override void getCloudLeaderboardGlobal(int cloudNumber, Action<string?> answer) => Reply("getCloudLeaderboardGlobal", answer);
        public override void getCloudLeaderboardFriend(List<string> friendIds, int cloudNumber, Action<string?> answer) => Reply("getCloudLeaderboardFriend", answer);
        public override void getUserLeaderboardGlobal(Action<string?> answer) => Reply("getUserLeaderboardGlobal", answer);
        public override void getUserLeaderboardFriend(List<string> friendIds, Action<string?> answer) => Reply("getUserLeaderboardFriend", answer);

        void Reply(string call, Action<string?> answer) =>
            Engine.Current.MainThread.Post(() => answer(answers.GetValueOrDefault(call)));
    }

    // ---- The rows a seeded server sends ---------------------------------------------------------------

    static object User(string id, string name, string fbId, int level, int stars) =>
        new { objectId = id, dName = name, pId = "FB", pUid = fbId, fbId, avatar = "", cloudN = level, stars, sticker = "" };

    static Dictionary<string, string> CannedAnswers()
    {
        var players = new (string id, string name, string fb, int level, int stars, int score)[]
        {
            ("p1", "Charlotte", "100000000000021", 31, 88, 48_250),
            ("p2", "Maximilian von Hohenstein-Wolkenfeld", "100000000000022", 28, 80, 41_900),
            ("p3", "Oliver", "100000000000023", 25, 70, 37_640),
            ("mia", "Mia", "100000000000001", 12, 30, 31_020),
            ("p5", "Amelia", "100000000000025", 19, 52, 27_480),
            ("p6", "Leo", "100000000000026", 15, 41, 19_300),
            ("p7", "Hannah", "100000000000027", 11, 29, 12_075),
        };
        string Level(IEnumerable<int> which) => JsonSerializer.Serialize(new
        {
            result = which.Select(i => players[i]).Select(p => new { user = User(p.id, p.name, p.fb, p.level, p.stars), cloud = 12, score = p.score, stars = 3 }),
        });
        string Players(IEnumerable<int> which) => JsonSerializer.Serialize(new
        {
            result = which.Select(i => players[i]).Select(p => User(p.id, p.name, p.fb, p.level, p.stars)),
        });
        return new()
        {
            ["getCloudLeaderboardGlobal"] = Level(Enumerable.Range(0, players.Length)),
            ["getCloudLeaderboardFriend"] = Level([0, 3, 5]),
            ["getUserLeaderboardGlobal"] = Players(Enumerable.Range(0, players.Length)),
            ["getUserLeaderboardFriend"] = Players([1, 3, 6]),
        };
    }
}
