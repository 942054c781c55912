/*
 * Mirrors the album's load state onto a small panel. Enabling the component subscribes Refresh to
 * the data's state event, disabling removes it, and Retry asks the data to reload. Wire has to run
 * before creation and enabling, because both hooks skip their subscription when the reference is
 * still null.
 */
using Platform.Scenes;
using Platform.Ui;

namespace ArCommon;

/// <summary>
/// A line on the home screen that appears while the album file is loading or after it failed, with
/// the reason and a Retry button; it hides once the album is loaded.
/// </summary>
public sealed class AlbumStatusLine : Component
{
    private SingleArtistRuntimeData? _data;
    private Text? _message;
    private Button? _retryButton;
    private SceneObject? _panel;

    public void Wire(SingleArtistRuntimeData data, SceneObject panel, Text message, Button retryButton) =>
        (_data, _panel, _message, _retryButton) = (data, panel, message, retryButton);

    protected override void OnCreate() => _retryButton?.OnClick.AddListener(() => _data?.ReloadAlbum());

    protected override void OnEnable()
    {
        if (_data is null)
            return;
        _data.AlbumStateChanged += Refresh;
        // Draws the present state at once, since changes made while disabled never reached
        // Refresh.
        Refresh(_data.AlbumState);
    }

    protected override void OnDisable()
    {
        if (_data is not null)
            _data.AlbumStateChanged -= Refresh;
    }

    protected override void OnUpdate()
    {
        // The percentage is read only inside Refresh, so it is redrawn every frame while the state
        // stays Loading.
        if (_data?.AlbumState == AlbumLoadState.Loading)
            Refresh(AlbumLoadState.Loading);
    }

    private string Preparing()
    {
        // Missing data counts as complete and gives the plain loading text; a progress of 0.426
        // shows as "43 %".
        var (progress, _) = _data?.Preparation ?? (1f, "");
        return progress < 1f ? $"Preparing the demo content… {progress * 100:0} %" : "Loading the album…";
    }

    private void Refresh(AlbumLoadState state)
    {
        _panel?.SetActive(state is AlbumLoadState.Loading or AlbumLoadState.Failed);
        _retryButton?.SceneObject.SetActive(state == AlbumLoadState.Failed);
        if (_message is not null)
        {
            _message.Content = state == AlbumLoadState.Failed
                ? "The album could not be loaded (" + _data?.AlbumError + "). Saved videos still play."
                : Preparing();
        }
    }
}
