/*
 * Builds the checkerboard by writing straight into a new texture's pixel buffer, then marks the
 * texture changed once all pixels are set.
 */
namespace Platform.Graphics;

/// <summary>A visible stand-in for a picture that is missing or broken: a grey checkerboard named "placeholder".</summary>
public static class PicturePlaceholder
{
    public static Texture Make(int width = 64, int height = 64)
    {
        var texture = new Texture(width, height);
        var pixels = texture.Pixels;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Squares are 8 pixels wide: (0, 0) is light, (8, 0) dark and (8, 8) light again.
                var light = ((x / 8) + (y / 8)) % 2 == 0;
                // Rows follow one another at four bytes per pixel.
                var i = ((y * width) + x) * 4;
                var shade = (byte)(light ? 0x6E : 0x4A);
                pixels[i] = shade;
                pixels[i + 1] = shade;
                pixels[i + 2] = shade;
                pixels[i + 3] = 0xFF;
            }
        }
        texture.MarkChanged();
        texture.Name = "placeholder";
        return texture;
    }
}
