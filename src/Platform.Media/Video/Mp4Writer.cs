/*
 * Turns equal-sized raw RGBA frames into one mp4 by one of two routes, chosen when the writer is
 * created. With ffmpeg, a child process reads the frames from its standard input; otherwise each
 * frame is converted to BGR and handed to an OpenCV writer. Call WriteFrame once per frame in
 * display order, then await FinishAsync, then Dispose.
 */
using System.Diagnostics;
using System.Globalization;
using OpenCvSharp;
using Platform.Logging;

namespace Platform.Media.Video;

/// <summary>
/// Writes RGBA frames to an mp4: H.264 (with an AAC track from a wav when given) through ffmpeg when
/// the machine has it, otherwise through OpenCV's own writer, which has no sound. For demo content and tests.
/// </summary>
public sealed class Mp4Writer : IDisposable
{
    private readonly int _width;
    private readonly int _height;
    private readonly string _path;
    private readonly Process? _ffmpeg;
    private readonly Task<string>? _ffmpegErrors;
    private readonly VideoWriter? _writer;
    private readonly Mat? _bgr;
    private bool _finished;

    private Mp4Writer(string path, int width, int height, Process? ffmpeg, VideoWriter? writer)
    {
        _path = path;
        _width = width;
        _height = height;
        _ffmpeg = ffmpeg;
        // Reading starts at once and runs beside the encoding: if nobody emptied the error pipe,
        // ffmpeg could block on it, stop taking frames and stall WriteFrame.
        _ffmpegErrors = ffmpeg?.StandardError.ReadToEndAsync();
        _writer = writer;
        _bgr = writer is null ? null : new Mat(height, width, MatType.CV_8UC3);
    }

    /// <summary>True when the file gets H.264 and sound through ffmpeg.</summary>
    public bool UsesFfmpeg => _ffmpeg is not null;

    public static Mp4Writer Create(string path, int width, int height, double fps, string? soundWav, Ffmpeg? ffmpeg)
    {
        if (width % 2 != 0 || height % 2 != 0)
            throw new ArgumentException("H.264 needs an even width and height");
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        if (ffmpeg is not null)
        {
            // The invariant culture keeps the decimal point: 29.97 must not become "29,97" on some
            // machines.
            var rate = fps.ToString(CultureInfo.InvariantCulture);
            List<string> args = ["-v", "error", "-y", "-f", "rawvideo", "-pix_fmt", "rgba",
                "-s", $"{width}x{height}", "-r", rate, "-i", "pipe:0"];
            // Input 0 is the frame pipe and input 1 the wav; -shortest ends the file with the
            // shorter of the two.
            if (soundWav is not null)
                args.AddRange(["-i", AudioTracks.LocalInput(soundWav), "-map", "0:v", "-map", "1:a", "-c:a", "aac", "-b:a", "96k", "-shortest"]);
            // The key frame interval is the frame rate rounded up, so 29.97 gives 30 frames, about
            // one second between seek points.
            args.AddRange(["-c:v", "libx264", "-preset", "veryfast", "-crf", "18", "-pix_fmt", "yuv420p",
                "-g", ((int)Math.Ceiling(fps)).ToString(CultureInfo.InvariantCulture), "-movflags", "+faststart",
                "-f", "mp4", "file:" + Path.GetFullPath(path)]);
            return new Mp4Writer(path, width, height, ffmpeg.Start(args, withInput: true), null);
        }
        if (soundWav is not null)
            Log.Warning("Without ffmpeg the video is written without sound ({0}) ", path);
        var writer = new VideoWriter(path, FourCC.FromString("mp4v"), fps, new Size(width, height));
        if (!writer.IsOpened())
        {
            writer.Dispose();
            throw new IOException($"no mp4 writer available for {path}");
        }
        return new Mp4Writer(path, width, height, null, writer);
    }

    public void WriteFrame(ReadOnlySpan<byte> rgba)
    {
        // Rows must be packed without padding: 640x360 takes exactly 921600 bytes. ffmpeg splits
        // the pipe by byte count alone, so a wrong length would shift every later frame.
        if (rgba.Length != _width * _height * 4)
            throw new ArgumentException($"a frame is {_width * _height * 4} bytes, got {rgba.Length}");
        if (_ffmpeg is not null)
        {
            _ffmpeg.StandardInput.BaseStream.Write(rgba);
            return;
        }
        unsafe
        {
            // The Mat only wraps the caller's memory, so the span stays pinned until the
            // conversion has copied it into _bgr.
            fixed (byte* data = rgba)
            {
                using var frame = Mat.FromPixelData(_height, _width, MatType.CV_8UC4, (IntPtr)data);
                Cv2.CvtColor(frame, _bgr!, ColorConversionCodes.RGBA2BGR);
            }
        }
        _writer!.Write(_bgr!);
    }

    /// <summary>Closes the file; throws when the encoder failed.</summary>
    public async Task FinishAsync()
    {
        if (_finished)
            return;
        // Set before the work, so a repeated call returns quietly even when the first one threw.
        _finished = true;
        if (_ffmpeg is not null)
        {
            // End of input tells ffmpeg to complete the file; without it the wait below would not
            // end.
            _ffmpeg.StandardInput.Close();
            await _ffmpeg.WaitForExitAsync().ConfigureAwait(false);
            var errors = await _ffmpegErrors!.ConfigureAwait(false);
            if (_ffmpeg.ExitCode != 0)
                throw new IOException($"ffmpeg could not write {_path}: {errors.Trim()}");
        }
        else
            _writer!.Release();
    }

    public void Dispose()
    {
        if (_ffmpeg is not null)
        {
            // Still running here means finishing was skipped or not completed, so the encoder is
            // stopped and its output abandoned.
            if (!_ffmpeg.HasExited)
                _ffmpeg.Kill(entireProcessTree: true);
            _ffmpeg.Dispose();
        }
        _writer?.Dispose();
        _bgr?.Dispose();
    }
}
