using Glimmerpop.Platform;

namespace Glimmerpop.Desktop;

/// <summary>
/// A run of the real window that a program built on the host scripts (the showcase tool's
/// scenes): it opens the first scene itself, may hold the pointer, names the frames to be saved
/// as pictures and says when it is done. The shipped game runs without one.
/// </summary>
public interface IScriptedRun
{
    /// <summary>Opens the first scene, once the engine and the sound players are ready.</summary>
    void Open(Engine engine);

    /// <summary>Whether the script moves the pointer; the real mouse is then left out.</summary>
    bool HoldsPointer => false;

    /// <summary>Called once for each frame, after the engine's step and before the frame is shown: the files it is to be saved to (often none).</summary>
    IReadOnlyList<string> PicturesDue() => [];

    /// <summary>The script is done: the run ends with this frame.</summary>
    bool Finished => false;

    /// <summary>What went wrong, when the script could not go on; the run then ends with a failure code.</summary>
    string? Failure => null;
}
