/*
 * Connects two panel buttons to APP.Logic, which starts or stops the AR view; Wire has to run
 * before OnFirstFrame, because a button still null there gets no click listener.
 */
using ArCommon;
using Platform.Ui;

namespace Mirel;

/// <summary>The Mirel debug panel: the window stack and AR on / AR off.</summary>
public sealed class DevDebugTools : SingleArtistDebugTools
{
    private Button? _enableARButton;
    private Button? _disableARButton;

    public void Wire(Text windowStackText, Button enableARButton, Button disableARButton)
    {
        WireStackText(windowStackText);
        (_enableARButton, _disableARButton) = (enableARButton, disableARButton);
    }

    protected override void OnFirstFrame()
    {
        _enableARButton?.OnClick.AddListener(() => APP.Logic.StartARView());
        _disableARButton?.OnClick.AddListener(() => APP.Logic.StopARView());
    }
}
