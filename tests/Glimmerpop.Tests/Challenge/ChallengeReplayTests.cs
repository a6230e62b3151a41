using System.Diagnostics;
using Glimmerpop.Challenge;
using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Tests.Board;
using Glimmerpop.Tests.Level;
using Glimmerpop.Tests.Online;
using Xunit.Abstractions;

namespace Glimmerpop.Tests.Challenge;

/// <summary>
/// A challenge level's replay watched by a signed-in player whose game talks to the real test
/// server through a proxy that counts what reaches it: the game that was recorded sent its record
/// there; its playback, headless and in the real window, sends nothing at all, journals nothing
/// and spends nothing. The window's end picture stays in screenshots/challenge-replay/ for looking at.
/// </summary>
[Collection(WindowRunsAlone.Name)]
public sealed class ChallengeReplayTests(ITestOutputHelper output) : IAsyncLifetime
{
    readonly BackendServer _server = BackendServer.Shared;
    FaultProxy _proxy = null!;
    readonly List<OnlineDevice> _devices = new();

    public Task InitializeAsync()
    {
        _proxy = new FaultProxy(_server.Url);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        foreach (var device in _devices) device.Dispose();
        await _proxy.DisposeAsync();
    }

    /// <summary>A signed-up installation whose requests go through the proxy, and the season its server runs.</summary>
    (OnlineDevice device, ChallengeData season) SignedUpDevice()
    {
        var cloud = _server.NewCloud();
        cloud.serverUrl = _proxy.Url;
        var device = new OnlineDevice(_server, cloud);
        _devices.Add(device);
        Assert.Equal([ParseClient.SIGNUP_CREATED], device.SignUp(BackendServer.NewEmail(), "Replayed"));
        var season = device.Ask<ChallengeData>(ChallengeClient.getChallengeData);
        Assert.NotNull(season);
        device.PumpIdle();
        device.Engine.Settings.FinishBackgroundSaves();
        return (device, season!);
    }

    /// <summary>A game of its own over a copy of the device's saved store (signed in), sending through the device's transport.</summary>
    static Action<Engine> Installation(OnlineDevice device, string store, Action<Engine>? made = null) => engine =>
    {
        File.Copy(device.StorePath, store, overwrite: true);
        engine.Settings = new SettingsStore(store);
        ParseCloud.register(device.Cloud);
        GlimmerpopUser.initMainUser();
        made?.Invoke(engine);
    };

    [Fact]
    public void A_challenge_replay_plays_back_without_a_request_a_journal_entry_or_a_gem_spent()
    {
        var (device, season) = SignedUpDevice();
        string folder = Directory.CreateTempSubdirectory("glimmerpop-challenge-replay-").FullName;
        try
        {
            // The game recorded is a live one: it sends its record through the proxy.
            BoardFixture.FreshGame(1);
            Engine? live = null;
            var recorded = ReplayTests.RecordedChallenge(season, 5, Installation(device, Path.Combine(folder, "live.json"), engine =>
            {
                live = engine;
                GameContext.Of(engine).ChallengeServer = new ParseChallengeServer();
            }));
            Assert.Equal(season.season, recorded.Challenge!.Season);
            var watch = Stopwatch.StartNew();
            while (!_proxy.RequestsOf("updateChallengeRecordAndGetLeaderboard").Any() && watch.Elapsed < TimeSpan.FromSeconds(60))
            {
                live!.StepFrame();
                Thread.Sleep(5);
            }
            Assert.Contains(_proxy.Requests, r => r.Function == "updateChallengeRecordAndGetLeaderboard");
            Assert.True(SpinWait.SpinUntil(() => device.Cloud.pendingRequests == 0, TimeSpan.FromSeconds(60)));

            _proxy.Forget();
            string store = Path.Combine(folder, "watching.json");
            Engine? watching = null;
            int gems = 0;
            Assert.Null(ReplayPlayer.PlayHeadless(Replay.Parse(recorded.ToText(), out _)!, device: Installation(device, store, engine =>
            {
                watching = engine;
                gems = GemHelper.getCurrentGems();
            })));
            watching!.Settings.FinishBackgroundSaves();
            // Whatever the playback had sent would be on its way by now.
            Thread.Sleep(1000);
            Assert.Empty(_proxy.Requests);
            Assert.Equal(0, device.Cloud.pendingRequests);

            var after = new Engine { Settings = new SettingsStore(store) };
            after.MakeCurrent();
            Assert.Null(ATTLHelper.getATTLChallengeRecord());
            Assert.Equal(gems, GemHelper.getCurrentGems());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(ChallengeLimitType.Time, 3, 30, 2, "1280x800")]
    [InlineData(ChallengeLimitType.Score, 4, 3000, 3, "900x1100")]
    public void A_challenge_replay_in_the_window_ends_on_its_screen_with_the_record_and_sends_nothing(ChallengeLimitType kind, int level, int target, int seed,
        string window)
    {
        string shots = Path.Combine(AppContext.BaseDirectory, "screenshots", "challenge-replay");
        Directory.CreateDirectory(shots);
        string picture = Path.Combine(shots, $"end-{kind.ToString().ToLowerInvariant()}-{window}.png");
        File.Delete(picture);
        string folder = Directory.CreateTempSubdirectory("glimmerpop-challenge-replay-").FullName;
        try
        {
            BoardFixture.FreshGame(1);
            var recorded = ReplayTests.RecordedChallenge(ReplayTests.Season(kind, level, target, season: 9), seed);
            string file = Path.Combine(folder, "replay.txt");
            File.WriteAllText(file, recorded.ToText());
            output.WriteLine(recorded.ToText());

            var run = GameUnderXvfb.Run(_server, GameUnderXvfb.Desktop(_server),
                ["--data-dir", Path.Combine(folder, "data"), "--replay", file, "--fast", "--frames", "60000", "--screenshot", picture,
                 "--window", window],
                new Dictionary<string, string> { ["GLIMMERPOP_SERVER_URL"] = _proxy.Url }, screen: window);
            output.WriteLine(run.output);
            Assert.True(run.exitCode == 0, $"the replay ended with {run.exitCode}:\n{run.output}");
            Assert.Contains("the replay of the challenge of season 9", run.output);
            Assert.Contains("ended as recorded", run.output);
            Assert.Empty(_proxy.Requests);
            Assert.False(File.Exists(Path.Combine(folder, "data", Settings.FileName)), "the replay wrote the player's settings");

            Assert.True(File.Exists(picture), $"no picture:\n{run.output}");
            var pixels = Glimmerpop.WindowTests.PngImage.Load(picture).Pixels;
            Assert.True(pixels.Distinct().Count() > 200, $"{picture} looks blank");
            // The banner that says the replay ended as recorded has come in over the screen.
            double banner = pixels.Count(IsBanner) / (double)pixels.Length;
            Assert.True(banner > 0.03, $"the replay's banner covers only {banner:P1} of {picture}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The notice banner's deep purple (41, 18, 66), nearly opaque over whatever lies under it.</summary>
    internal static bool IsBanner(uint pixel)
    {
        int r = (int)(pixel >> 24), g = (int)(pixel >> 16 & 255), b = (int)(pixel >> 8 & 255);
        return Math.Abs(r - 41) <= 7 && Math.Abs(g - 20) <= 7 && Math.Abs(b - 66) <= 7;
    }
}
