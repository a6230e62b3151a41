using System.Runtime.InteropServices;
using Glimmerpop.Platform;
using Raylib_cs;

namespace Glimmerpop.Desktop.Rendering;

/// <summary>
/// Uploads a picture with all its levels into storage the driver allocates once, at its final size. Handed
/// the levels one after the other (as raylib does), Mesa keeps extra copies of a mipmapped texture: a
/// 1920 x 1200 picture took 20 MB of memory instead of its 12 MB.
/// </summary>
public static class ImmutableTextures
{
    const uint Texture2D = 0x0DE1, Rgba8 = 0x8058, Rgba = 0x1908, UnsignedByte = 0x1401;
    const uint TextureMaxLevel = 0x813D, UnpackAlignment = 0x0CF5, Version = 0x1F02;

    static bool? _supported;

    /// <summary>Whether the context has immutable storage (OpenGL 4.2 and later); asked once the window is open.</summary>
    public static bool Supported => _supported ??= Ask();

    static bool Ask()
    {
        try
        {
            // "4.5 (Core Profile) Mesa 22.3.6", "4.6.0 NVIDIA 535": the major and minor number come first.
            var version = Marshal.PtrToStringAnsi(glGetString(Version)) ?? "";
            var numbers = version.Split(' ')[0].Split('.');
            return numbers.Length >= 2 && int.TryParse(numbers[0], out int major) && int.TryParse(numbers[1], out int minor)
                   && (major, minor).CompareTo((4, 2)) >= 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"the graphics library could not be asked for its version: {e.Message}");
            return false;
        }
    }

    /// <summary>The texture of the picture's levels (RGBA, largest first, one after the other); none when it could not be made.</summary>
    public static unsafe Texture2D? Upload(MipChain picture)
    {
        if (!Supported) return null;
        while (glGetError() != 0) { } // older errors are not this upload's
        uint id;
        glGenTextures(1, &id);
        if (id == 0) return null;
        glBindTexture(Texture2D, id);
        glTexStorage2D(Texture2D, picture.Levels, Rgba8, picture.Width, picture.Height);
        glTexParameteri(Texture2D, TextureMaxLevel, picture.Levels - 1);
        glPixelStorei(UnpackAlignment, 1);
        fixed (byte* data = picture.Data)
        {
            long offset = 0;
            int level = 0;
            foreach (var (width, height) in MipChain.LevelSizes(picture.Width, picture.Height))
            {
                glTexSubImage2D(Texture2D, level++, 0, 0, width, height, Rgba, UnsignedByte, data + offset);
                offset += (long)width * height * 4;
            }
        }
        glBindTexture(Texture2D, 0);
        if (glGetError() is var error and not 0)
        {
            // Out of memory, say: the caller tries the ordinary way.
            Log.Warning($"a {picture.Width} x {picture.Height} picture could not be given immutable storage (error 0x{error:X})");
            glDeleteTextures(1, &id);
            return null;
        }
        return new Texture2D { Id = id, Width = picture.Width, Height = picture.Height, Mipmaps = picture.Levels, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    [DllImport("libGL.so.1")] static extern IntPtr glGetString(uint name);
    [DllImport("libGL.so.1")] static extern unsafe void glGenTextures(int n, uint* textures);
    [DllImport("libGL.so.1")] static extern unsafe void glDeleteTextures(int n, uint* textures);
    [DllImport("libGL.so.1")] static extern uint glGetError();
    [DllImport("libGL.so.1")] static extern void glBindTexture(uint target, uint texture);
    [DllImport("libGL.so.1")] static extern void glTexStorage2D(uint target, int levels, uint internalFormat, int width, int height);
    [DllImport("libGL.so.1")] static extern void glTexParameteri(uint target, uint name, int value);
    [DllImport("libGL.so.1")] static extern void glPixelStorei(uint name, int value);
    [DllImport("libGL.so.1")] static extern unsafe void glTexSubImage2D(uint target, int level, int x, int y, int width, int height, uint format, uint type, void* pixels);
}
