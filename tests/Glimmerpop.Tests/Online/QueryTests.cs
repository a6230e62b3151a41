/*
 * Runs the client's board, friend and challenge calls from signed-up installations through a
 * proxy, so a test can check both the decoded answer and the body that was sent. Queries go
 * through the device's Ask, which makes that device current and pumps frames until the callback
 * fires. Record updates have no callback here, so PumpIdle has to follow them. The static calls
 * act on whichever device is current, so the order in which players are made and used matters.
 */
using Glimmerpop.Challenge;
using Glimmerpop.Economy;
using Glimmerpop.Online;

namespace Glimmerpop.Tests.Online;

/// <summary>The leaderboard, friends and challenge queries against the real server: what they send and what they hand back.</summary>
public sealed class QueryTests() : ProxiedServerTest(BackendServer.Shared)
{
    /// <summary>
    /// Defaults to "FB" because the friend queries need players with a facebookId; the challenge
    /// tests pass "GG".
    /// </summary>
    OnlineDevice Player(string name, string provider = "FB") => SignedUpDevice(name, provider);

    [Fact]
    public void Level_and_player_boards_and_the_friends_records_come_back_as_records()
    {
        var ann = Player("Ann");
        // Read before Bob exists: signing him up makes his game current, and mainUser() would then
        // return him.
        string annFb = GlimmerpopUser.mainUser().facebookId;
        // A level only this test's players play, so that the board holds them alone.
        int level = 150 + Random.Shared.Next(40);
        // Next(40) excludes its upper bound, so the level lies between 150 and 189, just below the
        // 190 to 199 that ProviderPictureTests uses on the same shared server.
        ParseClient.updateCloudRecord(level, 7000, 3);
        // Ann's record must be on the server before Bob's device takes over, since Bob's queries
        // do nothing to pump her engine.
        ann.PumpIdle();
        var bob = Player("Bob");
        string bobFb = GlimmerpopUser.mainUser().facebookId;
        ParseClient.updateCloudRecord(level, 5000, 2);
        bob.PumpIdle();

        var global = bob.Ask<List<CloudRecord>>(c => ParseClient.getCloudLeaderboardGlobal(level, c))!;
        // The board puts the higher score first, so Ann's 7000 precedes Bob's 5000.
        Assert.Equal([("Ann", 7000), ("Bob", 5000)], global.Select(r => (r.user!.dName!, r.score)));
        Assert.Equal("Ann", global[0].user!.toGlimmerpopUser().displayName);

        var friends = bob.Ask<List<CloudRecord>>(c => ParseClient.getCloudLeaderboardFriend([annFb, bobFb], level, c))!;
        Assert.Equal(["Ann", "Bob"], friends.Select(r => r.user!.dName));
        var wire = Proxy.RequestsOf("getCloudLeaderboardFriend").Last();
        // Compares the whole body, so the ids must keep the order they were passed in and the
        // level must travel as "cloud". In this raw string only doubled braces interpolate.
        Assert.Equal(("application/json; charset=utf-8", $$"""{"friendIds":["{{annFb}}","{{bobFb}}"],"cloud":{{level}}}"""), (wire.ContentType, wire.Body));

        var players = bob.Ask<List<ParseUser>>(c => ParseClient.getUserLeaderboardFriend([annFb], c))!;
        Assert.Equal("Ann", Assert.Single(players).dName);
        Assert.Contains("\"cloud\":0", Proxy.RequestsOf("getUserLeaderboardFriend").Last().Body);
        Assert.NotNull(bob.Ask<List<ParseUser>>(ParseClient.getUserLeaderboardGlobal));

        var friendData = bob.Ask<List<ParseUser>>(c => ParseClient.getFriendData([annFb], c))!;
        Assert.Equal(annFb, Assert.Single(friendData).fbId);
        Assert.Contains($$"""{"facebookIds":["{{annFb}}"]}""", Proxy.RequestsOf("getFriendData").Last().Body);
    }

