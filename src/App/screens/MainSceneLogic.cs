using Korvit;
using Platform.Scenes;

namespace Velora;

/// <summary>Starts the menu scene: the logo intro the first time in a run, then the main menu.</summary>
public sealed class MainSceneLogic : Component
{
    public const float IntroSeconds = 1.8f;

    protected override void OnFirstFrame()
    {
        var data = APP.Data;
        if (data._hasFirstTimeIntro)
        {
            UiManager.Current?.OpenWindow((int)PageViews.MainMenu);
            return;
        }
        data._hasFirstTimeIntro = true;
        UiManager.Current?.OpenWindow((int)PageViews.LogoIntro);
        Engine.Tweens.DelayedCall(IntroSeconds, () => UiManager.Current?.OpenWindow((int)PageViews.MainMenu), unscaled: true);
    }
}
