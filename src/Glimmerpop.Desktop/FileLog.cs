using Glimmerpop.Platform;

namespace Glimmerpop.Desktop;

/// <summary>
/// Writes the game's log to a file in the data folder (the previous run's log is kept beside it)
/// and echoes warnings and errors to the console's error stream.
/// </summary>
public sealed class FileLog : IDisposable
{
    readonly object _gate = new();
    readonly StreamWriter? _writer;
    bool _closed;

    FileLog(StreamWriter? writer)
    {
        _writer = writer;
        Log.Written += Write;
    }

    public string? FilePath { get; private init; }

    public static FileLog Open(string folder)
    {
        var path = Path.Combine(folder, "glimmerpop.log");
        try
        {
            if (File.Exists(path)) File.Move(path, Path.Combine(folder, "glimmerpop.previous.log"), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Glimmerpop: the previous log could not be kept: {e.Message}");
        }
        return OpenFile(path);
    }

    /// <summary>A log written to <paramref name="path"/> itself, replacing what it held.</summary>
    public static FileLog OpenFile(string path)
    {
        try
        {
            var writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            return new FileLog(writer) { FilePath = path };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game still runs; only the console hears about problems then.
            Console.Error.WriteLine($"Glimmerpop: cannot write the log file '{path}': {e.Message}");
            return new FileLog(null);
        }
    }

    void Write(LogLevel level, string message)
    {
        string label = level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };
        lock (_gate)
        {
            // A line logged on another thread (another game) may arrive after the log was closed.
            if (_closed) return;
            try
            {
                _writer?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {label} {message}");
            }
            catch (IOException)
            {
                // A full disk must not stop the game.
            }
            if (level != LogLevel.Info) Console.Error.WriteLine($"Glimmerpop {label.Trim().ToLowerInvariant()}: {message}");
        }
    }

    /// <summary>Never fails: a log that cannot take its last lines (a full disk) must not turn a clean exit into a crash.</summary>
    public void Dispose()
    {
        Log.Written -= Write;
        lock (_gate)
        {
            _closed = true;
            try
            {
                _writer?.Dispose();
            }
            catch (IOException e)
            {
                Console.Error.WriteLine($"Glimmerpop: the end of the log could not be written: {e.Message}");
            }
        }
    }
}
