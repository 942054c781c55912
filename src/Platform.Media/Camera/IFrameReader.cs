using OpenCvSharp;

namespace Platform.Media.Camera;

/// <summary>Where a <see cref="CaptureCamera"/> reads its frames from, one at a time, on its reader thread.</summary>
internal interface IFrameReader : IDisposable
{
    int Width { get; }

    int Height { get; }

    /// <summary>Frames per second the source claims; 0 or nonsense when it does not know.</summary>
    double Fps { get; }

    /// <summary>Reads the next frame (BGR) into <paramref name="bgr"/>; false when there was none.</summary>
    bool Read(Mat bgr);

    /// <summary>Goes back to the first frame (files, which loop).</summary>
    void Rewind();
}
