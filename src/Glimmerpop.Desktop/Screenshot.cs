using System.Runtime.InteropServices;
using Glimmerpop.Desktop.Art;
using Raylib_cs;

namespace Glimmerpop.Desktop;

public static unsafe class Screenshot
{
    const uint Rgba = 0x1908, UnsignedByte = 0x1401;
    /// <summary>The frame is read this many rows at a time, as the file is written (a frame of 1280 x 800 in 13 bands).</summary>
    const int BandRows = 64;

    /// <summary>Reads the frame just drawn (before it is shown) and writes it as a PNG; null when saved, else why not.</summary>
    /// <remarks>
    /// The frame is read a band of rows at a time, each written out before the next is read: raylib's way held
    /// the frame three times over (read, turned upright, filtered for the file) with the whole file on top.
    /// </remarks>
    public static string? Save(string path)
    {
        byte* pixels = null;
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            Rlgl.DrawRenderBatchActive(); // what is queued must reach the frame before it is read
            var scale = Raylib.GetWindowScaleDPI();
            int width = (int)(Raylib.GetScreenWidth() * scale.X), height = (int)(Raylib.GetScreenHeight() * scale.Y);
            if (width <= 0 || height <= 0) return $"the screenshot could not be written to '{full}': the window has no size";
            int stride = width * 4, bandRows = Math.Min(BandRows, height);
            pixels = (byte*)NativeMemory.Alloc((nuint)stride * (nuint)bandRows);
            var band = pixels;
            // The frame's rows count from the bottom, the file's from the top: the band read last holds the rows
            // from bandBottom up to the one under the last row written.
            int bandBottom = height;
            using (var file = File.Create(full))
                PngWriter.Write(file, width, height, y =>
                {
                    int row = height - 1 - y;
                    if (row < bandBottom)
                    {
                        int top = bandBottom;
                        bandBottom = Math.Max(0, top - bandRows);
                        glReadPixels(0, bandBottom, width, top - bandBottom, Rgba, UnsignedByte, band);
                    }
                    return Opaque(new Span<byte>(band + (long)(row - bandBottom) * stride, stride));
                });
            Platform.Log.Info($"screenshot saved to '{full}'");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"the screenshot could not be written to '{path}': {e.Message}";
        }
        finally
        {
            NativeMemory.Free(pixels);
        }
    }

    // The frame's alpha is what blending left there, not a transparency of the picture.
    static Span<byte> Opaque(Span<byte> row)
    {
        for (int i = 3; i < row.Length; i += 4) row[i] = 255;
        return row;
    }

    [DllImport("libGL.so.1")] static extern void glReadPixels(int x, int y, int width, int height, uint format, uint type, void* pixels);
}
