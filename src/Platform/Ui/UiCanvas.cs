using Platform.Scenes;
using Platform.Screen;

namespace Platform.Ui;

/// <summary>
/// The root of a UI tree: a rectangle the size of the canvas (1080 × 1920 units in portrait,
/// 1920 × 1080 in landscape), laid out and drawn every frame while active. Higher
/// <see cref="SortOrder"/> draws later, on top, and gets the pointer first.
/// </summary>
public sealed class UiCanvas : Component
{
    public const float ShortSide = 1080f;
    public const float LongSide = 1920f;

    public int SortOrder { get; set; }

    public RectBox RectBox => SceneObject.GetComponent<RectBox>() ?? SceneObject.AddComponent<RectBox>();

    public static (float Width, float Height) SizeFor(ScreenOrientation orientation) =>
        orientation == ScreenOrientation.Portrait ? (ShortSide, LongSide) : (LongSide, ShortSide);

    protected override void OnCreate() => _ = RectBox;

    protected override void OnEnable() => UiSystem.Of(Engine).Register(this);

    protected override void OnDisable() => UiSystem.Of(Engine).Unregister(this);
}
