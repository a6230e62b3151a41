/*
 * Checks the layers beneath the online features: the queue that sends one action at a time, the
 * MD5 helper, the backend's configuration and the transport itself. The first three are tested in
 * memory; TransportTests sends real requests, mostly through a proxy that records them and can
 * hold them back. Answers are delivered on frames, so those tests start a request and pump the
 * device until a callback has set a variable.
 */
using Glimmerpop.Economy;
using Glimmerpop.Online;
using Glimmerpop.Platform;

namespace Glimmerpop.Tests.Online;

/// <summary>
/// Uses two sorts of action: Step, which ends when the test says so, and DelegateAction, which here
/// ends inside its own start.
/// </summary>
public sealed class ActionQueueTests
{
    /// <summary>An action that starts by writing its name down and finishes only when told.</summary>
    sealed class Step(string name, List<string> started) : GeneralAction
    {
        /// <summary>
        /// Null until the queue starts this action, so a list of steps may only finish an action
        /// that is already running.
        /// </summary>
        public Action? finish;
        public override void start(Action onComplete)
        {
            started.Add(name);
            finish = onComplete;
        }
    }

    /// <summary>
    /// Actions A, B and C queued in that order, then the <paramref name="steps"/> ("finish A",
    /// "remove B", ...) done one after another: which actions have started and how many are left.
    /// </summary>
    [Theory]
    [InlineData("", "A", 3)]
    [InlineData("finish A", "A B", 2)]
    [InlineData("finish A, finish A", "A B", 2)]   // a second completion of the same action changes nothing
    [InlineData("finish A, finish B", "A B C", 1)]
    [InlineData("finish A, finish B, finish C", "A B C", 0)]
    [InlineData("remove B, finish A, finish C", "A C", 0)]   // a waiting action taken out never starts
    [InlineData("remove A, finish A", "A B", 2)]   // the running action taken out still hands on to the next when it ends
    public void Queued_actions_run_one_after_another_in_the_order_they_came(string steps, string started, int left)
    {
        var order = new List<string>();
        var queue = new ActionQueue();
        var actions = new Dictionary<string, Step>();
        // A starts as soon as it is queued, since nothing runs yet, and it stays in the count
        // while running: with no steps the result is "A" and 3. Finishing A takes it out and
        // starts B, giving "A B" and 2.
        foreach (string name in new[] { "A", "B", "C" }) queue.enqueue(actions[name] = new Step(name, order));

        // An empty text gives no steps at all, which is how the first case checks the untouched
        // queue.
        foreach (string step in steps.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string[] words = step.Split(' ');
            if (words[0] == "finish") actions[words[1]].finish!();
            else queue.remove(actions[words[1]]);
        }

        Assert.Equal((started, left), (string.Join(" ", order), queue.count()));
    }

    [Fact]
    public void An_action_that_completes_at_once_lets_the_next_start_at_once()
    {
        var queue = new ActionQueue();
        var order = new List<int>();
        // This action calls done before enqueue returns, so the queue has to be free again by the
        // time the second one is added.
        queue.enqueue(new DelegateAction(done => { order.Add(1); done(); }));
        queue.enqueue(new DelegateAction(done => { order.Add(2); done(); }));
        Assert.Equal([1, 2], order);
        Assert.Equal(0, queue.count());
    }
}

public sealed class UtilsTests
{
    /// <summary>
    /// A digest byte below 16 needs its leading zero written out; without the padding, a digest
    /// that begins with a zero byte would come out shorter than 32 digits. About one text in 256
    /// has such a digest, so 100,000 candidates are ample.
    /// </summary>
    [Fact]
    public void Md5_is_always_32_lowercase_digits_even_when_the_digest_begins_with_zero_bytes()
    {
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", Utils.Md5Sum(""));
        // The first texts of this form whose digest begins with a zero byte.
        string leadingZero = Enumerable.Range(0, 100_000).Select(i => "player" + i).First(t => Utils.Md5Sum(t).StartsWith("00"));
        string digest = Utils.Md5Sum(leadingZero);
        Assert.Equal(32, digest.Length);
        Assert.Matches("^[0-9a-f]{32}$", digest);
    }
}

public sealed class ParseCloudConfigurationTests
{
    [Fact]
    public void The_configuration_names_the_backend_and_the_environment_overrides_it()
    {
        var cloud = new ParseCloud();
        cloud.read("""{ "backend": { "serverUrl": "https://a.example/parse/", "appId": "app", "restApiKey": "key", "isTest": true, "serverUrlTest": "https://t.example/parse" } }""");
        // The trailing slash is dropped from the address. With isTest on, activeUrl gives the test
        // address while serverUrl keeps the normal one.
        Assert.Equal(("https://a.example/parse", "app", "key", "https://t.example/parse"), (cloud.serverUrl, cloud.appId, cloud.restApiKey, cloud.activeUrl));

        // The lookup is passed in as a function, so a dictionary can stand for the environment and
        // the process's real variables stay untouched. The time-out arrives as text and is read as
        // 2.5 seconds.
        var env = new Dictionary<string, string?> { [ParseCloud.ServerUrlVariable] = "http://127.0.0.1:4000/parse/", [ParseCloud.TimeoutVariable] = "2.5" };
        var fromEnvironment = ParseCloud.fromConfiguration(name => env.GetValueOrDefault(name));
        Assert.Equal(("http://127.0.0.1:4000/parse", 2.5f), (fromEnvironment.serverUrl, fromEnvironment.requestTimeoutSeconds));
    }

