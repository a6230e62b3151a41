using Glimmerpop.Platform;
using Raylib_cs;

namespace Glimmerpop.Desktop;

/// <summary>The sound device, when the machine has one; without it the game runs silently.</summary>
public sealed class AudioDevice : IDisposable
{
    public bool IsReady { get; private set; }

    public void Open()
    {
        // A machine without sound makes raylib complain loudly; our own log line says it once.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            Raylib.InitAudioDevice();
            IsReady = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e)
        {
            Log.Warning($"the sound device failed to open: {e.Message}");
            IsReady = false;
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (IsReady) Log.Info("sound device open");
        else Log.Warning("no sound device: playing silently");
    }

    public void Dispose()
    {
        if (!IsReady) return;
        Raylib.CloseAudioDevice();
        IsReady = false;
    }
}
