using System.Collections;
using Korvit;
using Platform.Logging;
using Platform.Routines;
using Platform.Ui;

namespace Velora;

/// <summary>
/// Chooses which downloaded packages the AR view scans, at most <see cref="Consts.MAXARPackages"/>: switching on
/// one more switches off the one enabled longest ago. Save stores the choice and reloads the AR scene; exit
/// closes the page without saving.
/// </summary>
public sealed class ArFilterPage : BaseWindow
{
    public const int LoadingId = 28001;
    public const int ArSceneIndex = 1;
    public const string TitleFormat = "스캔할 컨텐츠를 선택해 주세요 ({0}/{1})";

    private static readonly System.Text.CompositeFormat _title = System.Text.CompositeFormat.Parse(TitleFormat);

    private List<ArFilterItem> _filterItems = [];
    private List<string> _tempEnables = [];

    public Button? _exitButton { get; set; }

    public Button? _saveButton { get; set; }

    public Text? _titleText { get; set; }

    /// <summary>The slots; the scene sizes the pool to the downloads.</summary>
    public IReadOnlyList<ArFilterItem> FilterItems
    {
        get => _filterItems;
        set => _filterItems = [.. value];
    }

    /// <summary>The working copy of the enabled list, oldest first.</summary>
    public IReadOnlyList<string> TempEnables => _tempEnables;

    protected override void OnFirstFrame()
    {
        _exitButton?.OnClick.AddListener(Exit);
        _saveButton?.OnClick.AddListener(Save);
    }

    /// <summary>
    /// Closes the page without saving. It goes through the window manager, so the AR page below shows again and
    /// the next filter button press opens the page anew.
    /// </summary>
    public void Exit()
    {
        if (UiManager.Current is { } manager && manager.TopWindow == this)
            manager.PopWindow();
        else
            SceneObject.SetActive(false);
    }

    public void Save()
    {
        APP.Data.SaveEnabledArPackages([.. _tempEnables]);
        UiManager.Current?.ShowLoading(LoadingId);
        StartRoutine(ReloadSoon());
    }

    private IEnumerator ReloadSoon()
    {
        yield return Wait.Seconds(0.2);
        Engine.Scenes.Load(ArSceneIndex);
    }

    public override void OnUIViewShown(object? param)
    {
        base.OnUIViewShown(param);
        var downloads = APP.Data.GetDownloadedPackages();
        var enabled = APP.Data.EnabledArPackages;
        SceneObject.SetActive(true);
        _tempEnables = [.. enabled];
        for (var i = 0; i < downloads.Count; i++)
        {
            if (i >= _filterItems.Count)
            {
                Log.Warning("ArFilterPage: {0} downloaded packages, {1} slots; ({2}) is not shown ", downloads.Count, _filterItems.Count, downloads[i]);
                continue;
            }
            _filterItems[i].SceneObject.SetActive(true);
            _filterItems[i].SetData(this, enabled.Contains(downloads[i]), APP.Data.GetPackage(downloads[i]));
        }
        for (var i = downloads.Count; i < _filterItems.Count; i++)
            _filterItems[i].SceneObject.SetActive(false);
        UpdateTitle();
    }

    public void OnPackageEnable(bool isOn, string packageName)
    {
        if (isOn)
        {
            if (_tempEnables.Count >= Consts.MAXARPackages)
            {
                _filterItems.Find(item => item.PackageName == _tempEnables[0])?.SetData(this, false, null);
                _tempEnables.RemoveAt(0);
            }
            _tempEnables.Add(packageName);
        }
        else
            _tempEnables.Remove(packageName);
        UpdateTitle();
    }

    private void UpdateTitle()
    {
        if (_titleText is not null)
            _titleText.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, _title, _tempEnables.Count, Consts.MAXARPackages);
    }
}
