namespace Glimmerpop.Platform.Audio;

/// <summary>
/// A sound by name. The desktop synthesizes the sound for each name the game uses; two clips of the same
/// name are the same sound.
/// </summary>
public sealed record AudioClip(string name)
{
    public override string ToString() => name;
}
