using Glimmerpop.Shell;

namespace Glimmerpop.Tests.Shell;

public class DeviceTests
{
    [Theory]
    [InlineData(2560, 1280, 2560f, 1280f)] // 2:1
    [InlineData(1600, 1200, 1920f, 1440f)] // 4:3
    [InlineData(1920, 1280, 1920f, 1280f)] // 3:2 takes the wide branch
    public void The_expanded_area_holds_the_reference_layout_and_fills_the_screen(int width, int height, float expandedWidth, float expandedHeight)
    {
        Device.reset();
        Device.initialize(width, height);
        Assert.Equal(expandedWidth, Device.expandedWidth, 3);
        Assert.Equal(expandedHeight, Device.expandedHeight, 3);
        Assert.Equal(width / (float)height, Device.screenAspect, 5);

        // Computed once: a later screen does not change them.
        Device.initialize(800, 800);
        Assert.Equal(expandedWidth, Device.expandedWidth, 3);
        Device.reset();
    }
}
