using System.Text.Json;
using Glimmerpop.Economy;
using Glimmerpop.Online;

namespace Glimmerpop.Tests.Online;

/// <summary>
/// Players seeded once on the test server for the boards' pictures: Mia and her friends, others,
/// a long name, a chosen avatar and one who signed up with Google, each with a record on a level
/// of their own and at the top of the player board. All but the one with the avatar show their
/// provider's picture.
/// </summary>
public sealed class SeededBoards : IDisposable
{
    /// <summary>The level the pictures show; no other test keeps records there.</summary>
    public const int Level = 96;

    public readonly BackendServer server = BackendServer.Shared;
    public readonly string playersFile;
    /// <summary>The provider ids of the players who show their provider's picture.</summary>
    public readonly List<string> pictured = new();
    readonly List<OnlineDevice> _devices = new();

    public SeededBoards()
    {
        var players = new (string name, int score, int stars, string avatar, bool friend, string provider)[]
        {
            ("Charlotte", 48_250, 599, "", true, "FB"),
            ("Maximilian von Hohenstein-Wolkenfeld", 41_900, 598, "", true, "FB"),
            ("Oliver", 37_640, 597, "3", false, "FB"),
            ("Amelia", 27_480, 595, "", false, "GG"),
            ("Leo", 19_300, 594, "", true, "FB"),
            ("Hannah", 12_075, 593, "", false, "FB"),
        };
        var friends = new List<string>();
        foreach (var (name, score, stars, avatar, friend, provider) in players)
        {
            string fbId = SignUp(name, score, stars, avatar, provider);
            if (friend) friends.Add(fbId);
        }
        // The player's own row sits in the middle of both boards.
        string me = SignUp("Mia", 31_020, 596, "", "FB");
        playersFile = Path.Combine(Directory.CreateTempSubdirectory("glimmerpop-boards-").FullName, "players.json");
        File.WriteAllText(playersFile, JsonSerializer.Serialize(new
        {
            me = new { objectId = GlimmerpopUser.mainUser().id, fbId = me, name = "Mia" },
            friends,
            level = Level,
        }));
    }

    /// <summary>Signs a player up at <paramref name="provider"/> with a record on <see cref="Level"/>; the social-network id (empty for Google).</summary>
    string SignUp(string name, int score, int stars, string avatar, string provider)
    {
        var device = new OnlineDevice(server);
        _devices.Add(device);
        Assert.Equal([ParseClient.SIGNUP_CREATED], device.SignUp(BackendServer.NewEmail("boards"), name, provider));
        if (avatar.Length == 0) pictured.Add(GlimmerpopUser.mainUser().providerUid);
        GameProgress.setCloudRecord(Level, score, 3);
        // The highest level the server takes, so that these players head the player board.
        GameProgress.setHighestCloudNormalAndStars(200, stars);
        if (avatar.Length > 0) ParseClient.setAvatar(avatar);
        device.PumpIdle();
        return GlimmerpopUser.mainUser().facebookId;
    }

    public void Dispose()
    {
        foreach (var device in _devices) device.Dispose();
        try { Directory.Delete(Path.GetDirectoryName(playersFile)!, recursive: true); } catch (IOException) { }
    }
}
