using ArCommon;

namespace Mirel;

/// <summary>The bar shows with no tab on over the default view and with the window's own tab on over the shop, My AR and Settings; it hides elsewhere.</summary>
public sealed class ViewManager : SingleArtistViewManager<BottomBar>
{
    protected override void OnViewShown(int viewId, string viewName)
    {
        switch ((MirelViews)viewId)
        {
            case MirelViews.DefaultView:
                Bar?.Show(true);
                break;
            case MirelViews.ARShop:
                ShowWithTab(0);
                break;
            case MirelViews.MyAR:
                ShowWithTab(1);
                break;
            case MirelViews.Settings:
                ShowWithTab(3);
                break;
            default:
                Bar?.Hide();
                break;
        }
    }

    private void ShowWithTab(int index)
    {
        Bar?.Show(false);
        Bar?.SetToggleEnabled(index);
    }
}
