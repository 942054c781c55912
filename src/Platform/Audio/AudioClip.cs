using Platform.Logging;

namespace Platform.Audio;

/// <summary>
/// A sound file ready to be played: wav, ogg or mp3 on disk, with its length read from the file.
/// Clips are immutable and may be shared by several sources; each source plays its own voice.
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string path, AudioFormat format, double length, int sampleRate, int channels)
    {
        FilePath = path;
        Format = format;
        Length = length;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string FilePath { get; }

    public string Name => Path.GetFileNameWithoutExtension(FilePath);

    public AudioFormat Format { get; }

    /// <summary>Seconds.</summary>
    public double Length { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>
    /// Reads the clip's header. Returns null, with a warning, when the file is missing or is not a sound
    /// file of a known kind; <paramref name="format"/> Unknown tells the kind from the file's first bytes.
    /// </summary>
    public static AudioClip? Load(string path, AudioFormat format = AudioFormat.Unknown)
    {
        try
        {
            using var stream = File.OpenRead(path);
            var info = AudioFileInfo.Read(stream, format);
            if (info is null)
            {
                Log.Warning("Sound clip not readable ({0}) ", path);
                return null;
            }
            return new AudioClip(Path.GetFullPath(path), info.Value.Format, info.Value.Length, info.Value.SampleRate, info.Value.Channels);
        }
        catch (IOException ex)
        {
            Log.Warning("Sound clip not found ({0}): {1} ", path, ex.Message);
            return null;
        }
        catch (UnauthorizedAccessException ex)
        {
            Log.Warning("Sound clip not readable ({0}): {1} ", path, ex.Message);
            return null;
        }
    }

    public override string ToString() => $"{Name} ({Format}, {Length:0.00} s)";
}
