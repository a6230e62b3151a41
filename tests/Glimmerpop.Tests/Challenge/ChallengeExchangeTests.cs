/*
 * Checks how answers from a scripted server change the cached seasons, the season on screen and
 * the countdown. A test queues answers by function name, makes the call, then lets time pass with
 * Pass, since an answer is delivered only as time runs; a call with no queued answer plays the
 * part of a failed one. Results are read back through ChallengeHelper's caches, the static
 * ChallengeScene.challengeData and the events noted by Recorder. Seasons are built with a
 * challenge id first and a season number second, as in 12 and 3.
 */
using Glimmerpop.Challenge;
using Glimmerpop.Economy;
using Glimmerpop.Platform;
using Glimmerpop.Shell;
using Xunit;
using static Glimmerpop.Tests.Challenge.ChallengeFixture;

namespace Glimmerpop.Tests.Challenge;

/// <summary>What each server answer does to the caches and the season shown, and the countdown that ends a season.</summary>
public class ChallengeExchangeTests
{
    /// <summary>
    /// Notes three kinds of event in one list, so that a test can compare their order and number at
    /// once. It hears only what is sent after its construction, so it has to be created before the
    /// countdown or call under test.
    /// </summary>
    sealed class Recorder : EventListener<ChallengeEndingEvent>, EventListener<ChallengeDisabledEvent>, EventListener<UpdateChallengeLBEvent>
    {
        public readonly List<string> Events = new();
        public Recorder()
        {
            EventManager.AddListener<ChallengeEndingEvent>(this);
            EventManager.AddListener<ChallengeDisabledEvent>(this);
            EventManager.AddListener<UpdateChallengeLBEvent>(this);
        }
        public void OnEvent(ChallengeEndingEvent e) => Events.Add(e.eventType.ToString());
        public void OnEvent(ChallengeDisabledEvent e) => Events.Add("Disabled");
        public void OnEvent(UpdateChallengeLBEvent e) => Events.Add("Leaderboard");
    }

    /// <summary>
    /// The object is created hidden and activated last, so that the countdown already has its text
    /// when it starts to run.
    /// </summary>
    static (ChallengeCountDown countdown, TextRenderer text) Countdown()
    {
        var go = GameObject.CreateHidden("Countdown", null);
        var text = go.AddComponent<TextRenderer>();
        var countdown = go.AddComponent<ChallengeCountDown>();
        countdown.text = text;
        go.SetActive(true);
        return (countdown, text);
    }

    [Fact]
    public void From_301_s_the_countdown_warns_once_at_300_s_and_ends_after_0()
    {
        using var f = new ChallengeFixture();
        var events = new Recorder();
        // With an end time stored beforehand the countdown needs no server, which the empty
        // request list confirms at the end.
        ChallengeHelper.cacheRemainingTimeSeconds(301);
        var (_, text) = Countdown();
        f.Engine.StepFrame();
        Assert.Equal("5m 1s", text.text);
        Assert.Empty(events.Events);

        f.Pass(1);
        Assert.Equal("5m 0s", text.text);
        Assert.Equal(["Remain5Min"], events.Events);
        // 251 s have passed and 50 s remain, still under the limit of 300 s, yet the warning does
        // not come again.
        f.Pass(250);
        Assert.Equal(["Remain5Min"], events.Events);

        // 302 s have now passed, one more than the 301 stored, so the end has been crossed.
        f.Pass(51);
        Assert.Equal(["Remain5Min", "Ended"], events.Events);
        f.Pass(5);
        Assert.Equal(2, events.Events.Count);   // it stopped
        Assert.Empty(f.Server.Requests);
    }

    [Fact]
    public void Without_a_stored_end_the_countdown_asks_the_server_and_a_failed_query_ends_the_season()
    {
        using var f = new ChallengeFixture();
        var events = new Recorder();
        Countdown();
        // No answer was queued for this query, so it fails, and the countdown treats the missing
        // end time as the end of the season.
        f.Pass(0.5);
        Assert.Equal(1, f.Server.Count("getChallengeRemainingTime"));
        f.Pass(1.5);
        Assert.Equal(["Ended"], events.Events);
    }

