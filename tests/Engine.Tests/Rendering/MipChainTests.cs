/*
 * Checks MipChain.Build, which packs a four-byte-per-pixel picture and its successively halved
 * copies into one array, largest first. The tests cover the number and size of levels, the
 * averaging from one level to the next, and the refusal of too little data.
 */
using DuskHouse.Engine;

namespace DuskHouse.Engine.Tests.Rendering;

public class MipChainTests
{
    [Theory]
    [InlineData(256, 256, 9)]
    [InlineData(1, 1, 1)]
    [InlineData(4, 2, 3)]
    [InlineData(3, 5, 3)]
    public void A_chain_halves_down_to_one_pixel(int width, int height, int levels)
    {
        var chain = MipChain.Build(new byte[width * height * 4], width, height, out int made);

        Assert.Equal(levels, made);
        Assert.Equal(levels, MipChain.Levels(width, height));
        long bytes = 0;
        // Odd sizes round down and neither side drops below 1. For 3 by 5 the levels are 3x5, 1x2
        // and 1x1, so (15 + 2 + 1) × 4 = 72 bytes.
        for (int w = width, h = height, l = 0; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            bytes += w * h * 4;
        Assert.Equal(bytes, chain.Length);
    }

    [Fact]
    public void Each_level_is_the_rounded_mean_of_the_blocks_above_it()
    {
        // a 2x2 picture: the one pixel below it is the mean of the four, rounded to nearest, per channel
        byte[] pixels =
        [
            0, 10, 255, 255,   1, 20, 255, 0,
            2, 30, 254, 255,   2, 41, 255, 0,
        ];
        var chain = MipChain.Build(pixels, 2, 2, out _);

        Assert.Equal(pixels, chain[..16]);
        // The sums 5, 101, 1019 and 510 divided by 4 give 1.25, 25.25, 254.75 and 127.5, so a half
        // rounds up to 128.
        Assert.Equal(new byte[] { 1, 25, 255, 128 }, chain[16..]);
    }

    [Fact]
    public void A_tiled_texture_keeps_its_average_colour_at_every_level()
    {
        var planks = ProceduralTextures.Create("Planks", 64)!;
        var chain = MipChain.Build(planks.Pixels, 64, 64, out int levels);
        var last = chain.AsSpan(chain.Length - 4);
        for (int ch = 0; ch < 4; ch++)
        {
            double mean = 0;
            for (int i = ch; i < planks.Pixels.Length; i += 4)
                mean += planks.Pixels[i];
            mean /= 64 * 64;
            // Rounding at each level can shift the mean a little, so the allowance grows with the
            // level count, which is 7 for 64 pixels.
            Assert.InRange(last[ch], mean - levels, mean + levels);
        }
    }

    [Fact]
    public void A_picture_shorter_than_its_size_is_refused()
    {
        // A 2 by 2 picture needs 16 bytes, so 15 is one short.
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[15], 2, 2, out _));
    }
}
