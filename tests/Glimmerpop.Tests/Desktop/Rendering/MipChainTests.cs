using Glimmerpop.Desktop.Art;
using Glimmerpop.Desktop.Rendering;

namespace Glimmerpop.Tests.Desktop.Rendering;

public class MipChainTests
{
    [Fact]
    public void Each_level_averages_the_two_by_two_block_above_it_channel_by_channel()
    {
        // A 4 x 2 picture of grey and alpha pairs (a font atlas's layout): two bytes a pixel.
        byte[] pixels =
        [
            0, 255, 100, 255, 10, 0, 20, 0,
            0, 255, 100, 255, 30, 0, 40, 0,
        ];
        var chain = MipChain.Build(pixels, 4, 2, bytesPerPixel: 2);

        Assert.Equal((4, 2, 3), (chain.Width, chain.Height, chain.Levels));
        Assert.Equal(pixels, chain.Data[..16]);
        // 2 x 1: each pixel from its block, grey with grey and alpha with alpha.
        Assert.Equal(new byte[] { 50, 255, 25, 0 }, chain.Data[16..20]);
        // 1 x 1: a side of one pixel is taken twice, so the sum stays at four samples.
        Assert.Equal(new byte[] { 38, 128 }, chain.Data[20..22]);
    }

    [Fact]
    public void A_picture_of_four_channels_keeps_them_apart()
    {
        var picture = new RgbaImage(2, 2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 0, 0, 0, 0]);
        var chain = MipChain.Build(picture);

        Assert.Equal(2, chain.Levels);
        Assert.Equal(new byte[] { 64, 64, 64, 191 }, chain.Data[16..20]);
    }
}
