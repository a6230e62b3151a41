using Glimmerpop.Challenge;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Tests.Challenge;

/// <summary>
/// A device for the challenge on the virtual clock: its own engine, an empty store, a wall clock
/// that moves only when told, and a server that answers what the test scripts for it.
/// </summary>
sealed class ChallengeFixture : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 7, 12, 0, 0);

    public readonly Engine Engine = new();
    public readonly ManualWallClock Clock = new(Start);
    public readonly ScriptedServer Server = new();

    public ChallengeFixture()
    {
        Engine.MakeCurrent();
        Settings.ResetToMemory();
        WallClock.Source = Clock;
        GlimmerpopUser.main = null;
        ChallengeClient.server = Server;
        Localization.SetLanguage("en");
    }

    public void SignIn(string id = "me")
    {
        GlimmerpopUser.initMainUser();
        GlimmerpopUser.main!.id = id;
        GlimmerpopUser.main.providerId = GlimmerpopUser.GOOGLE_PROVIDER;
        GlimmerpopUser.main.providerUid = "g-" + id;
        GlimmerpopUser.main.displayName = "Me";
    }

    /// <summary>Lets <paramref name="seconds"/> pass on the wall clock and the engine's clocks together.</summary>
    public void Pass(double seconds)
    {
        for (double passed = 0; passed < seconds - 1e-9; passed += 0.25)
        {
            Clock.AdvanceSeconds(0.25);
            Engine.Step(0.25f);
        }
    }

    public void Dispose()
    {
        GlimmerpopUser.main = null;
        Localization.SetLanguage("en");
    }

    public static ChallengeRecord Row(string id, int score) => new() { user = new ParseUser { objectId = id, dName = id }, score = score };

    public static ChallengeData Season(long cid, int season, ChallengeLimitType kind = ChallengeLimitType.Time, long remainingMs = 3_600_000,
        bool isCurrent = true, int myRecord = 0, params ChallengeRecord[] rows) => new()
    {
        cid = cid,
        oldCID = cid - 1,
        season = season,
        remainingTime = remainingMs,
        limitType = kind,
        target = kind == ChallengeLimitType.Time ? 90 : 20000,
        cloud = 3,
        isCurrent = isCurrent,
        myRecord = myRecord,
        endTimeString = "2026-03-01 00:00",
        prizes = [new() { range = 1, gems = 100, mb = 3 }, new() { range = 2, gems = 60, mb = 2 }, new() { range = 3, gems = 40, mb = 1 },
                  new() { range = 11, gems = 20, mb = 1 }, new() { range = 51, gems = 5 }],
        records = rows.Length > 0 ? rows.ToList() : null,
    };

    public static string Answer(ChallengeData data) => data.toAnswerJson();
}

/// <summary>
/// The server as the challenge sees it, scripted: each exchange is recorded under its cloud
/// function's name with its values, and answered (on the next frame, as the network would) from
/// the answer texts the test queued for that function, read as the server's answers are read; a
/// function with none queued fails.
/// </summary>
sealed class ScriptedServer : IChallengeServer
{
    public readonly List<(string function, Dictionary<string, string> form)> Requests = new();
    readonly Dictionary<string, Queue<string?>> _answers = new();
    /// <summary>Answers held back until the test lets them through, in order.</summary>
    public readonly List<Action> Held = new();
    public bool Hold { get; set; }
    public bool isReachable => true;

    /// <summary>Queues an answer for <paramref name="function"/>; null makes that request fail.</summary>
    public void Answer(string function, string? json)
    {
        if (!_answers.TryGetValue(function, out var queue)) _answers[function] = queue = new Queue<string?>();
        queue.Enqueue(json);
    }

    public int Count(string function) => Requests.Count(r => r.function == function);

    void exchange<T>(string function, Action<T?> callback, params (string name, object value)[] form) where T : class
    {
        Requests.Add((function, form.ToDictionary(f => f.name, f => Convert.ToString(f.value, System.Globalization.CultureInfo.InvariantCulture)!)));
        string? json = _answers.TryGetValue(function, out var queue) && queue.Count > 0 ? queue.Dequeue() : null;
        Action deliver = () => callback(json is null ? null : ChallengeJson.readAnswer<T>(json));
        if (Hold) Held.Add(deliver);
        else Engine.Current.MainThread.Post(deliver);
    }

    public void Release(int index)
    {
        var deliver = Held[index];
        Held.RemoveAt(index);
        deliver();
    }

    public void getChallengeRemainingTime(Action<ChallengeRemainingTime?> callback) => exchange("getChallengeRemainingTime", callback);
    public void getChallengeData(Action<ChallengeData?> callback) => exchange("getCurrentChallengeDataWithRecord", callback);
    public void getChallengeDataOldBeforeNew(Action<ChallengeData?> callback) => exchange("getChallengeDataOldBeforeNew", callback);
    public void updateChallengeRecord(int season, int score, Action<UpdateChallengeRecordResponse?> callback) =>
        exchange("updateChallengeRecordAndGetLeaderboard", callback, ("season", season), ("score", score));
    public void setClaimedToRecord(int season, Action<ChallengeData?> callback) => exchange("setClaimedToRecord", callback, ("season", season));
    public void getChallengeRecordBySeason(int season, Action<ChallengeData?> callback) => exchange("getChallengeDataWithRecordBySeason", callback, ("season", season));
}
