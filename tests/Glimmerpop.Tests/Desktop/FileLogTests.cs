/*
 * Checks FileLog, which copies what the static Log is told into a file from opening until
 * disposal. The tests drive it through Log alone and look at what reaches the caller or the disk.
 * Log is shared by the process, so logs and listeners are taken off again before a test ends.
 */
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

        // Closing is tried on its own, as lines still buffered would meet the full disk only here.
        var closing = Record.Exception(log.Dispose);

        Assert.Null(closing);
    }

    [Fact]
    public void A_line_another_game_logs_while_the_log_closes_is_dropped_not_thrown_at_that_game()
    {
        string folder = Directory.CreateTempSubdirectory("glimmerpop-log-").FullName;
        using var inside = new ManualResetEventSlim();
        using var closed = new ManualResetEventSlim();
        Exception? thrown = null;
        var otherGame = new Thread(() =>
        {
            try
            {
                Log.Warning("a line of another game");
            }
            catch (Exception e)
            {
                // An exception left uncaught on this thread would end the test process, so it is
                // carried over to the assertion.
                thrown = e;
            }
        });
        // Holds the other game's line between the log being listed as a listener and it being told.
        void Hold(LogLevel level, string message)
        {
            if (Thread.CurrentThread != otherGame) return;
            inside.Set();
            closed.Wait();
        }
        // Added before the log opens because handlers run in the order they were added: Hold must
        // stop the line before the file's handler gets it.
        Log.Written += Hold;
        try
        {
            var log = FileLog.OpenFile(Path.Combine(folder, "glimmerpop.log"));
            otherGame.Start();
            // Dispose may start only once the line is under way, and the line goes on only after
            // Dispose has returned.
            inside.Wait();
            log.Dispose();
            closed.Set();
            otherGame.Join();
        }
        finally
        {
            Log.Written -= Hold;
            Directory.Delete(folder, recursive: true);
        }

        Assert.Null(thrown);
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
