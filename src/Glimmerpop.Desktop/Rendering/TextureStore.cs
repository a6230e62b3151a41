using Glimmerpop.Desktop.Art;
using Glimmerpop.Desktop.Caching;
using Glimmerpop.Platform;
using Raylib_cs;

namespace Glimmerpop.Desktop.Rendering;

/// <summary>
/// The painted pictures, uploaded as smooth (filtered, mipmapped) textures, by name. The small ones are all
/// held for the whole run. The big ones (the worlds' full-screen backdrops, 5 MB each) are read from the
/// cache when they are about to be seen and let go once they are not: the one on screen, and those just
/// off the window or on the next screen, are held (see <see cref="Residency"/>); one about to be seen is
/// prepared on a worker thread, so it is ready before the map scrolls to it or the next screen opens.
/// </summary>
public sealed class TextureStore : IDisposable
{
    /// <summary>
    /// A picture this big (its largest level) is held only while it is seen; without a cache all are held. Only
    /// the backdrops are this big (4 MB each; the next biggest, the panels, are under 1 MB).
    /// </summary>
    public const long OnDemandBytes = 2 << 20;
    /// <summary>How long a big picture no longer drawn stays (2 s at 60 frames a second): a screen that fades out, or comes back.</summary>
    const int KeepFrames = 120;
    /// <summary>How much of a big picture is sent to the graphics card in one frame (a 1280 x 800 one takes three frames).</summary>
    const long UploadBytesPerFrame = 2 << 20;

    readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    readonly Dictionary<string, long> _sizes = new(StringComparer.Ordinal);
    readonly Dictionary<string, PictureRecipe> _onDemand = new(StringComparer.Ordinal);
    readonly Dictionary<string, Task<NativeMipChain>> _preparing = new(StringComparer.Ordinal);
    /// <summary>The big picture being sent to the graphics card, a few rows a frame.</summary>
    Uploading? _uploading;
    readonly HashSet<string> _broken = new(StringComparer.Ordinal);
    Residency _residency = new([], KeepFrames);
    CacheFolder? _cache;
    int _pixelsPerUnit;
    long _heldBytes;

    public int Count => _textures.Count;
    /// <summary>The most bytes handed to the graphics card at once, every level of every picture held.</summary>
    public long Bytes { get; private set; }

    /// <summary>The picture by name; a big one not held yet is read at once (it should have been prepared).</summary>
    public bool TryGet(string name, out Texture2D texture)
    {
        if (_onDemand.ContainsKey(name))
        {
            _residency.Wants(name);
            if (!_textures.ContainsKey(name)) LoadNow(name);
        }
        return _textures.TryGetValue(name, out texture);
    }

    /// <summary>
    /// The big pictures the cache holds: left there until they are drawn, rather than uploaded with the rest
    /// (no window is needed to tell them).
    /// </summary>
    public static IReadOnlyList<PictureRecipe> ReadWhenSeen(int pixelsPerUnit, CacheFolder? cache) =>
        cache is null ? [] : PictureCatalog.All.Where(r => IsBig(r, pixelsPerUnit) && Painter.IsKept(r, pixelsPerUnit, cache)).ToList();

    /// <summary>Takes the big pictures that are read from <paramref name="cache"/> when they are about to be seen (<see cref="ReadWhenSeen"/>).</summary>
    public void HoldWhenSeen(IReadOnlyList<PictureRecipe> later, int pixelsPerUnit, CacheFolder cache)
    {
        _cache = cache;
        _pixelsPerUnit = pixelsPerUnit;
        foreach (var recipe in later)
        {
            _onDemand[recipe.Name] = recipe;
            Resources.RegisterPicture(recipe.Name);
        }
        _residency = new Residency(_onDemand.Keys.ToList(), KeepFrames);
    }

