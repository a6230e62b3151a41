/*
 * Checks how the sign-in settings are put together from a JSON text, environment variables and
 * built-in defaults. load starts from the packaged configuration, while parse takes the JSON as an
 * argument; both read variables through a function, so the tests never touch the real environment.
 * A variable wins over the file, and a value that cannot be used gives way to its default with an
 * error in the log.
 */
using Glimmerpop.Online;
using Glimmerpop.Tests.Platform;

namespace Glimmerpop.Tests.Online;

public sealed class IdentityConfigTests
{
    /// <summary>
    /// An unknown name finds no pair, and FirstOrDefault then gives a default tuple whose value is
    /// null, so the variable reads as unset.
    /// </summary>
    static Func<string, string?> Env(params (string name, string value)[] values) =>
        name => values.FirstOrDefault(v => v.name == name).value;

    [Fact]
    public void The_packaged_configuration_points_both_providers_at_the_development_provider()
    {
        var config = IdentityConfig.load(Env());
        var fb = config.provider("FB");
        var gg = config.provider("GG");
        Assert.Equal(("http://127.0.0.1:1338", "glimmerpop-fb", "openid email profile friends", "http://127.0.0.1:1338"), (fb.issuer, fb.clientId, fb.scopes, fb.graphUrl));
        Assert.Equal(("http://127.0.0.1:1338", "glimmerpop-gg", "openid email profile"), (gg.issuer, gg.clientId, gg.scopes));
        Assert.Equal((300f, "players.glimmerpop.invalid", ""), (config.signInTimeoutSeconds, config.placeholderMailDomain, config.peopleApiKey));
    }

    [Fact]
    public void Environment_variables_override_each_value_so_the_real_providers_are_a_configuration_change()
    {
        // The file sets only Google's client id and no variable names it, so "from-file" must
        // survive while its neighbours are overridden.
        var config = IdentityConfig.parse("""{ "identity": { "providers": { "GG": { "clientId": "from-file" } } } }""", Env(
            ("GLIMMERPOP_GG_ISSUER", "https://accounts.example.test"),
            ("GLIMMERPOP_GG_SCOPES", "openid email"),
            ("GLIMMERPOP_FB_CLIENT_ID", "12345"),
            ("GLIMMERPOP_FB_GRAPH_URL", "https://graph.example.test/v19.0"),
            ("GLIMMERPOP_SIGNIN_TIMEOUT", "42.5"),
            ("GLIMMERPOP_PLACEHOLDER_MAIL_DOMAIN", "mail.example.test"),
            ("GLIMMERPOP_PEOPLE_API_KEY", "key"),
            ("GLIMMERPOP_PEOPLE_API_URL", "https://people.example.test/v1/")));

        Assert.Equal(("https://accounts.example.test", "from-file", "openid email"), (config.provider("GG").issuer, config.provider("GG").clientId, config.provider("GG").scopes));
        Assert.Equal(("12345", "https://graph.example.test/v19.0"), (config.provider("FB").clientId, config.provider("FB").graphUrl));
        // The timeout arrives as text and keeps its fraction: "42.5" becomes 42.5f.
        Assert.Equal((42.5f, "mail.example.test", "key"), (config.signInTimeoutSeconds, config.placeholderMailDomain, config.peopleApiKey));
        Assert.Equal("https://people.example.test/v1/", config.peopleApiUrl);
    }

    /// <summary>
    /// The rows break at different depths: text that is no JSON, a number where the identity object
    /// belongs, and a text where a provider belongs, together with a negative timeout.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("""{ "identity": 7 }""")]
    [InlineData("""{ "identity": { "providers": { "FB": "x" }, "signInTimeoutSeconds": -1 } }""")]
    public void A_broken_configuration_gives_the_defaults_and_says_so(string json)
    {
        // Must exist before parse runs, or the errors it logs would be missed.
        using var log = new LogRecorder();
        // "soon" is no number, so the variable cannot rescue the timeout and 300 remains.
        var config = IdentityConfig.parse(json, Env(("GLIMMERPOP_SIGNIN_TIMEOUT", "soon")));
        Assert.Equal(("glimmerpop-fb", 300f), (config.provider("FB").clientId, config.signInTimeoutSeconds));
        Assert.NotEmpty(log.Errors);
    }
}
