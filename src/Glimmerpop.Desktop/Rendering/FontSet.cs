using Glimmerpop.Platform;
using Raylib_cs;

namespace Glimmerpop.Desktop.Rendering;

/// <summary>
/// The game's two faces, regular and bold, rasterised once at a large size and filtered so that
/// every size the game asks for scales down smoothly. Taken from GLIMMERPOP_FONT (one file for
/// both faces), else DejaVu Sans from the system; raylib's built-in font is the last resort.
/// The glyphs are rasterised on worker threads (<see cref="Prepare"/>, while the window opens); only
/// the atlases' upload takes the window's thread.
/// </summary>
public sealed class FontSet : IDisposable
{
    public const string EnvironmentVariable = "GLIMMERPOP_FONT";
    const string DejaVuFolder = "/usr/share/fonts/truetype/dejavu";
    const int RasterSize = 96;
    // What raylib leaves around each glyph in its own loading, so filtering never reaches a neighbour.
    const int GlyphPadding = 4;

    readonly List<Font> _owned = new();
    Task<RasterisedFace?>? _regularToCome;

    /// <summary>The regular face; the bold one stands in for it until <see cref="LoadRest"/> has loaded it.</summary>
    public Font Regular { get; private set; }
    public Font Bold { get; }
    /// <summary>The built-in bitmap font is small and wants a little letter spacing.</summary>
    public bool IsFallback { get; }
    /// <summary>Both faces are loaded.</summary>
    public bool Done => _regularToCome is null;

    /// <summary>The faces being rasterised for a <see cref="FontSet"/>; it needs no window yet.</summary>
    public sealed class Preparation
    {
        internal Preparation(string? custom)
        {
            Custom = string.IsNullOrWhiteSpace(custom) ? null : (custom, Rasterise(custom));
            // The system's faces wait for the custom one to fail before they cost anything.
            BoldFace = Custom is null ? Rasterise(Path.Combine(DejaVuFolder, "DejaVuSans-Bold.ttf")) : null;
            RegularFace = Custom is null ? Rasterise(Path.Combine(DejaVuFolder, "DejaVuSans.ttf")) : null;
        }

        internal (string path, Task<RasterisedFace?> face)? Custom { get; }
        internal Task<RasterisedFace?>? BoldFace { get; private set; }
        internal Task<RasterisedFace?>? RegularFace { get; private set; }

        internal void FallBackToSystemFaces()
        {
            BoldFace ??= Rasterise(Path.Combine(DejaVuFolder, "DejaVuSans-Bold.ttf"));
            RegularFace ??= Rasterise(Path.Combine(DejaVuFolder, "DejaVuSans.ttf"));
        }

        static Task<RasterisedFace?> Rasterise(string path) => Task.Run(() => RasterisedFace.From(path));
    }

    /// <summary>Starts rasterising the faces on worker threads.</summary>
    public static Preparation Prepare() => new(Environment.GetEnvironmentVariable(EnvironmentVariable));

    /// <summary>
    /// Uploads the bold face at once: the loading screen's texts are all bold, so it can be drawn before the regular
    /// face, which <see cref="LoadRest"/> uploads afterwards. Needs the window.
    /// </summary>
    public FontSet(Preparation faces)
    {
        Font? regular = null, bold = null;
        if (faces.Custom is { } custom)
        {
            regular = Upload(custom.face);
            bold = regular;
            if (regular is null)
            {
                Log.Warning($"{EnvironmentVariable} names '{custom.path}', which is not a usable font; using the system font");
                faces.FallBackToSystemFaces();
            }
        }
        if (bold is null)
        {
            bold = Upload(faces.BoldFace!);
            if (bold is null) regular = Upload(faces.RegularFace!);
            else _regularToCome = faces.RegularFace;
            bold ??= regular;
        }

        if (bold is null)
        {
            Log.Warning("no TrueType font found (install fonts-dejavu-core or set GLIMMERPOP_FONT); using the built-in font");
            IsFallback = true;
            _regularToCome = null;
            regular = bold = Raylib.GetFontDefault();
        }
        Bold = bold.Value;
        Regular = regular ?? Bold;
    }

    /// <summary>Uploads the regular face, if it is still to come.</summary>
    public void LoadRest()
    {
        if (_regularToCome is not { } face) return;
        _regularToCome = null;
        if (Upload(face) is { } regular) Regular = regular;
    }

