/*
 * Maps each picture to a GPU texture through one dictionary. Get uploads or refreshes the copy and
 * stamps it with the current frame number; EndFrame advances that number and now and then sweeps
 * out old copies. Every path calls Raylib, so the window must be open from the first Get until
 * Dispose.
 */
using Raylib_cs;
using PictureTexture = Platform.Graphics.Texture;

namespace Desktop.Rendering;

/// <summary>
/// The GPU copies of the app's RGBA pictures. A picture is uploaded when first drawn and again
/// only when its <see cref="PictureTexture.Version"/> changed; copies not drawn for a while are freed.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    /// <summary>
    /// The sweep also runs only once per this many frames, so a copy goes 601 to 1200 frames after
    /// its last use: drawn at frame 599 it leaves at 1200, as it does when drawn at 0.
    /// </summary>
    private const long EvictAfterFrames = 600;

    private readonly Dictionary<PictureTexture, Entry> _entries = [];
    private readonly List<PictureTexture> _stale = [];
    private long _frame;

    public int Count => _entries.Count;

    public uint Get(PictureTexture picture)
    {
        if (_entries.TryGetValue(picture, out var entry))
        {
            if (entry.Version != picture.Version)
            {
                // At equal size the pixels are overwritten in place and the texture id survives. A
                // new size needs a new texture and so a new id, which is why callers should ask
                // again for each draw.
                if (entry.Gpu.Width == picture.Width && entry.Gpu.Height == picture.Height)
                {
                    fixed (byte* pixels = picture.Pixels)
                        Raylib.UpdateTexture(entry.Gpu, pixels);
                }
                else
                {
                    Raylib.UnloadTexture(entry.Gpu);
                    entry.Gpu = Upload(picture);
                }
                entry.Version = picture.Version;
            }
            entry.LastUsed = _frame;
            return entry.Gpu.Id;
        }
        var created = new Entry { Gpu = Upload(picture), Version = picture.Version, LastUsed = _frame };
        _entries[picture] = created;
        return created.Gpu.Id;
    }

    /// <summary>Called once a frame: frees copies of pictures that were not drawn recently.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % EvictAfterFrames != 0)
            return;
        // Keys are gathered first so the dictionary isn't changed while being enumerated; the list
        // is a field so its storage is reused.
        foreach (var (picture, entry) in _entries)
        {
            if (_frame - entry.LastUsed > EvictAfterFrames)
                _stale.Add(picture);
        }
        foreach (var picture in _stale)
        {
            Raylib.UnloadTexture(_entries[picture].Gpu);
            _entries.Remove(picture);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
            Raylib.UnloadTexture(entry.Gpu);
        _entries.Clear();
    }

    private static Texture2D Upload(PictureTexture picture)
    {
        // The array is pinned only while Raylib copies it to the GPU. The Image must not be passed
        // to UnloadImage, since its data is managed memory.
        fixed (byte* pixels = picture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    /// <summary>
    /// A class, so that Get can change the version and frame stamp through the reference without
    /// storing the entry again.
    /// </summary>
    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public long LastUsed;
    }
}
