using Glimmerpop.Economy;
using Glimmerpop.Loopback;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Microsoft.AspNetCore.Http;

namespace Glimmerpop.Bench.Cases;

/// <summary>
/// What the online services cost the game's main thread: one user-record update round (the
/// journal write, the request built and sent, the answer merged, with the player's settings file
/// saved as in the game: the change's save on the main thread, the answer's by the store's writer
/// thread), and the frames while 100 answers land at once. A stand-in backend on a loopback port
/// answers with a whole user record, so the server's own time is not in the figures.
/// </summary>
public sealed class OnlineRound : IBenchmarkCase
{
    const int Rounds = 300, Burst = 100;
    /// <summary>The game's CPU a frame may spend on the online services.</summary>
    const double TargetMs = 2.0;

    public string Name => "online";
    public string Description => "main-thread CPU of a user-record update round, and of the frames while 100 answers land at once";

    public void Run(TextWriter output)
    {
        var gate = new Gate();
        using var backend = new StandInBackend(gate);
        string folder = Directory.CreateTempSubdirectory("glimmerpop-bench-online-").FullName;
        try
        {
            var engine = new Engine();
            engine.Settings = new SettingsStore(Path.Combine(folder, Settings.FileName));
            ParseCloud.register(new ParseCloud { serverUrl = backend.Url, appId = "bench", restApiKey = "bench" });
            GlimmerpopUser.initMainUser();
            var main = GlimmerpopUser.main!;
            (main.id, main.providerId, main.providerUid) = ("bench", GlimmerpopUser.GOOGLE_PROVIDER, "g1");

            var rounds = new List<double>();
            var sends = new List<double>();
            var merges = new List<double>();
            var saves = new List<double>();
            var yardsticks = new List<double>();
            for (int i = 0; i < Rounds + 30; i++)
            {
                double cpu = Machine.ThreadCpuMs();
                GemHelper.update(1);
                double send = Machine.ThreadCpuMs() - cpu;
                double merge = pumpUntil(engine, () => ParseClient.sendingQueue.count() == 0);
                cpu = Machine.ThreadCpuMs();
                engine.Settings.Save();
                double save = Machine.ThreadCpuMs() - cpu;
                if (i >= 30)
                {
                    rounds.Add(send + merge);
                    sends.Add(send);
                    merges.Add(merge);
                    saves.Add(save);
                }
                if (i % 30 == 0) yardsticks.Add(Machine.Yardstick());
            }
            // A round spans two frames: the one of the change and the one its answer lands in.
            output.WriteLine($"  update round CPU   {Samples.Of(rounds).Figures}   (two frames)");
            output.WriteLine($"    change and send  {Samples.Of(sends).Line(TargetMs)}");
            output.WriteLine($"    answer merged    {Samples.Of(merges).Line(TargetMs)}");
            output.WriteLine($"    a settings save  {Samples.Of(saves).Figures}   (in the change's frame; the answer's is written by another thread)");

            // A burst: 100 requests outside the queue whose answers are held back and let go together.
            gate.Hold();
            int answered = 0;
            for (int i = 0; i < Burst; i++) ParseClient.updateUserFacebookId("fb" + i, _ => answered++);
            while (gate.Waiting < Burst) Thread.Sleep(5);
            gate.Release();
            var frames = new List<double>();
            var walls = new List<double>();
            var allocations = new List<double>();
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (answered < Burst && watch.Elapsed.TotalSeconds < 60)
            {
                double cpu = Machine.ThreadCpuMs();
                long wall = System.Diagnostics.Stopwatch.GetTimestamp();
                long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                engine.StepFrame();
                double spent = Machine.ThreadCpuMs() - cpu;
                if (spent > 0.05 || engine.MainThread.Count > 0)
                {
                    frames.Add(spent);
                    allocations.Add((GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / 1024.0);
                    walls.Add(System.Diagnostics.Stopwatch.GetElapsedTime(wall).TotalMilliseconds);
                }
                Thread.Sleep(1);
            }
            var burst = Samples.Of(frames.Count > 0 ? frames : [0]);
            output.WriteLine($"  burst of {Burst} answers: {answered} merged over {frames.Count} frames");
            output.WriteLine($"    frame CPU        {burst.Line(TargetMs)}, worst {burst.Max:F3} ms (no frame over {TargetMs} ms: {Samples.Verdict(burst.Max, TargetMs)})");
            // The wall clock counts what the frame waited for (a save's disk) and the CPU other work took.
            output.WriteLine($"    frame wall time  {Samples.Of(walls.Count > 0 ? walls : [0]).Figures}");
            var allocated = Samples.Of(allocations.Count > 0 ? allocations : [0]);
            output.WriteLine($"    allocated        median {allocated.Median:F0} KB, most {allocated.Max:F0} KB a frame on the main thread");
            var yardstick = Samples.Of(yardsticks);
            output.WriteLine($"  yardstick          {yardstick.Figures}");
            output.WriteLine($"    the burst's worst frame is {burst.Max / yardstick.Median:F2} yardsticks");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Steps frames until the condition holds; the main thread's CPU of the frames that delivered something.</summary>
    static double pumpUntil(Engine engine, Func<bool> condition)
    {
        double spent = 0;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && watch.Elapsed.TotalSeconds < 30)
        {
            bool delivering = engine.MainThread.Count > 0;
            double cpu = Machine.ThreadCpuMs();
            engine.StepFrame();
            if (delivering) spent += Machine.ThreadCpuMs() - cpu;
            else Thread.Yield();
        }
        return spent;
    }

    /// <summary>Holds answers back until released, to make them land together.</summary>
    sealed class Gate
    {
        volatile TaskCompletionSource _open = completed();
        int _waiting;
        public int Waiting => Volatile.Read(ref _waiting);
        static TaskCompletionSource completed()
        {
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            done.SetResult();
            return done;
        }
        public void Hold() => _open = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        public void Release() => _open.TrySetResult();
        public async Task Pass()
        {
            var open = _open;
            if (open.Task.IsCompleted) return;
            Interlocked.Increment(ref _waiting);
            await open.Task;
        }
    }

    /// <summary>Answers every call with a whole user record, as the server's "updateUserData" does.</summary>
    sealed class StandInBackend : IDisposable
    {
        const string Answer = """
            {"result":{"code":200,"user":{"objectId":"bench","dName":"Bench","pId":"GG","pUid":"g1","fbId":null,"email":"b@example.invalid",
            "gems":1200,"lives":5,"mTime":0,"currentLives":5,"pAvatars":["cat","dog"],"avatar":"cat","cloudN":12,"stars":30,
            "pStickers":{"3":4,"4":2},"sticker":null,"boosters":{"Bomb":3,"Swap":1,"ColorBomb":2},"pdu":[4,135],"du":0,"mb":2}}}
            """;
        readonly LoopbackServer _server;
        public string Url { get; }

        public StandInBackend(Gate gate)
        {
            _server = new LoopbackServer(async context =>
            {
                using (var reader = new StreamReader(context.Request.Body)) await reader.ReadToEndAsync();
                await gate.Pass();
                context.Response.ContentType = "application/json";
                await context.Response.WriteAsync(Answer);
            });
            Url = _server.Address + "/parse";
        }

        public void Dispose() => _server.Dispose();
    }
}
