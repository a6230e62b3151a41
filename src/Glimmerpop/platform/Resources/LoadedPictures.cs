namespace Glimmerpop.Platform;

/// <summary>Pixels the game got while it runs: straight RGBA rows, top to bottom.</summary>
public sealed record LoadedPicture(int width, int height, byte[] pixels);

/// <summary>
/// The pictures the game gets while it runs (players' downloaded pictures), by name, for a
/// <see cref="SpriteRenderer"/> to show like a painted one: the renderer follows <see cref="Added"/>
/// and <see cref="Removed"/>. Those shown are held; of those no longer shown the last
/// <see cref="KeptUnshown"/> stay, so a board opened again shows its pictures at once. A slot of
/// the game's engine; main thread only.
/// </summary>
public sealed class LoadedPictures
{
    public const int KeptUnshown = 64;

    readonly Dictionary<string, (LoadedPicture picture, int holders)> _pictures = new(StringComparer.Ordinal);
    /// <summary>Pictures nobody holds, oldest first.</summary>
    readonly LinkedList<string> _unheld = new();

    public static LoadedPictures Of(Engine engine) => engine.Slot(static _ => new LoadedPictures());

    public static LoadedPictures Current => Of(Engine.Current);

    public event Action<string, LoadedPicture>? Added;
    public event Action<string>? Removed;

    public int Count => _pictures.Count;

    public bool Has(string name) => _pictures.ContainsKey(name);

    /// <summary>Every picture there is, for a renderer that starts following late.</summary>
    public IEnumerable<KeyValuePair<string, LoadedPicture>> All => _pictures.Select(p => KeyValuePair.Create(p.Key, p.Value.picture));

    /// <summary>Adds (or replaces) a picture, held by nobody yet.</summary>
    public void Add(string name, LoadedPicture picture)
    {
        if (_pictures.TryGetValue(name, out var known))
        {
            _pictures[name] = (picture, known.holders);
            Removed?.Invoke(name);
        }
        else
        {
            _pictures[name] = (picture, 0);
            _unheld.AddLast(name);
        }
        Added?.Invoke(name, picture);
        Trim();
    }

    /// <summary>Something shows the picture: it stays until <see cref="Release"/>. False when there is no such picture.</summary>
    public bool Hold(string name)
    {
        if (!_pictures.TryGetValue(name, out var entry)) return false;
        if (entry.holders == 0) _unheld.Remove(name);
        _pictures[name] = (entry.picture, entry.holders + 1);
        return true;
    }

    public void Release(string name)
    {
        if (!_pictures.TryGetValue(name, out var entry) || entry.holders == 0) return;
        _pictures[name] = (entry.picture, entry.holders - 1);
        if (entry.holders == 1)
        {
            _unheld.AddLast(name);
            Trim();
        }
    }

    void Trim()
    {
        while (_unheld.Count > KeptUnshown)
        {
            string oldest = _unheld.First!.Value;
            _unheld.RemoveFirst();
            _pictures.Remove(oldest);
            Removed?.Invoke(oldest);
        }
    }
}
