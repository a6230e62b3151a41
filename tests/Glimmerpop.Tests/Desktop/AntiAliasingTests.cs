using Glimmerpop.Desktop.Rendering;

namespace Glimmerpop.Tests.Desktop;

public class AntiAliasingTests
{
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
        var environment = new Dictionary<string, string?>
        {
            [AntiAliasing.EnvironmentVariable] = setting,
            ["LIBGL_ALWAYS_SOFTWARE"] = software,
            ["GALLIUM_DRIVER"] = driver,
        };
        Assert.Equal(expected, AntiAliasing.Choose(name => environment.GetValueOrDefault(name)).on);
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData(null, false)]
    public void Software_renderers_are_told_by_name(string? renderer, bool software) =>
        Assert.Equal(software, AntiAliasing.IsSoftware(renderer));
}
