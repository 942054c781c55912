using Platform.Logging;
using Platform.Scenes;

namespace ArCommon;

/// <summary>Configuration of the single-artist editions, set on the component when the scene is built.</summary>
public sealed class AppConfig : Component
{
    private bool _uploadAppStore;
    private bool _skipIntroWarning;
    private bool _useFrameRateControl = true;
    private bool _arOnOffWithAPI;
    private bool _soundEffectsEnabled = true;
    private bool _bgmEnabled = true;

    /// <summary>Address of the edition's album list.</summary>
    public string AlbumUrl = "";

    public bool UploadAppStore { get => _uploadAppStore; set => _uploadAppStore = value; }

    public bool SkipIntroWarning { get => _skipIntroWarning; set => _skipIntroWarning = value; }

    public bool UseFrameRateControl { get => _useFrameRateControl; set => _useFrameRateControl = value; }

    public bool IsAROnOffWithAPI { get => _arOnOffWithAPI; set => _arOnOffWithAPI = value; }

    public bool SoundEffectsEnabled { get => _soundEffectsEnabled; set => _soundEffectsEnabled = value; }

    public bool BGMEnabled { get => _bgmEnabled; set => _bgmEnabled = value; }

    /// <summary>A store build switches the logger off for the rest of the run and never skips the warning view.</summary>
    public void StartUpInit()
    {
        if (!_uploadAppStore)
            return;
        Log.Info("스토어 업로드용 빌드 !!! ");
        Log.Info("Logger disabled for the store build");
        Log.Enabled = false;
        _skipIntroWarning = false;
    }
}
