using ArCommon;
using Korvit;

namespace Mirel;

/// <summary>
/// The Mirel tab bar: Albums, My AR, AR, Settings. The view manager switches on the tab of the window in
/// front; the buttons the scene wires open the shop, the AR view and the settings.
/// </summary>
public sealed class BottomBar : SingleArtistBottomBar
{
    private static readonly int[] _tabWindowIds =
        [(int)MirelViews.ARShop, (int)MirelViews.MyAR, (int)MirelViews.ARView, (int)MirelViews.Settings];

    private static readonly int[] _buttonWindowIds = [(int)MirelViews.ARShop, (int)MirelViews.ARView, (int)MirelViews.Settings];

    public override IReadOnlyList<int> TabWindowIds => _tabWindowIds;

    /// <summary>Switches tab <paramref name="index"/> on, which opens its window if it was off.</summary>
    public void SetToggleEnabled(int index)
    {
        if (index >= 0 && index < Toggles.Count)
            Toggles[index].IsOn = true;
    }

    protected override void BindExtras()
    {
        for (var i = 0; i < Math.Min(Buttons.Count, _buttonWindowIds.Length); i++)
        {
            var windowId = _buttonWindowIds[i];
            Buttons[i].OnClick.AddListener(() => UiManager.Current?.OpenWindow(windowId));
        }
    }
}
