using Platform.Scenes;
using Platform.Tasks;

namespace Korvit;

/// <summary>The social sign-in backend's frame: it answers after one second without a user.</summary>
public sealed class AuthFacebook : Component
{
    public async Task<AuthData?> AuthLogInAsync()
    {
        await Frames.Delay(1);
        return null;
    }

    public async Task<AuthData?> LogInAsync()
    {
        await Frames.Delay(1);
        return null;
    }
}
