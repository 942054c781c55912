using ArCommon;
using Korvit;
using Platform.Ui;

namespace Solenne;

/// <summary>
/// The Solenne tab bar: My AR, AR, Farstage, Settings. On a phone the third tab gives way to a button
/// that opens the external product page; on a desktop the tab opens the Farstage view.
/// </summary>
public sealed class BottomBar : SingleArtistBottomBar
{
    /// <summary>The external product page behind the phone's third tab.</summary>
    public const string FarstagePageUrl = "https://farstage.example.com/live";

    private static readonly int[] _tabWindowIds =
        [(int)SolenneViews.MyAR, (int)SolenneViews.ARView, (int)SolenneViews.Farstage, (int)SolenneViews.Settings];

    private Button? _tempFarstage;

    public override IReadOnlyList<int> TabWindowIds => _tabWindowIds;

    public Button? TempFarstage { get => _tempFarstage; set => _tempFarstage = value; }

    protected override void BindExtras() =>
        _tempFarstage?.OnClick.AddListener(() => Engine.Screen.OpenUrl(FarstagePageUrl));

    protected override void ChoosePlatformControls()
    {
        var phone = UTools.IsRunningOnMobileDevice;
        _tempFarstage?.SceneObject.SetActive(phone);
        if (Toggles.Count > 2)
            Toggles[2].SceneObject.SetActive(!phone);
    }
}
