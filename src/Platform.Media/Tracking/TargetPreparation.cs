using System.Numerics;
using System.Runtime.InteropServices;
using OpenCvSharp;
using Platform.Graphics;

namespace Platform.Media.Tracking;

/// <summary>
/// Build-time work on a card picture: scale it to the reference size, extract its features at every scale,
/// measure how well it will track, and compare targets with each other for confusion.
/// </summary>
public static class TargetPreparation
{
    /// <summary>Longest side of the stored reference picture, in pixels.</summary>
    public const int ReferenceSide = 480;

    private const int CoverageColumns = 8;
    private const int CoverageRows = 8;
    private const int LookAlikeDistance = 20;

    /// <summary>Prepares an RGBA picture; null when it is too small to be a card.</summary>
    public static PreparedTarget? Prepare(Texture picture)
    {
        using var rgba = Mat.FromPixelData(picture.Height, picture.Width, MatType.CV_8UC4, picture.Pixels);
        using var bgr = new Mat();
        Cv2.CvtColor(rgba, bgr, ColorConversionCodes.RGBA2BGR);
        return Prepare(bgr);
    }

    /// <summary>Prepares a BGR picture; null when it is too small to be a card.</summary>
    public static PreparedTarget? Prepare(Mat bgr)
    {
        if (Math.Min(bgr.Width, bgr.Height) < 64)
            return null;
        var scale = (double)ReferenceSide / Math.Max(bgr.Width, bgr.Height);
        using var reference = new Mat();
        Cv2.Resize(bgr, reference, new Size((int)Math.Round(bgr.Width * scale), (int)Math.Round(bgr.Height * scale)), 0, 0,
            scale < 1 ? InterpolationFlags.Area : InterpolationFlags.Cubic);
        using var gray = new Mat();
        Cv2.CvtColor(reference, gray, ColorConversionCodes.BGR2GRAY);

        using var extractor = new FeatureExtractor();
        var features = extractor.ExtractTarget(gray);
        Cv2.ImEncode(".jpg", reference, out var jpeg, new ImageEncodingParam(ImwriteFlags.JpegQuality, 92));

        var (points, descriptors) = extractor.ExtractAt(gray, 1.0);
        var fullScale = points.Length == 0 ? null : new TargetFeatures(gray.Width, gray.Height, points, descriptors);
        return fullScale is null
            ? new PreparedTarget(features.ToBytes(), jpeg, 0, 0, 0)
            : new PreparedTarget(features.ToBytes(), jpeg, fullScale.Count, Coverage(fullScale), Distinctiveness(fullScale));
    }

    /// <summary>
    /// How much of <paramref name="a"/> a detector could mistake for <paramref name="b"/>: the share (0–1) of
    /// a's features whose nearest feature of b is as close as a true match usually is.
    /// </summary>
    public static double Confusion(byte[] a, byte[] b)
    {
        var fa = TargetFeatures.FromBytes(a);
        var fb = TargetFeatures.FromBytes(b);
        if (fa is null || fb is null || fa.Count == 0 || fb.Count == 0)
            return 0;
        var qa = MemoryMarshal.Cast<byte, ulong>(fa.Descriptors);
        var qb = MemoryMarshal.Cast<byte, ulong>(fb.Descriptors);
        var close = 0;
        for (var i = 0; i < fa.Count; i++)
        {
            var best = int.MaxValue;
            for (var j = 0; j < fb.Count && best > 0; j++)
                best = Math.Min(best, Distance(qa.Slice(i * 4, 4), qb.Slice(j * 4, 4)));
            if (best <= LookAlikeDistance)
                close++;
        }
        return close / (double)fa.Count;
    }

    private static double Coverage(TargetFeatures features)
    {
        var cells = new bool[CoverageColumns * CoverageRows];
        for (var i = 0; i < features.Count; i++)
        {
            var cx = Math.Clamp((int)(features.Points[i * 2] * CoverageColumns / features.ReferenceWidth), 0, CoverageColumns - 1);
            var cy = Math.Clamp((int)(features.Points[i * 2 + 1] * CoverageRows / features.ReferenceHeight), 0, CoverageRows - 1);
            cells[cy * CoverageColumns + cx] = true;
        }
        return cells.Count(c => c) / (double)cells.Length;
    }

    /// <summary>Repetitive pictures (patterns, text blocks) have features that look like other features of the same picture.</summary>
    private static double Distinctiveness(TargetFeatures features)
    {
        var count = features.Count;
        if (count < 2)
            return 0;
        var q = MemoryMarshal.Cast<byte, ulong>(features.Descriptors);
        var distinct = 0;
        for (var i = 0; i < count; i++)
        {
            var best = int.MaxValue;
            for (var j = 0; j < count; j++)
            {
                if (i == j)
                    continue;
                var dx = features.Points[i * 2] - features.Points[j * 2];
                var dy = features.Points[i * 2 + 1] - features.Points[j * 2 + 1];
                if (dx * dx + dy * dy < 64)
                    continue;
                best = Math.Min(best, Distance(q.Slice(i * 4, 4), q.Slice(j * 4, 4)));
            }
            if (best > LookAlikeDistance)
                distinct++;
        }
        return distinct / (double)count;
    }

    private static int Distance(ReadOnlySpan<ulong> a, ReadOnlySpan<ulong> b) =>
        BitOperations.PopCount(a[0] ^ b[0]) + BitOperations.PopCount(a[1] ^ b[1])
        + BitOperations.PopCount(a[2] ^ b[2]) + BitOperations.PopCount(a[3] ^ b[3]);
}
