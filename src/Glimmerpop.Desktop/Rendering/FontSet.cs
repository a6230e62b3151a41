using Glimmerpop.Platform;
using Raylib_cs;

namespace Glimmerpop.Desktop.Rendering;

/// <summary>
/// The game's two faces, regular and bold, rasterised once at a large size and filtered so that
/// every size the game asks for scales down smoothly. Taken from GLIMMERPOP_FONT (one file for
/// both faces), else DejaVu Sans from the system; raylib's built-in font is the last resort.
/// </summary>
public sealed class FontSet : IDisposable
{
    public const string EnvironmentVariable = "GLIMMERPOP_FONT";
    const string DejaVuFolder = "/usr/share/fonts/truetype/dejavu";
    const int RasterSize = 96;

    readonly List<Font> _owned = new();
    string? _regularToCome;

    /// <summary>The regular face; the bold one stands in for it until <see cref="LoadRest"/> has loaded it.</summary>
    public Font Regular { get; private set; }
    public Font Bold { get; }
    /// <summary>The built-in bitmap font is small and wants a little letter spacing.</summary>
    public bool IsFallback { get; }
    /// <summary>Both faces are loaded.</summary>
    public bool Done => _regularToCome is null;

    /// <summary>
    /// Loads the bold face at once: the loading screen's texts are all bold, so it can be drawn before the regular
    /// face, which <see cref="LoadRest"/> loads afterwards.
    /// </summary>
    public FontSet()
    {
        var custom = Environment.GetEnvironmentVariable(EnvironmentVariable);
        Font? regular = null, bold = null;
        if (!string.IsNullOrWhiteSpace(custom))
        {
            regular = TryLoad(custom);
            bold = regular;
            if (regular is null) Log.Warning($"{EnvironmentVariable} names '{custom}', which is not a usable font; using the system font");
        }
        string regularPath = Path.Combine(DejaVuFolder, "DejaVuSans.ttf");
        bold ??= TryLoad(Path.Combine(DejaVuFolder, "DejaVuSans-Bold.ttf"));
        if (bold is null) regular ??= TryLoad(regularPath);
        else if (regular is null && File.Exists(regularPath)) _regularToCome = regularPath;
        bold ??= regular;

        if (bold is null)
        {
            Log.Warning("no TrueType font found (install fonts-dejavu-core or set GLIMMERPOP_FONT); using the built-in font");
            IsFallback = true;
            regular = bold = Raylib.GetFontDefault();
        }
        Bold = bold.Value;
        Regular = regular ?? Bold;
    }

    /// <summary>Loads the regular face, if it is still to come.</summary>
    public void LoadRest()
    {
        if (_regularToCome is not { } path) return;
        _regularToCome = null;
        if (TryLoad(path) is { } regular) Regular = regular;
    }

    Font? TryLoad(string path)
    {
        if (!File.Exists(path)) return null;
        var codepoints = Codepoints();
        var font = Raylib.LoadFontEx(path, RasterSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.Texture.Id == Raylib.GetFontDefault().Texture.Id) return null;
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, font.Texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        _owned.Add(font);
        Log.Info($"font '{path}' loaded");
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
    }
}
