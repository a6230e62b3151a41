using System.Runtime.InteropServices;
using Glimmerpop.Desktop.Art;
using Glimmerpop.Desktop.Caching;

namespace Glimmerpop.Desktop.Rendering;

/// <summary>
/// A picture and its smaller levels (as <see cref="MipChain"/> lays them out) in memory outside the managed
/// heap, freed as soon as it is uploaded: a big picture read while the game runs leaves no garbage for a
/// collection to clear in the middle of play.
/// </summary>
public sealed unsafe class NativeMipChain : IDisposable
{
    NativeMipChain(int width, int height)
    {
        Width = width;
        Height = height;
        Levels = MipChain.LevelSizes(width, height).Count();
        Length = MipChain.ByteLength(width, height);
        Data = (byte*)NativeMemory.Alloc(checked((nuint)Length));
    }

    public int Width { get; }
    public int Height { get; }
    public int Levels { get; }
    public long Length { get; }
    public byte* Data { get; private set; }
    /// <summary>Every level's bytes, largest first.</summary>
    public ReadOnlySpan<byte> Bytes => new(Data, checked((int)Length));

    /// <summary>The picture read from the cache (painted anew, and kept, when the cache does not hold it whole), with its levels.</summary>
    public static NativeMipChain Read(PictureRecipe recipe, int pixelsPerUnit, CacheFolder cache)
    {
        var (width, height) = Art.Toolkit.Canvas.PixelSize(recipe.WidthUnits, recipe.HeightUnits, recipe.DensityFor(pixelsPerUnit));
        var chain = new NativeMipChain(width, height);
        try
        {
            var picture = new Span<byte>(chain.Data, width * height * 4);
            if (!cache.TryReadInto(Painter.CacheKey(recipe, pixelsPerUnit), picture))
                Painter.Obtain(recipe, pixelsPerUnit, cache).Pixels.CopyTo(picture);
            MipChain.FillLevels(new Span<byte>(chain.Data, checked((int)chain.Length)), width, height);
            return chain;
        }
        catch
        {
            chain.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        if (Data is null) return;
        NativeMemory.Free(Data);
        Data = null;
    }
}