    /// <summary>
    /// Three ways to be unusable: a backend that is no object, fields of the wrong type or range,
    /// and text that does not parse. In none of them may read throw, and the defaults stay, among
    /// them 20 seconds.
    /// </summary>
    [Theory]
    [InlineData("""{ "backend": 3 }""")]
    [InlineData("""{ "backend": { "serverUrl": 7, "requestTimeoutSeconds": -1, "isTest": "yes" } }""")]
    [InlineData("not json")]
    public void A_configuration_it_cannot_use_keeps_the_local_server(string json)
    {
        var cloud = new ParseCloud();
        cloud.read(json);
        Assert.Equal((ParseCloud.LOCAL_SERVER_URL, 20f, false), (cloud.serverUrl, cloud.requestTimeoutSeconds, cloud.isTest));
    }
}

/// <summary>The transport against the real server, with the proxy in between to see what goes over the wire.</summary>
public sealed class TransportTests() : ProxiedServerTest(BackendServer.Shared)
{
    OnlineDevice _device = null!;

    public override async Task InitializeAsync()
    {
        // NewDevice belongs to the base class, so the base's own set-up has to be finished first.
        await base.InitializeAsync();
        _device = NewDevice();
    }

    [Fact]
    public void In_test_mode_requests_go_to_the_test_server_and_a_null_form_is_an_empty_form_with_both_headers()
    {
        // Nothing listens at this address, so a request that ignored test mode would never reach
        // the proxy.
        _device.Cloud.serverUrl = "http://127.0.0.1:9/parse";
        _device.Cloud.serverUrlTest = Proxy.Url;
        _device.Cloud.isTest = true;
        string? error = null;

        ParseConnection.sendRequest("getCloudRecords", null).OnError((_, body) => error = body);
        Assert.True(_device.Pump(() => error is not null));

        var seen = Assert.Single(Proxy.Requests);
        Assert.Equal(("/parse/functions/getCloudRecords", "", "application/x-www-form-urlencoded"), (seen.Path, seen.Body, seen.ContentType));
        Assert.Equal((BackendServer.AppId, BackendServer.RestApiKey), (seen.Headers["X-Parse-Application-Id"], seen.Headers["X-Parse-REST-API-Key"]));
        Assert.Contains("209", error);   // the server itself answered: this call needs a session
    }

    [Fact]
    public void The_outcome_comes_on_a_later_frame_and_a_throwing_success_callback_harms_nothing()
    {
        int successes = 0, errors = 0;
        // True until sendRequest has returned. A callback made from inside the call would fail its
        // assertion before counting a success, and the pump below would then time out.
        bool duringCall = true;
        ParseConnection.sendRequest("getUserLeaderboardGlobal", null)
            .OnSuccess(_ =>
            {
                Assert.False(duringCall);
                successes++;
                throw new InvalidOperationException("a faulty answer handler");
            })
            .OnError((_, _) => errors++);
        duringCall = false;

        Assert.True(_device.Pump(() => successes > 0));
        // One more frame, so that an error callback wrongly caused by the exception would have had
        // its chance to arrive.
        _device.Engine.StepFrame();
        Assert.Equal((1, 0), (successes, errors));
    }

    [Fact]
    public void A_request_without_an_answer_fails_after_the_time_out_like_a_lost_connection_and_the_queue_goes_on()
    {
        _device.Cloud.requestTimeoutSeconds = 0.5f;
        Proxy.Delay = TimeSpan.FromSeconds(4);
        // The proxy holds back this one function for 4 seconds, far beyond the 0.5 second limit,
        // and lets the others pass.
        Proxy.Decide = r => r.Function == "getUserLeaderboardGlobal" ? Fault.Delay : Fault.Pass;
        string? reason = null;
        int status = -1;
        List<CloudRecord>? board = null;
        bool boardCame = false;

        var queue = ParseClient.sendingQueue;
        queue.enqueue(new DelegateAction(done =>
        {
            var response = ParseConnection.sendRequest("getUserLeaderboardGlobal", null);
            response.OnError((why, _) =>
            {
                reason = why;
                status = response.statusCode;
                // The request behind it has the usual time to answer on a loaded machine.
                _device.Cloud.requestTimeoutSeconds = 20;
                // Only the error path calls done, so the leaderboard request queued behind can
                // start only if the time-out is really reported.
                done();
            });
        }));
        ParseClient.getCloudLeaderboardGlobal(3, records =>
        {
            board = records;
            boardCame = true;
        });

        Assert.True(_device.Pump(() => boardCame, 30));
        // Status 0 means that no HTTP answer came, as with a lost connection.
        Assert.Equal(0, status);
        Assert.Contains("timeout", reason, StringComparison.OrdinalIgnoreCase);
        Assert.NotNull(board);   // the request behind it went through
    }

    [Fact]
    public void A_server_that_is_not_running_costs_a_signed_in_player_nothing_visible()
    {
        // Signs up while the server can still be reached; only afterwards is the address changed
        // to one where nothing listens.
        _device.SignUp(BackendServer.NewEmail());
        _device.Cloud.serverUrl = "http://127.0.0.1:9/parse";
        int gems = GemHelper.getCurrentGems();

        GemHelper.update(30);
        BoosterHelper.updateBooster(Glimmerpop.Level.BoostType.Bomb, 2);
        _device.PumpIdle();

        // The changes are kept on the device and the failed sending opens no dialog.
        Assert.Empty(_device.Dialogs.Failures);
        Assert.Equal(gems + 30, GemHelper.getCurrentGems());
        Assert.Equal(2, BoosterHelper.getBoosterCount(Glimmerpop.Level.BoostType.Bomb));
        // Still on its way: in the journal or in a request that will be sent again.
        Assert.Equal(30, ATTLHelper.getATTLGems() + ATTLHelper.getInFlightRequests().Sum(r => r.record.gems));
    }
}
