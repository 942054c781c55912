namespace ArCommon;

/// <summary>Parameter of the download-video popup: which video to fetch and under which name to keep it.</summary>
public sealed class UrlDownloadInfo
{
    public string url { get; set; } = "";

    public string subDir { get; set; } = "";

    public string imageName { get; set; } = "";

    public string extension { get; set; } = "";
}
