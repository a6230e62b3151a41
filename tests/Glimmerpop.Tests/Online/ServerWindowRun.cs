using System.Diagnostics;

namespace Glimmerpop.Tests.Online;

/// <summary>
/// A built executable of the game (the game itself or its showcase) run under a virtual X server,
/// talking to the test server: how the tests that photograph or start the real window against
/// real server data run it.
/// </summary>
public static class ServerWindowRun
{
    /// <summary>The path of a built executable: "Glimmerpop.Desktop" under src/, "Glimmerpop.Showcase" under tools/.</summary>
    public static string Executable(BackendServer server, string name) =>
        Path.Combine(server.RepositoryRoot, name == "Glimmerpop.Showcase" ? "tools" : "src", name, "bin",
#if DEBUG
            "Debug",
#else
            "Release",
#endif
            "net10.0", name);

    /// <summary>Runs <paramref name="exe"/> with <paramref name="arguments"/> on a screen of <paramref name="screen"/> pixels; its exit code and output.</summary>
    public static (int exitCode, string output) Run(string exe, IEnumerable<string> arguments, BackendServer server, string screen = "1280x800",
        TimeSpan? timeout = null)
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
            start.Environment["LANG"] = "C.UTF-8";
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("GLIMMERPOP_DATA_DIR");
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
