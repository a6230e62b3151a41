using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glimmerpop.Tests.Online;

/// <summary>
/// The real backend for the tests: PostgreSQL, the development identity provider and Parse Server,
/// started once per test run by <c>server/run start</c> on free ports over a throwaway data folder
/// and stopped when the test process ends. Any test that needs the server takes
/// <see cref="Shared"/>; the first one waits for it to come up.
/// <para>
/// Players sign in at the identity provider the way the game does (through the server's own test
/// helper, <c>server/test/helpers/signIn.js</c>) and get a real ID token for "signup".
/// </para>
/// </summary>
public sealed class BackendServer
{
    /// <summary>The development REST key the test server is started with.</summary>
    public const string RestApiKey = "glimmerpop-test-rest-key";
    public const string AppId = "glimmerpop";

    static readonly Lazy<BackendServer> shared = new(() => new BackendServer(DevelopmentSchedule(7 * 86400, 3600, 30, 3600)),
        LazyThreadSafetyMode.ExecutionAndPublication);
    static readonly Lazy<BackendServer> shortSeasons = new(() => new BackendServer(DevelopmentSchedule(ShortSeasonSeconds, 2 * ShortSeasonSeconds,
        ShortSeasonGraceSeconds, ShortSeasonLateSeconds)), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// The server of this test run, started on first use. Its challenge runs the development
    /// schedule's levels in weekly seasons, the first begun an hour ago, so every run meets the
    /// same season: a Time season on level 3 with days to go.
    /// </summary>
    public static BackendServer Shared => shared.Value;

    /// <summary>
    /// A second server whose challenge seasons last <see cref="ShortSeasonSeconds"/>: the development
    /// schedule of <c>server/config/short-seasons.json</c> (its levels, kinds and targets), shortened
    /// further so that a test sees a season end, with the grace for late records cut to match.
    /// </summary>
    public static BackendServer ShortSeasons => shortSeasons.Value;

    public const int ShortSeasonSeconds = 45;
    /// <summary>How long after its season's end the short-season server still takes a record.</summary>
    public const int ShortSeasonGraceSeconds = 5;
    /// <summary>How long after its season's end it still applies a journalled record.</summary>
    public const int ShortSeasonLateSeconds = 60;

    /// <summary>The challenge schedule the server runs.</summary>
    public JsonObject Challenge { get; }

    public string Url { get; }
    public string IdpIssuer { get; }
    public string DataDir { get; }
    public string RepositoryRoot { get; }
    readonly string _folder;
    readonly string _configFile;
    readonly Process _process;
    readonly string _masterKey;

    BackendServer(JsonObject challenge)
    {
        Challenge = challenge;
        RepositoryRoot = FindRepositoryRoot();
        _folder = Directory.CreateTempSubdirectory("glimmerpop-backend-test-").FullName;
        // As root the database runs as the postgres user, which must reach the folder.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_folder, (UnixFileMode)0b111_101_101);
        DataDir = Path.Combine(_folder, "data");
        int port = FreePort(), dbPort = FreePort(), idpPort = FreePort();
        Url = $"http://127.0.0.1:{port}/parse";
        IdpIssuer = $"http://127.0.0.1:{idpPort}";
        _configFile = Path.Combine(_folder, "config.json");
        var config = new JsonObject
        {
            ["port"] = port,
            ["db"] = new JsonObject { ["port"] = dbPort, ["poolSize"] = 10 },
            ["levels"] = 200,
            // The tests look at a board right after they change it.
            ["boardCacheSeconds"] = 0,
            ["idp"] = new JsonObject { ["port"] = idpPort },
        };
        config["challenge"] = challenge.DeepClone();
        File.WriteAllText(_configFile, config.ToJsonString());

        var start = new ProcessStartInfo("bash")
        {
            // The server stops when this pipe closes, so a test host ended before its exit handlers
            // ran leaves no server and database behind.
            ArgumentList = { "-c", $"exec server/run start --stop-with-stdin --config '{_configFile}' --data-dir '{DataDir}' >'{Path.Combine(_folder, "server.log")}' 2>&1" },
            WorkingDirectory = RepositoryRoot,
            UseShellExecute = false,
            RedirectStandardInput = true,
        };
        start.Environment["GLIMMERPOP_REST_API_KEY"] = RestApiKey;
        _process = Process.Start(start) ?? throw new InvalidOperationException("server/run did not start");
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
        WaitUntilHealthy(TimeSpan.FromMinutes(6));
        _masterKey = JsonNode.Parse(File.ReadAllText(Path.Combine(DataDir, "secrets.json")))!["masterKey"]!.GetValue<string>();
    }

    void WaitUntilHealthy(TimeSpan limit)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var end = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < end)
        {
            if (_process.HasExited)
                throw new InvalidOperationException($"the test server stopped (exit {_process.ExitCode}):\n{Log()}");
            try
            {
                if (http.GetAsync(Url + "/health").GetAwaiter().GetResult().IsSuccessStatusCode) return;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
            Thread.Sleep(250);
        }
        throw new TimeoutException($"the test server did not answer within {limit.TotalSeconds} s:\n{Log()}");
    }

