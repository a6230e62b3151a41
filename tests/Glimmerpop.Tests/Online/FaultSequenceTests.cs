/*
 * Drives simulated players through random changes over a faulty connection and checks that device
 * and server agree afterwards. The test splits the sequences over threads, each with its own
 * FaultRun, and adds up their Totals. A run signs a player up, then repeats one cycle: faults on,
 * a few booked changes with pumped frames and kills, faults off, drain, compare. The books in
 * _truth and _truthText are kept apart from both sides, so an error that reached server and device
 * alike still shows. Comparing makes sense only after draining, because until then changes may
 * still be waiting on the device.
 */
using System.Text.Json.Nodes;
using Glimmerpop.Cosmetics;
using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Xunit.Abstractions;

namespace Glimmerpop.Tests.Online;

/// <summary>
/// Random sequences of a signed-in player's changes, sent through a proxy that passes, delays,
/// drops, fails (500) or lets the server apply a request and then cuts its answer, with the app
/// killed and started again at random moments; now and then a change is larger than the server
/// takes in one request. Once the journal has drained, the server's record must equal the
/// device's: nothing lost, nothing applied twice.
/// <para>
/// <c>./test</c> runs a few hundred sequences; <c>tools/fault-test</c> runs 10,000
/// (<see cref="SequencesVariable"/>) and prints the counts.
/// </para>
/// </summary>
public sealed class FaultSequenceTests(ITestOutputHelper output)
{
    public const string SequencesVariable = "GLIMMERPOP_FAULT_SEQUENCES";
    public const string ReportVariable = "GLIMMERPOP_FAULT_REPORT";
    const int DefaultSequences = 240;

    [Fact]
    public void Changes_through_a_faulty_network_and_killed_apps_end_equal_on_the_server_and_the_device()
    {
        // A missing, unreadable, zero or negative setting falls back to the default.
        int sequences = int.TryParse(Environment.GetEnvironmentVariable(SequencesVariable), out int n) && n > 0 ? n : DefaultSequences;
        // One player for each 40 sequences, from 1 to 8: 240 sequences give 6 players, 10,000 give
        // 8, and 39 still give 1.
        int players = Math.Clamp(sequences / 40, 1, 8);
        var server = BackendServer.Shared;
        // Each thread writes only its own slot of these arrays, and they are read after the joins,
        // so they need no lock.
        var results = new FaultRun.Totals[players];
        var failures = new Exception?[players];
        var threads = Enumerable.Range(0, players).Select(p => new Thread(() =>
        {
            // The remainder goes to the first players: 250 sequences over 6 players are 41 each
            // with 4 left, so players 0 to 3 run 42.
            int mine = sequences / players + (p < sequences % players ? 1 : 0);
            try
            {
                results[p] = new FaultRun(server, seed: 1000 + p).Run(mine);
            }
            catch (Exception e)
            {
                // An exception that left the thread would end the whole test process, so it is
                // kept and rethrown once the other players have finished.
                failures[p] = e;
            }
        }, 16 << 20)).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        if (failures.FirstOrDefault(f => f is not null) is { } failure)
            throw new InvalidOperationException("a player's run stopped: " + failure.Message, failure);

        var total = results.Aggregate((a, b) => a + b);
        string report = $"fault sequences: {total.sequences}, requests {total.requests}, faults injected {total.faults} " +
            $"({total.faultsByKind}), app kills {total.kills}, values lost {total.lost}, values doubled {total.doubled}";
        output.WriteLine(report);
        foreach (string problem in total.problems.Take(20)) output.WriteLine(problem);
        if (Environment.GetEnvironmentVariable(ReportVariable) is { Length: > 0 } file) File.WriteAllText(file, report + "\n" + string.Join("\n", total.problems.Take(50)) + "\n");
        // Differing texts and a journal that did not drain are counted in lost as well, so these
        // two numbers cover every kind of problem recorded.
        Assert.True(total.lost == 0 && total.doubled == 0, report + "\n" + string.Join("\n", total.problems.Take(20)));
        // Guards against a run that passes because hardly anything went wrong: 240 sequences need
        // at least 121 faults.
        Assert.True(total.faults > total.sequences / 2, "the proxy injected too few faults to prove anything: " + report);
    }
}

