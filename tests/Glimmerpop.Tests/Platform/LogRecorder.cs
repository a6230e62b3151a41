using Glimmerpop.Platform;

namespace Glimmerpop.Tests.Platform;

/// <summary>
/// Records the log's lines while alive: those written on the thread that made it, as the tests
/// beside it run their own games on threads of their own.
/// </summary>
sealed class LogRecorder : IDisposable
{
    readonly List<(LogLevel level, string message)> _lines = new();
    readonly int _thread = Environment.CurrentManagedThreadId;

    public LogRecorder() => Log.Written += OnWritten;

    void OnWritten(LogLevel level, string message)
    {
        if (Environment.CurrentManagedThreadId == _thread) _lines.Add((level, message));
    }

    public IEnumerable<string> At(LogLevel level) => _lines.Where(l => l.level == level).Select(l => l.message);
    public IEnumerable<string> Warnings => At(LogLevel.Warning);
    public IEnumerable<string> Errors => At(LogLevel.Error);

    public void Dispose() => Log.Written -= OnWritten;
}

/// <summary>A fresh folder under the temporary folder, removed afterwards.</summary>
sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("glimmerpop-test-").FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
