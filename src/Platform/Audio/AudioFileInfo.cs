/*
 * Works out a sound file's length from its bytes without decoding any audio. Read loads the whole
 * stream into memory, lets Sniff pick the kind when the caller gave none, and hands the bytes to
 * one parser per format. ReadWav walks the chunks, ReadOgg looks at the first and last pages, and
 * ReadMp3 adds up frames using Mp3Frame for each header. Content a parser rejects comes back as
 * null, while errors from the stream itself reach the caller.
 */
using System.Buffers.Binary;

namespace Platform.Audio;

/// <summary>
/// Format, length, rate and channels of a sound file, read from its bytes so the silent backend
/// can keep positions right and a bad download is caught before it reaches a device.
/// </summary>
public readonly record struct AudioFileInfo(AudioFormat Format, double Length, int SampleRate, int Channels)
{
    private const int MaxScannedBytes = 256 * 1024 * 1024;

    /// <summary>Null when the bytes are not a sound file of the given (or any known) kind.</summary>
    public static AudioFileInfo? Read(Stream stream, AudioFormat format = AudioFormat.Unknown)
    {
        // Twelve bytes is the size of the RIFF/WAVE header Sniff compares; the upper bound caps
        // the array allocated next and keeps its length within an int.
        if (stream.Length is < 12 or > MaxScannedBytes)
            return null;
        var data = new byte[stream.Length];
        stream.ReadExactly(data);
        if (format == AudioFormat.Unknown)
            format = Sniff(data);
        return format switch
        {
            AudioFormat.Wav => ReadWav(data),
            AudioFormat.Ogg => ReadOgg(data),
            AudioFormat.Mp3 => ReadMp3(data),
            _ => null,
        };
    }

    /// <summary>The kind of sound file the bytes start like.</summary>
    public static AudioFormat Sniff(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8))
            return AudioFormat.Wav;
        if (data.Length >= 4 && data[..4].SequenceEqual("OggS"u8))
            return AudioFormat.Ogg;
        if (data.Length >= 3 && data[..3].SequenceEqual("ID3"u8))
            return AudioFormat.Mp3;
        // An untagged MP3 starts directly with a frame, whose first eleven bits are set: FF FB
        // passes because FB & E0 is E0. This is looser than Mp3Frame, so ReadMp3 may still return
        // null.
        if (data.Length >= 2 && data[0] == 0xFF && (data[1] & 0xE0) == 0xE0)
            return AudioFormat.Mp3;
        return AudioFormat.Unknown;
    }

    private static AudioFileInfo? ReadWav(ReadOnlySpan<byte> data)
    {
        // A caller that names Wav skips the sniffing in Read, so the header is checked here.
        if (Sniff(data) != AudioFormat.Wav)
            return null;
        int channels = 0, rate = 0, byteRate = 0;
        var offset = 12;
        while (offset + 8 <= data.Length)
        {
            var id = data.Slice(offset, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(offset + 4, 4));
            var body = offset + 8;
            if (id.SequenceEqual("fmt "u8) && size >= 16 && body + 16 <= data.Length)
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(body + 4, 4));
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(body + 8, 4));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // These are still zero when no usable "fmt " chunk came before the data, and the
                // byte rate is the divisor below.
                if (byteRate <= 0 || channels <= 0 || rate <= 0)
                    return null;
                // A stream still being written may claim more than it holds; trust the bytes present.
                var present = Math.Min(size, (uint)(data.Length - body));
                return new AudioFileInfo(AudioFormat.Wav, present / (double)byteRate, rate, channels);
            }
            // RIFF pads odd-sized chunks to an even length, so a 5-byte chunk moves on by 6.
            offset = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }
        return null;
    }

    private static AudioFileInfo? ReadOgg(ReadOnlySpan<byte> data)
    {
        // The first page holds the identification header; the last page's granule is the sample count.
        var id = data.IndexOf("\u0001vorbis"u8);
        // The 7-byte marker is followed by a 4-byte version, putting channels at 11 and the rate
        // at 12 to 15, hence the 16 bytes required.
        if (id < 0 || id + 16 > data.Length)
            return null;
        int channels = data[id + 11];
        var rate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(id + 12, 4));
        var last = data.LastIndexOf("OggS"u8);
        if (rate <= 0 || channels <= 0 || last < 0 || last + 14 > data.Length)
            return null;
        // The granule sits 6 bytes into the page header; 441000 at 44100 Hz gives 10 seconds. Ogg
        // uses -1 for a page on which no packet ends, which yields null here.
        var granule = BinaryPrimitives.ReadInt64LittleEndian(data.Slice(last + 6, 8));
        return granule < 0 ? null : new AudioFileInfo(AudioFormat.Ogg, granule / (double)rate, rate, channels);
    }

    /// <summary>
    /// Indexed by the header's 4-bit bitrate index. Mp3Frame refuses 0 and 15, so the leading 0
    /// only keeps the positions aligned.
    /// </summary>
    private static readonly int[] _mpeg1Layer3Kbps = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320];
    private static readonly int[] _mpeg2Layer3Kbps = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160];
    private static readonly int[] _mpeg1Rates = [44100, 48000, 32000];

    private static AudioFileInfo? ReadMp3(ReadOnlySpan<byte> data)
    {
        var offset = 0;
        // An ID3 size holds 7 bits per byte: 00 00 02 01 is 2 * 128 + 1 = 257, so with the 10-byte
        // tag header the frames start at 267.
        if (data.Length >= 10 && data[..3].SequenceEqual("ID3"u8))
            offset = 10 + ((data[6] & 0x7F) << 21 | (data[7] & 0x7F) << 14 | (data[8] & 0x7F) << 7 | (data[9] & 0x7F));
        long samples = 0;
        int rate = 0, channels = 0, frames = 0;
        while (offset + 4 <= data.Length)
        {
            var frame = Mp3Frame(data.Slice(offset, 4));
            if (frame is null)
            {
                if (frames > 0)
                    break; // trailing tag or junk after the last frame
                // Before the first frame, bytes are stepped over singly until a header parses.
                offset++;
                if (offset > 64 * 1024)
                    return null;
                continue;
            }
            var (length, frameSamples, frameRate, frameChannels) = frame.Value;
            rate = frameRate;
            channels = frameChannels;
            // An encoder's "Xing"/"Info" header frame holds no sound.
            var header = data.Slice(offset, Math.Min(length, data.Length - offset));
            if (frames > 0 || (header.IndexOf("Xing"u8) < 0 && header.IndexOf("Info"u8) < 0))
                samples += frameSamples;
            // The info frame counts too, so a file holding nothing else has length 0 rather than
            // null.
            frames++;
            offset += length;
        }
        return frames == 0 ? null : new AudioFileInfo(AudioFormat.Mp3, samples / (double)rate, rate, channels);
    }

    private static (int Length, int Samples, int Rate, int Channels)? Mp3Frame(ReadOnlySpan<byte> h)
    {
        if (h[0] != 0xFF || (h[1] & 0xE0) != 0xE0)
            return null;
        var version = (h[1] >> 3) & 3; // 3 = MPEG1, 2 = MPEG2, 0 = MPEG2.5
        var layer = (h[1] >> 1) & 3; // 1 = Layer III
        var bitrateIndex = h[2] >> 4;
        var rateIndex = (h[2] >> 2) & 3;
        // Reserved values are refused along with other layers, which also keeps both table lookups
        // in range and the frame length above zero, so ReadMp3 keeps advancing.
        if (version == 1 || layer != 1 || bitrateIndex is 0 or 15 || rateIndex == 3)
            return null;
        var mpeg1 = version == 3;
        var kbps = (mpeg1 ? _mpeg1Layer3Kbps : _mpeg2Layer3Kbps)[bitrateIndex];
        var rate = _mpeg1Rates[rateIndex] >> (mpeg1 ? 0 : version == 2 ? 1 : 2);
        var padding = (h[2] >> 1) & 1;
        // A frame's samples divided by 8 give the factor: 1152 / 8 = 144, 576 / 8 = 72. For FF FB
        // 90 00 that is 144 * 128 * 1000 / 44100 = 417 bytes, rounded down, with no padding byte.
        var length = (mpeg1 ? 144 : 72) * kbps * 1000 / rate + padding;
        var channels = (h[3] >> 6) == 3 ? 1 : 2;
        return (length, mpeg1 ? 1152 : 576, rate, channels);
    }

    /// <summary>The usual file extension of <paramref name="format"/> (".wav"), or "" when unknown.</summary>
    public static string Extension(AudioFormat format) => format switch
    {
        AudioFormat.Wav => ".wav",
        AudioFormat.Ogg => ".ogg",
        AudioFormat.Mp3 => ".mp3",
        _ => "",
    };
}
