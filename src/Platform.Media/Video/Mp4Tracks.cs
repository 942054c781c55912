using System.Buffers.Binary;

namespace Platform.Media.Video;

/// <summary>
/// Counts the sound tracks of an mp4 (ISO media file) from its boxes: moov → trak → mdia → hdlr "soun".
/// Reads only box headers and the movie box, never the media data, so it takes well under a millisecond;
/// answers null for files of another kind.
/// </summary>
public static class Mp4Tracks
{
    /// <summary>The movie box of a real file is a few megabytes at most; larger means a damaged file.</summary>
    private const long MaxMovieBox = 64L * 1024 * 1024;

    public static int? CountAudio(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            var header = new byte[16];
            while (file.Position + 8 <= file.Length)
            {
                var start = file.Position;
                file.ReadExactly(header.AsSpan(0, 8));
                var size = (long)BinaryPrimitives.ReadUInt32BigEndian(header);
                var type = header.AsSpan(4, 4);
                var headerLength = 8;
                if (size == 1)
                {
                    file.ReadExactly(header.AsSpan(8, 8));
                    size = (long)BinaryPrimitives.ReadUInt64BigEndian(header.AsSpan(8));
                    headerLength = 16;
                }
                else if (size == 0)
                    size = file.Length - start;
                if (start == 0 && !type.SequenceEqual("ftyp"u8))
                    return null;
                if (size < headerLength || start + size > file.Length)
                    return null;
                if (type.SequenceEqual("moov"u8))
                {
                    if (size > MaxMovieBox)
                        return null;
                    var movie = new byte[size - headerLength];
                    file.ReadExactly(movie);
                    return CountSoundTracks(movie);
                }
                file.Position = start + size;
            }
            return null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static int CountSoundTracks(ReadOnlySpan<byte> movie)
    {
        var count = 0;
        foreach (var (type, body) in Children(movie))
        {
            if (!type.SequenceEqual("trak"u8))
                continue;
            foreach (var (trackType, trackBody) in Children(body))
            {
                if (!trackType.SequenceEqual("mdia"u8))
                    continue;
                foreach (var (mediaType, mediaBody) in Children(trackBody))
                {
                    // hdlr: version and flags (4), pre-defined (4), handler type (4)
                    if (mediaType.SequenceEqual("hdlr"u8) && mediaBody.Length >= 12 && mediaBody.AsSpan(8, 4).SequenceEqual("soun"u8))
                        count++;
                }
            }
        }
        return count;
    }

    private static List<(byte[] Type, byte[] Body)> Children(ReadOnlySpan<byte> data)
    {
        var boxes = new List<(byte[], byte[])>();
        var offset = 0;
        while (offset + 8 <= data.Length)
        {
            var size = (long)BinaryPrimitives.ReadUInt32BigEndian(data[offset..]);
            var headerLength = 8;
            if (size == 1 && offset + 16 <= data.Length)
            {
                size = (long)BinaryPrimitives.ReadUInt64BigEndian(data[(offset + 8)..]);
                headerLength = 16;
            }
            else if (size == 0)
                size = data.Length - offset;
            if (size < headerLength || offset + size > data.Length)
                break;
            boxes.Add((data.Slice(offset + 4, 4).ToArray(), data.Slice(offset + headerLength, (int)size - headerLength).ToArray()));
            offset += (int)size;
        }
        return boxes;
    }
}
