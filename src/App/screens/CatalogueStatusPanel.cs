using Platform.Scenes;
using Platform.Ui;

namespace Velora;

/// <summary>
/// The main menu's line about the catalogue: the demo catalogue's preparation with its progress, the
/// sync, a failed load with its reason and a retry (the last good catalogue stays), the stored catalogue
/// shown offline with a retry, or what is loaded.
/// </summary>
public sealed class CatalogueStatusPanel : Component
{
    /// <summary>About one line of the detail box; a longer reason is cut (the log has all of it).</summary>
    private const int LineLimit = 48;

    internal Text _status = null!;
    internal Text _detail = null!;
    internal Image _progressFill = null!;
    internal SceneObject _progressBar = null!;
    internal Button _retryButton = null!;
    internal MainMenuPage _menu = null!;
    internal CatalogueSource? _catalogue;
    private (bool Preparing, string Activity, CatalogueSyncState State, string Error, int Packages, int Downloaded, int Enabled) _shown;
    private double _lastCheck = double.NegativeInfinity;
    private int _downloaded;

    protected override void OnFirstFrame() => _retryButton.OnClick.AddListener(_menu.LoadCatalogue);

    protected override void OnUpdate()
    {
        var data = APP.Data;
        var preparing = _catalogue is { Url.IsCompleted: false };
        _progressBar.SetActive(preparing);
        if (preparing)
            _progressFill.FillAmount = _catalogue!.Progress;
        _retryButton.SceneObject.SetActive(!preparing && data.SyncState is CatalogueSyncState.Failed or CatalogueSyncState.Offline);
        // What is on the device changes only through downloads; a look twice a second is enough.
        if (data.AppData is not null && Engine.Time.UnscaledTime - _lastCheck > 0.5f)
        {
            _lastCheck = Engine.Time.UnscaledTime;
            _downloaded = data.GetDownloadedPackages().Count;
        }
        var state = (preparing, _catalogue?.Activity ?? "", data.SyncState, data.SyncError, data.Packages.Count, _downloaded, data.EnabledArPackages.Count);
        if (state == _shown)
            return;
        _shown = state;
        (_status.Content, _detail.Content) = Describe(state.preparing, state.Item2, data);
    }

    /// <summary>The reason cut to <paramref name="lines"/> lines of the two-line detail box, so it never runs out of it.</summary>
    private static string Shortened(string reason, int lines = 1) =>
        reason.Length <= LineLimit * lines ? reason : reason[..(LineLimit * lines - 1)].TrimEnd() + "…";

    private (string Status, string Detail) Describe(bool preparing, string activity, RuntimeData data)
    {
        if (preparing)
            return ("데모 카탈로그를 준비하는 중…", activity);
        var summary = $"패키지 {data.Packages.Count}개 · 받은 패키지 {_downloaded}개 · 스캔 {data.EnabledArPackages.Count}/{Consts.MAXARPackages}";
        return data.SyncState switch
        {
            CatalogueSyncState.Failed => ("카탈로그를 불러오지 못했습니다",
                data.AppData is null ? Shortened(data.SyncError, 2) : Shortened(data.SyncError) + "\n이전 카탈로그를 그대로 씁니다"),
            CatalogueSyncState.Offline => ("오프라인: 저장된 카탈로그", summary + "\n" + Shortened(data.SyncError)),
            CatalogueSyncState.Ready => ("카탈로그 준비 완료", summary),
            CatalogueSyncState.Syncing => ("카탈로그를 불러오는 중…", data.AppData is null ? "" : summary),
            _ => ("카탈로그를 불러오는 중…", ""),
        };
    }
}
