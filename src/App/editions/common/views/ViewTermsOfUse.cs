using System.Collections;
using Korvit;
using Platform.Routines;
using Platform.Ui;

namespace ArCommon;

/// <summary>
/// The terms of use. Opened with no parameter on a first run: ticking the agreement or pressing OK
/// opens the default view 0.8 s later, closing quits. Opened with 1 (from the settings) it is a
/// review: the agreement is hidden and OK and close go back.
/// </summary>
public sealed class ViewTermsOfUse : BaseWindow
{
    private const int DefaultViewId = 3;
    private const float OpenDelay = 0.8f;

    private Toggle? _toggle;
    private Button? _closeButton;
    private Button? _okButton;
    private int _param;

    public bool IsReviewMode => _param != 0;

    public void Wire(Toggle toggle, Button? closeButton, Button? okButton) => (_toggle, _closeButton, _okButton) = (toggle, closeButton, okButton);

    public override void OnStart()
    {
        _toggle?.OnValueChanged.AddListener(isOn =>
        {
            if (isOn)
                StartRoutine(DelayedOpenDefaultView(OpenDelay));
        });
        _closeButton?.OnClick.AddListener(() =>
        {
            if (IsReviewMode)
                UiManager.Current?.PopWindow();
            else
                Engine.Screen.Quit();
        });
        _okButton?.OnClick.AddListener(() =>
        {
            if (IsReviewMode)
                UiManager.Current?.PopWindow();
            else
                StartRoutine(DelayedOpenDefaultView(OpenDelay));
        });
    }

    public override void OnUIViewShown(object? param)
    {
        base.OnUIViewShown(param);
        _param = param is int value ? value : 0;
        _toggle?.SceneObject.SetActive(!IsReviewMode);
        _toggle?.SetIsOnWithoutNotify(false);
    }

    private static IEnumerator DelayedOpenDefaultView(float delay)
    {
        yield return Wait.Seconds(delay);
        UiManager.Current?.OpenWindow(DefaultViewId);
    }
}
