/*
 * Draws a frame number into a 160 by 120 buffer of four bytes a pixel, reads it back, and checks
 * the first pixel's colour, with 255 as fourth byte.
 */
using Content.Media;

namespace Content.Tests.Media;

public sealed class FrameCodeTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(517)]
    [InlineData(1023)]
    public void A_drawn_frame_number_reads_back(long frame)
    {
        var pixels = new byte[160 * 120 * 4];
        FrameCode.Draw(pixels, 160, 120, frame, 30);

        Assert.Equal(frame, FrameCode.Read(pixels, 160, 120));
        var (r, g, b) = FrameCode.ColourOf(frame, 30);
        Assert.Equal([r, g, b, 255], pixels[..4]);
    }
}
