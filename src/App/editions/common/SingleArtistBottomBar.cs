using System.Numerics;
using Korvit;
using Platform.Scenes;
using Platform.Tweening;
using Platform.Ui;

namespace ArCommon;

/// <summary>
/// The bottom tab bar of a single-artist edition: each tab opens its window when switched on; the bar
/// rises into place once at start (from 300 units below, 1 s, a slight overshoot) and is shown and
/// hidden afterwards by the view manager.
/// </summary>
public abstract class SingleArtistBottomBar : Component
{
    private const float StartDrop = -300f;
    private const float SlideSeconds = 1f;

    private ToggleGroup? _toggleGroup;
    private Button[] _buttons = [];
    private RectBox? _container;
    private Toggle[] _toggles = [];

    /// <summary>The window id each tab opens, in tab order.</summary>
    public abstract IReadOnlyList<int> TabWindowIds { get; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    /// <summary>Wires the bar's parts, as the scene does.</summary>
    public void Wire(ToggleGroup toggleGroup, RectBox container, Toggle[] toggles, Button[]? buttons = null)
    {
        (_toggleGroup, _container, _toggles) = (toggleGroup, container, toggles);
        _buttons = buttons ?? [];
    }

    public void Show(bool allTogglesDisabled)
    {
        SceneObject.SetActive(true);
        if (_toggleGroup is not null)
            _toggleGroup.AllowSwitchOff = allTogglesDisabled;
        if (!allTogglesDisabled)
            return;
        foreach (var toggle in _toggles)
            toggle.IsOn = false;
    }

    public void Hide() => SceneObject.SetActive(false);

    protected IReadOnlyList<Button> Buttons => _buttons;

    protected override void OnFirstFrame()
    {
        var tabs = Math.Min(_toggles.Length, TabWindowIds.Count);
        for (var i = 0; i < tabs; i++)
        {
            var windowId = TabWindowIds[i];
            _toggles[i].OnValueChanged.AddListener(isOn =>
            {
                if (isOn)
                    UiManager.Current?.OpenWindow(windowId);
            });
        }
        BindExtras();
        SlideIn();
        ChoosePlatformControls();
    }

    /// <summary>Binds what the edition's bar carries besides the tabs.</summary>
    protected virtual void BindExtras()
    {
    }

    /// <summary>Shows the controls that differ between a phone and a desktop.</summary>
    protected virtual void ChoosePlatformControls()
    {
    }

    private void SlideIn()
    {
        SceneObject.SetActive(true);
        if (_container is not { } container)
            return;
        container.AnchoredPosition = new Vector2(0, StartDrop);
        Engine.Tweens.FromTo(StartDrop, 0f, SlideSeconds, y => container.AnchoredPosition = new Vector2(0, y))
            .SetEase(Ease.OutBack)
            .SetTarget(container)
            .OnStart(() => container.AnchoredPosition = new Vector2(0, StartDrop));
    }
}
