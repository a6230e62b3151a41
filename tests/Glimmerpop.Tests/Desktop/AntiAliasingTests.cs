/*
 * Pins down how multisampling is chosen at start, from the setting, the variables that ask for
 * software rendering and the renderer name remembered from the last run. Choose receives its
 * environment as a lookup function, so the tests hand it dictionaries and leave the process's real
 * variables alone. The last test takes the whole round over the disk: Remember stores a name in a
 * cache folder, LastRenderer reads it back, and Choose decides from it.
 */
using Glimmerpop.Desktop.Caching;
using Glimmerpop.Desktop.Rendering;

namespace Glimmerpop.Tests.Desktop;

public class AntiAliasingTests
{
    /// <summary>
    /// An explicit on or off wins over detection, and case does not matter. An unknown word such as
    /// "maybe" is passed over, so the software variable in its row still decides. "0" and "false"
    /// in LIBGL_ALWAYS_SOFTWARE count as not asking.
    /// </summary>
    public static TheoryData<string?, string?, string?, bool> Cases() => new()
    {
        // GLIMMERPOP_ANTIALIAS, LIBGL_ALWAYS_SOFTWARE, GALLIUM_DRIVER, on?
        { null, null, null, true },
        { null, "1", null, false },
        { null, "0", null, true },
        { null, "false", null, true },
        { null, null, "llvmpipe", false },
        { null, null, "softpipe", false },
        { null, null, "radeonsi", true },
        { "on", "1", "llvmpipe", true },
        { "OFF", null, null, false },
        { "0", null, null, false },
        { "maybe", "1", null, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Multisampling_is_off_where_a_software_renderer_is_asked_for_unless_the_setting_says(
        string? setting, string? software, string? driver, bool expected)
    {
        // A null value here and a missing key both reach Choose as null, which is how an unset
        // variable looks.
        var environment = new Dictionary<string, string?>
        {
            [AntiAliasing.EnvironmentVariable] = setting,
            ["LIBGL_ALWAYS_SOFTWARE"] = software,
            ["GALLIUM_DRIVER"] = driver,
        };
        Assert.Equal(expected, AntiAliasing.Choose(name => environment.GetValueOrDefault(name)).on);
    }

    /// <summary>
    /// The name is recognised with or without version details behind it. Null, a renderer not
    /// known, counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData(null, false)]
    public void Software_renderers_are_told_by_name(string? renderer, bool software) =>
        Assert.Equal(software, AntiAliasing.IsSoftware(renderer));

    [Theory]
    [InlineData(null, null, true)]
    [InlineData(null, "llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData(null, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", true)]
    [InlineData("on", "llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    public void A_start_after_one_drawn_by_a_software_renderer_opens_without_multisampling(
        string? setting, string? lastRenderer, bool expected)
    {
        // Without the two driver variables, only the setting and the last renderer can decide the
        // result.
        var environment = new Dictionary<string, string?> { [AntiAliasing.EnvironmentVariable] = setting };
        Assert.Equal(expected, AntiAliasing.Choose(name => environment.GetValueOrDefault(name), lastRenderer).on);
    }

    [Fact]
    public void The_renderer_is_remembered_for_the_next_start_and_a_new_card_replaces_it()
    {
        string root = Path.Combine(Path.GetTempPath(), $"glimmerpop-aa-{Guid.NewGuid():N}");
        try
        {
            var cache = CacheFolder.Open("window", root);
            Assert.Null(AntiAliasing.LastRenderer(cache));
            const string Software = "llvmpipe (LLVM 15.0.6, 256 bits)", Card = "AMD Radeon RX 6600 (radeonsi)";
            AntiAliasing.Remember(cache, Software, remembered: null);
            // The folder is opened anew from the same root, as a later start would do, so the name
            // has to come from the disk and not from the first cache object.
            Assert.False(AntiAliasing.Choose(_ => null, AntiAliasing.LastRenderer(CacheFolder.Open("window", root))).on);
            AntiAliasing.Remember(cache, Card, remembered: Software);
            Assert.True(AntiAliasing.Choose(_ => null, AntiAliasing.LastRenderer(cache)).on);
            AntiAliasing.Remember(cache, null, remembered: Card); // a renderer that could not be asked leaves the last one standing
            Assert.Equal(Card, AntiAliasing.LastRenderer(cache));
            Assert.Null(AntiAliasing.LastRenderer(null));

            // The same renderer as the start read is not written again.
            File.Delete(cache!.FileOf("renderer.txt"));
            // With the file gone, any write would bring the name back; null afterwards shows that
            // an equal remembered name skips it.
            AntiAliasing.Remember(cache, Card, remembered: Card);
            Assert.Null(AntiAliasing.LastRenderer(cache));
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }
}
