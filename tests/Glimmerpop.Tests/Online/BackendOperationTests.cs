/*
 * Drives the game's static online helpers against a real backend, with a proxy between them that
 * can delay, refuse, cut or drop requests. A test creates a device, changes gems, boosters, boxes
 * or level records through the helpers, then pumps the device so that sends and answers are
 * processed. It then compares the device's values and journal, the request bodies the proxy
 * recorded and what the server stored. The helpers take no device argument: they act on the
 * installation in use, so a test with several devices must finish with one before creating the
 * next. A fault rule has to be in place before the change that triggers the request, and it holds
 * until it is replaced.
 */
using System.Web;
using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Online;
using Glimmerpop.Platform;

namespace Glimmerpop.Tests.Online;

/// <summary>The backend operations against the real server, through the fault proxy.</summary>
public sealed class BackendOperationTests() : ProxiedServerTest(BackendServer.Shared)
{
    /// <summary>
    /// Filled by the devices made through NewDevice, in sending order. Times are in seconds, so the
    /// paging tests can subtract neighbouring entries.
    /// </summary>
    readonly List<(string function, double at)> _sent = new();

    /// <summary>A fresh installation whose requests go through the proxy; the sends are noted with the game's real clock.</summary>
    protected override OnlineDevice NewDevice(BackendServer? server = null)
    {
        var device = base.NewDevice(server);
        // The cast comes before the division so that fractions of a second survive; whole seconds
        // would blur the gaps of 1 and 2 s measured below.
        device.Cloud.Sending += function => _sent.Add((function, (double)device.Engine.Clock.RealTicks / Glimmerpop.Platform.GameClock.TicksPerSecond));
        return device;
    }

    /// <summary>A signed-up installation; what its sign-up sent is forgotten, so that a test sees only its own requests.</summary>
    OnlineDevice SignedUp()
    {
        var device = SignedUpDevice();
        // Both records have to be emptied: the proxy's feeds the checks on bodies, _sent those on
        // counts and times. Otherwise bodies[0] or Assert.Single could meet a request of the
        // sign-up.
        Proxy.Forget();
        _sent.Clear();
        return device;
    }

    /// <summary>
    /// A member the server has not stored reads as 0, so this cannot tell a missing balance from an
    /// empty one.
    /// </summary>
    int ServerInt(OnlineDevice device, string member) => Server.StoredUser(device.UserId)[member]?.GetValue<int>() ?? 0;

    /// <summary>
    /// Decodes a URL-encoded body, for requests that are not JSON: minCloud=1&amp;maxCloud=20
    /// becomes two entries whose values are still strings.
    /// </summary>
    static Dictionary<string, string> Form(ProxiedRequest request) =>
        HttpUtility.ParseQueryString(request.Body).AllKeys.ToDictionary(k => k!, k => HttpUtility.ParseQueryString(request.Body)[k]!);

    [Fact]
    public void A_gem_change_while_a_request_runs_waits_in_the_journal_and_travels_with_the_next_one()
    {
        var device = SignedUp();
        int first = 0;
        Proxy.Delay = TimeSpan.FromSeconds(1.5);
        // Increment returns the new count, so just the first updateUserData gets 1 and is held for
        // 1.5 s; the one after it passes at once.
        Proxy.Decide = r => r.Function == "updateUserData" && Interlocked.Increment(ref first) == 1 ? Fault.Delay : Fault.Pass;

        GemHelper.update(10);
        GemHelper.update(5);
        GemHelper.update(2);

        // The first change is already travelling, so the later two cannot join it and are added up
        // in the journal: 5 + 2 = 7.
        Assert.Single(_sent, s => s.function == "updateUserData");
        Assert.Equal(7, device.Engine.Settings.GetInt(StoreKeys.Journal.Gems));
        Assert.Equal(2, ParseClient.sendingQueue.count());   // the running request and one send behind it
        device.PumpIdle();

        var bodies = Proxy.RequestsOf("updateUserData").Select(r => r.Body).ToList();
        Assert.Equal(2, bodies.Count);
        Assert.Contains("\"gems\":10", bodies[0]);
        // Two requests carry three changes. The second has the journalled sum and not the new
        // balance, and the server adds it: 10 + 7 = 17.
        Assert.Contains("\"gems\":7", bodies[1]);
        Assert.Equal((17, 17), (GemHelper.getCurrentGems(), ServerInt(device, "gems")));
        // The key itself must be gone, not merely hold 0.
        Assert.False(device.Engine.Settings.HasKey(StoreKeys.Journal.Gems));
    }

