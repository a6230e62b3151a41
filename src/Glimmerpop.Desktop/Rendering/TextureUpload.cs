using System.Runtime.InteropServices;
using Glimmerpop.Platform;
using Raylib_cs;

namespace Glimmerpop.Desktop.Rendering;

/// <summary>
/// Uploads a picture with all its levels into storage the driver allocates once, at its final size. Handed
/// the levels one after the other (as raylib does), Mesa keeps extra copies of a mipmapped texture: a
/// 1920 x 1200 picture took 20 MB of memory instead of its 12 MB. The upload can also be sent a few rows at
/// a time, so a big picture prepared while the game runs costs no frame more than a few milliseconds.
/// </summary>
public sealed unsafe class TextureUpload
{
    const uint Texture2DTarget = 0x0DE1, Rgba8 = 0x8058, Rgba = 0x1908, R8 = 0x8229, Red = 0x1903, UnsignedByte = 0x1401;
    const uint TextureMaxLevel = 0x813D, TextureSwizzleRgba = 0x8E46, One = 1, UnpackAlignment = 0x0CF5, Version = 0x1F02;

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

    readonly uint _id;
    readonly int _width, _height, _levels;
    readonly byte* _data;
    readonly bool _alphaOnly;
    int _level, _row;
    long _offset;

    TextureUpload(uint id, int width, int height, int levels, byte* data, bool alphaOnly)
    {
        _id = id;
        _width = width;
        _height = height;
        _levels = levels;
        _data = data;
        _alphaOnly = alphaOnly;
    }

    /// <summary>
    /// The texture of the picture's levels (largest first, one after the other), sent at once; none when it could
    /// not be made. The levels are RGBA, or with <paramref name="alphaOnly"/> one byte a pixel: white of that alpha.
    /// </summary>
    public static Texture2D? Upload(MipChain picture, bool alphaOnly = false)
    {
        fixed (byte* data = picture.Data)
        {
            if (Begin(picture.Width, picture.Height, picture.Levels, data, alphaOnly) is not { } upload) return null;
            upload.Send(long.MaxValue);
            return upload.Finish();
        }
    }

    /// <summary>
    /// Allocates the texture for the levels at <paramref name="data"/>, which must stay put until the upload is
    /// finished or abandoned; none when the context has no immutable storage.
    /// </summary>
    public static TextureUpload? Begin(int width, int height, int levels, byte* data, bool alphaOnly = false)
    {
        if (!Supported) return null;
        while (glGetError() != 0) { } // older errors are not this upload's
        uint id;
        glGenTextures(1, &id);
        if (id == 0) return null;
        glBindTexture(Texture2DTarget, id);
        glTexStorage2D(Texture2DTarget, levels, alphaOnly ? R8 : Rgba8, width, height);
        glTexParameteri(Texture2DTarget, TextureMaxLevel, levels - 1);
        if (alphaOnly)
        {
            // One channel held, four read: white, with the stored byte as alpha (a quarter of RGBA's memory).
            var swizzle = stackalloc int[] { (int)One, (int)One, (int)One, (int)Red };
            glTexParameteriv(Texture2DTarget, TextureSwizzleRgba, swizzle);
        }
        glBindTexture(Texture2DTarget, 0);
        return new TextureUpload(id, width, height, levels, data, alphaOnly);
    }

    /// <summary>Whether every level has been sent.</summary>
    public bool Done => _level >= _levels;

    /// <summary>Sends about <paramref name="bytes"/> more (whole rows, at least one), and says whether all is sent.</summary>
    public bool Send(long bytes)
    {
        glBindTexture(Texture2DTarget, _id);
        glPixelStorei(UnpackAlignment, 1);
        var sizes = MipChain.LevelSizes(_width, _height).ToArray();
        while (!Done && bytes > 0)
        {
            var (width, height) = sizes[_level];
            long rowBytes = (long)width * (_alphaOnly ? 1 : 4);
            int rows = (int)Math.Clamp(bytes / rowBytes, 1, height - _row);
            glTexSubImage2D(Texture2DTarget, _level, 0, _row, width, rows, _alphaOnly ? Red : Rgba, UnsignedByte, _data + _offset);
            _offset += rows * rowBytes;
            bytes -= rows * rowBytes;
            _row += rows;
            if (_row == height)
            {
                _level++;
                _row = 0;
            }
        }
        glBindTexture(Texture2DTarget, 0);
        return Done;
    }

    /// <summary>The texture, once everything is sent; none (and nothing left behind) when the driver refused it.</summary>
    public Texture2D? Finish()
    {
        if (glGetError() is var error and not 0)
        {
            // Out of memory, say: the caller tries the ordinary way.
            Log.Warning($"a {_width} x {_height} picture could not be given immutable storage (error 0x{error:X})");
            Abandon();
            return null;
        }
        return new Texture2D { Id = _id, Width = _width, Height = _height, Mipmaps = _levels, Format = _alphaOnly ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Lets go of a texture not finished.</summary>
    public void Abandon()
    {
        uint id = _id;
        glDeleteTextures(1, &id);
    }

    [DllImport("libGL.so.1")] static extern IntPtr glGetString(uint name);
    [DllImport("libGL.so.1")] static extern void glGenTextures(int n, uint* textures);
    [DllImport("libGL.so.1")] static extern void glDeleteTextures(int n, uint* textures);
    [DllImport("libGL.so.1")] static extern uint glGetError();
    [DllImport("libGL.so.1")] static extern void glBindTexture(uint target, uint texture);
    [DllImport("libGL.so.1")] static extern void glTexStorage2D(uint target, int levels, uint internalFormat, int width, int height);
    [DllImport("libGL.so.1")] static extern void glTexParameteri(uint target, uint name, int value);
    [DllImport("libGL.so.1")] static extern void glTexParameteriv(uint target, uint name, int* values);
    [DllImport("libGL.so.1")] static extern void glPixelStorei(uint name, int value);
    [DllImport("libGL.so.1")] static extern void glTexSubImage2D(uint target, int level, int x, int y, int width, int height, uint format, uint type, void* pixels);
}
