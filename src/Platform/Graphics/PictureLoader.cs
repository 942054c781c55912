using Platform.Logging;
using Platform.Tasks;

namespace Platform.Graphics;

/// <summary>
/// Reads and decodes pictures off the main thread with the engine's <see cref="IPictureDecoder"/>; an
/// awaiting main-thread caller gets the result back on the main thread, so a frame never waits on the
/// disk or the decoder. Without a decoder (a host that installed none) every picture is a placeholder.
/// </summary>
public static class PictureLoader
{
    /// <summary>
    /// The picture in each file, in order: null for a missing, unreadable or empty file (tried again next
    /// time), a placeholder for bytes that do not decode, so a broken picture shows as broken.
    /// </summary>
    public static async Task<Texture?[]> LoadFilesAsync(Engine engine, IReadOnlyList<string> paths)
    {
        var decoder = engine.Pictures;
        var list = paths.ToArray();
        return await Task.Run(() => list.Select(path => ReadFile(decoder, path)).ToArray()).OnMainThread(engine);
    }

    /// <summary>Decodes <paramref name="bytes"/> off the main thread; a placeholder when they are not a picture.</summary>
    public static async Task<Texture> DecodeAsync(Engine engine, byte[] bytes)
    {
        var decoder = engine.Pictures;
        return await Task.Run(() => DecodeOrPlaceholder(decoder, bytes)).OnMainThread(engine);
    }

    private static Texture DecodeOrPlaceholder(IPictureDecoder? decoder, byte[] bytes) =>
        decoder?.Decode(bytes) ?? PicturePlaceholder.Make();

    private static Texture? ReadFile(IPictureDecoder? decoder, string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
                return null;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not read picture {0}: {1}", path, ex.Message);
            return null;
        }
        if (bytes.Length == 0)
            return null;
        if (decoder?.Decode(bytes) is { } picture)
            return picture;
        Log.Warning("Picture {0} does not decode; showing a placeholder", path);
        return PicturePlaceholder.Make();
    }
}