    [Fact]
    public void A_user_record_request_reaches_the_server_only_once_it_is_on_disk_as_in_flight()
    {
        var device = SignedUp();
        // Written from the proxy's callback and read by the test, so it has to bear use from
        // another thread.
        var onDiskWhenSeen = new System.Collections.Concurrent.ConcurrentQueue<bool>();
        Proxy.Decide = r =>
        {
            if (r.Function == "updateUserData")
            {
                // What a start of the game at this moment would find: the request must be among the
                // ones in flight, or the start would send its changes again under a new id.
                string rid = System.Text.Json.Nodes.JsonNode.Parse(r.Body)!["rid"]!.GetValue<string>();
                // A second store opened on the same path reads the file, whereas the device's own
                // store could also show values that were never written.
                var onDisk = new SettingsStore(device.StorePath);
                onDiskWhenSeen.Enqueue(onDisk.GetStringArray(StoreKeys.Journal.InFlight).Contains(rid));
            }
            return Fault.Pass;
        };

        for (int i = 0; i < 8; i++)
        {
            // Even rounds add 1, 3, 5 and 7 gems, odd rounds one Bomb each, so both kinds of
            // change are put to the test.
            if (i % 2 == 0) GemHelper.update(1 + i);
            else BoosterHelper.updateBooster(BoostType.Bomb, 1);
            // Letting each change finish gives it a request of its own; changes made during a
            // running request would merge, and there would be fewer than eight.
            device.PumpIdle();
        }

        // The count comes first because Assert.All also passes on an empty collection.
        Assert.Equal(8, onDiskWhenSeen.Count);
        Assert.All(onDiskWhenSeen, Assert.True);
        Assert.Equal(GemHelper.getCurrentGems(), ServerInt(device, "gems"));
    }

    [Fact]
    public void Changes_larger_than_the_server_takes_in_one_request_travel_over_several_and_the_journal_drains()
    {
        var device = SignedUp();
        // The expected balances below are relative to what the account already holds.
        int gemsBefore = GemHelper.getCurrentGems();

        // Many purchases made while the requests are under way, and more boxes than one request carries.
        GemHelper.update(25_000);
        BoosterHelper.updateBooster(BoostType.Bomb, 2_500);
        Glimmerpop.Cosmetics.MagicBoxHelper.updateToATTL(250);
        GemHelper.trySpend(40);
        device.PumpIdle();

        var sent = Proxy.RequestsOf("updateUserData").Select(r => System.Text.Json.Nodes.JsonNode.Parse(r.Body)!).ToList();
        Assert.True(sent.Count >= 3, $"{sent.Count} requests");
        // Each part must keep within the bounds in both directions, as amounts can be negative.
        // Gems and boxes must be present in each body, while a body without Bomb counts as 0.
        Assert.All(sent, body =>
        {
            Assert.InRange(body["gems"]!.GetValue<int>(), -UserRecordBounds.Gems, UserRecordBounds.Gems);
            Assert.InRange(body["mb"]!.GetValue<int>(), -UserRecordBounds.MagicBoxes, UserRecordBounds.MagicBoxes);
            Assert.InRange(body["boosters"]?["Bomb"]?.GetValue<int>() ?? 0, -UserRecordBounds.Booster, UserRecordBounds.Booster);
        });
        // Each part needs an id of its own, since a repeated id marks a request sent again, which
        // the server applies once.
        Assert.Equal(sent.Count, sent.Select(body => body["rid"]!.GetValue<string>()).Distinct().Count());
        Assert.False(ATTLHelper.hasPendingUserChanges());
        var stored = Server.StoredUser(device.UserId);
        // 25,000 won less 40 spent leaves 24,960; the spending must not get lost among the parts.
        Assert.Equal((gemsBefore + 24_960, 2_500, 250), (stored["gems"]!.GetValue<int>(), stored["boosters"]!["Bomb"]!.GetValue<int>(), stored["mb"]!.GetValue<int>()));
        Assert.Equal((gemsBefore + 24_960, 2_500, 250),
            (GemHelper.getCurrentGems(), BoosterHelper.getBoosterCount(BoostType.Bomb), Glimmerpop.Cosmetics.MagicBoxHelper.getMagicBoxes()));
    }

