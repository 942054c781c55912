namespace Platform.Tweening;

/// <summary>
/// The arithmetic a value tween needs for one value type. Implemented by empty structs so that the
/// generic tween is compiled once per type with these calls inlined (no delegate per frame).
/// </summary>
internal interface ITweenMath<T>
{
    /// <summary>Unclamped blend: overshooting curves must overshoot the value too.</summary>
    static abstract T Lerp(T from, T to, float t);

    static abstract T Add(T a, T b);

    /// <summary>Rounds to whole units, for pixel-exact slides.</summary>
    static abstract T Snap(T value);
}
