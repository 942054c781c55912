using ArCommon;
using Platform.Logging;

namespace Mirel;

/// <summary>
/// The Mirel edition's application object: publishes the services wired to it in the main scene
/// through static accessors and lives for the whole run.
/// </summary>
public sealed class APP : AppObject<APP>
{
    private static AppConfig? _configService;
    private static RuntimeData? _data;
    private static ArAssetManager? _arAssetMgr;
    private static MessageCenter? _msgCenter;
    private static MainLogic? _mainLogic;

    private AppConfig? _config;
    private RuntimeData? _runtimeData;
    private ArAssetManager? _arAssetManager;
    private MessageCenter? _messageCenter;
    private MainLogic? _logic;

    public static AppConfig Config => Require(_configService, nameof(Config));

    public static RuntimeData Data => Require(_data, nameof(Data));

    public static ArAssetManager ArAssetMgr => Require(_arAssetMgr, nameof(ArAssetMgr));

    public static MessageCenter MsgCenter => Require(_msgCenter, nameof(MsgCenter));

    public static MainLogic Logic => Require(_mainLogic, nameof(Logic));

    /// <summary>Wires the services, as the scene does before the object is created.</summary>
    internal void Wire(AppConfig config, RuntimeData data, ArAssetManager arAssetManager, MessageCenter messageCenter, MainLogic logic)
    {
        _config = config;
        _runtimeData = data;
        _arAssetManager = arAssetManager;
        _messageCenter = messageCenter;
        _logic = logic;
    }

    protected override void OnFirstFrame() => SingleArtistStartUp.Run(Config, Data.StartUpInit);

    protected override void PublishServices()
    {
        _configService = _config;
        _data = _runtimeData;
        _arAssetMgr = _arAssetManager;
        _msgCenter = _messageCenter;
        _mainLogic = _logic;
    }

    protected override void LogDestructionEntry(Guid guid) => Log.Info("APP destroying");
}