    [Theory]
    [InlineData(2, 50)]
    [InlineData(1_200, 150)] // more than one request takes
    public void A_new_account_gets_all_the_devices_boosters_and_magic_boxes(int boosters, int boxes)
    {
        var device = NewDevice();
        // Set on the device before any account exists, so these amounts can reach the server only
        // through what the sign-up sets off.
        BoosterHelper.setBoosterToLocal("Swap", boosters);
        Glimmerpop.Cosmetics.MagicBoxHelper.setMagicBoxesToLocal(boxes);

        Assert.Equal([ParseClient.SIGNUP_CREATED], device.SignUp(BackendServer.NewEmail()));
        // The sign-up's result code comes before the inventory has fully travelled; the larger
        // case needs further requests after it.
        device.PumpIdle();

        var stored = Server.StoredUser(device.UserId);
        Assert.Equal((boosters, boxes), (stored["boosters"]!["Swap"]!.GetValue<int>(), stored["mb"]!.GetValue<int>()));
        Assert.Equal((boosters, boxes), (BoosterHelper.getBoosterCount(BoostType.Swap), Glimmerpop.Cosmetics.MagicBoxHelper.getMagicBoxes()));
        Assert.False(ATTLHelper.hasPendingUserChanges());
    }

    [Fact]
    public void The_merge_keeps_what_is_still_on_its_way_on_top_of_the_servers_balance()
    {
        var device = SignedUp();
        GemHelper.update(10);
        device.PumpIdle();
        // Won in play, not sent yet: the next answer shows the server's 10, the device keeps 13.
        GemHelper.updateToATTL(3);
        // Hands the answer straight to its handler, without a request, so the 3 gems are certain
        // to be unsent when the merge runs: 10 + 3 = 13.
        ParseClient.onUpdateUserDataSuccess(new UserResponse { code = 200, user = new ParseUser { objectId = device.UserId, gems = 10 } });
        // The 3 also stay in the journal, because this answer says nothing about them having
        // arrived.
        Assert.Equal((13, 3), (GemHelper.getCurrentGems(), ATTLHelper.getATTLGems()));
    }

    [Fact]
    public void Refused_booster_updates_add_up_in_the_journal_and_reach_the_server_once_it_takes_them()
    {
        var device = SignedUp();
        Proxy.Decide = r => r.Function == "updateUserData" ? Fault.Refuse : Fault.Pass;

        BoosterHelper.updateBooster(BoostType.Bomb, 2);
        device.PumpIdle();
        BoosterHelper.updateBooster(BoostType.Bomb, 1);
        device.PumpIdle();

        // The two refused changes are kept as one total, 2 + 1 = 3. The literal text also pins the
        // format in which the journal is stored.
        Assert.Equal("""{"data":{"Bomb":3}}""", device.Engine.Settings.GetString(StoreKeys.Journal.Boosters));
        Proxy.Decide = _ => Fault.Pass;
        // This new change sets off the next send, and the journalled 3 Bombs travel along with it.
        BoosterHelper.updateBooster(BoostType.Swap, 1);
        device.PumpIdle();
        var boosters = Server.StoredUser(device.UserId)["boosters"]!;
        Assert.Equal((3, 1), (boosters["Bomb"]!.GetValue<int>(), boosters["Swap"]!.GetValue<int>()));
        Assert.Equal((3, 1), (BoosterHelper.getBoosterCount(BoostType.Bomb), BoosterHelper.getBoosterCount(BoostType.Swap)));
    }

    [Fact]
    public void An_answer_cut_off_after_the_server_applied_it_is_sent_again_after_a_restart_and_applied_once()
    {
        var device = SignedUp();
        Proxy.Decide = r => r.Function == "updateUserData" ? Fault.CutAnswer : Fault.Pass;

        GemHelper.update(25);
        device.PumpIdle();
        // The server has applied the change, but the device cannot know that, so the request has
        // to stay listed as in flight.
        Assert.Equal(25, ServerInt(device, "gems"));
        Assert.Single(ATTLHelper.getInFlightRequests());

        device.Restart();   // the app was killed before it learnt the outcome
        Proxy.Decide = _ => Fault.Pass;
        // The replay takes up the request left in flight. The proxy must let answers through by
        // now, or the outcome would be lost again.
        ParseClient.runATTLAtStartup();
        device.PumpIdle();

        Assert.Equal((25, 25), (ServerInt(device, "gems"), GemHelper.getCurrentGems()));
        Assert.Empty(ATTLHelper.getInFlightRequests());
        var rids = Proxy.RequestsOf("updateUserData").Select(r => System.Text.Json.JsonDocument.Parse(r.Body).RootElement.GetProperty("rid").GetString()).ToList();
        // The same id is what lets the server recognise the repeat; under a new one it would add
        // 25 twice and hold 50. The proxy's record was not cleared at the restart, so both sends
        // are in it.
        Assert.Equal(rids[0], rids[1]);
    }

