namespace Glimmerpop.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>The game's log. The desktop sends it to a file in the data folder; tests can read it back.</summary>
public static class Log
{
    public static event Action<LogLevel, string>? Written;

    /// <summary>Chatty diagnostic lines; warnings and errors are always written.</summary>
    public static bool InfoEnabled { get; set; }

    public static void Info(string message)
    {
        if (InfoEnabled) Written?.Invoke(LogLevel.Info, message);
    }

    public static void Warning(string message) => Written?.Invoke(LogLevel.Warning, message);
    public static void Error(string message) => Written?.Invoke(LogLevel.Error, message);
}
