namespace Platform.Tweening;

/// <summary>The options only a value tween has, whatever its value type.</summary>
internal interface IValueTween
{
    bool Relative { get; set; }

    bool Snapping { get; set; }
}
