using Platform.Media.Video;

namespace Content.Media;

/// <summary>
/// Writes small mp4s whose frames carry their own number (<see cref="FrameCode"/>), with or without a
/// sound track: for tests, the benchmarks and demo content. H.264 + AAC through ffmpeg when installed.
/// </summary>
public static class TestVideos
{
    /// <summary>What to write; <c>WithSound</c> adds a quiet 440 Hz tone as an AAC track (needs ffmpeg).</summary>
    public sealed record Options(int Width = 160, int Height = 120, double Fps = 30, double Seconds = 2, bool WithSound = false);

    public static async Task<string> WriteAsync(string path, Options options, Ffmpeg? ffmpeg)
    {
        var frames = (int)Math.Round(options.Seconds * options.Fps);
        string? wav = null;
        if (options.WithSound)
        {
            wav = path + ".tone.wav";
            var synth = new Synth(DemoSounds.SampleRate, options.Seconds);
            synth.AddNote(0, options.Seconds, 440, 0.3f, decay: 0);
            WavWriter.Write(wav, synth.Samples, DemoSounds.SampleRate, 1);
        }
        try
        {
            using var writer = Mp4Writer.Create(path, options.Width, options.Height, options.Fps, wav, ffmpeg);
            var pixels = new byte[options.Width * options.Height * 4];
            for (var frame = 0; frame < frames; frame++)
            {
                FrameCode.Draw(pixels, options.Width, options.Height, frame, options.Fps);
                writer.WriteFrame(pixels);
            }
            await writer.FinishAsync().ConfigureAwait(false);
        }
        finally
        {
            if (wav is not null)
                File.Delete(wav);
        }
        return path;
    }
}
