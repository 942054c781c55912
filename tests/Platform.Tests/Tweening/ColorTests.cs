/*
 * Tests Color's hex parsing, its output as hex, and its two blends.
 */
using Platform.Graphics;

namespace Platform.Tests.Tweening;

/// <summary>The colour type that colour tweens blend (kept here until the graphics layer has its own tests).</summary>
public class ColorTests
{
    /// <summary>
    /// Each pair of digits is a byte divided by 255, so 80 gives 128 / 255, slightly more than a
    /// half. Without a fourth pair alpha is 1. The "#" may be missing and letter case does not
    /// matter.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1f, 128f / 255f, 0f, 1f)]
    [InlineData("#ff800040", 1f, 128f / 255f, 0f, 64f / 255f)]
    [InlineData("00000000", 0f, 0f, 0f, 0f)]
    public void Hex_codes_parse_with_and_without_alpha(string hex, float r, float g, float b, float a) =>
        Assert.Equal(new Color(r, g, b, a), Color.FromHex(hex));

    [Theory]
    [InlineData("")]
    [InlineData("#FFF")]
    [InlineData("#GG0000")]
    [InlineData("#FF00000")]
    public void Malformed_hex_codes_are_rejected(string hex) =>
        Assert.Throws<FormatException>(() => Color.FromHex(hex));

    [Fact]
    public void Lerp_clamps_and_the_unclamped_form_overshoots()
    {
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 2f));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.Black, Color.White, 0.5f));
        // Black and white both have alpha 1, so alpha stays 1 while the other channels run past
        // the end to 1.5.
        Assert.Equal(new Color(1.5f, 1.5f, 1.5f, 1f), Color.LerpUnclamped(Color.Black, Color.White, 1.5f));
    }

    [Fact]
    public void Hex_round_trips() => Assert.Equal("#FF800040", Color.FromHex("#ff800040").ToHex());
}
