using System.Diagnostics;
using Glimmerpop.Desktop.Art;
using Glimmerpop.Desktop.Caching;
using Glimmerpop.Platform;

namespace Glimmerpop.Desktop.Rendering;

/// <summary>
/// The pictures on their way into a <see cref="TextureStore"/>, a few at a time: the first screen's own pictures
/// come first, so it can be drawn at once, and the rest follow over the next frames while it is shown. The
/// pictures are made (read from the cache, or painted) on worker threads; only their upload, which the graphics
/// library wants on the window's thread, takes the frames' time.
/// </summary>
public sealed class PictureLoading
{
    readonly TextureStore _textures;
    readonly int _pixelsPerUnit;
    readonly CacheFolder? _cache;
    readonly IEnumerator<(string name, MipChain chain)> _pictures;
    readonly HashSet<string> _firstMissing;
    readonly Stopwatch _watch = Stopwatch.StartNew();

    /// <param name="first">The pictures the first screen draws: <see cref="UploadFirst"/> waits for these.</param>
    public PictureLoading(TextureStore textures, int pixelsPerUnit, CacheFolder? cache, IReadOnlyCollection<string> first)
    {
        _textures = textures;
        _pixelsPerUnit = pixelsPerUnit;
        _cache = cache;
        _firstMissing = first.Where(Painter.Names.Contains).ToHashSet(StringComparer.Ordinal);
        // The smaller copies are made on the workers too: the window's thread only uploads.
        _pictures = Painter.PaintAll(Painter.NamedFirst(_firstMissing), pixelsPerUnit, cache, image => MipChain.Build(image)).GetEnumerator();
    }

    /// <summary>Every picture is uploaded (or making them failed and the rest were given up).</summary>
    public bool Done { get; private set; }

    /// <summary>Uploads the first screen's pictures (and only those), waiting for them to be made.</summary>
    public void UploadFirst()
    {
        while (_firstMissing.Count > 0 && UploadNext()) { }
    }

    /// <summary>Uploads pictures for about <paramref name="budget"/>, at least one, so a frame stays short and loading still moves on.</summary>
    public void Continue(TimeSpan budget)
    {
        var started = Stopwatch.GetTimestamp();
        while (UploadNext() && Stopwatch.GetElapsedTime(started) < budget) { }
    }

    /// <summary>Uploads whatever is left.</summary>
    public void Finish()
    {
        while (UploadNext()) { }
    }

    bool UploadNext()
    {
        if (Done) return false;
        try
        {
            if (_pictures.MoveNext())
            {
                var (name, chain) = _pictures.Current;
                _textures.Add(name, chain);
                Resources.RegisterPicture(name);
                _firstMissing.Remove(name);
                return true;
            }
            _cache?.KeepOnly(PictureCatalog.All.Select(r => Painter.CacheKey(r, _pixelsPerUnit)).ToHashSet());
        }
        catch (Exception e)
        {
            Log.Error($"painting the pictures failed after {_textures.Count}: {e}");
        }
        Done = true;
        _firstMissing.Clear();
        _pictures.Dispose();
        Log.Info($"{_textures.Count} pictures ready in {_watch.ElapsedMilliseconds} ms");
        return false;
    }
}
