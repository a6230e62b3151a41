using Glimmerpop.Economy;
using Glimmerpop.Level;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.WindowTests;

namespace Glimmerpop.Tests.Online;

/// <summary>
/// The game itself, on a second installation of a signed-in player: its data folder is signed in
/// on the real server while another installation goes on playing, then the real executable starts
/// under a virtual X server and must end up with the server's gems, boosters, level and stars.
/// </summary>
[Collection(WindowRunsAlone.Name)]
public sealed class SecondInstallationTest
{
    [Fact]
    public async Task A_fresh_installation_signed_in_shows_the_servers_values_after_its_start()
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

        // The game runs until its store holds the server's values, however long the start and the
        // requests take on a loaded machine, and is then closed as the player would close it.
        string shot = Path.Combine(second.Folder, "home.png");
        var serverValues = (gems: 50, swaps: 2, level: 6, stars: 11);
        bool ended = false;
        var closed = DesktopRun.SignalWhen(second.Folder, () => ended || Stored(second.StorePath) == serverValues, DesktopRun.SIGTERM,
            TimeSpan.FromMinutes(10));
        var run = await Task.Run(() => GameUnderXvfb.Run(server, GameUnderXvfb.Desktop(server), ["--data-dir", second.Folder, "--screenshot", shot],
            timeout: TimeSpan.FromMinutes(11)));
        ended = true;
        Assert.True(await closed, $"the game was gone before its store held the server's values:\n{run.output}");
        Assert.True(run.exitCode == 0, $"the game ended with {run.exitCode}:\n{run.output}");
        Assert.True(File.Exists(shot), "no screenshot");
        Assert.Equal(serverValues, Stored(second.StorePath));
    }

    /// <summary>
    /// The store's gems, swaps, highest level and stars, read from a copy, so that the running
    /// game's own file is never touched; nothing while there is no store yet.
    /// </summary>
    static (int gems, int swaps, int level, int stars) Stored(string storePath)
    {
        string copy = Path.Combine(Path.GetTempPath(), $"glimmerpop-store-{Guid.NewGuid():N}.json");
        try
        {
            File.Copy(storePath, copy, overwrite: true);
            var store = new SettingsStore(copy);
            return (store.GetInt(StoreKeys.Gems), store.GetInt(StoreKeys.Booster("Swap")),
                store.GetInt(StoreKeys.CloudHighestNormal), store.GetInt(StoreKeys.TotalStars));
        }
        catch (IOException)
        {
            return default;
        }
        finally
        {
            File.Delete(copy);
        }
    }
}
