/*
 * Mirrors a CPU-side texture on the GPU: Draw recreates the copy when the size changes, uploads
 * pixels when the version differs, then stretches it over the given rectangle. Dispose must run
 * before Raylib's window closes.
 */
using Raylib_cs;

namespace Desktop.TrackerDemo;

/// <summary>Keeps one GPU texture in step with one of our textures (re-uploading when its version changes) and draws it.</summary>
internal sealed class TextureUpload : IDisposable
{
    private Texture2D _gpu;
    private bool _loaded;
    private int _version = -1;
    private int _width;
    private int _height;

    public unsafe void Draw(Platform.Graphics.Texture texture, Rectangle where)
    {
        if (!_loaded || texture.Width != _width || texture.Height != _height)
        {
            Dispose();
            var image = Raylib.GenImageColor(texture.Width, texture.Height, Color.Black);
            _gpu = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            _loaded = true;
            _width = texture.Width;
            _height = texture.Height;
            // The new GPU texture is still black, so the remembered version is reset to make the
            // check below upload the pixels.
            _version = -1;
        }
        if (_version != texture.Version)
        {
            _version = texture.Version;
            fixed (byte* pixels = texture.Pixels)
                Raylib.UpdateTexture(_gpu, pixels);
        }
        Raylib.DrawTexturePro(_gpu, new Rectangle(0, 0, _width, _height), where, System.Numerics.Vector2.Zero, 0, Color.White);
    }

    public void Dispose()
    {
        if (_loaded)
            Raylib.UnloadTexture(_gpu);
        // Cleared so that a second Dispose doesn't unload twice and a later Draw creates the
        // texture anew.
        _loaded = false;
    }
}
