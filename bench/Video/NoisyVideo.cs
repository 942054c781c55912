/*
 * Writes 240 frames, each a drawn frame code with fresh random bytes copied over part of it, which
 * compress poorly and so enlarge the file. The size follows from the block and frame count;
 * targetBytes is only printed beside the result.
 */
using Content.Media;
using Platform.Media.Video;

namespace Bench.Video;

/// <summary>A 720p video made large by a block of noise in every frame, for the download benchmark.</summary>
internal static class NoisyVideo
{
    public static async Task<string> WriteAsync(string path, Ffmpeg? ffmpeg, long targetBytes)
    {
        const int width = 1280, height = 720, fps = 30, block = 256;
        // The fixed seed repeats the same noise on each run.
        var random = new Random(11);
        var pixels = new byte[width * height * 4];
        var noise = new byte[block * block * 4];
        using (var writer = Mp4Writer.Create(path, width, height, fps, null, ffmpeg))
        {
            for (var frame = 0; frame < fps * 8; frame++)
            {
                FrameCode.Draw(pixels, width, height, frame, fps);
                random.NextBytes(noise);
                // Copies row by row because the picture's rows are 5,120 bytes and the block's
                // only 1,024. The first row lands at byte 100 * 5,120 + 400 = 512,400.
                for (var y = 0; y < block; y++)
                    noise.AsSpan(y * block * 4, block * 4).CopyTo(pixels.AsSpan(((y + 100) * width * 4) + (100 * 4)));
                writer.WriteFrame(pixels);
            }
            await writer.FinishAsync().ConfigureAwait(false);
        }
        Console.WriteLine($"noisy 720p video for the URL test: {new FileInfo(path).Length / 1e6:0.0} MB (aimed at {targetBytes / 1e6:0} MB)");
        return path;
    }
}
