using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Glimmerpop.Economy;
using Glimmerpop.Platform;

namespace Glimmerpop.Online;

/// <summary>
/// The transport to the backend: every call is one POST to the server's base URL + "/functions/" +
/// the cloud function's name, with the application's two identification headers and, once the
/// player has an account, the session the server gave at sign-up. The outcome is delivered on the
/// main thread of the game that sent it, on a later frame.
/// <para>
/// The configuration is the "backend" object of assets/config.json; each value can be overridden
/// by an environment variable (<see cref="ServerUrlVariable"/> and the rest). Without either the
/// game talks to a server started on this machine with <c>server/run start</c>.
/// </para>
/// </summary>
public sealed partial class ParseCloud
{
    public const string ServerUrlVariable = "GLIMMERPOP_SERVER_URL";
    public const string ServerUrlTestVariable = "GLIMMERPOP_SERVER_URL_TEST";
    public const string IsTestVariable = "GLIMMERPOP_SERVER_IS_TEST";
    public const string AppIdVariable = "GLIMMERPOP_APP_ID";
    public const string RestApiKeyVariable = "GLIMMERPOP_REST_API_KEY";
    public const string TimeoutVariable = "GLIMMERPOP_REQUEST_TIMEOUT";

    /// <summary>Where <c>server/run start</c> serves when nothing else is configured.</summary>
    public const string LOCAL_SERVER_URL = "http://127.0.0.1:1337/parse";

    public string serverUrl = LOCAL_SERVER_URL;
    public string serverUrlTest = LOCAL_SERVER_URL;
    public bool isTest;
    public string appId = "";
    public string restApiKey = "";

    /// <summary>
    /// A request that has not ended after this many seconds fails as a lost connection would: the
    /// request queue is strictly sequential, so one request that never ends would otherwise hold
    /// back every later backend call of the run.
    /// </summary>
    public float requestTimeoutSeconds = 20;

    public string activeUrl => isTest ? serverUrlTest : serverUrl;

    /// <summary>Requests sent whose outcome has not been handed to the main thread yet.</summary>
    public int pendingRequests => Volatile.Read(ref _pending);

    /// <summary>Outcomes of the running game's requests waiting for their frame.</summary>
    public static int waitingDeliveries => DeliveryInbox.of(Engine.Current).count;
    int _pending;

    /// <summary>Told each cloud function's name as its request leaves, on the main thread (tests and the log).</summary>
    public event Action<string>? Sending;

    /// <summary>The transport of the running game, made from the configuration when first used.</summary>
    public static ParseCloud instance
    {
        get
        {
            var context = GameContext.Current;
            return context.Transport ??= fromConfiguration();
        }
    }

    /// <summary>Makes <paramref name="cloud"/> the running game's transport (tests point it at their server).</summary>
    public static void register(ParseCloud cloud) => GameContext.Current.Transport = cloud;

    // One client for the whole process: it pools the connections of every game in it.
    static readonly HttpClient http = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(10),
        AutomaticDecompression = DecompressionMethods.All,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public void sendRequest(string cloudFunction, IReadOnlyDictionary<string, string>? formFields, Response response)
    {
        var content = new FormUrlEncodedContent(formFields ?? new Dictionary<string, string>());
        send(cloudFunction, content, response);
    }

    public void sendRequestWithUploadHandler(string cloudFunction, string jsonParams, Response response) =>
        send(cloudFunction, new StringContent(jsonParams, Encoding.UTF8, "application/json"), response);

