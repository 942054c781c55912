/*
 * Carries the outcome of a sign-in attempt through AuthManager to its caller.
 */
using Platform.Graphics;

namespace Korvit;

/// <summary>The signed-in user as a sign-in backend describes it.</summary>
public sealed class AuthData
{
    public string? AccessToken { get; set; }

    public string Uid { get; set; } = "";

    public string UserName { get; set; } = "";

    public string PictureUrl { get; set; } = "";

    public Texture? ProfileTexture { get; set; }

    public bool IsAutoLogIn { get; set; }

    /// <summary>
    /// Either one suffices; the result AuthManager builds with only IsAutoLogIn set gives false.
    /// </summary>
    public bool IsLoggedIn => Uid.Length > 0 || UserName.Length > 0;
}
