using ArCommon;

namespace Solenne;

/// <summary>The bar shows with no tab on over the default view, keeps its tab over My AR, Settings and Farstage, and hides elsewhere.</summary>
public sealed class ViewManager : SingleArtistViewManager<BottomBar>
{
    protected override void OnViewShown(int viewId, string viewName)
    {
        switch ((SolenneViews)viewId)
        {
            case SolenneViews.DefaultView:
                Bar?.Show(true);
                break;
            case SolenneViews.MyAR or SolenneViews.Settings or SolenneViews.Farstage:
                Bar?.Show(false);
                break;
            default:
                Bar?.Hide();
                break;
        }
    }
}