/// <summary>One player's run of fault sequences on one installation.</summary>
sealed class FaultRun
{
    public sealed record Totals(int sequences, int requests, int faults, int kills, int lost, int doubled, string faultsByKind, List<string> problems)
    {
        public static Totals operator +(Totals a, Totals b) => new(a.sequences + b.sequences, a.requests + b.requests, a.faults + b.faults,
            a.kills + b.kills, a.lost + b.lost, a.doubled + b.doubled, merge(a.faultsByKind, b.faultsByKind), [.. a.problems, .. b.problems]);

        /// <summary>
        /// Adds up two lists of counts by name: "Delay 3, Drop 1" and "Drop 2" give "Delay 3, Drop
        /// 3". An empty list adds nothing, because empty parts are removed before parsing.
        /// </summary>
        static string merge(string a, string b)
        {
            var sum = new SortedDictionary<string, int>();
            foreach (var part in (a + "," + b).Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                var kv = part.Trim().Split(' ');
                sum[kv[0]] = sum.GetValueOrDefault(kv[0]) + int.Parse(kv[1]);
            }
            return string.Join(", ", sum.Select(kv => $"{kv.Key} {kv.Value}"));
        }
    }

    static readonly string[] Avatars = ["cat", "dog", "owl", "fox"];
    static readonly BoostType[] Boosters = Enum.GetValues<BoostType>().Where(t => t != BoostType.None).ToArray();
    static readonly string[] StickerGroups = [StickerHelper.GROUP_STRIPE, StickerHelper.GROUP_PACKAGE, StickerHelper.GROUP_COLOR_BOMB];
    static readonly int[] DressItems = [4, 7, 12, 135, 140, 205, 301, 305, 402, 405];

    readonly BackendServer _server;
    readonly Random _random;
    readonly object _lock = new();
    /// <summary>
    /// Switches the proxy's faults. It is off during sign-up and draining, so those requests pass
    /// untouched.
    /// </summary>
    bool _faulty;
    /// <summary>
    /// For numbers, _lost and _doubled add up the size of the difference, not the number of cases;
    /// a wrong text or an undrained journal adds 1 to _lost.
    /// </summary>
    int _kills, _lost, _doubled;
    readonly List<string> _problems = new();

    public FaultRun(BackendServer server, int seed)
    {
        _server = server;
        _random = new Random(seed);
    }

    public Totals Run(int sequences)
    {
        // Declared before the device and therefore disposed after it, so the address the device
        // talks to outlives the device.
        using var proxy = new FaultProxyScope(_server.Url);
        // Longer than the 0.5 second time-out used while faults are on, so a delayed request is
        // given up by the game and still forwarded by the proxy.
        proxy.Proxy.Delay = TimeSpan.FromMilliseconds(700);
        proxy.Proxy.Decide = _ =>
        {
            if (!_faulty) return Fault.Pass;
            lock (_lock)
            {
                int roll = _random.Next(100);
                // The bounds are cumulative: 45% pass, 15% are delayed, 10% dropped, 10% answered
                // with 500, and the remaining 20% applied with the answer cut. A roll of 62 is a
                // drop. Refuse is not rolled here.
                return roll switch
                {
                    < 45 => Fault.Pass,
                    < 60 => Fault.Delay,
                    < 70 => Fault.Drop,
                    < 80 => Fault.ServerError,
                    _ => Fault.CutAnswer,
                };
            }
        };
        var cloud = _server.NewCloud();
        // Only the game's traffic goes through the proxy; compare reads the stored user from
        // _server directly.
        cloud.serverUrl = proxy.Proxy.Url;
        using var device = new OnlineDevice(_server, cloud);
        var codes = device.SignUp(BackendServer.NewEmail("faults"), "Faulty");
        if (codes is not [ParseClient.SIGNUP_CREATED])
            throw new InvalidOperationException($"sign-up answered {string.Join(", ", codes)}: {string.Join("; ", device.Dialogs.Failures)}");
        // The order matters: sign-up must have settled before the books copy the device's values,
        // and the first compare shows that the server starts from the same ones.
        drain(device);
        startBooks(device);
        compare(device, "after sign-up");

        for (int s = 0; s < sequences; s++)
        {
            // A short time-out while faults are on: delayed requests time out while the server still applies them.
            _faulty = true;
            device.Cloud.requestTimeoutSeconds = 0.5f;
            // One to six steps, each a booked change, a random number of frames and a 15% chance
            // of a kill.
            int steps = 1 + _random.Next(6);
            for (int i = 0; i < steps; i++)
            {
                booked(device);
                // The condition counts down as it is asked: 3 answers false three times and then
                // true, while 0 is true at once. Varying it lets the next change or kill fall at
                // different points of a request.
                int frames = _random.Next(40);
                device.Pump(() => frames-- <= 0, 10);
                if (_random.Next(100) < 15) kill(device);
            }
            // Faults go off and the time-out goes up before draining, so a value that still
            // differs afterwards stems from the faulty phase and not from a new fault.
            _faulty = false;
            device.Cloud.requestTimeoutSeconds = 20;
            drain(device);
            compare(device, $"sequence {s}");
        }

        // Delayed requests count as faults too, though they do reach the server.
        var faults = proxy.Proxy.Requests.Where(r => r.Fault != Fault.Pass).ToList();
        // Totals.merge parses this text, so each entry must stay a name, one space and a number,
        // with commas between entries.
        string byKind = string.Join(", ", faults.GroupBy(f => f.Fault).OrderBy(g => g.Key).Select(g => $"{g.Key} {g.Count()}"));
        return new Totals(sequences, proxy.Proxy.Requests.Count, faults.Count, _kills, _lost, _doubled, byKind, _problems);
    }

