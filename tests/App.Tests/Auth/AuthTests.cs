/*
 * Checks when automatic sign-in answers and what counts as signed in. The stored sign-in type
 * decides the path: an immediate signed-out result, or a wait on the host's clock that ends in
 * null.
 */
using Korvit;
using Platform.Hosting;
using Platform.Scenes;

namespace App.Tests.Auth;

public sealed class AuthTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(null)]
    [InlineData("GOOGLE")]
    public async Task Without_the_stored_backend_auto_sign_in_answers_at_once_signed_out(string? stored)
    {
        if (stored is not null)
            _host.Engine.Preferences.SetString(AuthManager.PREFS_AUTH_TYPE, stored);
        var task = Manager().AutoLogInAsync();
        // The host has not been stepped, so the answer cannot depend on a later frame.
        Assert.True(task.IsCompleted);
        var data = await task;
        Assert.False(data!.IsLoggedIn);
        Assert.True(data.IsAutoLogIn);
    }

    [Fact]
    public async Task With_the_stored_backend_auto_sign_in_answers_nothing_after_a_second()
    {
        _host.Engine.Preferences.SetString(AuthManager.PREFS_AUTH_TYPE, AuthManager.AUTH_FACEBOOK);
        var task = Manager().AutoLogInAsync();
        // The two runs bracket the one-second wait: still pending at 0.9 seconds, done by 1.1.
        _host.Run(0.9);
        Assert.False(task.IsCompleted);
        _host.Run(0.2);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Null(await task);
    }

    [Fact]
    public void Signed_in_means_a_uid_or_else_a_name()
    {
        // Either field alone is enough, and a record with neither is signed out.
        Assert.False(new AuthData().IsLoggedIn);
        Assert.True(new AuthData { UserName = "mina" }.IsLoggedIn);
        Assert.True(new AuthData { Uid = "7" }.IsLoggedIn);
    }

    private AuthManager Manager()
    {
        var facebook = new SceneObject("facebook").AddComponent<AuthFacebook>();
        return new SceneObject("auth").AddComponent<AuthManager>(m => m.Wire(facebook));
    }
}
