/*
 * Checks the player record: how it is read from the settings store, written back, judged to be
 * signed in, turned into a picture address and serialised. Most tests fill store keys or build a
 * record by hand and then read the result from the record or the store. The record lives in the
 * static GlimmerpopUser.main, and initMainUser reads the store only while that is null, so the
 * order of writing keys and loading matters. xUnit builds the class anew for every test, so a new
 * Engine stands behind each of them.
 */
using Glimmerpop.Economy;
using Glimmerpop.Online;
using Glimmerpop.Platform;

namespace Glimmerpop.Tests.Online;

public sealed class GlimmerpopUserTests
{
    readonly Engine _game = new(); // its own store, context and sign-in settings

    /// <summary>
    /// Looked up on each use instead of being kept in a field, so it follows whichever store is
    /// current.
    /// </summary>
    static SettingsStore Store => Settings.Store;

    [Fact]
    public void A_new_device_is_an_anonymous_player_called_ME_with_the_progress_of_the_device()
    {
        // The keys must be in the store before the load, which copies them into the record. No
        // user id is written, so the id falls back to "Anonymous" and the name to "ME".
        Store.SetString(StoreKeys.CurrentAvatar, "avatar_3");
        Store.SetInt(StoreKeys.CloudHighestNormal, 7);
        Store.SetInt(StoreKeys.TotalStars, 15);

        GlimmerpopUser.initMainUser();

        var user = GlimmerpopUser.main!;
        Assert.Equal(("Anonymous", "ME", "", "", "", ""), (user.id, user.displayName, user.email, user.providerId, user.providerUid, user.facebookId));
        Assert.Equal((7, 15, "avatar_3", ""), (user.cloudNormal, user.stars, user.avatar, user.sticker));
        // The id "Anonymous" and the empty provider fields each rule out a sign-in.
        Assert.False(GlimmerpopUser.isSignedIn());
    }

    [Fact]
    public void An_old_social_network_account_becomes_a_provider_account_and_is_stored_at_once()
    {
        // Only the id and the old social network id are stored. The missing provider id is what
        // makes the load fill in "FB" and copy "123" as the provider's uid.
        Store.SetString(StoreKeys.UserId, "u7");
        Store.SetString(StoreKeys.UserFacebookId, "123");

        GlimmerpopUser.initMainUser();

        Assert.Equal(("FB", "123"), (GlimmerpopUser.main!.providerId, GlimmerpopUser.main.providerUid));
        Assert.Equal(("FB", "123"), (Store.GetString(StoreKeys.UserProviderId, ""), Store.GetString(StoreKeys.UserProviderUid, "")));
        // Loading alone does not save, as the next test shows with a count of 0, so this one save
        // belongs to the conversion.
        Assert.Equal(1, Store.SaveCount);
        Assert.True(GlimmerpopUser.isSignedIn());
    }

    [Fact]
    public void A_record_that_has_its_provider_id_is_not_touched()
    {
        // The old id is there as well, so a conversion that ignored the stored provider id would
        // turn GG/456 into FB/123.
        Store.SetString(StoreKeys.UserFacebookId, "123");
        Store.SetString(StoreKeys.UserProviderId, "GG");
        Store.SetString(StoreKeys.UserProviderUid, "456");
        GlimmerpopUser.initMainUser();
        Assert.Equal(("GG", "456", 0), (GlimmerpopUser.main!.providerId, GlimmerpopUser.main.providerUid, Store.SaveCount));
    }

    [Fact]
    public void Loading_again_keeps_the_record_in_memory_and_saving_writes_the_six_identity_fields()
    {
        GlimmerpopUser.initMainUser();
        var first = GlimmerpopUser.main!;
        // These changes exist only in memory until saveMainUser is called.
        first.id = "u1";
        first.displayName = "Ada";
        first.email = "ada@example.test";
        first.providerId = "GG";
        first.providerUid = "9";
        // A different id in the store makes an unwanted second read visible: the record would no
        // longer be the one that holds "u1".
        Store.SetString(StoreKeys.UserId, "someone else");
        GlimmerpopUser.initMainUser();
        Assert.Same(first, GlimmerpopUser.main);

        // Saving replaces "someone else" with "u1". Setting main to null afterwards forces the
        // next load to read the store, so the values below have made the whole round trip.
        GlimmerpopUser.saveMainUser();
        GlimmerpopUser.main = null;
        GlimmerpopUser.initMainUser();

        var user = GlimmerpopUser.main!;
        Assert.Equal(("u1", "Ada", "ada@example.test", "GG", "9", ""), (user.id, user.displayName, user.email, user.providerId, user.providerUid, user.facebookId));
    }