    [Fact]
    public void Sign_up_creates_adopts_asks_and_declines_as_the_device_has_progress_or_not()
    {
        string email = BackendServer.NewEmail();
        var first = NewDevice();
        GemHelper.setGemsToLocal(10);
        GameProgress.setHighestCloudNormalToLocal(4);
        GameProgress.setTotalStarsToLocal(7);
        GameProgress.setCloudRecordToLocal(1, 1500, 3);
        GameProgress.setCloudRecordToLocal(3, 900, 1);
        BoosterHelper.setBoosterToLocal("Bomb", 2);
        GlimmerpopUser.mainUser().cloudNormal = 4;

        Assert.Equal([ParseClient.SIGNUP_CREATED], first.SignUp(email, "Ann"));
        // The full upload: the inventory, then the level records.
        Assert.True(first.Pump(() => ATTLHelper.getATTLSendingRecordMinCloud() > 4 && Proxy.RequestsOf("setCloudRecords").Any()));
        // The wait above ends once the upload's lower bound has passed 4, the highest level; this
        // lets whatever is still under way finish before the stored data is read.
        first.PumpIdle();
        var stored = Server.StoredUser(first.UserId);
        Assert.Equal((10, 4, 7, 2), (stored["gems"]!.GetValue<int>(), stored["cloudN"]!.GetValue<int>(), stored["stars"]!.GetValue<int>(),
            stored["boosters"]!["Bomb"]!.GetValue<int>()));
        // Level 2 has no record on the device and must not turn up as an empty one.
        Assert.Equal(new Dictionary<int, (int, int)> { [1] = (1500, 3), [3] = (900, 1) }, Server.StoredLevelRecords(first.UserId));

        // A second installation without progress adopts the account without asking.
        var second = NewDevice();
        Assert.Equal([ParseClient.SIGNUP_ADOPTED], second.SignUp(email, "Ann"));
        Assert.True(second.Pump(() => GameProgress.getCloudScore(3) == 900));
        Assert.Equal((10, 4, 7, 2, 1500), (GemHelper.getCurrentGems(), GameProgress.getHighestCloudNormal(), GameProgress.getTotalStars(),
            BoosterHelper.getBoosterCount(BoostType.Bomb), GameProgress.getCloudScore(1)));
        Assert.Equal(first.Use().UserId, second.Use().UserId);

        // One with gems of its own is asked; "no" keeps its data and signs in nobody.
        var third = NewDevice();
        GemHelper.setGemsToLocal(3);
        // The codes arrive in order, the question before its outcome. ReplaceDeviceData was not
        // set here, which counts as "no".
        Assert.Equal([ParseClient.SIGNUP_ASKING, ParseClient.SIGNUP_DECLINED], third.SignUp(email, "Ann"));
        Assert.Equal((3, false), (GemHelper.getCurrentGems(), GlimmerpopUser.isSignedIn()));

        // "yes" replaces it with the account's.
        var fourth = NewDevice();
        GemHelper.setGemsToLocal(3);
        // Must be set before SignUp, as the question is answered while that call runs.
        fourth.Dialogs.ReplaceDeviceData = true;
        Assert.Equal([ParseClient.SIGNUP_ASKING, ParseClient.SIGNUP_REPLACED], fourth.SignUp(email, "Ann"));
        // The account's 10 gems replace the device's 3; the two are not added to 13.
        Assert.Equal((10, true), (GemHelper.getCurrentGems(), GlimmerpopUser.isSignedIn()));
    }

