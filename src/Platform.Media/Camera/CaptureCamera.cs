using OpenCvSharp;
using Platform.Graphics;
using Platform.Logging;
using Platform.Tracking;

namespace Platform.Media.Camera;

/// <summary>
/// A webcam (through V4L2) or a video file, read on a thread of its own; <see cref="Update"/> only swaps in
/// the newest frame. Video files play at their own rate and loop. The lens is assumed to have a 60° horizontal
/// field of view, which is close for common webcams and phone videos.
/// </summary>
public sealed class CaptureCamera : ICameraSource
{
    private readonly IFrameReader _reader;
    private readonly Thread _thread;
    private readonly object _gate = new();
    private readonly bool _isFile;
    private readonly double _fileInterval;
    private Mat? _newest;
    private volatile bool _stopping;
    private volatile bool _stopped;

    internal CaptureCamera(IFrameReader reader, string description, bool isFile)
    {
        _reader = reader;
        _isFile = isFile;
        Description = description;
        var fps = reader.Fps;
        _fileInterval = 1 / (fps is > 1 and < 241 ? fps : 30);
        var width = Math.Max(1, reader.Width);
        var height = Math.Max(1, reader.Height);
        Intrinsics = CameraIntrinsics.FromFieldOfView(width, height, 60);
        Picture = new Texture(width, height) { Name = description };
        _thread = new Thread(Read) { IsBackground = true, Name = "camera " + description };
        _thread.Start();
    }

    /// <summary>True once the reader stopped delivering frames (the camera went away or its reader failed).</summary>
    public bool Stopped
    {
        get => _stopped;
        private set => _stopped = value;
    }

    /// <summary>Opens webcam <paramref name="index"/>; null (with an error logged) when there is none.</summary>
    public static CaptureCamera? OpenWebcam(int index)
    {
        var capture = new VideoCapture(index, VideoCaptureAPIs.V4L2);
        if (!capture.IsOpened())
        {
            capture.Dispose();
            Log.Error("Camera: no webcam {0} (V4L2)", index);
            return null;
        }
        capture.Set(VideoCaptureProperties.FrameWidth, 640);
        capture.Set(VideoCaptureProperties.FrameHeight, 480);
        return new CaptureCamera(new VideoCaptureReader(capture), "webcam " + index, isFile: false);
    }

    /// <summary>Opens a video file; null (with an error logged) when it cannot be read.</summary>
    public static CaptureCamera? OpenVideo(string path)
    {
        var capture = new VideoCapture(path);
        if (!capture.IsOpened())
        {
            capture.Dispose();
            Log.Error("Camera: cannot read video ({0})", path);
            return null;
        }
        return new CaptureCamera(new VideoCaptureReader(capture), Path.GetFileName(path), isFile: true);
    }

    public string Description { get; }

    public CameraIntrinsics Intrinsics { get; private set; }

    public Texture Picture { get; }

    public Texture? Overlay => null;

    public long FrameNumber { get; private set; } = -1;

    public double FrameTime { get; private set; } = double.NaN;

    public bool Update(double time)
    {
        Mat? frame;
        lock (_gate)
        {
            frame = _newest;
            _newest = null;
        }
        if (frame is null)
            return false;
        using (frame)
        {
            if (frame.Width != Intrinsics.Width || frame.Height != Intrinsics.Height)
                Intrinsics = CameraIntrinsics.FromFieldOfView(frame.Width, frame.Height, 60);
            MatPictures.CopyTo(frame, Picture);
        }
        FrameNumber++;
        FrameTime = time;
        return true;
    }

    private void Read()
    {
        try
        {
            ReadFrames();
        }
        catch (Exception ex)
        {
            // A reader that dies must not take the process with it: the camera reports that it stopped.
            Log.Exception(ex, $"Camera reader ({Description}): unexpected error");
            Log.Error("Camera: {0} stopped delivering frames", Description);
            Stopped = true;
        }
    }

    private void ReadFrames()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var next = 0.0;
        using var bgr = new Mat();
        var rewound = false;
        while (!_stopping)
        {
            if (!_reader.Read(bgr))
            {
                // A file loops; one that gives nothing even from its start would spin here for ever.
                if (!_isFile || rewound)
                {
                    Log.Error("Camera: {0} stopped delivering frames", Description);
                    Stopped = true;
                    return;
                }
                _reader.Rewind();
                rewound = true;
                continue;
            }
            rewound = false;
            var rgba = new Mat();
            Cv2.CvtColor(bgr, rgba, ColorConversionCodes.BGR2RGBA);
            lock (_gate)
            {
                _newest?.Dispose();
                _newest = rgba;
            }
            if (_isFile)
            {
                // A file delivers frames as fast as it is read; hold it to its own frame rate.
                next += _fileInterval;
                while (!_stopping && clock.Elapsed.TotalSeconds < next)
                    Thread.Yield();
            }
        }
    }

    public void Dispose()
    {
        _stopping = true;
        _thread.Join();
        _reader.Dispose();
        _newest?.Dispose();
    }
}
