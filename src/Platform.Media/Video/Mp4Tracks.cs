using System.Buffers.Binary;

namespace Platform.Media.Video;

/// <summary>
/// Reads an mp4 (ISO media file) from its boxes: the sound tracks (moov → trak → mdia → hdlr "soun"),
/// the video tracks, and how many of the first video track's samples lie wholly inside the file (fewer
/// than all when the file was cut short). Reads only box headers and the movie box, never the media
/// data, so it takes well under a millisecond; answers null for files of another kind.
/// </summary>
public static class Mp4Tracks
{
    /// <summary>The movie box of a real file is a few megabytes at most; larger means a damaged file.</summary>
    private const long MaxMovieBox = 64L * 1024 * 1024;

    public static int? CountAudio(string path) => ReadMovie(path) is { } movie ? CountTracks(movie.Box, "soun"u8) : null;

    /// <summary>The video tracks and the first one's samples, all and in the file; null when the file is no mp4.</summary>
    public static Mp4Video? ReadVideo(string path)
    {
        if (ReadMovie(path) is not { } movie)
            return null;
        var tracks = CountTracks(movie.Box, "vide"u8);
        if (tracks == 0)
            return new Mp4Video(0, 0, 0, -1);
        var table = FirstVideoSampleTable(movie.Box);
        var (samples, inFile) = SamplesInFile(table, movie.FileLength);
        return new Mp4Video(tracks, samples, inFile, LastKeyframeBefore(table, inFile));
    }

    private static (byte[] Box, long FileLength)? ReadMovie(string path)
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
                    return (movie, file.Length);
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

    private static int CountTracks(ReadOnlySpan<byte> movie, ReadOnlySpan<byte> handler)
    {
        var count = 0;
        foreach (var (type, body) in Children(movie))
        {
            if (type.SequenceEqual("trak"u8) && IsTrackOf(body, handler))
                count++;
        }
        return count;
    }

    private static bool IsTrackOf(byte[] track, ReadOnlySpan<byte> handler)
    {
        foreach (var (trackType, trackBody) in Children(track))
        {
            if (!trackType.SequenceEqual("mdia"u8))
                continue;
            foreach (var (mediaType, mediaBody) in Children(trackBody))
            {
                // hdlr: version and flags (4), pre-defined (4), handler type (4)
                if (mediaType.SequenceEqual("hdlr"u8) && mediaBody.Length >= 12 && mediaBody.AsSpan(8, 4).SequenceEqual(handler))
                    return true;
            }
        }
        return false;
    }

    private static byte[] FirstVideoSampleTable(byte[] movie)
    {
        var track = Children(movie).First(t => t.Type.SequenceEqual("trak"u8) && IsTrackOf(t.Body, "vide"u8)).Body;
        return Child(Child(Child(track, "mdia"u8), "minf"u8), "stbl"u8);
    }

    /// <summary>The index of the last sync sample (stss) below <paramref name="inFile"/>; without an stss every sample is one.</summary>
    private static int LastKeyframeBefore(byte[] table, int inFile)
    {
        var sync = Child(table, "stss"u8);
        if (sync.Length < 8)
            return inFile - 1;
        var entries = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(sync.AsSpan(4)), (sync.Length - 8) / 4);
        var last = -1;
        for (var i = 0; i < entries; i++)
        {
            // Sync samples are numbered from 1.
            var index = (long)BinaryPrimitives.ReadUInt32BigEndian(sync.AsSpan(8 + i * 4)) - 1;
            if (index < inFile && index > last)
                last = (int)index;
        }
        return last;
    }

    /// <summary>The sample table's sample count and how many samples end inside the file, in file order.</summary>
    private static (int Samples, int InFile) SamplesInFile(byte[] table, long fileLength)
    {
        var sizes = Child(table, "stsz"u8);
        var runs = Child(table, "stsc"u8);
        var offsets = Child(table, "stco"u8);
        var wide = offsets.Length == 0;
        if (wide)
            offsets = Child(table, "co64"u8);
        if (sizes.Length < 12 || runs.Length < 8 || offsets.Length < 8)
            return (0, 0);

        var fixedSize = BinaryPrimitives.ReadUInt32BigEndian(sizes.AsSpan(4));
        var samples = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(sizes.AsSpan(8)), fixedSize == 0 ? (sizes.Length - 12) / 4 : int.MaxValue);
        var chunks = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(offsets.AsSpan(4)), (offsets.Length - 8) / (wide ? 8 : 4));
        var runCount = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(runs.AsSpan(4)), (runs.Length - 8) / 12);
        var sample = 0;
        for (var run = 0; run < runCount; run++)
        {
            var first = BinaryPrimitives.ReadUInt32BigEndian(runs.AsSpan(8 + run * 12));
            var perChunk = BinaryPrimitives.ReadUInt32BigEndian(runs.AsSpan(12 + run * 12));
            var last = run + 1 < runCount ? BinaryPrimitives.ReadUInt32BigEndian(runs.AsSpan(20 + run * 12)) - 1 : (uint)chunks;
            for (var chunk = first; chunk <= last && chunk <= chunks; chunk++)
            {
                var offset = wide
                    ? (long)BinaryPrimitives.ReadUInt64BigEndian(offsets.AsSpan(8 + (int)(chunk - 1) * 8))
                    : BinaryPrimitives.ReadUInt32BigEndian(offsets.AsSpan(8 + (int)(chunk - 1) * 4));
                for (var i = 0; i < perChunk && sample < samples; i++)
                {
                    offset += fixedSize != 0 ? fixedSize : BinaryPrimitives.ReadUInt32BigEndian(sizes.AsSpan(12 + sample * 4));
                    if (offset > fileLength)
                        return (samples, sample);
                    sample++;
                }
            }
        }
        return (samples, sample);
    }

    /// <summary>The body of the first child box of that type; empty when there is none.</summary>
    private static byte[] Child(byte[] box, ReadOnlySpan<byte> type)
    {
        foreach (var (childType, body) in Children(box))
        {
            if (childType.SequenceEqual(type))
                return body;
        }
        return [];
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
