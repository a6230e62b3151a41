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

    public void Add(string name, RgbaImage picture) => Add(name, MipChain.Build(picture));

    /// <summary>Uploads a picture with its smaller copies, made beforehand (on any thread).</summary>
    internal unsafe void Add(string name, MipChain picture)
    {
        Texture2D texture;
        fixed (byte* pixels = picture.Data)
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