    /// <summary>
    /// The old facebookId stands in for a missing provider uid only when the provider is FB: "55"
    /// counts with FB but not with GG. The id "Anonymous" fails whatever identity comes with it.
    /// </summary>
    [Theory]
    [InlineData("Anonymous", "GG", "9", "", false)]
    [InlineData("Anonymous", "FB", "1", "1", false)]
    [InlineData("x", "GG", "9", "", true)]
    [InlineData("x", "FB", "", "", false)]
    [InlineData("x", "FB", "", "55", true)]   // an account from before the provider fields
    [InlineData("x", "GG", "", "55", false)]
    [InlineData("x", "", "", "", false)]
    public void Signed_in_needs_a_backend_id_and_a_provider_identity(string id, string providerId, string providerUid, string facebookId, bool signedIn)
    {
        GlimmerpopUser.main = new GlimmerpopUser { id = id, providerId = providerId, providerUid = providerUid, facebookId = facebookId };
        Assert.Equal(signedIn, GlimmerpopUser.isSignedIn());
    }

    [Fact]
    public void Nobody_is_signed_in_before_the_record_exists_and_the_social_network_counts_as_connected_only_at_1()
    {
        // initMainUser has not been called, so the check has to answer false without a record.
        Assert.False(GlimmerpopUser.isSignedIn());
        Assert.False(GlimmerpopUser.isFacebookConnected());
        // Any stored number but 1 means not connected; a test for "not zero" would wrongly accept
        // 2.
        Store.SetInt(StoreKeys.FacebookConnected, 2);
        Assert.False(GlimmerpopUser.isFacebookConnected());
        Store.SetInt(StoreKeys.FacebookConnected, 1);
        Assert.True(GlimmerpopUser.isFacebookConnected());
    }

    [Fact]
    public void The_provider_picture_comes_from_the_graph_for_the_social_network_and_from_the_people_api_for_google()
    {
        // Changes the settings in force, which createNetworkAvatarData reads when it builds the
        // address.
        var config = IdentityServices.Current.config;
        config.provider("FB").graphUrl = "https://graph.example.test/v1/";
        config.peopleApiUrl = "https://people.example.test/v1/";
        config.peopleApiKey = "KEY-39";

        var social = new GlimmerpopUser { providerId = "FB", providerUid = "1234" }.createNetworkAvatarData();
        var google = new GlimmerpopUser { providerId = "GG", providerUid = "987" }.createNetworkAvatarData();
        // Has a uid but no provider, so there is no address to build; the address and the file
        // name both stay empty.
        var nobody = new GlimmerpopUser { providerUid = "5" }.createNetworkAvatarData();

        // The configured base already ends in a slash, and the uid is appended to it directly.
        Assert.Equal(("https://graph.example.test/v1/1234/picture?type=normal", false), (social.url, social.fromGoogle));
        Assert.Equal(("https://people.example.test/v1/people/987?personFields=photos&key=KEY-39", true), (google.url, google.fromGoogle));
        Assert.Equal("", nobody.url);
        Assert.All(new[] { social, google, nobody }, d => Assert.Equal(("avatars/", "Avatars/avatar_default"), (d.folder, d.alternativeImagePath)));
        // The file is named by the address, so one player's picture is one file.
        Assert.Equal(Glimmerpop.Cosmetics.AvatarFiles.fileNameOf(social.url), social.filename);
        // The name is 32 hexadecimal digits, so nothing of the address itself appears in it.
        Assert.Matches("^[0-9a-f]{32}\\.png$", social.filename);
        Assert.NotEqual(social.filename, google.filename);
        Assert.Equal("", nobody.filename);
    }

    [Fact]
    public void Another_players_id_never_leads_the_picture_file_out_of_the_avatar_folder()
    {
        // The slashes would climb two folders if the uid were used in a path. In the address each
        // becomes %2F, so the uid stays one segment there too.
        var data = new GlimmerpopUser { providerId = "FB", providerUid = "../../settings" }.createNetworkAvatarData();
        Assert.Matches("^[0-9a-f]{32}\\.png$", data.filename);
        Assert.EndsWith("/..%2F..%2Fsettings/picture?type=normal", data.url);
        // Two ids that differ only in characters a file name cannot hold still get two files.
        var other = new GlimmerpopUser { providerId = "FB", providerUid = "..!..!settings" }.createNetworkAvatarData();
        Assert.NotEqual(data.filename, other.filename);
    }

    [Fact]
    public void The_json_of_a_player_has_the_record_fields_and_not_the_devices_balances()
    {
        GemHelper.setGemsToLocal(50);
        // System.Text.Json leaves out public fields unless IncludeFields is set.
        var json = System.Text.Json.JsonSerializer.Serialize(new GlimmerpopUser { id = "u", displayName = "Bo" }, new System.Text.Json.JsonSerializerOptions { IncludeFields = true });
        foreach (var member in new[] { "displayName", "id", "email", "facebookId", "providerId", "providerUid", "cloudNormal", "stars", "avatar", "sticker" })
            Assert.Contains($"\"{member}\"", json);
        // The balance of 50 set above belongs to the device and must not travel with the player's
        // record.
        Assert.DoesNotContain("gems", json);
        Assert.DoesNotContain("lives", json);
    }
}