    /// <summary>
    /// The levels, kinds and targets of <c>server/config/short-seasons.json</c> in seasons of
    /// <paramref name="seasonSeconds"/>, the first begun <paramref name="startedSecondsAgo"/> ago
    /// on a whole second.
    /// </summary>
    static JsonObject DevelopmentSchedule(int seasonSeconds, int startedSecondsAgo, int graceSeconds, int lateSeconds)
    {
        string file = Path.Combine(FindRepositoryRoot(), "server", "config", "short-seasons.json");
        var challenge = (JsonObject)JsonNode.Parse(File.ReadAllText(file))!["challenge"]!.DeepClone();
        long start = DateTimeOffset.UtcNow.ToUnixTimeSeconds() - startedSecondsAgo;
        challenge["firstSeasonStart"] = DateTimeOffset.FromUnixTimeSeconds(start).ToString("yyyy-MM-ddTHH:mm:ssZ");
        challenge["seasonSeconds"] = seasonSeconds;
        challenge["recordGraceSeconds"] = graceSeconds;
        challenge["lateRecordSeconds"] = lateSeconds;
        return challenge;
    }

    /// <summary>The end of the server's log, for a failure's message.</summary>
    public string Log()
    {
        try
        {
            string text = File.ReadAllText(Path.Combine(_folder, "server.log"));
            return text.Length > 4000 ? text[^4000..] : text;
        }
        catch (IOException)
        {
            return "(no log)";
        }
    }

    void Stop()
    {
        try
        {
            var stop = Process.Start(new ProcessStartInfo("bash")
            {
                // The folder goes in the same command: the test host may be ended before it returns.
                ArgumentList = { "-c", $"server/run stop --config '{_configFile}' --data-dir '{DataDir}' >/dev/null 2>&1; rm -rf '{_folder}'" },
                WorkingDirectory = RepositoryRoot,
                UseShellExecute = false,
            });
            stop?.WaitForExit(60_000);
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            Console.Error.WriteLine($"the test server's folder {_folder} was left behind: {e.Message}");
        }
    }

    /// <summary>A transport of the game pointed at this server.</summary>
    public Glimmerpop.Online.ParseCloud NewCloud(float timeoutSeconds = 20) => new()
    {
        serverUrl = Url,
        serverUrlTest = Url,
        appId = AppId,
        restApiKey = RestApiKey,
        requestTimeoutSeconds = timeoutSeconds,
    };

    /// <summary>
    /// Signs a player in at the development identity provider ("FB" or "GG") and returns the ID
    /// token and the provider's user id. A new e-mail address is a new player.
    /// </summary>
    public (string idToken, string providerUid) SignIn(string email, string name = "Tester", string provider = "GG")
    {
        string clientId = provider == "FB" ? "glimmerpop-fb" : "glimmerpop-gg";
        string helper = Path.Combine(RepositoryRoot, "server", "test", "helpers", "signIn.js");
        var run = new ProcessStartInfo("node")
        {
            ArgumentList =
            {
                "-e",
                "require(process.argv[1]).signIn({ issuer: process.argv[2], clientId: process.argv[3], name: process.argv[4], email: process.argv[5] })" +
                ".then((t) => console.log(JSON.stringify({ idToken: t.idToken, sub: t.sub })), (e) => { console.error(e.message); process.exit(1); })",
                helper, IdpIssuer, clientId, name, email,
            },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var node = Process.Start(run)!;
        string output = node.StandardOutput.ReadToEnd();
        string error = node.StandardError.ReadToEnd();
        node.WaitForExit();
        if (node.ExitCode != 0) throw new InvalidOperationException($"sign-in at the identity provider failed: {error}");
        var answer = JsonNode.Parse(output)!;
        return (answer["idToken"]!.GetValue<string>(), answer["sub"]!.GetValue<string>());
    }

    /// <summary>
    /// A fresh e-mail address, so that each test has players of its own. <paramref name="who"/> may be
    /// a display name: what an address cannot hold (a space) becomes a dot.
    /// </summary>
    public static string NewEmail(string who = "player") =>
        $"{System.Text.RegularExpressions.Regex.Replace(who, "[^A-Za-z0-9_-]", ".")}-{Guid.NewGuid():N}@test.glimmerpop.invalid";

    /// <summary>The server's stored record of a player, read with the master key (members as the server keeps them).</summary>
    public JsonObject StoredUser(string userId) => (JsonObject)Master(HttpMethod.Get, $"/classes/_User/{userId}");

    /// <summary>The server's stored players whose e-mail address is <paramref name="mail"/>.</summary>
    public List<JsonObject> StoredUsersWithMail(string mail)
    {
        string where = Uri.EscapeDataString(JsonSerializer.Serialize(new { mail }));
        return Master(HttpMethod.Get, $"/classes/_User?where={where}")["results"]!.AsArray().Select(u => (JsonObject)u!).ToList();
    }

    /// <summary>The server's stored level records of a player, by level.</summary>
    public Dictionary<int, (int score, int stars)> StoredLevelRecords(string userId)
    {
        string where = Uri.EscapeDataString(JsonSerializer.Serialize(new { user = new { __type = "Pointer", className = "_User", objectId = userId } }));
        var answer = Master(HttpMethod.Get, $"/classes/LevelRecord?where={where}&limit=1000");
        return answer["results"]!.AsArray().ToDictionary(r => r!["cloud"]!.GetValue<int>(),
            r => (r!["score"]!.GetValue<int>(), r["stars"]!.GetValue<int>()));
    }

    JsonNode Master(HttpMethod method, string path)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        using var request = new HttpRequestMessage(method, Url + path);
        request.Headers.Add("X-Parse-Application-Id", AppId);
        request.Headers.Add("X-Parse-Master-Key", _masterKey);
        using var answer = http.Send(request);
        string body = answer.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        if (!answer.IsSuccessStatusCode) throw new InvalidOperationException($"{path}: {(int)answer.StatusCode} {body}");
        return JsonNode.Parse(body)!;
    }

    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    static string FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "server", "run"))) return dir.FullName;
        throw new InvalidOperationException("the repository (with server/run) was not found above the test's folder");
    }
}