    [Fact]
    public void The_challenge_queries_read_the_running_season_and_a_record_reaches_its_board()
    {
        var ann = Player("Cleo", "GG");
        var time = ann.Ask<ChallengeRemainingTime>(ParseClient.getChallengeRemainingTime)!;
        Assert.True(time.remainingTime > 0 && time.challengeId > 0);

        var season = ann.Ask<ChallengeData>(ParseClient.getChallengeData)!;
        Assert.Equal((time.challengeId, true), (season.cid, season.isCurrent));
        Assert.NotEmpty(season.prizes!);
        Assert.Contains("uid=", Proxy.RequestsOf("getCurrentChallengeDataWithRecord").Last().Body);

        int score = season.limitType == ChallengeLimitType.Time ? 4321 : 55;
        // Records are addressed by season.season, while the checks on which challenge is running
        // compare cid.
        var answer = ann.Ask<UpdateChallengeRecordResponse>(c => ParseClient.updateChallengeRecord(season.season, score, c))!;
        Assert.Equal(score, answer.myRecord!.score);
        Assert.Contains(answer.records!, r => r.user!.objectId == ann.UserId && r.score == score);

        var again = ann.Ask<ChallengeData>(c => ParseClient.getChallengeRecordBySeason(season.season, c))!;
        Assert.Contains(again.records!, r => r.user!.objectId == ann.UserId);
        Assert.Equal(season.cid, ann.Ask<ChallengeData>(ParseClient.getChallengeDataOldBeforeNew)!.cid);
    }

    [Fact]
    public void A_challenge_record_that_could_not_be_sent_is_journalled_and_replayed_at_the_next_start()
    {
        var dan = Player("Dan", "GG");
        var season = dan.Ask<ChallengeData>(ParseClient.getChallengeData)!;
        int score = season.limitType == ChallengeLimitType.Time ? 999 : 77;
        // Drops only the record update, so sign-up and the season query are unaffected.
        Proxy.Decide = r => r.Function == "updateChallengeRecordAndGetLeaderboard" ? Fault.Drop : Fault.Pass;

        // Ask fails if no callback comes, so null here means the game reported the failure itself.
        Assert.Null(dan.Ask<UpdateChallengeRecordResponse>(c => ParseClient.updateChallengeRecord(season.season, score, c)));
        Assert.Equal((season.season, score), ATTLHelper.getATTLChallengeRecord());

        Proxy.Decide = _ => Fault.Pass;
        // The restart builds a new engine over the same settings file, so the pending record has
        // to come from what was saved.
        dan.Restart();
        ParseClient.runATTLAtStartup();
        // The journal entry becoming null is the sign that the replay has finished; only then are
        // the request count and the board checked.
        Assert.True(dan.Pump(() => ATTLHelper.getATTLChallengeRecord() is null));
        Assert.Single(Proxy.RequestsOf("syncATTLChallengeRecord"));
        var board = dan.Ask<ChallengeData>(c => ParseClient.getChallengeRecordBySeason(season.season, c))!;
        Assert.Contains(board.records!, r => r.user!.objectId == dan.UserId && r.score == score);
    }

    [Fact]
    public void A_failed_query_calls_back_with_nothing_and_the_queue_goes_on()
    {
        var eve = Player("Eve", "GG");
        Proxy.Decide = r => r.Function == "getCloudLeaderboardGlobal" ? Fault.ServerError : Fault.Pass;
        Assert.Null(eve.Ask<List<CloudRecord>>(c => ParseClient.getCloudLeaderboardGlobal(3, c)));
        // This second query passes the proxy, and its answer shows that the failed request did not
        // block the queue.
        Assert.NotNull(eve.Ask<List<ParseUser>>(ParseClient.getUserLeaderboardGlobal));
        Assert.Equal(0, ParseClient.sendingQueue.count());
    }
}
