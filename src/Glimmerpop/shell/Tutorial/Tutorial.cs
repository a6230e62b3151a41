using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>
/// A slideshow: one of its pictures is shown at a time, and <see cref="Next"/> and
/// <see cref="Back"/> step through them without running past either end. Each picture is a small
/// composition of the game's own pictures, kept as a child of <see cref="image"/>.
/// </summary>
public sealed class Tutorial : Behaviour
{
    public List<GameObject> sprites = new();
    public GameObject? image;
    public int i;

    public int count => sprites.Count;

    protected override void OnEnable() => Show(i);

    public void Next() => Show(i + 1);

    public void Back() => Show(i - 1);

    /// <summary>Shows picture <paramref name="index"/>, clamped to the pictures there are.</summary>
    public void Show(int index)
    {
        if (sprites.Count == 0) return;
        i = Math.Clamp(index, 0, sprites.Count - 1);
        for (int k = 0; k < sprites.Count; k++) sprites[k].SetActive(k == i);
    }
}
