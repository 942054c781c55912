using OpenCvSharp;

namespace Platform.Media.Tracking;

/// <summary>One size of a target's reference picture, with the well-textured points tracked on it.</summary>
internal sealed class ReferenceLevel(Mat gray, double scale, Point2f[] trackPoints) : IDisposable
{
    /// <summary>Grey picture at this level.</summary>
    public Mat Gray { get; } = gray;

    /// <summary>Level pixels per full-reference pixel.</summary>
    public double Scale { get; } = scale;

    /// <summary>Points to track, in this level's pixels.</summary>
    public Point2f[] TrackPoints { get; } = trackPoints;

    public void Dispose() => Gray.Dispose();
}
