namespace Glimmerpop.Platform;

/// <summary>
/// A screen of the game by name. Its builder creates the scene's root objects; every root that is
/// not kept (<see cref="SceneManager.DontDestroyOnLoad"/>) belongs to the scene shown and goes
/// when the next one is loaded.
/// </summary>
public readonly record struct Scene(string name)
{
    /// <summary>The scene before any has been loaded.</summary>
    public static readonly Scene None = new("");

    public bool IsValid => !string.IsNullOrEmpty(name);

    public override string ToString() => IsValid ? name : "(no scene)";
}
