using System.Numerics;

namespace Platform.Tweening;

/// <summary>
/// Shakes a vector around the value it had when the shake began, along a fixed pattern of offsets,
/// and puts it back exactly on that value at the end.
/// </summary>
internal sealed class ShakeTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3[] _offsets;
    private Vector3 _start;

    internal ShakeTween(TweenRunner runner, Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3[] offsets)
        : base(runner, duration, Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _offsets = offsets;
    }

    private protected override void CaptureStart() => _start = _getter();

    private protected override void Render(int round, float eased)
    {
        var segments = _offsets.Length - 1;
        var along = Math.Clamp(eased, 0f, 1f) * segments;
        var index = Math.Min((int)along, segments - 1);
        _setter(_start + Vector3.Lerp(_offsets[index], _offsets[index + 1], along - index));
    }

    private protected override void RenderEnd(int round, bool atStart) => _setter(_start);

    private protected override void RenderStart() => _setter(_start);
}