    /// <summary>
    /// The big ones among <paramref name="names"/> are about to be drawn (the next screen's): they are made ready
    /// over the next frames as if they had just been seen, so that screen's first frame need not wait for them.
    /// </summary>
    public void Expect(IEnumerable<string> names)
    {
        foreach (var name in names) Expect(name);
    }

    /// <summary>The picture is about to be drawn (it is just off the window): held, and made ready if it is not.</summary>
    public void Expect(string name) => _residency.Wants(name);

    /// <summary>
    /// A new scene replaced the old one, which is gone: its big pictures are let go at once rather than held for the
    /// frames a fading picture is kept; <paramref name="shown"/> (the new scene's) stay, ready or on their way.
    /// </summary>
    public void SceneReplaced(IEnumerable<string> shown)
    {
        _residency.Forget();
        Expect(shown);
    }

    static bool IsBig(PictureRecipe recipe, int pixelsPerUnit)
    {
        var (width, height) = Art.Toolkit.Canvas.PixelSize(recipe.WidthUnits, recipe.HeightUnits, recipe.DensityFor(pixelsPerUnit));
        return (long)width * height * 4 >= OnDemandBytes;
    }

    /// <summary>
    /// Once a frame, before drawing: starts preparing the big pictures about to be seen, sends a few rows of
    /// the one being uploaded (so no frame pays for a whole picture), and lets go of those no longer wanted.
    /// </summary>
    public void BeginFrame()
    {
        UploadLoaded();
        if (_onDemand.Count == 0) return;
        _residency.NextFrame();
        var wanted = _residency.Wanted().ToHashSet(StringComparer.Ordinal);
        foreach (var name in _onDemand.Keys)
        {
            if (!wanted.Contains(name))
            {
                Unload(name);
                if (_uploading?.Name == name) AbandonUpload();
            }
            // One at a time: each passes through 5 MB of memory of its own on its way.
            else if (_preparing.Count == 0 && _uploading is null && !_textures.ContainsKey(name) && !_broken.Contains(name))
            {
                var recipe = _onDemand[name];
                _preparing[name] = Task.Run(() => NativeMipChain.Read(recipe, _pixelsPerUnit, _cache!));
            }
        }
        if (_uploading is null)
            foreach (var (name, task) in _preparing)
            {
                if (!task.IsCompleted) continue;
                _preparing.Remove(name);
                if (Prepared(name, task) is not { } chain) break;
                // One no longer wanted by the time it is ready is simply dropped.
                if (wanted.Contains(name)) StartUpload(name, chain);
                else chain.Dispose();
                break;
            }
        if (_uploading is { } upload && upload.Send(UploadBytesPerFrame)) FinishUpload();
    }

    /// <summary>
    /// Shows the pictures the game gets while it runs (players' downloaded pictures) like painted ones:
    /// each is sent to the graphics card at the next frame, and let go when the game lets go of it.
    /// </summary>
    public void Follow(LoadedPictures pictures)
    {
        foreach (var (name, picture) in pictures.All) _loaded[name] = picture;
        pictures.Added += (name, picture) => _loaded[name] = picture;
        pictures.Removed += name =>
        {
            _loaded.Remove(name);
            Unload(name);
        };
    }

    readonly Dictionary<string, LoadedPicture> _loaded = new(StringComparer.Ordinal);

    void UploadLoaded()
    {
        if (_loaded.Count == 0) return;
        foreach (var (name, picture) in _loaded)
        {
            Unload(name);
            try
            {
                Add(name, new RgbaImage(picture.width, picture.height, picture.pixels));
            }
            catch (ArgumentException e)
            {
                Log.Error($"picture '{name}' could not be shown: {e.Message}");
            }
        }
        _loaded.Clear();
    }

