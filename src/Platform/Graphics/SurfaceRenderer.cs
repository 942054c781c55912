using System.Numerics;
using Platform.Scenes;
using Platform.Tracking;
using Platform.Video;

namespace Platform.Graphics;

/// <summary>
/// A textured flat mesh drawn in the 3D part of the view, placed by its object's world transform: the surface a
/// video plays on. Switching the component off hides it (the object and its player stay as they are). The
/// picture is the <see cref="Player"/>'s current frame when a player is set, otherwise <see cref="Texture"/>,
/// multiplied by <see cref="Tint"/>. The host draws every visible surface of the loaded scenes.
/// </summary>
public sealed class SurfaceRenderer : Component
{
    public SurfaceMesh? Mesh { get; set; }

    public Texture? Texture { get; set; }

    /// <summary>The player whose frames this surface shows; it wins over <see cref="Texture"/>.</summary>
    public VideoPlayer? Player { get; set; }

    public Color Tint { get; set; } = Color.White;

    /// <summary>The picture drawn this frame, or null when there is none yet.</summary>
    public Texture? Picture => Player is not null ? Player.Texture : Texture;

    /// <summary>Drawn this frame: on, in an active object, with a mesh and a picture.</summary>
    public bool IsVisible => IsActiveAndEnabled && Mesh is not null && Picture is not null;

    /// <summary>The mesh's vertices in world space.</summary>
    public Vector3[] WorldPositions()
    {
        if (Mesh is null)
            return [];
        var toWorld = SceneObject.LocalToWorld;
        var positions = new Vector3[Mesh.Positions.Count];
        for (var i = 0; i < positions.Length; i++)
            positions[i] = Vector3.Transform(Mesh.Positions[i], toWorld);
        return positions;
    }

    /// <summary>Every visible surface of the loaded scene and of the objects that survive scene changes, in scene order.</summary>
    public static List<SurfaceRenderer> VisibleIn(Engine engine)
    {
        var visible = new List<SurfaceRenderer>();
        foreach (var scene in (Scene[])[engine.Scenes.ActiveScene, engine.Scenes.SurvivorScene])
        {
            foreach (var root in scene.Roots)
            {
                if (!root.ActiveInHierarchy)
                    continue;
                foreach (var surface in root.GetComponentsInChildren<SurfaceRenderer>())
                {
                    if (surface.IsVisible)
                        visible.Add(surface);
                }
            }
        }
        return visible;
    }
}