    unsafe Font? Upload(Task<RasterisedFace?> rasterising)
    {
        if (rasterising.GetAwaiter().GetResult() is not { } face) return null;
        var font = face.Upload(RasterSize, GlyphPadding);
        if (!Raylib.IsFontValid(font) || font.Texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            Log.Warning($"font '{face.Path}' could not be uploaded");
            return null;
        }
        if (font.Texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, font.Texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        _owned.Add(font);
        Log.Info($"font '{face.Path}' loaded");
        return font;
    }

    /// <summary>Latin-1 and Latin Extended-A, and the typographic signs the game's texts use.</summary>
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 383; c++) list.Add(c);
        list.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2665, 0x2713, 0x00D7,
        });
        return list.Distinct().ToArray();
    }

    public void Dispose()
    {
        foreach (var font in _owned.DistinctBy(f => f.Texture.Id)) Raylib.UnloadFont(font);
        _owned.Clear();
        _regularToCome?.GetAwaiter().GetResult()?.Discard();
        _regularToCome = null;
    }

    /// <summary>
    /// One face's glyphs and their atlas image, as raylib's own font loading makes them, made without the window;
    /// the upload turns them into a font that owns them.
    /// </summary>
    internal sealed unsafe class RasterisedFace
    {
        GlyphInfo* _glyphs;
        Rectangle* _recs;
        Image _atlas;
        // The atlas's alpha with its smaller copies, made here: a software renderer takes a tenth of a second to make
        // them. raylib's atlas is grey and alpha with the grey all white, so only the alpha is kept.
        readonly MipChain? _alpha;
        readonly int _count;

        RasterisedFace(string path, GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count)
        {
            Path = path;
            _glyphs = glyphs;
            _recs = recs;
            _count = count;
            if (atlas.Format == PixelFormat.UncompressedGrayAlpha)
            {
                var greyAlpha = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2);
                var alpha = GC.AllocateUninitializedArray<byte>(atlas.Width * atlas.Height);
                for (int i = 0; i < alpha.Length; i++) alpha[i] = greyAlpha[2 * i + 1];
                _alpha = MipChain.Build(alpha, atlas.Width, atlas.Height, 1);
                Raylib.UnloadImage(atlas);
            }
            else _atlas = atlas;
            // Each glyph's own image only served to build the atlas; drawing takes the atlas and the rectangles.
            for (int i = 0; i < count; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
        }

        public string Path { get; }

        /// <summary>The face of the file, rasterised; none when the file is missing or not a font.</summary>
        public static RasterisedFace? From(string path)
        {
            byte[] data;
            try
            {
                if (!File.Exists(path)) return null;
                data = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"font '{path}' cannot be read: {e.Message}");
                return null;
            }
            var codepoints = Codepoints();
            GlyphInfo* glyphs;
            fixed (byte* bytes = data)
            fixed (int* wanted = codepoints)
                glyphs = Raylib.LoadFontData(bytes, data.Length, RasterSize, wanted, codepoints.Length, FontType.Default);
            if (glyphs is null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, RasterSize, GlyphPadding, 0);
            if (atlas.Data is null || recs is null)
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
                Raylib.MemFree(recs);
                return null;
            }
            return new RasterisedFace(path, glyphs, recs, atlas, codepoints.Length);
        }

        /// <summary>The font, its atlas uploaded (on the window's thread); the font owns the glyphs from now on.</summary>
        public Font Upload(int baseSize, int padding)
        {
            var font = new Font
            {
                BaseSize = baseSize,
                GlyphCount = _count,
                GlyphPadding = padding,
                Texture = UploadAtlas(),
                Recs = _recs,
                Glyphs = _glyphs,
            };
            if (_alpha is null) Raylib.UnloadImage(_atlas);
            _atlas = default;
            _glyphs = null;
            _recs = null;
            return font;
        }

        Texture2D UploadAtlas()
        {
            if (_alpha is null) return Raylib.LoadTextureFromImage(_atlas);
            // One byte a pixel where the context can show it as white and alpha, a quarter of what raylib's
            // grey and alpha upload left with the driver.
            if (TextureUpload.Upload(_alpha, alphaOnly: true) is { } alphaOnly) return alphaOnly;
            var greyAlpha = new byte[2 * MipChain.ByteLength(_alpha.Width, _alpha.Height, 1)];
            for (int i = 0; i < greyAlpha.Length / 2; i++)
            {
                greyAlpha[2 * i] = 255;
                greyAlpha[2 * i + 1] = _alpha.Data[i];
            }
            fixed (byte* levels = greyAlpha)
                return Raylib.LoadTextureFromImage(new Image
                {
                    Data = levels,
                    Width = _alpha.Width,
                    Height = _alpha.Height,
                    Mipmaps = _alpha.Levels,
                    Format = PixelFormat.UncompressedGrayAlpha,
                });
        }

        /// <summary>Frees a face that was never uploaded.</summary>
        public void Discard()
        {
            if (_glyphs is null) return;
            Raylib.UnloadFontData(_glyphs, _count);
            Raylib.MemFree(_recs);
            if (_alpha is null) Raylib.UnloadImage(_atlas);
            _glyphs = null;
            _recs = null;
        }
    }
}
