using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Glimmerpop.Cosmetics;
using Glimmerpop.Economy;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Tests.Platform;

namespace Glimmerpop.Tests.Online;

/// <summary>
/// Players' provider pictures on their rows, against the real server and the development identity
/// provider: players signed up there with records on a level of the test's own, their rows read
/// from the server's board, and each row's picture fetched the way the game fetches it (the social
/// network's graph picture, Google's People API and its photo), decoded, kept on the device and
/// shown round, with the initials until then.
/// </summary>
public sealed class ProviderPictureTests : IDisposable
{
    readonly BackendServer _server = BackendServer.Shared;
    readonly List<OnlineDevice> _devices = new();
    // Levels 190 to 199 are this class's, one a test.
    static int _lastLevel = 189;
    readonly int _level = Interlocked.Increment(ref _lastLevel);

    public void Dispose()
    {
        foreach (var device in _devices) device.Dispose();
    }

    /// <summary>A player signed up at <paramref name="provider"/> with a record on the test's level; their provider id.</summary>
    string SignUp(string name, string provider, int score, string avatar = "")
    {
        var device = Device();
        Assert.Equal([ParseClient.SIGNUP_CREATED], device.SignUp(BackendServer.NewEmail(name.Split(' ')[0].ToLowerInvariant()), name, provider));
        GameProgress.setCloudRecord(_level, score, 3);
        if (avatar.Length > 0) ParseClient.setAvatar(avatar);
        device.PumpIdle();
        return GlimmerpopUser.mainUser().providerUid;
    }

    OnlineDevice Device(string? folder = null)
    {
        var device = new OnlineDevice(_server, folder: folder);
        _devices.Add(device);
        PointAtProvider(_server.IdpIssuer);
        return device;
    }

    /// <summary>The running game's providers: the social network's graph and Google's People API at <paramref name="issuer"/>.</summary>
    static void PointAtProvider(string issuer)
    {
        var config = IdentityConfig.parse("{}", _ => null);
        config.provider("FB").graphUrl = issuer;
        config.peopleApiUrl = issuer + "/v1/";
        IdentityServices.Current.config = config;
    }

    /// <summary>The test level's rows as the server answers them, by name.</summary>
    Dictionary<string, GlimmerpopUser> Rows(OnlineDevice viewer)
    {
        var rows = viewer.Ask<List<CloudRecord>>(answer => ParseClient.getCloudLeaderboardGlobal(_level, answer));
        Assert.NotNull(rows);
        return rows.Select(r => r.user!.toGlimmerpopUser()).ToDictionary(u => u.displayName);
    }

    static AvatarPicture Picture(GlimmerpopUser user)
    {
        var picture = LeaderboardLook.Picture(new GameObject("Row").transform, "Picture", Vector2.Zero, 104);
        picture.show(user);
        return picture;
    }

