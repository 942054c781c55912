/*
 * Swings the tint's alpha of the SurfaceRenderer on the same object along a cosine; OnEnable
 * restarts the clock, so each showing begins at full strength.
 */
using Platform.Graphics;
using Platform.Scenes;

namespace Mirel;

/// <summary>Makes an effect surface breathe while it shows: its alpha swings gently, starting full.</summary>
public sealed class EffectPulse : Component
{
    private const float Period = 1.4f;
    private const float Depth = 0.3f;
    private SurfaceRenderer? _renderer;
    private double _shownAt;

    protected override void OnEnable()
    {
        _renderer = SceneObject.GetComponent<SurfaceRenderer>();
        _shownAt = Engine.Time.Time;
    }

    protected override void OnUpdate()
    {
        if (_renderer is null)
            return;
        var phase = (float)((Engine.Time.Time - _shownAt) / Period) * MathF.Tau;
        // Alpha runs from 1 down to 1 - Depth: 0.7 after half a period (0.7 s), and 1 again at 1.4
        // s.
        _renderer.Tint = Color.White.WithAlpha(1 - Depth * 0.5f * (1 - MathF.Cos(phase)));
    }
}
