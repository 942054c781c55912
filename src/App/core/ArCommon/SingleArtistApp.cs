using Platform.Logging;
using Platform.Scenes;

namespace ArCommon;

/// <summary>
/// The application object of a single-artist edition: publishes the services wired to it in the
/// main scene through static accessors (one set per edition) and runs the start-up on its first frame.
/// </summary>
public abstract class SingleArtistApp<TSelf, TData, TLogic, TAudio> : AppObject<TSelf>
    where TSelf : SingleArtistApp<TSelf, TData, TLogic, TAudio>
    where TData : Component, IEditionRuntimeData
    where TLogic : Component
    where TAudio : Component
{
    private static AppConfig? _configService;
    private static TData? _data;
    private static ArAssetManager? _arAssetMgr;
    private static MessageCenter? _msgCenter;
    private static TLogic? _mainLogic;
    private static TAudio? _audioManager;

    private AppConfig? _config;
    private TData? _runtimeData;
    private ArAssetManager? _arAssetManager;
    private MessageCenter? _messageCenter;
    private TLogic? _logic;
    private TAudio? _audioMgr;

    public static AppConfig Config => Require(_configService, nameof(Config));

    public static TData Data => Require(_data, nameof(Data));

    public static ArAssetManager ArAssetMgr => Require(_arAssetMgr, nameof(ArAssetMgr));

    public static MessageCenter MsgCenter => Require(_msgCenter, nameof(MsgCenter));

    public static TLogic Logic => Require(_mainLogic, nameof(Logic));

    public static TAudio AudioMgr => Require(_audioManager, nameof(AudioMgr));

    /// <summary>Wires the services, as the scene does before the object is created.</summary>
    internal void Wire(AppConfig config, TData data, ArAssetManager arAssetManager, MessageCenter messageCenter, TLogic logic, TAudio audioManager)
    {
        _audioMgr = audioManager;
        _config = config;
        _runtimeData = data;
        _arAssetManager = arAssetManager;
        _messageCenter = messageCenter;
        _logic = logic;
    }

    protected override void OnFirstFrame()
    {
        Log.Info("Upload-AppStore({0}) ", Config.UploadAppStore);
        Config.StartUpInit();
        Data.StartUpInit();
    }

    protected override void PublishServices()
    {
        _configService = _config;
        _data = _runtimeData;
        _arAssetMgr = _arAssetManager;
        _msgCenter = _messageCenter;
        _mainLogic = _logic;
        _audioManager = _audioMgr;
    }

    protected override void LogDestructionEntry(Guid guid) => Log.Info("APP destroying");
}