    [Fact]
    public void The_servers_remaining_time_is_stored_with_the_grace_and_counted_down()
    {
        using var f = new ChallengeFixture();
        ChallengeHelper.syncChallengeCaches(12, 11);
        f.Server.Answer("getChallengeRemainingTime", """{"result": {"remainingTime": 60000, "challengeId": 13, "oldChallengeId": 12}}""");
        var (_, text) = Countdown();
        f.Pass(0.5);
        // 60000 ms are 60 s, and the grace adds 30 s, which makes 1m 30s. The helper already says
        // 89 because part of a second has gone and it gives whole seconds.
        Assert.Equal("1m 30s", text.text);
        Assert.Equal(89, ChallengeHelper.getRemainingTimeSeconds());
        // The answer's ids replace the pair 12 and 11 that was stored before.
        Assert.Equal((13L, 12L), (ChallengeHelper.getClientChallengeId(), ChallengeHelper.getClientOldChallengeId()));
    }

    [Fact]
    public void A_disabled_challenge_mode_is_told_and_not_counted()
    {
        using var f = new ChallengeFixture();
        var events = new Recorder();
        // A remaining time of -1 means that the mode is switched off, not that a season ran out,
        // so Disabled is sent without Ended.
        f.Server.Answer("getChallengeRemainingTime", """{"result": {"remainingTime": -1, "challengeId": 0, "oldChallengeId": 0}}""");
        Countdown();
        f.Pass(3);
        Assert.Equal(["Disabled"], events.Events);
        Assert.True(ChallengeHelper.isChallengeExpired());
    }

    [Fact]
    public void A_season_answer_without_a_challenge_is_no_data()
    {
        using var f = new ChallengeFixture();
        // Queued answers are used up in order: the first call gets a challenge id of 0, the second
        // a page that is not JSON, and the third nothing.
        f.Server.Answer("getCurrentChallengeDataWithRecord", """{"result": {"cid": 0}}""");
        f.Server.Answer("getCurrentChallengeDataWithRecord", "<html>502</html>");
        var results = new List<ChallengeData?>();
        ChallengeClient.getChallengeData(results.Add);
        ChallengeClient.getChallengeData(results.Add);
        ChallengeClient.getChallengeData(results.Add);   // no answer at all
        f.Pass(0.5);
        // Each callback still runs, with null, so a caller waiting for data is not left hanging,
        // and nothing enters the cache.
        Assert.Equal([null, null, null], results);
        Assert.Null(ChallengeHelper.getCachedChallengeData());
    }

    [Fact]
    public void A_new_season_from_old_before_new_settles_the_previous_one_and_keeps_the_shown_leaderboard()
    {
        using var f = new ChallengeFixture();
        f.SignIn();
        ChallengeHelper.syncChallengeCaches(12, 11);
        ChallengeHelper.cacheOldChallengeData(Season(11, 2, isCurrent: false));
        ChallengeScene.challengeData = Season(12, 3, rows: [Row("a", 900)]);
        // The answer is a running season without leaderboard rows, so the 900 checked below can
        // only come from the season on screen.
        f.Server.Answer("getChallengeDataOldBeforeNew", Answer(Season(12, 3, remainingMs: 10000)));

        ChallengeData? result = null;
        ChallengeClient.getChallengeDataOldBeforeNew(d => result = d);
        f.Pass(0.5);

        Assert.Equal(39, ChallengeHelper.getRemainingTimeSeconds());   // 10 s and the grace, less the quarter second since the answer
        Assert.Equal(900, ChallengeHelper.getCachedChallengeData()!.records!.Single().score);
        var old = ChallengeHelper.getCachedOldChallengeData()!;
        // Season 2 was cached as neither final nor claimed by this test; a server that has moved
        // on to the running season leaves nothing to collect from it.
        Assert.True(old.isFinal && old.isClaimed);
        Assert.Equal(12, result!.cid);
    }

    [Fact]
    public void An_ended_season_from_old_before_new_becomes_the_final_old_season()
    {
        using var f = new ChallengeFixture();
        f.SignIn();
        ChallengeHelper.syncChallengeCaches(12, 11);
        ChallengeHelper.cacheChallengeData(Season(12, 3));
        // The same challenge 12 that is cached as current now comes back as no longer current,
        // which moves it to the old season's place.
        f.Server.Answer("getChallengeDataOldBeforeNew", Answer(Season(12, 3, isCurrent: false, myRecord: 700)));

        ChallengeClient.getChallengeDataOldBeforeNew(_ => { });
        f.Pass(0.5);

        Assert.Null(ChallengeHelper.getCachedChallengeData());
        var old = ChallengeHelper.getCachedOldChallengeData()!;
        Assert.True(old.isFinal);
        // Unlike a previous season settled by a running one, a season that comes back ended stays
        // unclaimed.
        Assert.False(old.isClaimed);
        Assert.Equal(700, ChallengeHelper.getChallengeDataBySeason(3)!.myRecord);
    }

