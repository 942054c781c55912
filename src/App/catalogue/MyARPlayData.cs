namespace ArCommon;

/// <summary>Parameter of the played-video popup: a kept video's local path and its card picture's width-to-height ratio.</summary>
public sealed class MyARPlayData
{
    public string path { get; set; } = "";

    public float aspectRatio { get; set; }
}
