using Korvit;
using Platform.Logging;
using Platform.Tasks;
using Platform.Ui;

namespace Velora;

/// <summary>
/// The main menu: AR, shop, collection, settings and exit. Its first frame starts the catalogue load,
/// once the catalogue server is ready (the demo catalogue may still be being prepared).
/// </summary>
public sealed class MainMenuPage : BaseWindow
{
    /// <summary>Loading overlay shown while the AR scene loads.</summary>
    public const int LoadingIdEnterAr = 18005;

    public const int ArSceneIndex = 1;

    internal Button? _exitButton;
    internal Button? _settingsButton;
    internal Button? _arShopButton;
    internal Button? _arButton;
    internal Button? _myCollectionButton;
    private bool _firstTimeLoad;

    /// <summary>Where the catalogue server is; null when the configuration already names it.</summary>
    internal CatalogueSource? _catalogue;

    /// <summary>False in tests that drive the catalogue load themselves.</summary>
    internal bool _loadsCatalogue = true;

    internal AlertToast? _toast;

    protected override void OnFirstFrame()
    {
        _exitButton?.OnClick.AddListener(() => Engine.Screen.Quit());
        _settingsButton?.OnClick.AddListener(() => UiManager.Current?.OpenWindow((int)PageViews.Settings));
        _arShopButton?.OnClick.AddListener(() => UiManager.Current?.OpenWindow((int)PageViews.ArShop));
        _myCollectionButton?.OnClick.AddListener(() => UiManager.Current?.OpenWindow((int)PageViews.MyCollection));
        _arButton?.OnClick.AddListener(EnterAr);
        if (!_firstTimeLoad)
        {
            _firstTimeLoad = true;
            if (_loadsCatalogue)
                LoadCatalogue();
        }
    }

    /// <summary>Starts the catalogue load (again): waits for the server, then lets the runtime data sync.</summary>
    public void LoadCatalogue() => LoadCatalogueAsync().Forget("MainMenuPage.LoadCatalogue");

    private async Task LoadCatalogueAsync()
    {
        if (_catalogue is not null)
        {
            try
            {
                APP.Config.CatalogueUrl = await _catalogue.Url;
            }
            catch (Exception ex)
            {
                // Whatever kept the server from being ready is what the menu must say.
                APP.Data.ReportUnavailable(ex.Message);
                return;
            }
        }
        APP.Data.InitializeRuntimeData();
    }

    private void EnterAr()
    {
        var manager = UiManager.Current;
        if (manager is null)
            return;
        manager.ShowLoading(LoadingIdEnterAr);
        Engine.Tweens.DelayedCall(0.1f, () =>
        {
            manager.LoadScene(ArSceneIndex, 0);
            // A scene that did not load leaves the menu in place: it must not stay behind the overlay.
            Engine.Tweens.DelayedCall(0.5f, () =>
            {
                if (SceneObject.IsDestroyed)
                    return;
                Log.Warning("The AR scene did not load; back to the main menu");
                manager.HideLoading(LoadingIdEnterAr);
                _toast?.ShowToast("AR 화면을 열 수 없습니다", 2.5f);
            }, unscaled: true);
        }, unscaled: true);
    }
}
