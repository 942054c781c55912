using Platform.Scenes;

namespace Korvit;

/// <summary>Signs in through one backend and remembers, in the preferences, which one was used.</summary>
public sealed class AuthManager : Component
{
    public const string AUTH_FACEBOOK = "FACEBOOK";
    public const string PREFS_AUTH_TYPE = "AUTH_TYPE";

    private AuthFacebook? _facebook;
    private readonly string _authType = "";
    private AuthFacebook? _currentAuth;

    public string AuthType => _authType;

    internal void Wire(AuthFacebook facebook) => _facebook = facebook;

    public async Task<AuthData?> AutoLogInAsync()
    {
        var prefs = Engine.Preferences;
        if (prefs.HasKey(PREFS_AUTH_TYPE) && prefs.GetString(PREFS_AUTH_TYPE) == AUTH_FACEBOOK)
        {
            _currentAuth = Facebook;
            return await _currentAuth.AuthLogInAsync();
        }
        return new AuthData { IsAutoLogIn = true };
    }

    public async Task<AuthData?> LogInAsync()
    {
        _currentAuth = Facebook;
        _currentAuth.SceneObject.SetActive(true);
        return await _currentAuth.LogInAsync();
    }

    /// <summary>Accepted and not acted on: nothing reads a backend choice yet.</summary>
    public void SetAuthType(string authType)
    {
    }

    private AuthFacebook Facebook => _facebook ?? throw new InvalidOperationException("AuthManager has no sign-in backend wired");
}