    /// <summary>
    /// Unlike drain, this leaves the faults on and waits for nothing, so whatever start-up sends
    /// can fail as well.
    /// </summary>
    void kill(OnlineDevice device)
    {
        _kills++;
        device.Restart();
        ParseClient.runATTLAtStartup();
    }

    /// <summary>Starts the app again with a good network until nothing waits for the server.</summary>
    void drain(OnlineDevice device)
    {
        // Each of the six attempts restarts the app, and the first that leaves nothing pending
        // ends the loop. After the sixth the failure is booked as one loss, which fails the test.
        for (int attempt = 0; attempt < 6; attempt++)
        {
            device.Restart();
            ParseClient.runATTLAtStartup();
            device.PumpIdle(120);
            if (!ATTLHelper.hasPendingUserChanges()) return;
        }
        _problems.Add("the journal did not drain");
        _lost++;
    }

    void change(OnlineDevice device)
    {
        // Cases 0 to 9 change something and 10 falls to the default. No case reports what it did,
        // because booked measures the effect on the device.
        switch (_random.Next(11))
        {
            case 0:
                // Now and then more than the server takes in one request (a big purchase).
                GemHelper.update(_random.Next(25) == 0 ? UserRecordBounds.Gems + 1 + _random.Next(15_000) : 1 + _random.Next(50));
                break;
            case 1:
                // The result can be ignored: a spend that leaves the gems as they were books a
                // difference of zero.
                GemHelper.trySpend(1 + _random.Next(30));
                break;
            case 2:
                BoosterHelper.updateBooster(Boosters[_random.Next(Boosters.Length)],
                    _random.Next(25) == 0 ? UserRecordBounds.Booster + 1 + _random.Next(1_500) : 1 + _random.Next(3));
                break;
            case 3:
                BoosterHelper.spendBooster(Boosters[_random.Next(Boosters.Length)]);
                break;
            case 4:
                // A level won opens the next with up to three stars, as in play: the totals stay
                // within what the server accepts.
                int highest = GameProgress.getHighestCloudNormal();
                // Next(4) gives 0 to 3 stars. From level 25 on this case does nothing.
                if (highest < 25) GameProgress.setHighestCloudNormalAndStars(highest + 1, _random.Next(4));
                break;
            case 5:
                if (_random.Next(2) == 0) AvatarHelper.setCurrentAvatar(Avatars[_random.Next(Avatars.Length)]);
                else AvatarHelper.setPurchased(Avatars[_random.Next(Avatars.Length)]);
                break;
            case 6:
                string group = StickerGroups[_random.Next(StickerGroups.Length)];
                StickerHelper.addStickerProgressToATTL(group, 1 + _random.Next(4));
                // Half the time the new total is also handed to ParseClient, so progress is tried
                // both with and without that direct update.
                if (_random.Next(2) == 0) ParseClient.updateStickerProgress(group, StickerHelper.getStickerProgress(group));
                break;
            case 7:
                if (_random.Next(2) == 0) DressUpHelper.changeCurrent(DressItems[_random.Next(DressItems.Length)]);
                else DressUpHelper.setOwned(DressItems[_random.Next(DressItems.Length)]);
                break;
            case 8:
                MagicBoxHelper.updateToATTL(_random.Next(25) == 0 ? UserRecordBounds.MagicBoxes + 1 + _random.Next(150) : 1 + _random.Next(2));
                break;
            case 9:
                string name = "Faulty" + _random.Next(1000);
                var main = GlimmerpopUser.mainUser();
                // The name is set on the user in memory, in the local store and through
                // ParseClient. The first is what deviceValues reads back.
                main.displayName = name;
                Settings.Store.SetString(StoreKeys.UserDisplayName, name);
                ParseClient.setDisplayName(name);
                break;
            default:
                // Nothing changes; the frames after it let answers arrive.
                break;
        }
    }

