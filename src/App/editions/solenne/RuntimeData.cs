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
    private bool _bgmEnabled = true;

    public bool TermsOfUseAccepted => _termsOfUseAccepted;

    /// <summary>The background-music switch, set when the scene is built.</summary>
    public bool BgmEnabled { get => _bgmEnabled; set => _bgmEnabled = value; }

    public void StartUpInit() => _termsOfUseAccepted = Engine.Preferences.HasKey(PREFS_TERMSOFUSE);
}
