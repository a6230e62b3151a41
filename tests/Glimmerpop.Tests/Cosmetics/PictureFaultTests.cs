using System.Diagnostics;
using System.Numerics;
using System.Text;
using Glimmerpop.Cosmetics;
using Glimmerpop.Online;
using Glimmerpop.Platform;
using Glimmerpop.Tests.Platform;
using StbImageWriteSharp;

namespace Glimmerpop.Tests.Cosmetics;

/// <summary>
/// What a provider's picture address may answer that is no picture to show: each is refused with
/// its reason in the log, nothing is kept on the device, the row keeps its initials, and the
/// downloads after it go on. The address is served by a web server of the test's on a loopback port.
/// </summary>
public sealed class PictureFaultTests : IDisposable
{
    readonly PictureHost _host = new();
    readonly TempFolder _folder = new();
    readonly Engine _engine;

    public PictureFaultTests()
    {
        _engine = new Engine();
        _engine.Settings = new SettingsStore(_folder.File(Settings.FileName));
        ParseCloud.register(new ParseCloud());
        var config = IdentityConfig.parse("{}", _ => null);
        config.provider("FB").graphUrl = _host.Url;
        IdentityServices.Current.config = config;
        var downloads = NetworkAvatar.Downloads.Of(_engine);
        downloads.pictureRules = downloads.pictureRules with { timeout = TimeSpan.FromSeconds(1) };
    }

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    static byte[] Png(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        Array.Fill(pixels, (byte)200);
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(pixels, width, height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>A small PNG whose header says it is <paramref name="side"/> pixels square (decoded, it would take side x side x 4 bytes).</summary>
    static byte[] PngClaiming(int side)
    {
        var bytes = Png(1, 1);
        foreach (int at in new[] { 16, 20 })
        {
            bytes[at] = (byte)(side >> 24);
            bytes[at + 1] = (byte)(side >> 16);
            bytes[at + 2] = (byte)(side >> 8);
            bytes[at + 3] = (byte)side;
        }
        return bytes;
    }

    bool Pump(Func<bool> condition, double seconds = 30)
    {
        var watch = Stopwatch.StartNew();
        _engine.MakeCurrent();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) return false;
            _engine.StepFrame();
            Thread.Sleep(1);
        }
        return true;
    }

    [Fact]
    public void Answers_that_are_no_picture_leave_the_initials_and_a_reason_and_the_next_download_goes_on()
    {
        byte[] damaged = [.. Png(1, 1)[..8], .. Encoding.ASCII.GetBytes("this is not the rest of a picture")];
        byte[] huge = new byte[3 << 20];
        Png(1, 1).CopyTo(huge, 0);
        var cases = new (string uid, PictureHost.Answer answer, string reason)[]
        {
            ("201", PictureHost.Bytes("image/png", damaged), "damaged"),
            ("202", PictureHost.Bytes("image/png", huge), $"{huge.Length} bytes, more than the {2 << 20} allowed"),
            ("203", PictureHost.Bytes("image/png", huge, withLength: false), $"more than the {2 << 20} bytes allowed"),
            ("204", PictureHost.Bytes("image/png", PngClaiming(5_000)), "5000 x 5000 pixels, more than 4096 across"),
            // The decoder itself refuses pictures it could not hold in memory.
            ("212", PictureHost.Bytes("image/png", PngClaiming(20_000)), "damaged"),
            ("205", PictureHost.Bytes("text/html", Encoding.UTF8.GetBytes("<html>a sign-in page</html>")), "text/html, not image/png"),
            ("206", PictureHost.Bytes("image/png", Encoding.ASCII.GetBytes("GIF89a....")), "not a PNG or JPEG"),
            ("207", PictureHost.Never(), "no answer within 1 s"),
            ("208", PictureHost.Redirect("file:///etc/passwd"), "redirects to a file address"),
            ("209", PictureHost.Status(404), "HTTP 404"),
            ("210", PictureHost.Redirect("/210/picture"), "more than 3 redirects"),
        };
        foreach (var (uid, answer, _) in cases) _host.On($"/{uid}/picture", answer);
        _host.On("/211/picture", PictureHost.Redirect("/pictures/211"));
        _host.On("/pictures/211", PictureHost.Bytes("image/png", Png(40, 30)));
        using var log = new LogRecorder();

        var root = new GameObject("Rows");
        var pictures = cases.Select(c => c.uid).Append("211").Select(uid =>
        {
            var picture = LeaderboardLook.Picture(root.transform, uid, Vector2.Zero, 104);
            picture.show(new GlimmerpopUser { displayName = "Bad Picture", providerId = "FB", providerUid = uid });
            return picture;
        }).ToList();
        Assert.True(Pump(() => pictures[^1].shownPhoto is not null), "the good picture after the bad ones did not arrive:\n" + string.Join("\n", log.Warnings));

        foreach (var ((uid, _, reason), picture) in cases.Zip(pictures))
        {
            Assert.True(picture.shownPhoto is null && picture.textInitials.gameObject.activeSelf && !picture.photo!.gameObject.activeSelf, uid);
            Assert.True(log.Warnings.Any(w => w.Contains($"/{uid}/picture") && w.Contains(reason)), $"{uid}: no '{reason}' in\n{string.Join("\n", log.Warnings)}");
        }
        Assert.Empty(log.Errors);
        // Only the good picture is kept; a picture smaller than a row's is kept at its size, squared.
        string avatars = Path.Combine(_folder.Path, AvatarFiles.FolderName);
        Assert.Single(Directory.GetFiles(avatars));
        var good = LoadedPictures.Of(_engine).All.Single().Value;
        Assert.Equal((30, 30), (good.width, good.height));
        Assert.Equal(["/201/picture"], _host.Asked.Take(1));
    }
}
