using System.Runtime.InteropServices;
using Glimmerpop.Platform;

namespace Glimmerpop.Desktop;

/// <summary>
/// The signals that ask the game to end (SIGTERM from a logout or a task manager, SIGINT from
/// Ctrl+C, SIGHUP from a closed terminal) end it the way the window's close button does: the
/// frame loop stops at its next turn and the game closes in order, instead of dying mid-frame
/// with a level's loss unpaid or a save half written.
/// </summary>
public sealed class CloseSignals : IDisposable
{
    readonly List<PosixSignalRegistration> _registrations = new();
    volatile string? _received;

    /// <summary>The name of the signal that asked to close, or null while none has.</summary>
    public string? Received => _received;

    public static CloseSignals Register()
    {
        var signals = new CloseSignals();
        foreach (var (signal, name) in new[] { (PosixSignal.SIGTERM, "SIGTERM"), (PosixSignal.SIGINT, "SIGINT"), (PosixSignal.SIGHUP, "SIGHUP") })
        {
            try
            {
                signals._registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    // Runs on a thread of its own: only leave word for the frame loop.
                    context.Cancel = true;
                    signals._received ??= name;
                }));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                Log.Warning($"{name} cannot be caught here ({e.Message}); it ends the game at once");
            }
        }
        return signals;
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }
}
