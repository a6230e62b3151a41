/*
 * Checks that silences of the log nest on a thread and leave other threads alone, using a
 * LogRecorder for this thread and a handler for the worker's line.
 */
using Glimmerpop.Platform;

namespace Glimmerpop.Tests.Platform;

public sealed class LogSilenceTests
{
    [Fact]
    public void A_silenced_thread_writes_nothing_until_every_silence_on_it_ends_and_other_threads_write_on()
    {
        using var recorder = new LogRecorder();
        var outer = Log.SilenceThisThread();
        var inner = Log.SilenceThisThread();
        Log.Warning("inside both");
        inner.Dispose();
        inner.Dispose(); // ending a silence twice ends it once
        Log.Error("inside the outer one");

        var others = new List<string>();
        // Needed because the recorder drops lines from other threads; this runs on the worker's
        // thread, hence the lock.
        void OnWritten(LogLevel level, string message) { lock (others) others.Add(message); }
        Log.Written += OnWritten;
        var worker = new Thread(() => Log.Warning("from another thread"));
        worker.Start();
        worker.Join();
        Log.Written -= OnWritten;

        outer.Dispose();
        Log.Warning("after");

        Assert.Contains("from another thread", others);
        Assert.DoesNotContain("inside both", others);
        // The error in between would show if the second Dispose had ended the outer silence.
        Assert.Equal(new[] { "after" }, recorder.Warnings);
        Assert.Empty(recorder.Errors);
    }
}
