using Platform.Graphics;

namespace Platform.Scenes;

/// <summary>
/// A view into the scene from its object's pose: perspective (vertical field of view) or orthographic
/// (half the height of the view in units). The host draws through the enabled cameras, lowest depth first.
/// </summary>
public sealed class Camera : Component
{
    public bool Orthographic { get; set; }

    /// <summary>Half the visible height in scene units, when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees, when perspective.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.01f;

    public float FarClip { get; set; } = 100f;

    /// <summary>Cameras draw in order of depth; a higher one draws over a lower one.</summary>
    public float Depth { get; set; }

    public Color ClearColor { get; set; } = Color.Black;
}
