using Platform.Logging;
using Platform.Scenes;
using Platform.Ui;

namespace Korvit;

/// <summary>Relays press and release of its element; timing a long press is the listener's business.</summary>
public class LongClickButton : Component, IPressHandler
{
    public Action? OnDown;
    public Action? OnUp;

    public void OnPointerDown(PointerEvent pointer)
    {
        Log.Info("OnPointerDown \n");
        OnDown?.Invoke();
    }

    public void OnPointerUp(PointerEvent pointer)
    {
        Log.Info("OnPointerUp \n");
        OnUp?.Invoke();
    }
}
