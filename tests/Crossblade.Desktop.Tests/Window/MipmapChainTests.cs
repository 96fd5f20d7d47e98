using Crossblade.Desktop.Window;

namespace Crossblade.Desktop.Tests.Window;

/// <summary>The smaller copies of a picture made on the CPU, in the layout a texture upload reads.</summary>
public sealed class MipmapChainTests
{
    public static TheoryData<int, int, int> Sizes => new()
    {
        // Width, height, levels down to one pixel (the picture itself counted).
        { 1, 1, 1 },
        { 2, 2, 2 },
        { 4, 1, 3 },
        { 2048, 1024, 12 },
        { 256, 256, 9 },
        { 6, 3, 3 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_level_down_to_one_pixel_follows_the_one_before(int width, int height, int levels)
    {
        Assert.Equal(levels, MipmapChain.Levels(width, height));
        long expected = 0;
        for (int w = width, h = height, i = 0; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) expected += w * h * 2;

        var chain = MipmapChain.Make(new byte[width * height * 2], width, height, 2);

        Assert.Equal(expected, chain.Length);
    }

    [Fact]
    public void Each_pixel_of_a_level_is_the_rounded_mean_of_its_four_above_channel_by_channel()
    {
        // 4x2, two channels: the left 2x2 block grey 0/10/20/30 with alpha 255, the right block 100, alpha 0 and 1.
        byte[] picture =
        {
            0, 255, 10, 255, 100, 0, 100, 1,
            20, 255, 30, 255, 100, 0, 100, 0,
        };

        var chain = MipmapChain.Make(picture, 4, 2, 2);

        Assert.Equal(picture, chain[..16]);
        // Level 1 is 2x1: (0+10+20+30)/4 = 15, alpha 255; 100, alpha (0+1+0+0)/4 rounds to 0.
        Assert.Equal(new byte[] { 15, 255, 100, 0 }, chain[16..20]);
        // Level 2 is 1x1: the mean of the two above, each taken twice along the short side.
        Assert.Equal(new byte[] { 58, 128 }, chain[20..22]);
        Assert.Equal(22, chain.Length);
    }

    [Fact]
    public void Pixels_that_do_not_fill_the_picture_are_refused()
    {
        Assert.Throws<ArgumentException>(() => MipmapChain.Make(new byte[15], 2, 2, 4));
    }
}
