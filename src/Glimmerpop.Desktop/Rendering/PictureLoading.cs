using System.Collections.Concurrent;
using System.Diagnostics;
using Glimmerpop.Desktop.Art;
using Glimmerpop.Desktop.Caching;
using Glimmerpop.Platform;

namespace Glimmerpop.Desktop.Rendering;

/// <summary>
/// The pictures on their way into a <see cref="TextureStore"/>, a few at a time: the first screen's own pictures
/// come first, so it can be drawn at once, and the rest follow over the next frames while it is shown. The
/// pictures are made (read from the cache, or painted) on worker threads; only their upload, which the graphics
/// library wants on the window's thread, takes the frames' time, and a frame never waits for a worker: it
/// uploads what is ready, so the first screen keeps moving (and its own waits end on time) while the rest is made.
/// </summary>
public sealed class PictureLoading
{
    /// <summary>How many made pictures may wait for their upload: each is held in memory until then.</summary>
    const int ReadyAtMost = 8;

    readonly int _pixelsPerUnit;
    readonly CacheFolder? _cache;
    readonly IReadOnlyList<PictureRecipe> _whenSeen;
    readonly Task<List<(string name, MipChain chain)>> _first;
    readonly BlockingCollection<(string name, MipChain chain)> _ready = new(ReadyAtMost);
    /// <summary>Cancelled once loading is over, so a maker held up by a full hand-over does not wait for ever.</summary>
    readonly CancellationTokenSource _over = new();
    Exception? _failure;
    readonly Stopwatch _watch = Stopwatch.StartNew();
    TextureStore? _textures;

    /// <summary>
    /// Starts making the first screen's pictures at once (no window is needed for that, so they are made while
    /// it opens), and the rest once those are made.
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
        var rest = recipes.Skip(firstCount).ToArray();
        _first.ContinueWith(_ => MakeRest(rest), TaskContinuationOptions.LongRunning);
    }

    static MipChain Chain(RgbaImage image) => MipChain.Build(image);

    /// <summary>On a thread of its own: the rest, handed over as they are made (and held up while too many wait).</summary>
    void MakeRest(PictureRecipe[] rest)
    {
        try
        {
            foreach (var made in Painter.PaintAll(rest, _pixelsPerUnit, _cache, Chain)) _ready.Add(made, _over.Token);
        }
        catch (OperationCanceledException)
        {
            // Loading was given up: what is still made is not wanted.
        }
        catch (Exception e)
        {
            _failure = e;
        }
        finally
        {
            _ready.CompleteAdding();
        }
    }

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

    /// <summary>Uploads the pictures made so far, for about <paramref name="budget"/> at most, without waiting for more.</summary>
    public void Continue(TimeSpan budget)
    {
        if (!Started()) return;
        var started = Stopwatch.GetTimestamp();
        try
        {
            while (!Done && Stopwatch.GetElapsedTime(started) < budget)
            {
                if (_ready.TryTake(out var made)) Upload(made.name, made.chain);
                else if (_ready.IsCompleted) End();
                else return;
            }
        }
        catch (Exception e)
        {
            GiveUp(e);
        }
    }

    /// <summary>Uploads whatever is left, waiting for it to be made.</summary>
    public void Finish()
    {
        if (!Started()) return;
        try
        {
            foreach (var (name, chain) in _ready.GetConsumingEnumerable(_over.Token)) Upload(name, chain);
            End();
        }
        catch (Exception e)
        {
            GiveUp(e);
        }
    }

    bool Started()
    {
        if (Done) return false;
        if (_textures is null) throw new InvalidOperationException("the first pictures go before the rest");
        return true;
    }

    void Upload(string name, MipChain chain)
    {
        _textures!.Add(name, chain);
        Resources.RegisterPicture(name);
    }

    void GiveUp(Exception e)
    {
        Log.Error($"painting the pictures failed after {_textures?.Count ?? 0}: {e}");
        Finished();
    }

    /// <summary>All made: the cache keeps only this build's pictures.</summary>
    void End()
    {
        if (Done) return;
        if (_failure is { } failure)
        {
            GiveUp(failure);
            return;
        }
        try
        {
            _cache?.KeepOnly(PictureCatalog.All.Select(r => Painter.CacheKey(r, _pixelsPerUnit)).ToHashSet());
        }
        catch (Exception e)
        {
            Log.Warning($"the picture cache could not be tidied: {e.Message}");
        }
        Finished();
    }

    void Finished()
    {
        if (Done) return;
        Done = true;
        _over.Cancel();
        Log.Info($"{_textures?.Count ?? 0} pictures ready in {_watch.ElapsedMilliseconds} ms; {_whenSeen.Count} big ones are read when they are about to be seen");
    }
}
