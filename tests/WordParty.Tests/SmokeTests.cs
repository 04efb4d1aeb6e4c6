/*
 * Checks that colours are read from hex text and blended channel by channel, alpha included.
 */
using WordParty.Platform.Host;

namespace WordParty.Tests;

public class PrimitivesTests
{
    /// <summary>
    /// Six digits give an opaque colour; with eight, the last pair is alpha: 0x73 = 115.
    /// </summary>
    [Theory]
    [InlineData("#FF8A3D", 255, 138, 61, 255)]
    [InlineData("#00000073", 0, 0, 0, 115)]
    public void Hex_colours_parse(string hex, int r, int g, int b, int a)
        => Assert.Equal(new Rgba((byte)r, (byte)g, (byte)b, (byte)a), Rgba.Hex(hex));

    [Fact]
    public void Lerp_mixes_every_channel_on_its_own()
        => Assert.Equal(new Rgba(50, 100, 150, 200), Rgba.Lerp(new Rgba(0, 0, 100, 200), new Rgba(100, 200, 200, 200), 0.5f));
}
