using System.Diagnostics;
using System.Text;
using Xunit.Abstractions;

namespace Glimmerpop.WindowTests;

/// <summary>
/// Starts the real game on a data folder whose settings file has been damaged in the ways players
/// and disks damage it. Whatever the file holds, the game starts, keeps the original aside and
/// tells the player in the notice banner across the top of the window. The pictures stay in
/// screenshots/store-NAME.png next to the tests, for looking at.
/// </summary>
public sealed class DamagedStoreTest(ITestOutputHelper output)
{
    // The banner is fully shown from a third of a second to nearly nine seconds after the start, on the
    // game's clock. A loaded machine draws frames slowly while that clock would follow the wall, so the
    // game is run on a fixed step of 1/60 s a frame: frame 30 is always half a second in, however long it took.
    static readonly string[] Timing = ["--fixed-step", "--frames", "30"];

    public static TheoryData<string> Damages => new() { "latin1", "surrogate", "version-text", "fifo", "wrong-type" };

    /// <summary>Writes the damaged settings file <paramref name="damage"/> names into <paramref name="dataDir"/>.</summary>
    static void Damage(string dataDir, string damage)
    {
        string path = Path.Combine(dataDir, "settings.json");
        switch (damage)
        {
            case "latin1": // a name edited in a Latin-1 editor
                File.WriteAllBytes(path, [.. Encoding.ASCII.GetBytes("{\"version\":1,\"ints\":{\"gems\":77},\"strings\":{\"user_display_name\":\"J"), 0xF6, .. Encoding.ASCII.GetBytes("rg\"}}")]);
                break;
            case "surrogate": // one flipped bit in an emoji the game wrote itself
                File.WriteAllText(path, "{\"version\":1,\"ints\":{\"gems\":77},\"strings\":{\"user_display_name\":\"\\ud83c!\"}}");
                break;
            case "version-text":
                File.WriteAllText(path, "{\"version\":\"1\",\"ints\":{\"gems\":77}}");
                break;
            case "fifo":
                using (var mkfifo = Process.Start("mkfifo", [path])) mkfifo.WaitForExit();
                break;
            case "wrong-type": // one value of the wrong type among good ones
                File.WriteAllText(path, "{\"version\":1,\"ints\":{\"Cloud.Last\":\"five\",\"Cloud.Highest.Normal\":5,\"gems\":77}}");
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void The_game_starts_on_a_damaged_store_and_says_so(string damage)
    {
        string dataDir = Directory.CreateTempSubdirectory("glimmerpop-data-").FullName;
        string screenshot = Screenshot($"store-{damage}.png");
        try
        {
            Damage(dataDir, damage);
            var run = DesktopRun.Run([.. Timing, "--screenshot", screenshot, "--data-dir", dataDir], TimeSpan.FromSeconds(120));
            output.WriteLine(run.Output);

            Assert.False(run.TimedOut, "the game did not finish its frames within 120 s");
            Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}:\n{run.Output}");
            Assert.Single(Directory.GetFileSystemEntries(dataDir, "settings.json.broken-*"));
            double notice = NoticeShare(PngImage.Load(screenshot));
            output.WriteLine($"{screenshot}: {notice:P0} of the banner's place is its colour");
            Assert.True(notice > 0.5, $"no notice banner at the top of the window ({notice:P0} of its place has its colour)");
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_good_store_shows_no_notice()
    {
        string dataDir = Directory.CreateTempSubdirectory("glimmerpop-data-").FullName;
        string screenshot = Screenshot("store-good.png");
        try
        {
            File.WriteAllText(Path.Combine(dataDir, "settings.json"), "{\"version\":1,\"ints\":{\"gems\":77}}");
            var run = DesktopRun.Run([.. Timing, "--screenshot", screenshot, "--data-dir", dataDir], TimeSpan.FromSeconds(120));
            output.WriteLine(run.Output);
            Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}:\n{run.Output}");
            Assert.Empty(Directory.GetFileSystemEntries(dataDir, "settings.json.broken-*"));
            Assert.True(NoticeShare(PngImage.Load(screenshot)) < 0.1, "a notice banner shows over a good store");
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    internal static string Screenshot(string name)
    {
        string shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(shots);
        string screenshot = Path.Combine(shots, name);
        File.Delete(screenshot);
        return screenshot;
    }

    /// <summary>
    /// The share of the banner's left end (at 1280 x 800: a strip inside its rim, left of where its
    /// text can reach) that is the banner's dark plum, allowing for the fade and for blending.
    /// </summary>
    internal static double NoticeShare(PngImage image)
    {
        int x0 = image.Width * 262 / 1280, x1 = image.Width * 276 / 1280;
        int y0 = image.Height * 112 / 800, y1 = image.Height * 196 / 800;
        int plum = 0, all = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                uint p = image[x, y];
                int r = (int)(p >> 24), g = (int)(p >> 16 & 255), b = (int)(p >> 8 & 255);
                if (r < 80 && g < 50 && b > r && b < 120) plum++;
                all++;
            }
        return (double)plum / all;
    }
}
