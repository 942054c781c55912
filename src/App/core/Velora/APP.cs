using ArCommon;
using Korvit;
using Platform.Logging;

namespace Velora;

/// <summary>
/// The catalogue edition's application object: publishes the services wired to it in the first
/// scene through static accessors and lives for the whole run.
/// </summary>
public sealed class APP : AppObject<APP>
{
    private static AppConfig? _config;
    private static AppLogic? _logic;
    private static RuntimeData? _data;
    private static AppMsgCenter? _msgCenterService;
    private static CacheFileManager? _cacheFileMgr;
    private static ServerApi? _api;

    private AppConfig? _appConfig;
    private AppLogic? _appLogic;
    private RuntimeData? _runtimeData;
    private AppMsgCenter? _msgCenter;
    private CacheFileManager? _cacheFileManager;
    private ServerApi? _serverApi;

    /// <summary>The object manager of the AR scene; it registers itself here when it starts.</summary>
    public MultiArObjectManager? _arObjMgr;

    public static AppConfig Config => Require(_config, nameof(Config));

    public static AppLogic Logic => Require(_logic, nameof(Logic));

    public static RuntimeData Data => Require(_data, nameof(Data));

    public static AppMsgCenter MsgCenter => Require(_msgCenterService, nameof(MsgCenter));

    public static CacheFileManager CacheFileMgr => Require(_cacheFileMgr, nameof(CacheFileMgr));

    public static ServerApi Api => Require(_api, nameof(Api));

    public static MultiArObjectManager? ArObjMgr { get; set; }

    /// <summary>Wires the services, as the scene does before the object is created.</summary>
    internal void Wire(AppConfig config, AppLogic logic, RuntimeData data, AppMsgCenter msgCenter, CacheFileManager cacheFileManager, ServerApi serverApi)
    {
        _cacheFileManager = cacheFileManager;
        _serverApi = serverApi;
        _appConfig = config;
        _appLogic = logic;
        _runtimeData = data;
        _msgCenter = msgCenter;
    }

    protected override void PublishServices()
    {
        _config = _appConfig;
        _logic = _appLogic;
        _data = _runtimeData;
        _msgCenterService = _msgCenter;
        _cacheFileMgr = _cacheFileManager;
        _api = _serverApi;
    }

    protected override void LogDestructionEntry(Guid guid) => Log.Info("APP destroying guid({0})", guid.ToString("D"));

    protected override void OnRegisteredInstanceDestroyed() => Log.Info("- App Destroyed");
}
