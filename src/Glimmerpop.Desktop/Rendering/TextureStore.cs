using Glimmerpop.Desktop.Art;
using Glimmerpop.Desktop.Caching;
using Glimmerpop.Platform;
using Raylib_cs;

namespace Glimmerpop.Desktop.Rendering;

/// <summary>The painted pictures, uploaded once as smooth (filtered, mipmapped) textures, by name.</summary>
public sealed class TextureStore : IDisposable
{
    readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);

    public int Count => _textures.Count;
    /// <summary>The bytes handed to the graphics card, every level of every picture.</summary>
    public long Bytes { get; private set; }
    public IEnumerable<string> Names => _textures.Keys;

    public bool TryGet(string name, out Texture2D texture) => _textures.TryGetValue(name, out texture);

    /// <summary>
    /// Uploads every picture the art module paints, read from the cache where it holds them (painted and kept
    /// there otherwise); a fault in painting keeps what was painted so far.
    /// </summary>
    public void LoadPainted(int pixelsPerUnit, CacheFolder? cache)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            byte[]? scratch = null;
            foreach (var (name, image) in Painter.PaintAll(pixelsPerUnit, cache))
            {
                var chain = MipChain.Build(image, scratch);
                scratch = chain.Data;
                Add(name, chain);
                Resources.RegisterPicture(name);
            }
            cache?.KeepOnly(PictureCatalog.All.Select(r => Painter.CacheKey(r, pixelsPerUnit)).ToHashSet());
        }
        catch (Exception e)
        {
            Log.Error($"painting the pictures failed after {Count}: {e}");
        }
        Log.Info($"{Count} pictures ready in {watch.ElapsedMilliseconds} ms");
    }

    public void Add(string name, RgbaImage picture) => Add(name, MipChain.Build(picture));

    unsafe void Add(string name, MipChain picture)
    {
        // Immutable storage where the context has it: the driver then holds each picture once.
        Texture2D texture;
        if (ImmutableTextures.Upload(picture) is { } made) texture = made;
        else fixed (byte* pixels = picture.Data)
        {
            var image = new Image
            {
                Data = pixels,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = picture.Levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        if (texture.Id == 0)
        {
            Log.Error($"picture '{name}' could not be uploaded");
            return;
        }
        Raylib.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        // Clamping keeps filtering from pulling the opposite edge into the picture's border.
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);

        if (_textures.Remove(name, out var old))
        {
            Log.Warning($"picture '{name}' was painted twice; the later one is used");
            Raylib.UnloadTexture(old);
        }
        _textures[name] = texture;
        Bytes += MipChain.LevelSizes(picture.Width, picture.Height).Sum(s => (long)s.width * s.height * 4);
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values) Raylib.UnloadTexture(texture);
        _textures.Clear();
    }
}
