using System.Diagnostics;
using Glimmerpop.Online;
using Glimmerpop.Platform;

namespace Glimmerpop.Tests.Online;

/// <summary>
/// One installation of the game talking to the test server: its own engine and a settings file in
/// a folder of its own. <see cref="Restart"/> throws the process state away and starts again from
/// what was saved, as an app killed and opened again would. Answers arrive over real HTTP, so
/// tests <see cref="Pump"/> frames until what they wait for has happened.
/// </summary>
public sealed class OnlineDevice : IDisposable
{
    public readonly BackendServer Server;
    public readonly string Folder;
    public ParseCloud Cloud;
    public Engine Engine = null!;
    public readonly ScriptedAccountDialogs Dialogs = new();

    public OnlineDevice(BackendServer server, ParseCloud? cloud = null, string? folder = null)
    {
        Server = server;
        Cloud = cloud ?? server.NewCloud();
        Folder = folder ?? Directory.CreateTempSubdirectory("glimmerpop-device-").FullName;
        Restart();
    }

    public string StorePath => Path.Combine(Folder, Settings.FileName);

    /// <summary>A new game over the saved store: everything not saved is gone.</summary>
    public void Restart()
    {
        // A save the old game handed to the disk's thread has either landed before the end or
        // not at all; it must not land over the new game's file later.
        Engine?.Settings.FinishBackgroundSaves();
        Engine = new Engine();
        Engine.Settings = new SettingsStore(StorePath);
        ParseCloud.register(Cloud);
        ParseClient.dialogs = Dialogs;
        GlimmerpopUser.initMainUser();
    }

    /// <summary>Makes this device's game the one the static doors reach.</summary>
    public OnlineDevice Use()
    {
        Engine.MakeCurrent();
        return this;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it did not within the real time given.</summary>
    public bool Pump(Func<bool> condition, double seconds = 60)
    {
        var watch = Stopwatch.StartNew();
        Engine.MakeCurrent();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) return false;
            Engine.StepFrame();
            if (Engine.MainThread.Count == 0) Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Makes this device current, starts one exchange and runs frames until it answers; the answer.</summary>
    public T? Ask<T>(Action<Action<T?>> exchange) where T : class
    {
        Use();
        T? answer = null;
        bool answered = false;
        exchange(a =>
        {
            answer = a;
            answered = true;
        });
        Assert.True(Pump(() => answered), "the exchange did not answer");
        return answer;
    }

    /// <summary>Runs frames until no backend request is queued or under way.</summary>
    public void PumpIdle(double seconds = 60) =>
        Assert.True(Pump(() => ParseClient.sendingQueue.count() == 0 && Cloud.pendingRequests == 0 && ParseCloud.waitingDeliveries == 0
            && Engine.MainThread.Count == 0, seconds),
            "the backend requests did not end");

    /// <summary>Signs in at the identity provider and signs up with the ID token; the codes the game reported.</summary>
    public List<int> SignUp(string email, string name = "Tester", string provider = "GG")
    {
        var (idToken, providerUid) = Server.SignIn(email, name, provider);
        Use();
        var codes = new List<int>();
        ParseClient.signup(new Dictionary<string, string>
        {
            ["providerId"] = provider,
            ["providerUid"] = providerUid,
            ["displayName"] = name,
            ["email"] = email,
            ["idToken"] = idToken,
        }, codes.Add);
        Assert.True(Pump(() => codes.Count > 0 && codes[^1] != ParseClient.SIGNUP_ASKING || Dialogs.Asked > 0 && codes.Count > 1), "sign-up did not answer");
        PumpIdle();
        return codes;
    }

    public string UserId => GlimmerpopUser.mainUser().id;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException) { }
    }
}

/// <summary>Answers sign-up's question as the test says, and remembers what was shown.</summary>
public sealed class ScriptedAccountDialogs : IAccountDialogs
{
    public bool ReplaceDeviceData;
    public int Asked;
    public readonly List<string> Failures = new();

    public void showSignupFailure(string reason) => Failures.Add(reason);

    public void askReplaceDeviceData(Action<bool> answer)
    {
        Asked++;
        answer(ReplaceDeviceData);
    }
}