    // What the player has, by the changes the test made: each change's effect on the device is
    // measured around it (no answer is merged inside a change), so a value the server doubled and
    // a merge copied onto the device still shows as doubled.
    readonly Dictionary<string, long> _truth = new();
    /// <summary>
    /// The same books for values without an amount, where the last change counts.
    /// </summary>
    readonly Dictionary<string, string> _truthText = new();
    /// <summary>
    /// The keys whose changes are booked as differences. Level and stars are missing here because
    /// booked takes over their new value instead.
    /// </summary>
    static readonly string[] Additive = ["gems", "magic boxes", .. Boosters.Select(b => $"booster {b}"), .. StickerGroups.Select(g => $"sticker {g}")];

    /// <summary>
    /// Reads the device into the same keys that serverValues uses. A key added to one must be added
    /// to the other, or the lookup in compare throws. Bought items are sorted before joining, so
    /// the order of purchase makes no difference.
    /// </summary>
    static (Dictionary<string, long> numbers, Dictionary<string, string> texts) deviceValues()
    {
        var numbers = new Dictionary<string, long>
        {
            ["gems"] = GemHelper.getCurrentGems(),
            ["magic boxes"] = MagicBoxHelper.getMagicBoxes(),
            ["level"] = GameProgress.getHighestCloudNormal(),
            ["stars"] = GameProgress.getTotalStars(),
        };
        foreach (var type in Boosters) numbers[$"booster {type}"] = BoosterHelper.getBoosterCount(type);
        foreach (string group in StickerGroups) numbers[$"sticker {group}"] = StickerHelper.getStickerProgress(group);
        var texts = new Dictionary<string, string>
        {
            ["avatar"] = AvatarHelper.getCurrentAvatar(),
            ["display name"] = GlimmerpopUser.mainUser().displayName,
            ["dress-up"] = DressUpHelper.getCurrentCode().ToString(),
            ["bought avatars"] = string.Join(",", Avatars.Where(AvatarHelper.isPurchased).Order()),
            ["bought dress-up"] = string.Join(",", DressItems.Where(DressUpHelper.isOwned).Order()),
        };
        return (numbers, texts);
    }

    (Dictionary<string, long> numbers, Dictionary<string, string> texts) serverValues(string userId)
    {
        // Fields missing from the record get the value a new device would show: 0 for amounts, 1
        // for the level, SOCIAL for the avatar and an empty name.
        var stored = _server.StoredUser(userId);
        var numbers = new Dictionary<string, long>
        {
            ["gems"] = num(stored["gems"]),
            ["magic boxes"] = num(stored["mb"]),
            ["level"] = Math.Max(1, num(stored["cloudN"])),
            ["stars"] = num(stored["stars"]),
        };
        foreach (var type in Boosters) numbers[$"booster {type}"] = num(stored["boosters"]?[type.ToString()]);
        foreach (string group in StickerGroups) numbers[$"sticker {group}"] = num(stored["pStickers"]?[group]);
        // A missing or non-positive code stands for the default outfit, packed from its five items
        // so that it compares with the device's code.
        int du = num(stored["du"]);
        var texts = new Dictionary<string, string>
        {
            ["avatar"] = text(stored["avatar"]) ?? AvatarHelper.SOCIAL,
            ["display name"] = text(stored["dName"]) ?? "",
            ["dress-up"] = (du > 0 ? du : DressUpHelper.pack(3, 133, 201, 300, 401)).ToString(),
            ["bought avatars"] = string.Join(",", (stored["pAvatars"]?.AsArray().Select(a => a!.GetValue<string>()) ?? []).Order()),
            ["bought dress-up"] = string.Join(",", (stored["pdu"]?.AsArray().Select(a => a!.GetValue<int>()) ?? []).Order()),
        };
        return (numbers, texts);
    }

