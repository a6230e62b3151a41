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
[Collection(WindowRunsAlone.Name)]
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
        var run = GameUnderXvfb.Run(server, GameUnderXvfb.Desktop(server),
            ["--data-dir", second.Folder, "--frames", "360", "--screenshot", shot]);
        Assert.True(run.exitCode == 0, $"the game ended with {run.exitCode}:\n{run.output}");
        Assert.True(File.Exists(shot), "no screenshot");

        var store = new SettingsStore(second.StorePath);
        Assert.Equal((50, 2, 6, 11), (store.GetInt(StoreKeys.Gems), store.GetInt(StoreKeys.Booster("Swap")),
            store.GetInt(StoreKeys.CloudHighestNormal), store.GetInt(StoreKeys.TotalStars)));
    }
}
