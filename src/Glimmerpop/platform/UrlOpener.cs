using System.Diagnostics;

namespace Glimmerpop.Platform;

/// <summary>Opens a web address in the player's browser.</summary>
public interface IUrlOpener
{
    /// <summary>Asks for <paramref name="url"/> to be shown; false when it could not be.</summary>
    bool Open(string url);
}

/// <summary>
/// The browser of the game being run (its engine's). Without a window (tests, tools) the address
/// is only written to the log; the desktop installs <see cref="SystemUrlOpener"/>.
/// </summary>
public static class UrlOpener
{
    public static IUrlOpener Current
    {
        get => Engine.Current.Browser;
        set => Engine.Current.Browser = value;
    }

    /// <summary>Opens an absolute http or https address; anything else is refused with a log line.</summary>
    public static bool Open(string url)
    {
        if (!IsWebAddress(url))
        {
            Log.Warning($"not opening '{url}': only http and https addresses are opened");
            return false;
        }
        try
        {
            return Current.Open(url);
        }
        catch (Exception e)
        {
            Log.Error($"opening '{url}' failed: {e.Message}");
            return false;
        }
    }

    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);
}

/// <summary>Writes the address to the log instead of opening it.</summary>
public sealed class LoggingUrlOpener : IUrlOpener
{
    public readonly List<string> opened = new();

    public bool Open(string url)
    {
        opened.Add(url);
        Log.Info($"would open {url}");
        return true;
    }
}

/// <summary>
/// Hands the address to the desktop's opener (xdg-open, open, or the Windows shell) as one
/// program argument, never through a command shell, so nothing in it is read as a command.
/// A command named by <see cref="CommandVariable"/> stands in for the opener (a test's scripted
/// browser); it is run the same way, with the address as its one argument.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public const string CommandVariable = "GLIMMERPOP_BROWSER";

    readonly string? _command;

    public SystemUrlOpener(string? command = null) => _command = string.IsNullOrWhiteSpace(command) ? null : command;

    /// <summary>The opener of this machine, or the command the environment names.</summary>
    public static SystemUrlOpener FromEnvironment() => new(Environment.GetEnvironmentVariable(CommandVariable));

    public bool Open(string url)
    {
        ProcessStartInfo start;
        if (_command is not null) start = new ProcessStartInfo(_command) { UseShellExecute = false };
        else if (OperatingSystem.IsWindows()) return StartedWith(new ProcessStartInfo(url) { UseShellExecute = true });
        else start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(url);
        return StartedWith(start);
    }

    static bool StartedWith(ProcessStartInfo start)
    {
        using var process = Process.Start(start);
        return process is not null;
    }
}
