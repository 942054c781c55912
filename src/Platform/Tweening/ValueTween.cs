namespace Platform.Tweening;

/// <summary>
/// Moves one value from a start (read through a getter when the tween begins, or given up front) to an end.
/// The end state is set exactly, never an eased approximation of it.
/// </summary>
internal sealed class ValueTween<T, TMath> : Tween, IValueTween
    where TMath : struct, ITweenMath<T>
{
    private readonly Func<T>? _getter;
    private readonly Action<T> _setter;
    private readonly T _endSetting;
    private T _from;
    private T _to;

    internal ValueTween(TweenRunner runner, Func<T> getter, Action<T> setter, T end, float duration)
        : base(runner, duration, Ease.OutQuad)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _endSetting = end;
        _from = end;
        _to = end;
    }

    internal ValueTween(TweenRunner runner, T from, T to, float duration, Action<T> setter)
        : base(runner, duration, Ease.OutQuad)
    {
        ArgumentNullException.ThrowIfNull(setter);
        _setter = setter;
        _endSetting = to;
        _from = from;
        _to = to;
    }

    /// <summary>The end is an offset from the start value, resolved when the tween begins.</summary>
    public bool Relative { get; set; }

    /// <summary>Every value set is rounded to whole units.</summary>
    public bool Snapping { get; set; }

    private protected override void CaptureStart()
    {
        if (_getter is not null)
            _from = _getter();
        _to = Relative ? TMath.Add(_from, _endSetting) : _endSetting;
    }

    private protected override void Render(int round, float eased) => Set(TMath.Lerp(_from, _to, eased));

    private protected override void RenderEnd(int round, bool atStart) => Set(atStart ? _from : _to);

    private protected override void RenderStart() => Set(_from);

    private void Set(T value) => _setter(Snapping ? TMath.Snap(value) : value);
}