    [Fact]
    public void A_social_network_id_is_attached_with_its_ID_token_and_refused_without_one()
    {
        var device = SignedUp();
        var (fbToken, fbUid) = Server.SignIn(BackendServer.NewEmail("fb"), "Tester", GlimmerpopUser.FACEBOOK_PROVIDER);

        // Null stands for "no answer yet", which keeps a refusal apart from an answer that never
        // came.
        bool? sent = null;
        ParseClient.updateUserFacebookId(fbUid, ok => sent = ok);
        Assert.True(device.Pump(() => sent is not null), "no answer without a token");
        Assert.False(sent);
        Assert.Null(Server.StoredUser(device.UserId)["fbId"]?.GetValue<string>());

        // Without this reset the old false would end the next wait at once.
        sent = null;
        ParseClient.updateUserFacebookId(fbUid, ok => sent = ok, fbToken);
        Assert.True(device.Pump(() => sent is not null), "no answer with the token");
        Assert.True(sent);
        Assert.Equal(fbUid, Server.StoredUser(device.UserId)["fbId"]?.GetValue<string>());
    }

    [Fact]
    public void Sign_up_without_a_display_name_fails_at_once_and_sends_nothing()
    {
        NewDevice();
        var codes = new List<int>();
        ParseClient.signup(new Dictionary<string, string> { ["providerId"] = "GG", ["providerUid"] = "1", ["email"] = "a@b.c" }, codes.Add);
        // Nothing is pumped in between, so the failure has to be reported within the signup call
        // itself.
        Assert.Equal([ParseClient.SIGNUP_FAILED], codes);
        Assert.Empty(_sent);
    }

    [Fact]
    public void A_level_record_keeps_the_better_of_the_device_and_the_server_and_leaves_the_journal()
    {
        var device = SignedUp();
        ParseClient.updateCloudRecord(3, 900, 3);
        device.PumpIdle();

        // The device knows a worse result: the server's better one comes back.
        GameProgress.setCloudRecordToLocal(3, 500, 1);
        ParseClient.updateCloudRecord(3, 500, 1);
        device.PumpIdle();
        Assert.Equal((900, 3), (GameProgress.getCloudScore(3), GameProgress.getCloudStars(3)));

        // An answer no better than what was sent leaves the device alone.
        GameProgress.setCloudRecordToLocal(4, 800, 2);
        ParseClient.updateCloudRecord(4, 800, 2);
        device.PumpIdle();
        Assert.Equal((800, 2), (GameProgress.getCloudScore(4), GameProgress.getCloudStars(4)));
        // Levels 3 and 4 have both been answered, so neither may remain, whichever side had the
        // better result.
        Assert.Empty(ATTLHelper.getATTLRecords());

        // Without an answer the record stays journalled.
        Proxy.Decide = _ => Fault.Drop;
        ParseClient.updateCloudRecord(5, 300, 1);
        device.PumpIdle();
        // Single also shows that the earlier levels have not come back.
        var journalled = Assert.Single(ATTLHelper.getATTLRecords());
        Assert.Equal((5, 300, 1), (journalled.cloud, journalled.score, journalled.stars));
    }

    [Fact]
    public void The_upload_after_a_new_account_goes_in_pages_of_50_levels_2_s_apart()
    {
        var device = SignedUp();
        // Picked around the page edges: 50 must close the first page and 51 open the second, and
        // likewise 100 and 101.
        int[] played = [1, 2, 49, 50, 51, 77, 100, 101, 120];
        // Score and stars follow from the level, so a mix-up between levels would show: level 77
        // gets 770 points and 1 + 2 = 3 stars.
        foreach (int level in played) GameProgress.setCloudRecordToLocal(level, level * 10, 1 + level % 3);
        ATTLHelper.setATTLSendingRecordMinCloud(1);
        ATTLHelper.setATTLSendingRecordMaxCloud(120);

        ParseClient.syncLocalRecordsToServer();
        // The lower bound moves on as pages are done; one past the upper bound, 120 + 1, means
        // finished.
        Assert.True(device.Pump(() => ATTLHelper.getATTLSendingRecordMinCloud() == 121));

        var pages = Proxy.RequestsOf("setCloudRecords")
            .Select(r => System.Text.Json.JsonDocument.Parse(r.Body).RootElement.GetProperty("records").EnumerateArray()
                .Select(x => x.GetProperty("cloud").GetInt32()).ToArray()).ToList();
        // Pages are cut by level number, not by how many records they hold, and levels without a
        // record are left out.
        Assert.Equal([[1, 2, 49, 50], [51, 77, 100], [101, 120]], pages);
        var times = _sent.Where(s => s.function == "setCloudRecords").Select(s => s.at).ToList();
        // Zipping the list with itself shifted by one pairs neighbours: three pages give two gaps,
        // measured from send to send.
        Assert.All(times.Zip(times.Skip(1)), pair => Assert.True(pair.Second - pair.First >= 2.0, $"pages {pair.Second - pair.First:0.00} s apart"));
        Assert.Equal(played.ToDictionary(l => l, l => (l * 10, 1 + l % 3)), Server.StoredLevelRecords(device.UserId));
    }

