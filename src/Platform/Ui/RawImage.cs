using Platform.Graphics;

namespace Platform.Ui;

/// <summary>A texture drawn as it is (camera pictures, video frames, downloaded covers).</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, in texture fractions (y down from the top row).</summary>
    public UiRect UvRect { get; set; } = new(0, 0, 1, 1);

    public float CornerRadius { get; set; }
}
