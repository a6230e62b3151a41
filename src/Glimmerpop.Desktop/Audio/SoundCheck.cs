using Glimmerpop.Platform;
using Glimmerpop.Platform.Audio;
using Glimmerpop.Shell;

namespace Glimmerpop.Desktop.Audio;

/// <summary>
/// --sound-check: once the synthesized sounds have reached the device, plays the click through the
/// effects player, as any button would, and reports on the console whether the device took it and
/// whether the music the game started (the home tune, from the start) streams; a failed check fails the run.
/// </summary>
public sealed class SoundCheck
{
    /// <summary>How many frames past --frames a run waits for the sounds to be made (10 s).</summary>
    public const int GraceFrames = 600;

    bool _done;
    bool _clipPlayed;

    public bool Done => _done;
    /// <summary>Why the check failed; null while it runs and once it passed.</summary>
    public string? Failure { get; private set; }

    /// <summary>Called once a frame, after the device's own update.</summary>
    public void Step()
    {
        if (_done) return;
        if (SoundDevice.Current is not RaylibAudioDevice device)
        {
            Report("sound check failed: no sound device is open");
            return;
        }
        if (!device.IsLoaded) return;
        if (!_clipPlayed)
        {
            SoundBase.Instance.PlayOneShot(SoundBase.Instance.click);
            _clipPlayed = true;
            if (device.ClipsPlayed == 0) Report($"sound check failed: the clip '{SoundNames.Click}' did not reach the device");
            return;
        }
        // The streams have moved on once the device has taken some of the clip and of the track.
        if (device.PlayingMusic is { } track && device.MusicSecondsPlayed > 0 && device.ClipFramesHeard > 0)
            Report($"sound check passed: the clip '{SoundNames.Click}' played and the track '{track}' streams");
    }

    /// <summary>At the end of the run: a check that never got to play says so.</summary>
    public void ReportUnfinished()
    {
        if (_done) return;
        bool heard = SoundDevice.Current is RaylibAudioDevice { ClipFramesHeard: > 0 };
        Report(!_clipPlayed ? "sound check failed: the sounds were not ready before the run ended"
            : heard ? "sound check failed: no music streamed before the run ended"
            : $"sound check failed: the device never took the clip '{SoundNames.Click}' before the run ended");
    }

    void Report(string line)
    {
        _done = true;
        if (line.Contains("passed"))
        {
            Console.WriteLine(line);
            Log.Info(line);
        }
        else
        {
            Failure = line; // the run reports it as the reason for its exit code
        }
    }
}
