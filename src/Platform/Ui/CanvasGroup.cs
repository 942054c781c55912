using Platform.Scenes;

namespace Platform.Ui;

/// <summary>Fades a whole subtree and decides whether it takes part in input.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, buttons and other controls below ignore the pointer (they still catch it).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, nothing below catches the pointer; it passes to what lies underneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
