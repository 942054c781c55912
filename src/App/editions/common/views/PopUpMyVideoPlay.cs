/*
 * Each showing takes a path from its parameter, starts the player and launches a polling loop,
 * while OnUpdate hands the player's texture to the image every frame. The black tint hides that
 * texture until the loop has set the aspect ratio and turned the tint white. The showing counter
 * ties each loop to its own showing.
 */
using Korvit;
using Platform.Graphics;
using Platform.Logging;
using Platform.Tasks;
using Platform.Ui;
using Platform.Video;

namespace ArCommon;

/// <summary>
/// Plays a saved video fitted to its own proportions: black until the player is prepared (looked at
/// every 0.2 s, 40 times at most), then the video. Takes a <see cref="MyARPlayData"/> or a path.
/// </summary>
public sealed class PopUpMyVideoPlay : BaseWindow
{
    private const int FitTries = 40;
    private const double FitInterval = 0.2;

    private Button? _closeButton;
    private VideoPlayer? _videoPlayer;
    private RawImage? _rawImage;
    private RatioFitter? _ratioFitter;
    private AppConfig? _config;
    private int _shownCount;

    public VideoPlayer? Player => _videoPlayer;

    public void Wire(Button closeButton, VideoPlayer videoPlayer, RawImage rawImage, RatioFitter ratioFitter, AppConfig config) =>
        (_closeButton, _videoPlayer, _rawImage, _ratioFitter, _config) = (closeButton, videoPlayer, rawImage, ratioFitter, config);

    public override void OnStart() => _closeButton?.OnClick.AddListener(() => UiManager.Current?.PopWindow());

    public override void OnUIViewShown(object? param)
    {
        base.OnUIViewShown(param);
        // A parameter of another type, null included, falls to the last arm instead of throwing.
        var path = param switch
        {
            MyARPlayData data => data.path,
            string text => text,
            _ => "",
        };
        if (param is MyARPlayData play)
            Log.Info("> PlayWithPath ({0}) ratio({1}) ", play.path, play.aspectRatio);
        // Reset at every showing, because an earlier one may have left the tint white.
        if (_rawImage is not null)
            _rawImage.Color = Color.Black;
        if (_videoPlayer is not null)
        {
            _videoPlayer.Url = path;
            _videoPlayer.Prepare();
            _videoPlayer.Play();
        }
        // The counter rises before the call: a second showing passes 2, and a loop still holding 1
        // ends after its current delay.
        FitVideoSizeAsync(++_shownCount).Forget("video fit");
        if (_config?.UseFrameRateControl == true)
            Engine.Time.TargetFrameRate = Consts.FULL_FRAME_RATE;
    }

    public override void OnUIViewHide()
    {
        base.OnUIViewHide();
        _videoPlayer?.Stop();
    }

    protected override void OnUpdate()
    {
        if (_rawImage is not null && _videoPlayer?.Texture is { } texture)
            _rawImage.Texture = texture;
    }

    private async Task FitVideoSizeAsync(int shown)
    {
        // The delays add up to about 8 seconds (40 × 0.2); a player still unprepared then leaves
        // the image black.
        for (var i = 0; i < FitTries; i++)
        {
            await Frames.Delay(FitInterval);
            if (shown != _shownCount)
                return;
            if (_videoPlayer is not { IsPrepared: true } player)
                continue;
            Log.Info("> videoPlayer texture w,h({0}, {1}) ", player.Width, player.Height);
            // The cast keeps the fraction: 1920 × 1080 gives about 1.78, where integer division
            // would give 1. A zero height keeps the earlier ratio, and the picture is still
            // revealed.
            if (_ratioFitter is not null && player.Height > 0)
                _ratioFitter.AspectRatio = player.Width / (float)player.Height;
            if (_rawImage is not null)
                _rawImage.Color = Color.White;
            return;
        }
    }
}
