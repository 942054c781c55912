using ArCommon;
using Korvit;
using Platform.Logging;

namespace Velora;

/// <summary>
/// The catalogue edition's application object: publishes the services wired to it in the first
/// scene through static accessors and lives for the whole run. The accessors are front ends to the
/// running engine's state, so a new engine starts without them.
/// </summary>
public sealed class APP : AppObject<APP>
{
    private AppConfig? _appConfig;
    private AppLogic? _appLogic;
    private RuntimeData? _runtimeData;
    private AppMsgCenter? _msgCenter;
    private CacheFileManager? _cacheFileManager;
    private ServerApi? _serverApi;

    /// <summary>The object manager of the AR scene; it registers itself here when it starts.</summary>
    public MultiArObjectManager? _arObjMgr;

    public static AppConfig Config => Require(Published<Services>().Config, nameof(Config));

    public static AppLogic Logic => Require(Published<Services>().Logic, nameof(Logic));

    public static RuntimeData Data => Require(Published<Services>().Data, nameof(Data));

    public static AppMsgCenter MsgCenter => Require(Published<Services>().MsgCenter, nameof(MsgCenter));

    public static CacheFileManager CacheFileMgr => Require(Published<Services>().CacheFileMgr, nameof(CacheFileMgr));

    public static ServerApi Api => Require(Published<Services>().Api, nameof(Api));

    public static MultiArObjectManager? ArObjMgr
    {
        get => Published<Services>().ArObjMgr;
        set => Published<Services>().ArObjMgr = value;
    }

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
        var services = Engine.State.Get<Services>();
        services.Config = _appConfig;
        services.Logic = _appLogic;
        services.Data = _runtimeData;
        services.MsgCenter = _msgCenter;
        services.CacheFileMgr = _cacheFileManager;
        services.Api = _serverApi;
    }

    protected override void LogDestructionEntry(Guid guid) => Log.Info("APP destroying guid({0})", guid.ToString("D"));

    protected override void OnRegisteredInstanceDestroyed() => Log.Info("- App Destroyed");

    /// <summary>What the static accessors hand out, kept on the run's engine.</summary>
    private sealed class Services
    {
        public AppConfig? Config { get; set; }

        public AppLogic? Logic { get; set; }

        public RuntimeData? Data { get; set; }

        public AppMsgCenter? MsgCenter { get; set; }

        public CacheFileManager? CacheFileMgr { get; set; }

        public ServerApi? Api { get; set; }

        public MultiArObjectManager? ArObjMgr { get; set; }
    }
}
