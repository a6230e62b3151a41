using System.Runtime.InteropServices;
using Glimmerpop.Desktop.Art;
using Raylib_cs;

namespace Glimmerpop.Desktop;

public static unsafe class Screenshot
{
    const uint Rgba = 0x1908, UnsignedByte = 0x1401;

    /// <summary>Reads the frame just drawn (before it is shown) and writes it as a PNG; null when saved, else why not.</summary>
    /// <remarks>
    /// The frame is read once into memory of its own and written out row by row: raylib's way held the frame
    /// three times over (read, turned upright, filtered for the file) with the whole file on top.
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
            int stride = width * 4;
            pixels = (byte*)NativeMemory.Alloc((nuint)stride * (nuint)height);
            glReadPixels(0, 0, width, height, Rgba, UnsignedByte, pixels);
            var rows = pixels;
            using (var file = File.Create(full))
                PngWriter.Write(file, width, height, y => Opaque(new Span<byte>(rows + (long)(height - 1 - y) * stride, stride)));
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
