namespace Glimmerpop.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>The game's log. The desktop sends it to a file in the data folder; tests can read it back.</summary>
public static class Log
{
    public static event Action<LogLevel, string>? Written;

    // A thread running a throwaway game (a warm-up) writes nothing: its lines would tell of a game that is not the player's.
    [ThreadStatic] static int _silenced;

    /// <summary>Chatty diagnostic lines; warnings and errors are always written.</summary>
    public static bool InfoEnabled { get; set; }

    public static void Info(string message)
    {
        if (InfoEnabled) Write(LogLevel.Info, message);
    }

    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Nothing this thread logs is written until the result is disposed.</summary>
    public static IDisposable SilenceThisThread()
    {
        _silenced++;
        return new Silence();
    }

    static void Write(LogLevel level, string message)
    {
        if (_silenced == 0) Written?.Invoke(level, message);
    }

    sealed class Silence : IDisposable
    {
        bool _ended;

        public void Dispose()
        {
            if (_ended) return;
            _ended = true;
            _silenced--;
        }
    }
}