    [Fact]
    public void Old_before_new_for_a_player_not_signed_in_asks_for_the_current_season()
    {
        using var f = new ChallengeFixture();
        ChallengeClient.getChallengeDataOldBeforeNew(_ => { });
        // The old season belongs to a signed-in player, so without SignIn the call falls back to
        // the other function.
        Assert.Equal("getCurrentChallengeDataWithRecord", f.Server.Requests.Single().function);
    }

    [Fact]
    public void A_seasons_leaderboard_for_the_shown_season_keeps_the_players_record_and_is_fresh()
    {
        using var f = new ChallengeFixture();
        ChallengeScene.challengeData = Season(12, 3, myRecord: 800);
        // Both answers share one function name, so the calls below must ask for season 3 first and
        // season 1 second.
        f.Server.Answer("getChallengeDataWithRecordBySeason", Answer(Season(12, 3, myRecord: 0, rows: [Row("a", 900)])));
        f.Server.Answer("getChallengeDataWithRecordBySeason", Answer(Season(10, 1, isCurrent: false, rows: [Row("b", 300)])));

        ChallengeClient.getChallengeRecordBySeason(3, _ => { });
        ChallengeClient.getChallengeRecordBySeason(1, _ => { });
        f.Pass(0.5);

        // The answer carries a record of 0, and the 800 on screen must survive it.
        Assert.Equal(800, ChallengeHelper.getCachedChallengeData()!.myRecord);
        Assert.True(ChallengeHelper.isChallengeRecordCacheValid());
        // Season 1 is not the one on screen, but its leaderboard is kept and found by season
        // number.
        Assert.Equal(300, ChallengeHelper.getChallengeDataBySeason(1)!.records!.Single().score);
    }

    [Fact]
    public void A_records_answer_brings_the_leaderboard_and_tells_the_screen()
    {
        using var f = new ChallengeFixture();
        f.SignIn();
        var events = new Recorder();
        ChallengeScene.challengeData = Season(12, 3, myRecord: 0);
        f.Server.Answer("updateChallengeRecordAndGetLeaderboard",
            """{"result": {"myRecord": {"user": {"objectId": "me"}, "season": 3, "score": 950}, "records": [{"user": {"objectId": "me"}, "score": 950}, {"user": {"objectId": "a"}, "score": 900}]}}""");

        Assert.True(ChallengeHelper.submitRecord(ChallengeScene.challengeData, 950));
        f.Pass(0.5);

        Assert.Equal(("3", "950"), (f.Server.Requests[0].form["season"], f.Server.Requests[0].form["score"]));
        Assert.Equal(["Leaderboard"], events.Events);
        // The rows come from the answer, since the season on screen had none before.
        Assert.Equal(new[] { 950, 900 }, ChallengeHelper.getCachedChallengeData()!.records!.Select(r => r.score));
    }

    [Fact]
    public void A_record_without_an_answer_still_shows_on_the_devices_leaderboard()
    {
        using var f = new ChallengeFixture();
        f.SignIn();
        ChallengeScene.challengeData = Season(12, 3);
        // No answer is queued, so the row checked below is made on the device from the submitted
        // score.
        ChallengeHelper.submitRecord(ChallengeScene.challengeData, 700);
        f.Pass(0.5);
        Assert.Equal(700, ChallengeHelper.getCachedChallengeData()!.records!.Single().score);
        Assert.Equal(700, ChallengeScene.challengeData.myRecord);
    }

    [Fact]
    public void A_record_answer_for_a_season_that_ended_meanwhile_leaves_the_new_season_alone()
    {
        using var f = new ChallengeFixture();
        f.SignIn();
        ChallengeScene.challengeData = Season(12, 3);
        f.Server.Answer("updateChallengeRecordAndGetLeaderboard", """{"result": {"myRecord": {"score": 950}, "records": [{"user": {"objectId": "me"}, "score": 950}]}}""");
        ChallengeHelper.submitRecord(ChallengeScene.challengeData, 950);
        // The season on screen changes after the record is sent and before Pass delivers the
        // answer. Calling Pass first would apply the answer to season 3 and test nothing of this
        // case.
        ChallengeScene.challengeData = Season(13, 4);
        f.Pass(0.5);
        // Neither the 950 nor its leaderboard row may reach season 4, as both were earned in
        // season 3.
        Assert.Equal(0, ChallengeScene.challengeData.myRecord);
        Assert.Null(ChallengeScene.challengeData.records);
    }
}