    /// <summary>What the development provider paints an account's background with (see server/idp/pictures.js).</summary>
    static (byte r, byte g, byte b) Background(string id)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(id));
        return ((byte)(64 + (hash[0] >> 1)), (byte)(64 + (hash[1] >> 1)), (byte)(64 + (hash[2] >> 1)));
    }

    static (byte r, byte g, byte b, byte a) PixelAt(LoadedPicture picture, int x, int y)
    {
        int i = (y * picture.width + x) * 4;
        return (picture.pixels[i], picture.pixels[i + 1], picture.pixels[i + 2], picture.pixels[i + 3]);
    }

    [Fact]
    public void Each_providers_picture_arrives_round_after_the_initials_and_is_kept_so_the_next_start_asks_nobody()
    {
        string pia = SignUp("Pia Social", "FB", 5_000);
        string gus = SignUp("Gus Google", "GG", 4_000);
        SignUp("Ola Avatar", "FB", 3_000, avatar: "3");

        string folder = Directory.CreateTempSubdirectory("glimmerpop-viewer-").FullName;
        var viewer = Device(folder);
        var downloads = new List<string>();
        viewer.Cloud.Downloading += downloads.Add;
        var rows = Rows(viewer);

        var social = Picture(rows["Pia Social"]);
        var google = Picture(rows["Gus Google"]);
        var chosen = Picture(rows["Ola Avatar"]);
        // Until the pictures are there, the initials are.
        Assert.Equal(("PS", true, false), (social.textInitials.text, social.textInitials.gameObject.activeSelf, social.photo!.gameObject.activeSelf));
        Assert.True(viewer.Pump(() => social.shownPhoto is not null && google.shownPhoto is not null), "the pictures did not arrive");
        viewer.PumpIdle();

        Assert.False(social.textInitials.gameObject.activeSelf);
        Assert.True(social.photo.gameObject.activeSelf);
        Assert.Equal(social.shownPhoto, social.photo.sprite);
        // The chosen avatar wins over the provider's picture: nothing is fetched for it.
        Assert.Equal(("3", null), (chosen.shownAvatar, chosen.shownPhoto));
        Assert.Equal(
            [$"{_server.IdpIssuer}/{pia}/picture?type=normal",
             $"{_server.IdpIssuer}/v1/people/{gus}?personFields=photos&key=",
             $"{_server.IdpIssuer}/pictures/{gus}=s120"],
            downloads);

        var loaded = LoadedPictures.Current;
        var piaPicture = loaded.All.Single(p => p.Key == social.shownPhoto).Value;
        var gusPicture = loaded.All.Single(p => p.Key == google.shownPhoto).Value;
        // The graph's normal picture is 100 pixels, Google's asked 120.
        Assert.Equal((100, 100, 120, 120), (piaPicture.width, piaPicture.height, gusPicture.width, gusPicture.height));
        // Whose picture it is shows in its background, above the head; the corners are cut away.
        var (r, g, b) = Background(pia);
        Assert.Equal((r, g, b, (byte)255), PixelAt(piaPicture, 50, 8));
        Assert.Equal(0, PixelAt(piaPicture, 0, 0).a);
        Assert.Equal(Background(gus), (PixelAt(gusPicture, 60, 10).r, PixelAt(gusPicture, 60, 10).g, PixelAt(gusPicture, 60, 10).b));

        // Kept as PNG in the data folder's avatars/, named by a hash of the address.
        string avatars = Path.Combine(folder, AvatarFiles.FolderName);
        var kept = Directory.GetFiles(avatars).Select(f => Path.GetFileName(f)).Order().ToArray();
        Assert.Equal(new[] { rows["Pia Social"].createNetworkAvatarData().filename, rows["Gus Google"].createNetworkAvatarData().filename }.Order(), kept);
        var copy = AvatarImage.decode(File.ReadAllBytes(Path.Combine(avatars, kept[0])), out string problem);
        Assert.True(copy is not null, problem);
        Assert.Equal(0x89, File.ReadAllBytes(Path.Combine(avatars, kept[0]))[0]);

        // The app opened again: the pictures come from the device, without a request.
        viewer.Restart();
        PointAtProvider(_server.IdpIssuer);
        downloads.Clear();
        var again = Picture(rows["Pia Social"]);
        Assert.True(viewer.Pump(() => again.shownPhoto is not null), "the kept picture was not shown");
        Assert.Empty(downloads);
        Assert.Equal((r, g, b, (byte)255), PixelAt(LoadedPictures.Current.All.Single(p => p.Key == again.shownPhoto).Value, 50, 8));
    }

    [Fact]
    public void A_damaged_copy_on_the_device_is_fetched_again()
    {
        SignUp("Dot Damaged", "FB", 2_000);
        string folder = Directory.CreateTempSubdirectory("glimmerpop-viewer-").FullName;
        var viewer = Device(folder);
        var user = Rows(viewer)["Dot Damaged"];
        string file = Path.Combine(folder, AvatarFiles.FolderName, user.createNetworkAvatarData().filename);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3]);
        var downloads = new List<string>();
        viewer.Cloud.Downloading += downloads.Add;
        using var log = new LogRecorder();

        var picture = Picture(user);
        Assert.True(viewer.Pump(() => picture.shownPhoto is not null), "the picture was not fetched again");
        Assert.Single(downloads);
        Assert.Contains(log.Warnings, w => w.Contains("cannot be used") && w.Contains("damaged"));
        Assert.NotNull(AvatarImage.decode(File.ReadAllBytes(file), out _));
    }

    [Fact]
    public void Views_gone_before_their_turn_download_nothing_and_the_queue_goes_on()
    {
        SignUp("Ann Early", "FB", 3_000);
        SignUp("Ben Gone", "FB", 2_000);
        SignUp("Cat Hidden", "FB", 1_000);
        var viewer = Device();
        var rows = Rows(viewer);
        var downloads = new List<string>();
        viewer.Cloud.Downloading += downloads.Add;

        var first = Picture(rows["Ann Early"]);
        var gone = Picture(rows["Ben Gone"]);
        var hidden = Picture(rows["Cat Hidden"]);
        GameObject.Destroy(gone.gameObject.transform.parent!.gameObject);
        hidden.gameObject.SetActive(false);
        Assert.True(viewer.Pump(() => first.shownPhoto is not null), "the first picture did not arrive");
        viewer.PumpIdle();

        Assert.Single(downloads);
        Assert.Equal(0, NetworkAvatar.Downloads.Of(viewer.Engine).downloadQueue.count());
        Assert.Null(hidden.shownPhoto);
        Assert.True(hidden.textInitials.gameObject.activeSelf);
    }
}
