using OpenCvSharp;
using Platform.Graphics;
using Platform.Logging;
using Platform.Video;

namespace Platform.Media.Video;

/// <summary>One open video file: its first frame decoded at open, the rest on a worker thread.</summary>
internal sealed class OpenCvVideoStream : IVideoStream
{
    /// <summary>Frames decoded ahead: enough to hide a loop's rewind (a seek costs up to ~90 ms).</summary>
    private const int AheadFrames = 5;

    private readonly FrameRing _ring;
    private readonly VideoDecodeWorker _worker;
    private bool _disposed;

    private OpenCvVideoStream(VideoInfo info, FrameRing ring, VideoDecodeWorker worker, Task<IReadOnlyList<string>> audio)
    {
        Info = info;
        _ring = ring;
        _worker = worker;
        AudioTrackFiles = audio;
    }

    public VideoInfo Info { get; }

    public Task<IReadOnlyList<string>> AudioTrackFiles { get; }

    public bool Looping
    {
        get => _worker.Looping;
        set => _worker.Looping = value;
    }

    public long DroppedFrames => _ring.Dropped;

    public string? Failure => _worker.Failure;

    /// <summary>Opens <paramref name="path"/> and decodes frame 0; throws <see cref="VideoOpenException"/> when it cannot.</summary>
    public static OpenCvVideoStream Open(string path, int audioTrackCount, Func<Task<IReadOnlyList<string>>> audio)
    {
        var name = Path.GetFileName(path);
        var boxes = Mp4Tracks.ReadVideo(path);
        if (boxes is { Tracks: 0 })
            throw new VideoOpenException($"no video track: {name}");
        var cutBeforeFirstFrame = new VideoOpenException($"cut short before its first whole frame: {name}");
        if (boxes is { IsCutShort: true, LastKeyframeInFile: < 0 })
            throw cutBeforeFirstFrame;
        var capture = new VideoCapture(path, VideoCaptureAPIs.FFMPEG);
        VideoDecodeWorker? worker = null;
        try
        {
            if (!capture.IsOpened())
                throw boxes is { IsCutShort: true } ? cutBeforeFirstFrame : new VideoOpenException($"not a video that can be decoded: {name}");
            var width = capture.FrameWidth;
            var height = capture.FrameHeight;
            var fps = capture.Fps;
            var count = (long)capture.Get(VideoCaptureProperties.FrameCount);
            if (width <= 0 || height <= 0 || !double.IsFinite(fps) || fps <= 0 || count <= 0)
                throw new VideoOpenException($"video without a usable size, frame rate or length: {name}");
            if (boxes is { IsCutShort: true } && boxes.SamplesInFile < count)
            {
                // The container lists frames the file no longer holds: the video ends at its last frame that decodes.
                var frames = FramesUpToTheCut(capture, boxes.LastKeyframeInFile);
                if (frames == 0)
                    throw cutBeforeFirstFrame;
                Log.Warning("Video {0} is cut short: {1} of its {2} frames are in the file; it ends at {3:0.##} s ",
                    name, frames, count, frames / fps);
                count = frames;
                capture.Set(VideoCaptureProperties.PosFrames, 0);
            }
            var ring = new FrameRing(AheadFrames, width * height * 4);
            worker = new VideoDecodeWorker(capture, ring, width, height, count, name);
            var first = ring.WaitForWork(idle: false, out _, out _)!;
            if (!worker.DecodeInto(first))
                throw new VideoOpenException($"no frame could be decoded: {name}");
            ring.Publish(first, 0, 0, 0);
            var stream = new OpenCvVideoStream(new VideoInfo(width, height, fps, count, audioTrackCount), ring, worker, audio());
            worker.Start();
            return stream;
        }
        catch
        {
            if (worker is null)
                capture.Dispose();
            else
                worker.Close();
            throw;
        }
    }

    /// <summary>
    /// How many frames decode in a file cut short: decoding starts at its last key frame that is whole
    /// and goes on until the data ends (the frames just before the cut may wait for data that is gone).
    /// </summary>
    private static long FramesUpToTheCut(VideoCapture capture, int lastKeyframe)
    {
        if (lastKeyframe < 0)
            return 0;
        capture.Set(VideoCaptureProperties.PosFrames, lastKeyframe);
        long frames = lastKeyframe;
        while (capture.Grab())
            frames++;
        return frames;
    }

    public void Seek(long frameIndex) => _ring.Seek(Math.Clamp(frameIndex, 0, Info.FrameCount - 1));

    public VideoFrameStamp? TakeFrame(long dueSequence, Texture texture) => _disposed ? null : _ring.Take(dueSequence, texture);

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _ring.Stop();
    }
}
