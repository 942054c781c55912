namespace Platform.Tracking;

/// <summary>
/// What a tracker needs to recognise one image target, as it comes out of a target archive: its name,
/// physical size in metres, its features and its small reference picture (both opaque here; the tracker
/// reads them). Immutable; shared by every scene object instantiated from the same archive entry.
/// </summary>
public sealed class TargetData
{
    public TargetData(string name, float width, float height, byte[] features, byte[] referencePicture)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(width > 0) || !(height > 0) || !float.IsFinite(width) || !float.IsFinite(height))
            throw new ArgumentOutOfRangeException(nameof(width), "a target has a positive size");
        Name = name;
        Width = width;
        Height = height;
        Features = features;
        ReferencePicture = referencePicture;
    }

    public string Name { get; }

    /// <summary>Physical width (along the target's x) in metres.</summary>
    public float Width { get; }

    /// <summary>Physical height (along the target's z, towards its top) in metres.</summary>
    public float Height { get; }

    public byte[] Features { get; }

    /// <summary>Encoded picture (PNG or JPEG) of the target, upright.</summary>
    public byte[] ReferencePicture { get; }

    public override string ToString() => Name;
}
