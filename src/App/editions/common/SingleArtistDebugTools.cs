using Korvit;
using Platform.Scenes;
using Platform.Ui;

namespace ArCommon;

/// <summary>A developer overlay: the window stack as it changes ("[ top, …] "), and the edition's test buttons.</summary>
public abstract class SingleArtistDebugTools : Component
{
    private Text? _windowStackText;
    private UiManager? _listening;

    public void WireStackText(Text windowStackText) => _windowStackText = windowStackText;

    protected override void OnEnable()
    {
        _listening = UiManager.Current;
        if (_listening is not null)
            _listening.OnViewChanged += OnViewChanged;
    }

    protected override void OnDisable()
    {
        if (_listening is not null)
            _listening.OnViewChanged -= OnViewChanged;
        _listening = null;
    }

    private void OnViewChanged(string viewName, UiEvent uiEvent)
    {
        // A push is announced before the window joins the stack; read the stack once the change is done.
        var manager = _listening;
        Engine.Post(() =>
        {
            if (_windowStackText is not null && manager is not null)
                _windowStackText.Content = "[ " + manager.WindowStackInfo() + "] ";
        });
    }
}
