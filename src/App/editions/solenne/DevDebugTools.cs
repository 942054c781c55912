using ArCommon;
using Korvit;
using Platform.Ui;

namespace Solenne;

/// <summary>The Solenne debug panel: the window stack and a download test for "solenne_01_08".</summary>
public sealed class DevDebugTools : SingleArtistDebugTools
{
    public const string TestTarget = "solenne_01_08";

    private Button? _downloadButton;

    public void Wire(Text windowStackText, Button downloadButton)
    {
        WireStackText(windowStackText);
        _downloadButton = downloadButton;
    }

    /// <summary>Opens the download popup for the test target unless its video is already saved.</summary>
    public void DownloadTest()
    {
        var assets = APP.ArAssetMgr;
        if (assets.GetCachedFilePath(null, TestTarget, ArCommon.Consts.mp4).Length > 0)
            return;
        UiManager.Current?.OpenWindow((int)SolenneViews.DownloadVideo, new UrlDownloadInfo
        {
            url = assets.GetUrlByImageName(TestTarget),
            subDir = "",
            imageName = TestTarget,
            extension = ArCommon.Consts.mp4,
        });
    }

    protected override void OnFirstFrame() => _downloadButton?.OnClick.AddListener(DownloadTest);
}
