using Korvit;

namespace Velora;

/// <summary>Safety advice for using AR; its text is laid out in the scene. No screen opens it.</summary>
public sealed class WarningsOfARPage : BaseWindow
{
}
