using System.Numerics;
using Platform.Input;

namespace Platform.Tracking;

/// <summary>
/// A camera the user can play with: the host forwards pointer and key input, in camera-picture pixels
/// (rows from the top). The simulated table camera is one.
/// </summary>
public interface IInteractiveCameraSource : ICameraSource
{
    /// <summary>Text for the user on how to play (one line per control).</summary>
    IReadOnlyList<string> Help { get; }

    void PointerDown(Vector2 position, PointerButton button);

    void PointerMove(Vector2 position);

    void PointerUp(Vector2 position);

    /// <summary>Wheel turned by <paramref name="notches"/> (positive away from the user) over <paramref name="position"/>.</summary>
    void Wheel(Vector2 position, float notches);

    /// <summary><paramref name="key"/> was held for <paramref name="seconds"/> of this frame.</summary>
    void HoldKey(Key key, double seconds);

    /// <summary><paramref name="key"/> went down this frame.</summary>
    void PressKey(Key key);
}
