using System.Numerics;
using Platform.Scenes;

namespace Platform.Tracking;

/// <summary>
/// An image target: a scene object the tracker moves to where its card lies in the camera's world while it
/// is found. Only targets that are active and enabled are looked for; switching a found target off reports
/// it lost. <see cref="Found"/> and <see cref="Lost"/> are raised on the main thread by the camera's tracker.
/// </summary>
public sealed class ImageTarget : Component
{
    /// <summary>The recognition data; set when the target is instantiated from an archive.</summary>
    public TargetData? Data { get; set; }

    /// <summary>The target's name (the card name), or "" before data is set.</summary>
    public string TargetName => Data?.Name ?? "";

    /// <summary>Physical width and height in metres.</summary>
    public Vector2 Size => Data is null ? Vector2.Zero : new Vector2(Data.Width, Data.Height);

    public bool IsFound { get; private set; }

    /// <summary>Picture corners of the last sighting (top-left, top-right, bottom-right, bottom-left), camera pixels.</summary>
    public IReadOnlyList<Vector2> Corners { get; private set; } = [];

    public event Action<ImageTarget>? Found;

    public event Action<ImageTarget>? Lost;

    /// <summary>Targets that are active and enabled in <paramref name="engine"/>, in the order they came on.</summary>
    internal static List<ImageTarget> LiveIn(Engine engine) => engine.Tracking.LiveTargets();

    protected override void OnEnable() => Engine.Tracking.TargetOn(this);

    protected override void OnDisable()
    {
        Engine.Tracking.TargetOff(this);
        ReportLost();
    }

    internal void ReportSeen(TargetObservation observation)
    {
        SceneObject.Position = observation.Pose.Position;
        SceneObject.Rotation = observation.Pose.Rotation;
        Corners = observation.Corners;
        if (IsFound)
            return;
        IsFound = true;
        Found?.Invoke(this);
    }

    internal void ReportLost()
    {
        if (!IsFound)
            return;
        IsFound = false;
        Lost?.Invoke(this);
    }
}
