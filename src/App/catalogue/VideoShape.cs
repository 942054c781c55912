namespace Velora;

/// <summary>Where and how a video surface lies over its card.</summary>
public sealed class VideoShape
{
    public VideoShape()
    {
    }

    public VideoShape(VideoShape other)
    {
        shape = other.shape;
        shapeOptionValue = other.shapeOptionValue;
        scale = other.scale;
        offsetX = other.offsetX;
        offsetY = other.offsetY;
        width = other.width;
        height = other.height;
    }

    /// <summary>"circle" or "rectangle"; anything else draws with the first rectangle template.</summary>
    public string shape { get; set => field = value ?? ""; } = "";

    /// <summary>For "rectangle": index of the rectangle template.</summary>
    public int shapeOptionValue { get; set; }

    public float scale { get; set; }

    public float offsetX { get; set; }

    public float offsetY { get; set; }

    public float width { get; set; }

    public float height { get; set; }
}
