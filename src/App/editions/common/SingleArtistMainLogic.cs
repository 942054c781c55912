using Korvit;
using Platform.Logging;
using Platform.Scenes;
using Platform.Tasks;
using Platform.Tracking;

namespace ArCommon;

/// <summary>
/// The main flow of a single-artist edition: the start-up views (the AR warning for 2.5 s unless
/// skipped, then the terms of use on a first run or the default view), the switch into and out of
/// AR mode with its frame rates, and the back key. The back key acts once per press: it closes the
/// top window, or quits when only one window is left.
/// </summary>
public abstract class SingleArtistMainLogic : Component
{
    private const int TermsOfUseId = 1;
    private const int WarningsOfARId = 2;
    private const int DefaultViewId = 3;

    private SceneObject? _defaultCameraObj;
    private SceneObject? _arCameraObj;
    private AppConfig? _config;
    private SingleArtistRuntimeData? _data;

    /// <summary>Whether AR mode is on (between <see cref="StartARView"/> and <see cref="StopARView"/>).</summary>
    public bool IsARViewRunning { get; private set; }

    /// <summary>Wires the configuration and the data store, as the scene does; the cameras are found by path unless given.</summary>
    public void Wire(AppConfig config, SingleArtistRuntimeData data, SceneObject? defaultCamera = null, SceneObject? arCamera = null)
    {
        (_config, _data) = (config, data);
        (_defaultCameraObj, _arCameraObj) = (defaultCamera, arCamera);
    }

    public void StartARView()
    {
        IsARViewRunning = true;
        if (Config.UseFrameRateControl)
            Engine.Time.TargetFrameRate = Consts.FULL_FRAME_RATE;
        if (Config.IsAROnOffWithAPI)
        {
            ObjectTracker()?.Start();
            return;
        }
        _defaultCameraObj?.SetActive(false);
        _arCameraObj?.SetActive(true);
    }

    public void StopARView()
    {
        IsARViewRunning = false;
        if (Config.UseFrameRateControl)
            Engine.Time.TargetFrameRate = Consts.DEFAULT_FRAME_RATE;
        if (Config.IsAROnOffWithAPI)
        {
            ObjectTracker()?.Stop();
            return;
        }
        _defaultCameraObj?.SetActive(true);
        _arCameraObj?.SetActive(false);
    }

    protected override void OnFirstFrame()
    {
        StartUpAsync().Forget("start-up");
        _defaultCameraObj ??= Engine.Scenes.Find(Consts.DEFAULT_CAMERA);
        _arCameraObj ??= Engine.Scenes.Find(Consts.AR_CAMERA);
        if (_defaultCameraObj is null || _arCameraObj is null)
            Log.Warning("MainLogic: camera objects missing default({0}) ar({1}) ", _defaultCameraObj is not null, _arCameraObj is not null);
        StopARView();
    }

    protected override void OnUpdate()
    {
        if (!Engine.Screen.BackPressed || UiManager.Current is not { } ui)
            return;
        if (ui.StackCount <= 1)
            Engine.Screen.Quit();
        else
            ui.OnBackButtonPress(1);
    }

    private AppConfig Config => _config ?? throw new InvalidOperationException("MainLogic is not wired to the configuration");

    private async Task StartUpAsync()
    {
        if (!Config.SkipIntroWarning)
        {
            UiManager.Current?.OpenWindow(WarningsOfARId);
            await Frames.Delay(Consts.WarningsOfARDuration);
        }
        else
        {
            // Without the wait the flag is read on this first frame, perhaps before the application object's own first frame.
            _data?.StartUpInit();
        }
        UiManager.Current?.OpenWindow(_data?.TermsOfUseAccepted == true ? DefaultViewId : TermsOfUseId);
    }

    private ObjectTracker? ObjectTracker() => _arCameraObj?.GetComponent<CameraTracker>()?.ObjectTracker;
}
