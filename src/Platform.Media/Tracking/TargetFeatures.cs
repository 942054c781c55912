using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Platform.Media.Tracking;

/// <summary>
/// The recognition features of one target, extracted once when its archive is built: ORB keypoints and
/// descriptors at several scales of the reference picture. Keypoint positions are in reference-picture pixels
/// whatever the scale they were found at, so every match maps straight onto the reference.
/// </summary>
public sealed class TargetFeatures
{
    public const int DescriptorBytes = 32;
    private const uint Magic = 0x46544350; // "PCTF"
    private const int FormatVersion = 1;
    private const int MaxSide = 4096;
    private const int MaxPoints = 20_000;

    public TargetFeatures(int referenceWidth, int referenceHeight, float[] points, byte[] descriptors)
    {
        if (referenceWidth is <= 0 or > MaxSide || referenceHeight is <= 0 or > MaxSide)
            throw new ArgumentException("reference size out of range");
        if (points.Length % 2 != 0 || descriptors.Length != points.Length / 2 * DescriptorBytes)
            throw new ArgumentException("points and descriptors disagree");
        ReferenceWidth = referenceWidth;
        ReferenceHeight = referenceHeight;
        Points = points;
        Descriptors = descriptors;
    }

    /// <summary>Size of the reference picture the points refer to.</summary>
    public int ReferenceWidth { get; }

    public int ReferenceHeight { get; }

    /// <summary>x0, y0, x1, y1, … in reference pixels.</summary>
    public float[] Points { get; }

    /// <summary><see cref="DescriptorBytes"/> bytes per point, in point order.</summary>
    public byte[] Descriptors { get; }

    public int Count => Points.Length / 2;

    public byte[] ToBytes()
    {
        var bytes = new byte[20 + Points.Length * 4 + Descriptors.Length];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(span, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], ReferenceWidth);
        BinaryPrimitives.WriteInt32LittleEndian(span[12..], ReferenceHeight);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], Count);
        var at = 20;
        foreach (var value in Points)
        {
            BinaryPrimitives.WriteSingleLittleEndian(span[at..], value);
            at += 4;
        }
        Descriptors.CopyTo(span[at..]);
        return bytes;
    }

    /// <summary>Reads features written by <see cref="ToBytes"/>; null when the bytes are not such features.</summary>
    // Called for every target of a load, a loop over hundreds of points each: compiled fully at once.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static TargetFeatures? FromBytes(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 20 || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Magic
            || BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]) != FormatVersion)
            return null;
        var width = BinaryPrimitives.ReadInt32LittleEndian(bytes[8..]);
        var height = BinaryPrimitives.ReadInt32LittleEndian(bytes[12..]);
        var count = BinaryPrimitives.ReadInt32LittleEndian(bytes[16..]);
        if (width is <= 0 or > MaxSide || height is <= 0 or > MaxSide || count is < 0 or > MaxPoints
            || bytes.Length != 20 + count * (8 + DescriptorBytes))
            return null;
        var points = new float[count * 2];
        var at = 20;
        for (var i = 0; i < points.Length; i++, at += 4)
        {
            points[i] = BinaryPrimitives.ReadSingleLittleEndian(bytes[at..]);
            if (!float.IsFinite(points[i]))
                return null;
        }
        return new TargetFeatures(width, height, points, bytes[at..].ToArray());
    }
}
