using System.Diagnostics;
using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Online;
using Glimmerpop.Platform;

namespace Glimmerpop.Tests.Online;

/// <summary>
/// The game itself, on a second installation of a signed-in player: its data folder is signed in
/// on the real server while another installation goes on playing, then the real executable starts
/// under a virtual X server and must end up with the server's gems, boosters, level and stars.
/// </summary>
public sealed class SecondInstallationTest
{
    [Fact]
    public void A_fresh_installation_signed_in_shows_the_servers_values_after_its_start()
    {
        var server = BackendServer.Shared;
        string email = BackendServer.NewEmail("second");
        using var first = new OnlineDevice(server);
        GemHelper.setGemsToLocal(42);
        Assert.Equal([ParseClient.SIGNUP_CREATED], first.SignUp(email, "Robin"));

        using var second = new OnlineDevice(server);
        Assert.Equal([ParseClient.SIGNUP_ADOPTED], second.SignUp(email, "Robin"));
        Assert.Equal(42, GemHelper.getCurrentGems());

        // The first installation plays on: the second one learns of it only from the server.
        first.Use();
        GemHelper.update(8);
        BoosterHelper.updateBooster(BoostType.Swap, 2);
        GameProgress.setHighestCloudNormalAndStars(6, 11);
        first.PumpIdle();

        string shot = Path.Combine(second.Folder, "home.png");
        var run = RunGame(second.Folder, server, shot);
        Assert.True(run.exitCode == 0, $"the game ended with {run.exitCode}:\n{run.output}");
        Assert.True(File.Exists(shot), "no screenshot");

        var store = new SettingsStore(second.StorePath);
        Assert.Equal((50, 2, 6, 11), (store.GetInt(StoreKeys.Gems), store.GetInt(StoreKeys.Booster("Swap")),
            store.GetInt(StoreKeys.CloudHighestNormal), store.GetInt(StoreKeys.TotalStars)));
    }

    /// <summary>Runs the built game on <paramref name="dataDir"/> under Xvfb, talking to the test server.</summary>
    static (int exitCode, string output) RunGame(string dataDir, BackendServer server, string screenshot)
    {
        string exe = Path.Combine(server.RepositoryRoot, "src", "Glimmerpop.Desktop", "bin",
#if DEBUG
            "Debug",
#else
            "Release",
#endif
            "net10.0", "Glimmerpop.Desktop");
        string home = Directory.CreateTempSubdirectory("glimmerpop-home-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
            var start = new ProcessStartInfo("xvfb-run")
            {
                ArgumentList = { "-a", "-s", "-screen 0 1280x800x24", exe, "--data-dir", dataDir, "--frames", "360", "--screenshot", screenshot },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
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
            if (!game.WaitForExit(TimeSpan.FromMinutes(4)))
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