    /// <summary>A big picture drawn before it was ready (a page the map jumped to): made now, whatever it costs this frame.</summary>
    void LoadNow(string name)
    {
        if (_broken.Contains(name)) return;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        if (_uploading?.Name != name)
        {
            AbandonUpload();
            var recipe = _onDemand[name];
            if (!_preparing.Remove(name, out var task)) task = Task.FromResult(NativeMipChain.Read(recipe, _pixelsPerUnit, _cache!));
            if (Prepared(name, task) is not { } chain) return;
            StartUpload(name, chain);
        }
        _uploading!.Send(long.MaxValue);
        FinishUpload();
        Log.Info($"picture '{name}' was drawn before it was ready: it took {watch.ElapsedMilliseconds} ms");
    }

    NativeMipChain? Prepared(string name, Task<NativeMipChain> task)
    {
        try
        {
            return task.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            // Drawn as a stand-in from now on, rather than tried again every frame.
            _broken.Add(name);
            Log.Error($"picture '{name}' could not be made: {e.Message}");
            return null;
        }
    }

    unsafe void StartUpload(string name, NativeMipChain chain)
    {
        var upload = TextureUpload.Begin(chain.Width, chain.Height, chain.Levels, chain.Data);
        _uploading = new Uploading(name, chain, upload);
    }

    sealed class Uploading(string name, NativeMipChain chain, TextureUpload? upload)
    {
        public string Name => name;
        public NativeMipChain Chain => chain;
        public TextureUpload? Upload => upload;

        /// <summary>Sends some more; without immutable storage all goes at the end, in one piece.</summary>
        public bool Send(long bytes) => upload?.Send(bytes) ?? true;
    }

    unsafe void FinishUpload()
    {
        if (_uploading is not { } done) return;
        _uploading = null;
        var texture = done.Upload?.Finish() ?? UploadThroughRaylib(done.Chain.Data, done.Chain.Width, done.Chain.Height, done.Chain.Levels);
        if (texture is { } made) Keep(done.Name, made);
        else _broken.Add(done.Name);
        done.Chain.Dispose();
    }

    void AbandonUpload()
    {
        if (_uploading is not { } abandoned) return;
        _uploading = null;
        abandoned.Upload?.Abandon();
        abandoned.Chain.Dispose();
    }

    void Unload(string name)
    {
        if (!_textures.Remove(name, out var texture)) return;
        Raylib.UnloadTexture(texture);
        _heldBytes -= _sizes[name];
        _sizes.Remove(name);
    }

    public void Add(string name, RgbaImage picture) => Add(name, MipChain.Build(picture));

    /// <summary>Uploads a picture with its smaller copies, made beforehand (on any thread).</summary>
    internal unsafe void Add(string name, MipChain picture)
    {
        // Immutable storage where the context has it: the driver then holds each picture once.
        Texture2D? texture = TextureUpload.Upload(picture);
        if (texture is null)
            fixed (byte* pixels = picture.Data) texture = UploadThroughRaylib(pixels, picture.Width, picture.Height, picture.Levels);
        if (texture is { } made) Keep(name, made);
    }

    static unsafe Texture2D? UploadThroughRaylib(byte* pixels, int width, int height, int levels)
    {
        var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        var texture = Raylib.LoadTextureFromImage(image);
        return texture.Id == 0 ? null : texture;
    }

    void Keep(string name, Texture2D texture)
    {
        Raylib.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        // Clamping keeps filtering from pulling the opposite edge into the picture's border.
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        if (_textures.ContainsKey(name))
        {
            Log.Warning($"picture '{name}' was painted twice; the later one is used");
            Unload(name);
        }
        _textures[name] = texture;
        _sizes[name] = MipChain.ByteLength(texture.Width, texture.Height);
        _heldBytes += _sizes[name];
        Bytes = Math.Max(Bytes, _heldBytes);
    }

    public void Dispose()
    {
        AbandonUpload();
        foreach (var task in _preparing.Values)
        {
            try { task.Result.Dispose(); } catch (AggregateException) { } // nothing of raylib's is touched off the main thread
        }
        _preparing.Clear();
        foreach (var texture in _textures.Values) Raylib.UnloadTexture(texture);
        _textures.Clear();
    }
}
