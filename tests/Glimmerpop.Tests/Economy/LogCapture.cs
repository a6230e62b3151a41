using Glimmerpop.Platform;

namespace Glimmerpop.Tests.Economy;

/// <summary>Collects the log's warnings and errors while alive, those written on the thread that made it.</summary>
sealed class LogCapture : IDisposable
{
    public readonly List<(LogLevel level, string message)> Lines = new();
    readonly int _thread = Environment.CurrentManagedThreadId;

    public LogCapture() => Log.Written += OnWritten;

    void OnWritten(LogLevel level, string message)
    {
        if (Environment.CurrentManagedThreadId == _thread) Lines.Add((level, message));
    }

    public IEnumerable<string> Errors => Lines.Where(l => l.level == LogLevel.Error).Select(l => l.message);

    public void Dispose() => Log.Written -= OnWritten;
}
