using Platform.Scenes;

namespace Solenne;

/// <summary>
/// The Solenne edition's data store. Start-up reads the terms-of-use flag; the album loading and the
/// rest of the store come with the edition's screens.
/// </summary>
public sealed class RuntimeData : Component, ArCommon.IEditionRuntimeData
{
    public const string PREFS_TERMSOFUSE = "TERMSOFUSE";

    private bool _termsOfUseAccepted;

    public bool TermsOfUseAccepted => _termsOfUseAccepted;

    public void StartUpInit() => _termsOfUseAccepted = Engine.Preferences.HasKey(PREFS_TERMSOFUSE);
}
