using Glimmerpop.Challenge;
using Glimmerpop.Online;
using Glimmerpop.Tests.Online;
using Xunit;
using Xunit.Abstractions;
using static Glimmerpop.Tests.Challenge.SeasonClock;

namespace Glimmerpop.Tests.Challenge;

/// <summary>
/// The real game plays the challenge by itself (the showcase's --challenge-tour DIR --from-server)
/// under a virtual X server against the test servers, with an account signed up beforehand and
/// nothing else on the device: the running season of the weekly server played to a record on its
/// leaderboard among seeded rivals, and on the short-season server a season in its last minutes
/// waited out and its prize claimed. The pictures stay in screenshots/challenge-server/ next to
/// the tests.
/// </summary>
[Collection(ShortSeasonPlayers.Name)]
public sealed class ChallengeWindowTest(ITestOutputHelper output) : IDisposable
{
    readonly List<OnlineDevice> _devices = new();

    public void Dispose()
    {
        foreach (var device in _devices) device.Dispose();
    }

    OnlineDevice SignedUp(BackendServer server, string name)
    {
        var device = new OnlineDevice(server);
        _devices.Add(device);
        Assert.Equal([ParseClient.SIGNUP_CREATED], device.SignUp(BackendServer.NewEmail(), name));
        return device;
    }

    static void SendRecord(OnlineDevice device, int season, int score)
    {
        var answer = device.Ask<UpdateChallengeRecordResponse>(callback => ParseClient.updateChallengeRecord(season, score, callback));
        Assert.Equal(score, answer?.myRecord?.score);
    }

    /// <summary>The tour on <paramref name="player"/>'s data folder; the steps' pictures must all be there.</summary>
    void Tour(BackendServer server, OnlineDevice player, string name, string[] steps)
    {
        string shots = Path.Combine(AppContext.BaseDirectory, "screenshots", "challenge-server", name);
        if (Directory.Exists(shots)) Directory.Delete(shots, recursive: true);
        var run = GameUnderXvfb.Run(server, GameUnderXvfb.Showcase(server), ["--data-dir", player.Folder, "--challenge-tour", shots, "--from-server"],
            timeout: TimeSpan.FromMinutes(8));
        output.WriteLine(run.output);
        Assert.True(run.exitCode == 0, $"the challenge tour ended with {run.exitCode}:\n{run.output}");
        foreach (var step in steps)
            Assert.True(File.Exists(Path.Combine(shots, step + ".png")), $"no screenshot of step {step}:\n{run.output}");
        // The game has saved the device's data: this process reads it afresh.
        player.Restart();
    }

    [Fact]
    public void The_running_season_is_played_and_its_record_joins_the_seeded_rivals_on_the_season_leaderboard()
    {
        var server = BackendServer.Shared;
        var player = SignedUp(server, "Window Player");
        var season = player.Ask<ChallengeData>(ParseClient.getChallengeData)!;
        Assert.Equal(ChallengeLimitType.Time, season.limitType);
        string[] rivals = ["Aurora", "Bastian", "Chiara", "Dmitri", "Elif"];
        for (int i = 0; i < rivals.Length; i++) SendRecord(SignedUp(server, rivals[i]), season.season, 2400 - 300 * i);

        Tour(server, player, "play", ["01-home", "02-challenge", "03-level", "04-record", "05-leaderboard"]);

        var board = player.Ask<ChallengeData>(callback => ParseClient.getChallengeRecordBySeason(season.season, callback))!;
        var mine = Assert.Single(board.records!, r => r.user?.objectId == player.UserId);
        Assert.True(mine.score > 0);
        Assert.Equal(mine.score, player.Ask<ChallengeData>(ParseClient.getChallengeData)!.myRecord);
        Assert.All(rivals, rival => Assert.Contains(board.records!, r => r.user?.dName == rival));
    }

    [Fact]
    public void A_season_in_its_last_minutes_is_waited_out_and_its_prize_claimed_on_the_server()
    {
        var server = BackendServer.ShortSeasons;
        var player = SignedUp(server, "Window Winner");
        long season = SeasonWith(player, 5);
        SendRecord(player, (int)season, KindOf(season) == ChallengeLimitType.Time ? 100_000_000 : 1);
        int gems = server.StoredUser(player.UserId)["gems"]?.GetValue<int>() ?? 0;

        Tour(server, player, "prize", ["01-home", "07-ended-claim", "08-prize-leaderboard", "06-last-minutes"]);

        Assert.True((server.StoredUser(player.UserId)["gems"]?.GetValue<int>() ?? 0) > gems, "the prize's gems did not reach the server");
        var claimedAgain = player.Ask<ChallengeData>(callback => ParseClient.setClaimedToRecord((int)season, callback));
        Assert.True(claimedAgain?.isOldRecordClaimed, "the season's prize was not claimed on the server");
    }
}
