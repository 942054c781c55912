using OpenCvSharp;

namespace Platform.Media.Camera;

/// <summary>Frames from OpenCV's capture: a webcam or a video file.</summary>
internal sealed class VideoCaptureReader(VideoCapture capture) : IFrameReader
{
    public int Width => capture.FrameWidth;

    public int Height => capture.FrameHeight;

    public double Fps => capture.Fps;

    public bool Read(Mat bgr) => capture.Read(bgr) && !bgr.Empty();

    public void Rewind() => capture.Set(VideoCaptureProperties.PosFrames, 0);

    public void Dispose() => capture.Dispose();
}
