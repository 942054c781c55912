/*
 * Tests that ExchangePixels swaps a texture's buffer by reference and raises Version by one, and
 * that a refused buffer leaves the version as it was.
 */
using Platform.Graphics;

namespace Platform.Tests.Textures;

public sealed class TextureTests
{
    [Fact]
    public void Exchanging_pixels_takes_the_new_buffer_without_copying_and_hands_back_the_old_one()
    {
        var texture = new Texture(2, 1);
        var before = texture.Pixels;
        var version = texture.Version;
        // Four bytes make a pixel: red, then blue. Pixel (1, 0) therefore reads bytes 4 to 7.
        var frame = new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 };

        var old = texture.ExchangePixels(frame);

        Assert.Same(before, old);
        Assert.Same(frame, texture.Pixels);
        Assert.Equal(version + 1, texture.Version);
        Assert.Equal(new Color(0, 0, 1, 1), texture.GetPixel(1, 0));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(9)]
    [InlineData(0)]
    public void A_buffer_of_another_size_is_refused_and_the_picture_stays(int length)
    {
        // 2 × 1 pixels need 8 bytes, so lengths 7 and 9 miss by one.
        var texture = new Texture(2, 1);
        var before = texture.Pixels;

        Assert.Throws<ArgumentException>(() => texture.ExchangePixels(new byte[length]));

        Assert.Same(before, texture.Pixels);
        Assert.Equal(0, texture.Version);
    }

    [Fact]
    public void The_buffer_the_texture_already_owns_is_refused()
    {
        var texture = new Texture(2, 2);

        // The length fits, so identity is the ground for refusal: the caller would get back a
        // buffer that the texture still uses.
        Assert.Throws<ArgumentException>(() => texture.ExchangePixels(texture.Pixels));
        Assert.Equal(0, texture.Version);
    }
}
