/*
 * Listens to the current UI manager while enabled and hands each shown view to the subclass, which
 * acts on the wired bar.
 */
using Korvit;
using Platform.Scenes;

namespace ArCommon;

/// <summary>Shows, hides and highlights the bottom bar for the window that comes to the front.</summary>
public abstract class SingleArtistViewManager<TBar> : Component
    where TBar : SingleArtistBottomBar
{
    private TBar? _bottomBar;
    private UiManager? _listening;

    protected TBar? Bar => _bottomBar;

    public void Wire(TBar bottomBar) => _bottomBar = bottomBar;

    protected override void OnEnable()
    {
        // The manager is remembered so that OnDisable unsubscribes from this same one, even if
        // Current has changed; when it is null, nothing is heard until the next enable.
        _listening = UiManager.Current;
        if (_listening is not null)
            _listening.OnUIViewShown += OnViewShown;
    }

    protected override void OnDisable()
    {
        if (_listening is not null)
            _listening.OnUIViewShown -= OnViewShown;
        _listening = null;
    }

    protected abstract void OnViewShown(int viewId, string viewName);
}