    /// <summary>Runs one change of the player's and books its effect.</summary>
    void booked(OnlineDevice device)
    {
        device.Use();
        var before = deviceValues();
        change(device);
        device.Use();
        var after = deviceValues();
        // With 30 gems in the books, a change that takes the device from 28 to 33 books 35: only
        // the change itself is added, and the earlier gap of 2 stays visible to compare. For level
        // and stars a new value replaces the old.
        foreach (var (key, value) in after.numbers)
        {
            if (Additive.Contains(key)) _truth[key] += value - before.numbers[key];
            else if (value != before.numbers[key]) _truth[key] = value;
        }
        foreach (var (key, value) in after.texts)
            if (value != before.texts[key]) _truthText[key] = value;
    }

    /// <summary>
    /// Fills every key once. Without it the first addition in booked would fail on a missing key,
    /// and compare would have nothing to go through.
    /// </summary>
    void startBooks(OnlineDevice device)
    {
        device.Use();
        var (numbers, texts) = deviceValues();
        foreach (var (k, v) in numbers) _truth[k] = v;
        foreach (var (k, v) in texts) _truthText[k] = v;
    }

    void compare(OnlineDevice device, string when)
    {
        device.Use();
        var onDevice = deviceValues();
        var onServer = serverValues(device.UserId);
        // Goes through a copy, because the loop writes to the dictionary.
        foreach (var (key, truth) in _truth.ToList())
        {
            // Server and device are each held against the books, so a value wrong on both counts
            // twice: 45 on both against 40 in the books adds 10 to _doubled.
            count(when, key, "server", truth, onServer.numbers[key]);
            count(when, key, "device", truth, onDevice.numbers[key]);
            // A fault is counted once: the books go on from what the server holds.
            _truth[key] = onServer.numbers[key];
        }
        foreach (var (key, truth) in _truthText.ToList())
        {
            same(when, key, "server", truth, onServer.texts[key]);
            same(when, key, "device", truth, onDevice.texts[key]);
            _truthText[key] = onServer.texts[key];
        }
    }

    /// <summary>
    /// Books the gap by its direction: 37 seen against 40 adds 3 to _lost, 43 adds 3 to _doubled.
    /// </summary>
    void count(string when, string what, string where, long truth, long seen)
    {
        if (truth == seen) return;
        if (seen > truth) _doubled += (int)(seen - truth);
        else _lost += (int)(truth - seen);
        _problems.Add($"{when}: {what} is {seen} on the {where}, {truth} by the player's changes");
    }

    /// <summary>
    /// Texts have no amount, so any difference is one loss.
    /// </summary>
    void same(string when, string what, string where, string truth, string seen)
    {
        if (truth == seen) return;
        _lost++;
        _problems.Add($"{when}: {what} is '{seen}' on the {where}, '{truth}' by the player's changes");
    }

    /// <summary>
    /// Reading as double accepts a stored 12 as well as 12.0; a fraction is cut off and a missing
    /// field is 0.
    /// </summary>
    static int num(JsonNode? node) => node is null ? 0 : (int)node.GetValue<double>();

    /// <summary>
    /// A missing field stays null, so that the caller picks the default.
    /// </summary>
    static string? text(JsonNode? node) => node?.GetValue<string>();
}

/// <summary>A fault proxy for a synchronous scope.</summary>
sealed class FaultProxyScope(string target) : IDisposable
{
    /// <summary>
    /// Dispose blocks until the proxy has shut down, which lets a plain using statement own it.
    /// </summary>
    public readonly FaultProxy Proxy = new(target);
    public void Dispose() => Proxy.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
