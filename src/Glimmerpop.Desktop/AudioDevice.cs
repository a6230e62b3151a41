using System.Runtime.InteropServices;
using Glimmerpop.Platform;
using Raylib_cs;

namespace Glimmerpop.Desktop;

/// <summary>The sound device, when the machine has one; without it the game runs silently.</summary>
public sealed class AudioDevice : IDisposable
{
    public bool IsReady { get; private set; }

    public void Open()
    {
        QuietAlsa();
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

    /// <summary>
    /// ALSA prints a page of complaints to the console on a machine without a sound card; our one
    /// log line is enough. The handler ignores its trailing arguments, so a plain signature is safe.
    /// </summary>
    static unsafe void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
            if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
            var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler;
            set(&IgnoreAlsaMessage);
        }
        catch (Exception e)
        {
            Log.Info($"ALSA messages stay on: {e.Message}");
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static void IgnoreAlsaMessage(nint file, int line, nint function, int error, nint format) { }

    public void Dispose()
    {
        if (!IsReady) return;
        Raylib.CloseAudioDevice();
        IsReady = false;
    }
}
