using System.Globalization;
using System.Text.Json;
using Glimmerpop.Platform;

namespace Glimmerpop.Online;

/// <summary>
/// Where the player signs in: the "identity" part of assets/config.json, each value overridable
/// by an environment variable. Out of the box both providers are the development identity
/// provider that the backend starts on this machine; the real social network and Google are a
/// change of issuer, client id and scopes (and, for the social network, of the graph address).
/// Nothing here throws: a missing or broken file gives the defaults and an error in the log.
/// </summary>
public sealed class IdentityConfig
{
    public const string ConfigPathVariable = "GLIMMERPOP_CONFIG";
    public const string TimeoutVariable = "GLIMMERPOP_SIGNIN_TIMEOUT";
    public const string MailDomainVariable = "GLIMMERPOP_PLACEHOLDER_MAIL_DOMAIN";
    public const string PeopleApiKeyVariable = "GLIMMERPOP_PEOPLE_API_KEY";
    public const string PeopleApiUrlVariable = "GLIMMERPOP_PEOPLE_API_URL";

    const string DevelopmentIssuer = "http://127.0.0.1:1338";

    /// <summary>One login provider's settings.</summary>
    public sealed class Provider
    {
        public string issuer = DevelopmentIssuer;
        public string clientId = "";
        /// <summary>Space-separated, as the authorization request sends them.</summary>
        public string scopes = "openid email profile";
        /// <summary>Base address of the provider's graph calls (profile, friends, invitations); empty for none.</summary>
        public string graphUrl = "";
    }

    public readonly Dictionary<string, Provider> providers = new()
    {
        [GlimmerpopUser.FACEBOOK_PROVIDER] = new Provider { clientId = "glimmerpop-fb", scopes = "openid email profile friends", graphUrl = DevelopmentIssuer },
        [GlimmerpopUser.GOOGLE_PROVIDER] = new Provider { clientId = "glimmerpop-gg" },
    };

    /// <summary>A sign-in left unfinished in the browser for this long counts as cancelled.</summary>
    public float signInTimeoutSeconds = 300;
    /// <summary>The domain of the address made for a profile that has no e-mail.</summary>
    public string placeholderMailDomain = "players.glimmerpop.invalid";
    public string peopleApiUrl = "https://people.googleapis.com/v1/";
    public string peopleApiKey = "";

    public Provider provider(string providerId) =>
        providers.TryGetValue(providerId, out var p) ? p : throw new ArgumentException($"no login provider '{providerId}'", nameof(providerId));

    /// <summary>The environment variable that overrides one provider value: GLIMMERPOP_FB_ISSUER, GLIMMERPOP_GG_CLIENT_ID, ...</summary>
    public static string variableOf(string providerId, string value) => $"GLIMMERPOP_{providerId}_{value}";

    /// <summary>Reads the configuration file: <c>GLIMMERPOP_CONFIG</c>, else the nearest assets/config.json.</summary>
    public static IdentityConfig load(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? path = environment(ConfigPathVariable) ?? findConfigFile();
        string json = "{}";
        if (path is not null)
        {
            try
            {
                json = File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"configuration: cannot read {path}: {e.Message}");
            }
        }
        return parse(json, environment);
    }

    static string? findConfigFile()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets", "config.json");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public static IdentityConfig parse(string json, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var config = new IdentityConfig();
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("identity", out var identity))
                config.read(identity);
        }
        catch (JsonException e)
        {
            Log.Error($"configuration: the file is not JSON ({e.Message}); using the built-in sign-in defaults");
        }
        config.applyEnvironment(environment);
        return config;
    }

    void read(JsonElement identity)
    {
        if (identity.ValueKind != JsonValueKind.Object)
        {
            Log.Error("configuration: \"identity\" must be an object");
            return;
        }
        if (identity.TryGetProperty("providers", out var list) && list.ValueKind == JsonValueKind.Object)
        {
            foreach (var (id, provider) in providers)
            {
                if (!list.TryGetProperty(id, out var p) || p.ValueKind != JsonValueKind.Object) continue;
                provider.issuer = text(p, "issuer") ?? provider.issuer;
                provider.clientId = text(p, "clientId") ?? provider.clientId;
                provider.scopes = text(p, "scopes") ?? provider.scopes;
                provider.graphUrl = text(p, "graphUrl") ?? provider.graphUrl;
            }
        }
        if (identity.TryGetProperty("signInTimeoutSeconds", out var timeout) && timeout.TryGetDouble(out double seconds))
            setTimeout(seconds, "signInTimeoutSeconds");
        placeholderMailDomain = text(identity, "placeholderMailDomain") ?? placeholderMailDomain;
        peopleApiUrl = text(identity, "peopleApiUrl") ?? peopleApiUrl;
        peopleApiKey = text(identity, "peopleApiKey") ?? peopleApiKey;
    }

    static string? text(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    void applyEnvironment(Func<string, string?> environment)
    {
        string? given(string name) => environment(name) is { Length: > 0 } v ? v : null;
        foreach (var (id, provider) in providers)
        {
            provider.issuer = given(variableOf(id, "ISSUER")) ?? provider.issuer;
            provider.clientId = given(variableOf(id, "CLIENT_ID")) ?? provider.clientId;
            provider.scopes = given(variableOf(id, "SCOPES")) ?? provider.scopes;
            provider.graphUrl = given(variableOf(id, "GRAPH_URL")) ?? provider.graphUrl;
        }
        if (given(TimeoutVariable) is { } t)
        {
            if (double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds)) setTimeout(seconds, TimeoutVariable);
            else Log.Error($"configuration: {TimeoutVariable}='{t}' is not a number of seconds");
        }
        placeholderMailDomain = given(MailDomainVariable) ?? placeholderMailDomain;
        peopleApiKey = given(PeopleApiKeyVariable) ?? peopleApiKey;
        peopleApiUrl = given(PeopleApiUrlVariable) ?? peopleApiUrl;
    }

    void setTimeout(double seconds, string source)
    {
        if (seconds is > 0 and <= 3600) signInTimeoutSeconds = (float)seconds;
        else Log.Error($"configuration: {source} must be between 0 and 3600 seconds; keeping {signInTimeoutSeconds}");
    }
}