    [Fact]
    public void The_download_goes_in_pages_of_20_levels_1_s_apart_and_keeps_the_better_result()
    {
        var device = SignedUp();
        foreach (int level in Enumerable.Range(1, 45)) GameProgress.setCloudRecordToLocal(level, 1000 + level, 2);
        ATTLHelper.setATTLSendingRecordMaxCloud(45);
        ParseClient.syncLocalRecordsToServer();
        Assert.True(device.Pump(() => ATTLHelper.getATTLSendingRecordMinCloud() == 46));
        // With the server holding 1001 to 1045, the device is set back to 0 everywhere but on
        // level 7, where its 5000 beats the server's 1007.
        foreach (int level in Enumerable.Range(1, 45)) GameProgress.setCloudRecordToLocal(level, level == 7 ? 5000 : 0, 0);
        Proxy.Forget();
        _sent.Clear();

        ParseClient.getCloudRecords(1, 45);
        Assert.True(device.Pump(() => ATTLHelper.getATTLFetchingRecordMinCloud() == 46));

        var pages = Proxy.RequestsOf("getCloudRecords").Select(Form).Select(f => (int.Parse(f["minCloud"]), int.Parse(f["maxCloud"]))).ToList();
        // The last page stops at the requested upper level, so it covers 5 levels and not 20.
        Assert.Equal([(1, 20), (21, 40), (41, 45)], pages);
        var times = _sent.Where(s => s.function == "getCloudRecords").Select(s => s.at).ToList();
        Assert.All(times.Zip(times.Skip(1)), pair => Assert.True(pair.Second - pair.First >= 1.0, $"pages {pair.Second - pair.First:0.00} s apart"));
        // Level 44 takes the server's 1044 over the device's 0, while level 7 keeps its own 5000.
        Assert.Equal((1044, 5000), (GameProgress.getCloudScore(44), GameProgress.getCloudScore(7)));
    }

    [Fact]
    public void The_start_up_replay_sends_the_journal_and_downloads_the_levels_not_fetched_yet()
    {
        var device = SignedUp();
        ParseClient.updateCloudNormalAndStars(12, 20);
        device.PumpIdle();
        // Levels below 5 count as fetched, so the replay must start its download there.
        ATTLHelper.setATTLFetchingRecordMinCloud(5);
        // Journals the gems without sending them, so the replay is what delivers them.
        GemHelper.updateToATTL(30);   // won in play while offline
        device.Restart();
        Proxy.Forget();

        ParseClient.runATTLAtStartup();
        Assert.True(device.Pump(() => Proxy.RequestsOf("getCloudRecords").Any()));
        device.PumpIdle();

        var download = Form(Proxy.RequestsOf("getCloudRecords").Single());
        // The range ends at 11, one below the 12 reported above. These 7 levels fit one page,
        // hence the single request.
        Assert.Equal(("5", "11"), (download["minCloud"], download["maxCloud"]));
        Assert.Contains("\"gems\":30", Proxy.RequestsOf("updateUserData").First().Body);
        Assert.Equal((30, 30), (ServerInt(device, "gems"), GemHelper.getCurrentGems()));
        Assert.False(device.Engine.Settings.HasKey(StoreKeys.Journal.Gems));
    }

    [Fact]
    public void A_player_who_is_not_signed_in_never_reaches_the_network()
    {
        NewDevice();
        GemHelper.update(5);
        BoosterHelper.updateBooster(BoostType.Bomb, 1);
        GameProgress.recordWonLevel(1, 1000, 2);
        LifeHelper.setLives(3);
        ParseClient.runATTLAtStartup();
        Assert.Empty(_sent);
        // Without an account nothing is journalled either; the amounts stay on the device, from
        // where a later sign-up uploads them in full.
        Assert.False(ATTLHelper.hasPendingUserChanges());
    }
}
