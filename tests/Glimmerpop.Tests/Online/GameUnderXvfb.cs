using System.Diagnostics;

namespace Glimmerpop.Tests.Online;

/// <summary>
/// Runs a built program of the game (the shipped game, or the showcase that scripts it) under a
/// virtual X server, in a throwaway home whose sound goes nowhere, talking to the test server.
/// </summary>
static class GameUnderXvfb
{
    public static string Desktop(BackendServer server) => Built(server, Path.Combine("src", "Glimmerpop.Desktop"), "Glimmerpop.Desktop");

    public static string Showcase(BackendServer server) => Built(server, Path.Combine("tools", "Glimmerpop.Showcase"), "Glimmerpop.Showcase");

    static string Built(BackendServer server, string project, string name) =>
        Path.Combine(server.RepositoryRoot, project, "bin",
#if DEBUG
            "Debug",
#else
            "Release",
#endif
            "net10.0", name);

    /// <summary>
    /// Runs <paramref name="exe"/> with <paramref name="arguments"/> on a virtual screen of
    /// <paramref name="screen"/> pixels; <paramref name="environment"/> adds to the server's variables.
    /// </summary>
    public static (int exitCode, string output) Run(BackendServer server, string exe, IEnumerable<string> arguments,
        IReadOnlyDictionary<string, string>? environment = null, TimeSpan? timeout = null, string screen = "1280x800")
    {
        string home = Directory.CreateTempSubdirectory("glimmerpop-home-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
            var start = new ProcessStartInfo("xvfb-run")
            {
                ArgumentList = { "-a", "-s", $"-screen 0 {screen}x24", exe },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (string argument in arguments) start.ArgumentList.Add(argument);
            start.Environment["HOME"] = home;
            start.Environment["GLIMMERPOP_CACHE_DIR"] = Path.Combine(Path.GetTempPath(), "glimmerpop-window-tests-cache");
            start.Environment["GLIMMERPOP_SERVER_URL"] = server.Url;
            start.Environment["GLIMMERPOP_APP_ID"] = BackendServer.AppId;
            start.Environment["GLIMMERPOP_REST_API_KEY"] = BackendServer.RestApiKey;
            // Players' pictures come from the test server's identity provider, as both providers' sign-ins do.
            start.Environment["GLIMMERPOP_FB_GRAPH_URL"] = server.IdpIssuer;
            start.Environment["GLIMMERPOP_PEOPLE_API_URL"] = server.IdpIssuer + "/v1/";
            start.Environment["LANG"] = "C.UTF-8";
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("GLIMMERPOP_DATA_DIR");
            foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
            using var game = Process.Start(start)!;
            var output = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();
            if (!game.WaitForExit(timeout ?? TimeSpan.FromMinutes(4)))
            {
                game.Kill(entireProcessTree: true);
                return (-1, "timed out");
            }
            return (game.ExitCode, output.Result + errors.Result);
        }
        finally
        {
            try { Directory.Delete(home, recursive: true); } catch (IOException) { }
        }
    }
}
