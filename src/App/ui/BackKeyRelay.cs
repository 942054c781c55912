using Platform.Scenes;

namespace Korvit;

/// <summary>Hands the back key to the current window manager, which pops the top window when it may.</summary>
public class BackKeyRelay : Component
{
    /// <summary>Windows that stay when the back key is pressed.</summary>
    public int MinimumLeft { get; internal set; } = 1;

    protected override void OnUpdate()
    {
        if (Engine.Screen.BackPressed)
            UiManager.Current?.OnBackButtonPress(MinimumLeft);
    }
}
