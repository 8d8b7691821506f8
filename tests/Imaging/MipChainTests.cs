using Tetherfall.Platform.Imaging;
using Xunit;

namespace Tetherfall.Tests.Imaging;

public class MipChainTests
{
    [Theory]
    [InlineData(2048, 1024, 12, 2_796_203)]
    [InlineData(1, 1, 1, 1)]
    [InlineData(4, 1, 3, 7)]
    [InlineData(5, 3, 3, 15 + 2 + 1)]
    public void AChainHalvesEachSideDownToOnePixel(int width, int height, int levels, int bytes)
    {
        Assert.Equal(levels, MipChain.LevelCount(width, height));
        Assert.Equal(bytes, MipChain.ByteCount(width, height, 1));
        Assert.Equal(bytes * 2, MipChain.ByteCount(width, height, 2));
    }

    [Fact]
    public void EachLevelAveragesTheBlocksOfTheOneAboveChannelByChannel()
    {
        // 4 x 2, two channels: the first rises along the row, the second is the same everywhere but one pixel.
        byte[] top =
        [
            0, 10, 40, 10, 100, 10, 200, 10,
            20, 10, 60, 10, 101, 10, 255, 90,
        ];
        var chain = new byte[MipChain.ByteCount(4, 2, 2)];
        top.CopyTo(chain, 0);

        MipChain.Fill(chain, 4, 2, 2);

        // Level 1 is 2 x 1: (0+40+20+60)/4 = 30, (100+200+101+255)/4 = 164 (163.99 rounded), (10*3+90)/4 = 30.
        Assert.Equal(new byte[] { 30, 10, 164, 30 }, chain[16..20]);
        // Level 2 is 1 x 1: the two above, averaged and rounded half up.
        Assert.Equal(new byte[] { 97, 20 }, chain[20..22]);
        Assert.Equal(top, chain[..16]);
    }

    [Fact]
    public void AnOddEdgeIsFoldedIntoTheLastBlockSoNoPixelIsLost()
    {
        // 3 x 3 becomes one pixel: every one of the nine counts once.
        var chain = new byte[MipChain.ByteCount(3, 3, 1)];
        byte[] top = [9, 9, 9, 9, 9, 9, 9, 9, 90];
        top.CopyTo(chain, 0);

        MipChain.Fill(chain, 3, 3, 1);

        Assert.Equal((9 * 8 + 90 + 4) / 9, chain[9]);
    }

    [Fact]
    public void ABufferTooShortForTheChainOrAnUnknownPixelSizeIsRefused()
    {
        Assert.Throws<ArgumentException>(() => MipChain.Fill(new byte[8], 2, 2, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => MipChain.Fill(new byte[64], 2, 2, 5));
        Assert.Throws<ArgumentOutOfRangeException>(() => MipChain.LevelCount(0, 4));
    }
}
