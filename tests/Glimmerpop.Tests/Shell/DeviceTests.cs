/*
 * Checks how Device turns a window size into an aspect and an expanded area that always contains
 * the 1920 x 1280 reference. Device keeps its metrics in static state, so they are reset before
 * and after each test. The first initialize call fixes the metrics and later ones change nothing,
 * while follow works them out anew and reports whether they differ.
 */
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Tests.Shell;

public sealed class DeviceTests : IDisposable
{
    readonly Engine _game = new(); // each test is a game of its own: its store, bus, language and files

    public DeviceTests() => Device.reset();

    public void Dispose() => Device.reset();

    [Theory]
    [InlineData(2560, 1280, 2.0f, 2560f, 1280f)] // twice as wide as high: full height, wider page
    [InlineData(1024, 768, 4f / 3f, 1920f, 1440f)] // 4:3: full width, taller
    [InlineData(1920, 1280, 1.5f, 1920f, 1280f)] // 3:2 takes the second branch: exactly the reference
    [InlineData(1280, 800, 1.6f, 2048f, 1280f)]
    [InlineData(800, 1280, 0.625f, 1920f, 3072f)] // portrait
    public void The_expanded_area_holds_the_reference_layout_and_fills_the_screen(int width, int height, float aspect, float expandedWidth, float expandedHeight)
    {
        Device.initialize(width, height);

        Assert.Equal(aspect, Device.screenAspect, 4);
        Assert.Equal(expandedWidth, Device.expandedWidth, 2);
        Assert.Equal(expandedHeight, Device.expandedHeight, 2);
    }

    [Fact]
    public void The_metrics_are_computed_once_and_stay_when_the_screen_changes()
    {
        Device.initialize(2560, 1280);
        Device.initialize(1024, 768);

        Assert.Equal(2560f, Device.expandedWidth);
        Assert.Equal(1280f, Device.expandedHeight);
        Assert.Equal(2f, Device.screenAspect);
    }

    [Fact]
    public void Following_the_window_computes_the_metrics_anew_and_says_whether_they_changed()
    {
        Device.initialize(1280, 800);

        Assert.True(Device.follow(2560, 1080));
        // 2560 x 1080 is wider than 3:2, so the height stays 1280 and the width grows to about
        // 3034.
        Assert.Equal(1280f * 2560 / 1080, Device.expandedWidth, 2);
        Assert.Equal(1280f, Device.expandedHeight);
        Assert.False(Device.follow(2560, 1080));
        Assert.True(Device.follow(600, 800));
        // 600 x 800 has aspect 0.75, so the width stays 1920 and the height becomes 1920 / 0.75 =
        // 2560.
        Assert.Equal((1920f, 2560f), (Device.expandedWidth, Device.expandedHeight));
    }
}
