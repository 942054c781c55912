using Korvit;
using Platform.Logging;
using Platform.Scenes;
using Platform.Ui;

namespace ArCommon;

/// <summary>
/// The developer's way straight into the AR view: the start-up runs as usual; on a first run the terms
/// are accepted by ticking their agreement, as the user would; once the default view is reached the AR
/// view opens, once.
/// </summary>
public sealed class OpenArViewAtStart : Component
{
    private int _termsOfUseId;
    private int _defaultViewId;
    private int _arViewId;
    private UiManager? _manager;
    private bool _opened;

    public void Wire(int termsOfUseId, int defaultViewId, int arViewId) =>
        (_termsOfUseId, _defaultViewId, _arViewId) = (termsOfUseId, defaultViewId, arViewId);

    protected override void OnFirstFrame()
    {
        _manager = UiManager.Current;
        if (_manager is null)
        {
            Log.Warning("--open-ar: this scene has no window manager ");
            return;
        }
        _manager.OnUIViewShown += OnViewShown;
    }

    protected override void OnDestroy()
    {
        if (_manager is not null)
            _manager.OnUIViewShown -= OnViewShown;
    }

    private void OnViewShown(int windowId, string windowName)
    {
        if (windowId == _termsOfUseId && _manager?.Windows[windowId] is ViewTermsOfUse { IsReviewMode: false } terms
            && terms.SceneObject.GetComponentInChildren<Toggle>() is { } agreement)
        {
            Log.Info("--open-ar: accepting the terms of use ");
            agreement.IsOn = true;
        }
        else if (windowId == _defaultViewId && !_opened)
        {
            _opened = true;
            Log.Info("--open-ar: opening the AR view ");
            // Not from inside the manager's own notification: the next frame opens it.
            Engine.Post(() => _manager?.OpenWindow(_arViewId));
        }
    }
}
