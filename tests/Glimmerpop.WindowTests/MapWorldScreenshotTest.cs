using Xunit.Abstractions;

namespace Glimmerpop.WindowTests;

/// <summary>
/// Photographs the map on the first page of each of the six worlds (--map-world K) and a world's
/// title card (--title-card), at a few window shapes. Each picture must be of the window's size and
/// richly drawn, show the world's own button colour (the next page's level at the road's end wears
/// it) and, for the card, have the card's banner in that colour in the middle of the window. The
/// pictures stay in screenshots/worlds/ next to the tests, for looking at.
/// </summary>
public sealed class MapWorldScreenshotTest(ITestOutputHelper output)
{
    /// <summary>Each world's button colour, as the map paints it.</summary>
    static readonly uint[] Badge = [0x4F8BFF, 0xE0509A, 0x1EA8A0, 0xE06A3A, 0x4AA0E8, 0x7A4BE0];

    [Theory]
    [InlineData(1, 1280, 800)]
    [InlineData(2, 1280, 800)]
    [InlineData(3, 1280, 800)]
    [InlineData(4, 1280, 800)]
    [InlineData(5, 1280, 800)]
    [InlineData(6, 1280, 800)]
    [InlineData(4, 600, 800)] // portrait: the road climbs the page
    [InlineData(5, 1920, 1080)]
    [InlineData(6, 1024, 768)]
    public void The_first_page_of_each_world_is_painted_in_its_own_colours(int world, int width, int height)
    {
        var image = Photograph($"world-{world}-{width}x{height}", width, height, "--map-world", world.ToString());
        int shade = image.Pixels.Count(p => Near(p, Badge[world - 1], 14));
        output.WriteLine($"{shade} pixels of the world's button colour");
        Assert.True(shade > 400, $"only {shade} pixels of world {world}'s button colour: the next page's level is not on the page");
    }

    [Theory]
    [InlineData(2, 1280, 800)]
    [InlineData(6, 600, 800)]
    public void A_new_worlds_title_card_comes_up_over_the_map(int world, int width, int height)
    {
        var image = Photograph($"title-card-{world}-{width}x{height}", width, height, "--map-world", world.ToString(), "--title-card");
        // The middle third of the window is mostly the card's banner.
        int inBanner = 0, all = 0;
        for (int y = height / 3; y < 2 * height / 3; y++)
            for (int x = width / 3; x < 2 * width / 3; x++, all++)
                if (Near(image[x, y], Badge[world - 1], 40)) inBanner++;
        output.WriteLine($"{inBanner / (double)all:P0} of the middle is the banner's colour");
        Assert.True(inBanner > all * 0.25, $"only {inBanner / (double)all:P0} of the window's middle is world {world}'s banner");
    }

    PngImage Photograph(string name, int width, int height, params string[] scene)
    {
        var image = ShowcasePicture.Take(output, Path.Combine("worlds", name + ".png"), ["--window", $"{width}x{height}", .. scene],
            TimeSpan.FromSeconds(300), screen: "2560x1440"); // a loaded machine paints the pictures slowly
        Assert.Equal((width, height), (image.Width, image.Height));
        TitleScreenSmokeTest.AssertNotBlank(image);
        return image;
    }

    /// <summary>Whether a pixel (RGBA) is within <paramref name="tolerance"/> of an RGB colour in every channel.</summary>
    static bool Near(uint pixel, uint rgb, int tolerance) =>
        Math.Abs((int)(pixel >> 24) - (int)(rgb >> 16)) <= tolerance
        && Math.Abs((int)(pixel >> 16 & 255) - (int)(rgb >> 8 & 255)) <= tolerance
        && Math.Abs((int)(pixel >> 8 & 255) - (int)(rgb & 255)) <= tolerance;
}