    void send(string cloudFunction, HttpContent content, Response response)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, activeUrl + "/functions/" + cloudFunction) { Content = content };
        request.Headers.TryAddWithoutValidation("X-Parse-Application-Id", appId);
        request.Headers.TryAddWithoutValidation("X-Parse-REST-API-Key", restApiKey);
        string session = ParseSession.token;
        if (session.Length > 0) request.Headers.TryAddWithoutValidation("X-Parse-Session-Token", session);
        Sending?.Invoke(cloudFunction);
        start(request, response, catchSuccessErrors: true, plainErrorCallback: false);
    }

    /// <summary>A plain GET with the same delivery (pictures, profile data).</summary>
    internal void get(string url, Response response) =>
        start(new HttpRequestMessage(HttpMethod.Get, url), response, catchSuccessErrors: false, plainErrorCallback: true);

    void start(HttpRequestMessage request, Response response, bool catchSuccessErrors, bool plainErrorCallback)
    {
        var engine = Engine.Current;
        var inbox = DeliveryInbox.of(engine);
        var timeout = TimeSpan.FromSeconds(Math.Max(0.05, requestTimeoutSeconds));
        Interlocked.Increment(ref _pending);
        // What the request carries may have been journalled a moment ago: it leaves once that is
        // on disk, so an app killed in between cannot lose a change the server already applied.
        engine.Settings.WhenSaved(() => _ = Task.Run(async () =>
        {
            var outcome = await exchange(request, timeout).ConfigureAwait(false);
            response.read(outcome);
            inbox.post(() => response.deliver(outcome, catchSuccessErrors, plainErrorCallback));
            Interlocked.Decrement(ref _pending);
        }));
    }

    static async Task<HttpOutcome> exchange(HttpRequestMessage request, TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using (request)
            using (var answer = await http.SendAsync(request, HttpCompletionOption.ResponseContentRead, cancel.Token).ConfigureAwait(false))
            {
                string body = await answer.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false);
                int status = (int)answer.StatusCode;
                return status >= 400
                    ? new HttpOutcome(true, status, $"HTTP/1.1 {status} {answer.ReasonPhrase}", body)
                    : new HttpOutcome(false, status, "", body);
            }
        }
        catch (OperationCanceledException)
        {
            return new HttpOutcome(true, 0, $"Request timeout: no answer within {timeout.TotalSeconds:0.#} s", "");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            return new HttpOutcome(true, 0, e.Message, "");
        }
    }

    /// <summary>The configuration's "backend" object, with the environment's overrides.</summary>
    public static ParseCloud fromConfiguration(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var cloud = new ParseCloud();
        string? path = environment(EconomyConfig.ConfigPathVariable) ?? EconomyConfig.findConfigFile();
        if (path is not null)
        {
            try
            {
                cloud.read(File.ReadAllText(path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"configuration: cannot read {path}: {e.Message}");
            }
        }
        cloud.applyEnvironment(environment);
        return cloud;
    }

    /// <summary>Reads the "backend" object of a configuration text; a value it cannot use keeps its default.</summary>
    public void read(string configJson)
    {
        try
        {
            using var document = JsonDocument.Parse(configJson, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("backend", out var backend)) return;
            if (backend.ValueKind != JsonValueKind.Object)
            {
                Log.Error("configuration: \"backend\" must be an object");
                return;
            }
            readText(backend, "serverUrl", ref serverUrl);
            readText(backend, "serverUrlTest", ref serverUrlTest);
            readText(backend, "appId", ref appId);
            readText(backend, "restApiKey", ref restApiKey);
            serverUrl = trimUrl(serverUrl);
            serverUrlTest = trimUrl(serverUrlTest);
            if (backend.TryGetProperty("isTest", out var test))
            {
                if (test.ValueKind is JsonValueKind.True or JsonValueKind.False) isTest = test.GetBoolean();
                else Log.Error("configuration: backend \"isTest\" must be true or false");
            }
            if (backend.TryGetProperty("requestTimeoutSeconds", out var seconds))
            {
                if (seconds.ValueKind == JsonValueKind.Number && seconds.GetDouble() > 0) requestTimeoutSeconds = (float)seconds.GetDouble();
                else Log.Error("configuration: backend \"requestTimeoutSeconds\" must be a number of seconds above 0");
            }
        }
        catch (JsonException e)
        {
            Log.Error($"configuration: not valid JSON ({e.Message}); the backend keeps its defaults");
        }
    }

    static void readText(JsonElement backend, string name, ref string value)
    {
        if (!backend.TryGetProperty(name, out var element)) return;
        if (element.ValueKind == JsonValueKind.String) value = element.GetString()!.Trim();
        else Log.Error($"configuration: backend \"{name}\" must be text");
    }

    void applyEnvironment(Func<string, string?> environment)
    {
        if (environment(ServerUrlVariable) is { Length: > 0 } url) serverUrl = trimUrl(url);
        if (environment(ServerUrlTestVariable) is { Length: > 0 } testUrl) serverUrlTest = trimUrl(testUrl);
        if (environment(IsTestVariable) is { Length: > 0 } test) isTest = test is "1" or "true";
        if (environment(AppIdVariable) is { Length: > 0 } id) appId = id;
        if (environment(RestApiKeyVariable) is { Length: > 0 } key) restApiKey = key;
        if (environment(TimeoutVariable) is { Length: > 0 } timeout)
        {
            if (float.TryParse(timeout, NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) && seconds > 0)
                requestTimeoutSeconds = seconds;
            else Log.Error($"{TimeoutVariable}: '{timeout}' is not a number of seconds");
        }
    }

    // The function's name is appended with a slash of its own.
    static string trimUrl(string url) => url.Trim().TrimEnd('/');
}
