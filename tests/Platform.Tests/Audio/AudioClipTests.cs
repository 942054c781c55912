/*
 * Checks what AudioClip.Load reads from sound files and how it refuses bad ones. Each test writes
 * its input into a temporary folder of its own, made in the constructor and deleted in Dispose.
 * Encode produces real tones by running ffmpeg, which therefore has to be on the path, while the
 * damaged files are made by writing or cutting bytes directly.
 */
using System.Diagnostics;
using Platform.Audio;
using Platform.Logging;

namespace Platform.Tests.Audio;

public sealed class AudioClipTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "photocard-clip-" + Guid.NewGuid().ToString("N"));

    public AudioClipTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("wav", "pcm_s16le", 44100, AudioFormat.Wav)]
    [InlineData("ogg", "libvorbis", 44100, AudioFormat.Ogg)]
    [InlineData("mp3", "libmp3lame", 44100, AudioFormat.Mp3)]
    [InlineData("mp3", "libmp3lame", 22050, AudioFormat.Mp3)]
    public void Length_and_format_are_read_from_the_file(string extension, string codec, int rate, AudioFormat format)
    {
        var path = Path.Combine(_folder, "tone." + extension);
        Encode(path, codec, rate, seconds: 1.5);

        var clip = AudioClip.Load(path);

        Assert.NotNull(clip);
        Assert.Equal(format, clip.Format);
        Assert.Equal(rate, clip.SampleRate);
        // Encoders add their delay and pad to whole frames: up to ~70 ms for mp3 at low rates.
        Assert.InRange(clip.Length, 1.49, 1.58);
    }

    [Theory]
    [InlineData("not sound at all, just text")]
    [InlineData("")]
    public void A_file_that_is_not_sound_is_refused_with_a_warning(string content)
    {
        var path = Path.Combine(_folder, "bad.wav");
        File.WriteAllText(path, content);
        using var log = Log.Capture();

        Assert.Null(AudioClip.Load(path));
        Assert.Null(AudioClip.Load(Path.Combine(_folder, "missing.ogg")));
        // One warning for the unusable file and one for the missing file; neither load throws.
        Assert.Equal(2, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_wav_cut_short_counts_only_the_bytes_present()
    {
        var path = Path.Combine(_folder, "short.wav");
        SoundSourceTests.WriteSilentWav(path, seconds: 2.0);
        var bytes = File.ReadAllBytes(path);
        // Keeps the 44-byte header, which still announces 2 s, and 8000 bytes of samples. At 16000
        // bytes a second that is 0.5 s, so a length taken from the header alone would fail.
        File.WriteAllBytes(path, bytes[..(44 + 8000)]);

        Assert.Equal(0.5, AudioClip.Load(path)!.Length, 3);
    }

    /// <summary>
    /// Writes a sine tone with the given codec and fails the test if ffmpeg reports an error.
    /// </summary>
    private static void Encode(string path, string codec, int rate, double seconds)
    {
        // Redirecting the error stream requires UseShellExecute to be false.
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "-v", "error", "-nostdin", "-y", "-f", "lavfi", "-i", $"sine=frequency=440:sample_rate={rate}:duration={seconds}", "-c:a", codec, path })
            info.ArgumentList.Add(arg);
        using var process = Process.Start(info)!;
        // Read to the end before waiting: if the pipe filled up, ffmpeg would block on writing and
        // never exit.
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }
}
