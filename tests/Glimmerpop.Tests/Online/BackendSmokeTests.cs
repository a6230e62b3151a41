/*
 * Signs up a new player against the shared test server with 12 gems already on the device, adds 5,
 * and checks that server and device both hold 17 and that no user change is left pending.
 */
using Glimmerpop.Economy;
using Glimmerpop.Online;

namespace Glimmerpop.Tests.Online;

public sealed class BackendSmokeTests
{
    [Fact]
    public void A_new_player_signs_up_and_a_gem_change_reaches_the_server()
    {
        using var device = new OnlineDevice(BackendServer.Shared);
        GemHelper.setGemsToLocal(12);

        var codes = device.SignUp(BackendServer.NewEmail());

        Assert.Equal([ParseClient.SIGNUP_CREATED], codes);
        Assert.True(GlimmerpopUser.isSignedIn());
        GemHelper.update(5);
        device.PumpIdle();
        Assert.Equal(17, device.Server.StoredUser(device.UserId)["gems"]!.GetValue<int>());
        Assert.Equal(17, GemHelper.getCurrentGems());
        Assert.False(ATTLHelper.hasPendingUserChanges());
    }
}
