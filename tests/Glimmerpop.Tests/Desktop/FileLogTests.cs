using Glimmerpop.Desktop;
using Glimmerpop.Platform;

namespace Glimmerpop.Tests.Desktop;

public sealed class FileLogTests
{
    /// <summary>/dev/full takes a file's open and refuses every write as a full disk does.</summary>
    [Fact]
    public void A_full_disk_neither_stops_the_log_nor_fails_its_close()
    {
        if (!File.Exists("/dev/full")) return; // Linux only

        var log = FileLog.OpenFile("/dev/full");
        Log.Warning("a line the disk has no room for");
        Log.Error("and another");

        var closing = Record.Exception(log.Dispose);

        Assert.Null(closing);
    }

    [Fact]
    public void The_log_keeps_the_previous_run_beside_it()
    {
        string folder = Directory.CreateTempSubdirectory("glimmerpop-log-").FullName;
        try
        {
            using (FileLog.Open(folder)) Log.Warning("first run");
            using (FileLog.Open(folder)) Log.Warning("second run");

            Assert.Contains("second run", File.ReadAllText(Path.Combine(folder, "glimmerpop.log")));
            Assert.Contains("first run", File.ReadAllText(Path.Combine(folder, "glimmerpop.previous.log")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
