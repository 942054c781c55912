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
    private AppConfig? _config;
    private TData? _runtimeData;
    private ArAssetManager? _arAssetManager;
    private MessageCenter? _messageCenter;
    private TLogic? _logic;
    private TAudio? _audioMgr;

    public static AppConfig Config => Require(Published<Services>().Config, nameof(Config));

    public static TData Data => Require(Published<Services>().Data, nameof(Data));

    public static ArAssetManager ArAssetMgr => Require(Published<Services>().ArAssetMgr, nameof(ArAssetMgr));

    public static MessageCenter MsgCenter => Require(Published<Services>().MsgCenter, nameof(MsgCenter));

    public static TLogic Logic => Require(Published<Services>().Logic, nameof(Logic));

    public static TAudio AudioMgr => Require(Published<Services>().AudioMgr, nameof(AudioMgr));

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
        var services = Engine.State.Get<Services>();
        services.Config = _config;
        services.Data = _runtimeData;
        services.ArAssetMgr = _arAssetManager;
        services.MsgCenter = _messageCenter;
        services.Logic = _logic;
        services.AudioMgr = _audioMgr;
    }

    protected override void LogDestructionEntry(Guid guid) => Log.Info("APP destroying");

    /// <summary>What the static accessors hand out (one set per edition), kept on the run's engine.</summary>
    private sealed class Services
    {
        public AppConfig? Config { get; set; }

        public TData? Data { get; set; }

        public ArAssetManager? ArAssetMgr { get; set; }

        public MessageCenter? MsgCenter { get; set; }

        public TLogic? Logic { get; set; }

        public TAudio? AudioMgr { get; set; }
    }
}
