using Glimmerpop.WindowTests;

namespace Glimmerpop.Tests.Online;

/// <summary>
/// Runs a built program of the game (the shipped game, or the showcase that scripts it) as the
/// window tests do (<see cref="DesktopRun"/>: a virtual X server, a throwaway home whose sound goes
/// nowhere), talking to the test server.
/// </summary>
static class GameUnderXvfb
{
    public static string Desktop(BackendServer server) => Built(server, Path.Combine("src", "Glimmerpop.Desktop"), "Glimmerpop.Desktop");

    public static string Showcase(BackendServer server) => Built(server, Path.Combine("tools", "Glimmerpop.Showcase"), "Glimmerpop.Showcase");

    static string Built(BackendServer server, string project, string name) =>
        Path.Combine(server.RepositoryRoot, project, "bin", DesktopRun.Configuration, "net10.0", name);

    /// <summary>
    /// Runs <paramref name="exe"/> with <paramref name="arguments"/> on a virtual screen of
    /// <paramref name="screen"/> pixels; <paramref name="environment"/> adds to the server's variables.
    /// </summary>
    public static (int exitCode, string output) Run(BackendServer server, string exe, IEnumerable<string> arguments,
        IReadOnlyDictionary<string, string>? environment = null, TimeSpan? timeout = null, string screen = "1280x800")
    {
        var variables = new Dictionary<string, string?>
        {
            ["GLIMMERPOP_SERVER_URL"] = server.Url,
            ["GLIMMERPOP_APP_ID"] = BackendServer.AppId,
            ["GLIMMERPOP_REST_API_KEY"] = BackendServer.RestApiKey,
            // Players' pictures come from the test server's identity provider, as both providers' sign-ins do.
            ["GLIMMERPOP_FB_GRAPH_URL"] = server.IdpIssuer,
            ["GLIMMERPOP_PEOPLE_API_URL"] = server.IdpIssuer + "/v1/",
        };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) variables[name] = value;
        var run = DesktopRun.Run(exe, arguments, timeout ?? TimeSpan.FromMinutes(4), screen, variables);
        return run.TimedOut ? (-1, "timed out\n" + run.Output) : (run.ExitCode, run.Output);
    }
}
