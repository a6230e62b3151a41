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
    readonly int _pixelsPerUnit;
    readonly CacheFolder? _cache;
    readonly IReadOnlyList<PictureRecipe> _whenSeen;
    readonly Task<List<(string name, MipChain chain)>> _first;
    readonly IEnumerator<(string name, MipChain chain)> _rest;
    readonly Stopwatch _watch = Stopwatch.StartNew();
    TextureStore? _textures;

    /// <summary>
    /// Starts making the first screen's pictures at once (no window is needed for that, so they are made while
    /// it opens); the rest are made a few ahead of their upload.
    /// </summary>
    public PictureLoading(int pixelsPerUnit, CacheFolder? cache, IReadOnlyCollection<string> first)
    {
        _pixelsPerUnit = pixelsPerUnit;
        _cache = cache;
        // The big ones the cache holds wait there until they are about to be seen.
        _whenSeen = TextureStore.ReadWhenSeen(pixelsPerUnit, cache);
        var later = _whenSeen.Select(r => r.Name).ToHashSet(StringComparer.Ordinal);
        var recipes = Painter.NamedFirst(first).Where(r => !later.Contains(r.Name)).ToArray();
        int firstCount = recipes.TakeWhile(r => first.Contains(r.Name)).Count();
        // The smaller copies are made on the workers too: the window's thread only uploads.
        _first = Task.Run(() => Painter.PaintAll(recipes.Take(firstCount).ToArray(), pixelsPerUnit, cache, Chain).ToList());
        _rest = Painter.PaintAll(recipes.Skip(firstCount).ToArray(), pixelsPerUnit, cache, Chain).GetEnumerator();
    }

    static MipChain Chain(RgbaImage image) => MipChain.Build(image);

    /// <summary>Every picture is uploaded (or making them failed and the rest were given up).</summary>
    public bool Done { get; private set; }

    /// <summary>Uploads the first screen's pictures into <paramref name="textures"/>, where the rest will go too.</summary>
    public void UploadFirst(TextureStore textures)
    {
        _textures = textures;
        if (_cache is not null) textures.HoldWhenSeen(_whenSeen, _pixelsPerUnit, _cache);
        try
        {
            foreach (var (name, chain) in _first.GetAwaiter().GetResult()) Upload(name, chain);
        }
        catch (Exception e)
        {
            GiveUp(e);
        }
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

    void Upload(string name, MipChain chain)
    {
        _textures!.Add(name, chain);
        Resources.RegisterPicture(name);
    }

    bool UploadNext()
    {
        if (Done) return false;
        if (_textures is null) throw new InvalidOperationException("the first pictures go before the rest");
        try
        {
            if (_rest.MoveNext())
            {
                Upload(_rest.Current.name, _rest.Current.chain);
                return true;
            }
            _cache?.KeepOnly(PictureCatalog.All.Select(r => Painter.CacheKey(r, _pixelsPerUnit)).ToHashSet());
            End();
        }
        catch (Exception e)
        {
            GiveUp(e);
        }
        return false;
    }

    void GiveUp(Exception e)
    {
        Log.Error($"painting the pictures failed after {_textures?.Count ?? 0}: {e}");
        End();
    }

    void End()
    {
        if (Done) return;
        Done = true;
        _rest.Dispose();
        Log.Info($"{_textures?.Count ?? 0} pictures ready in {_watch.ElapsedMilliseconds} ms; {_whenSeen.Count} big ones are read when they are about to be seen");
    }
}
