using Platform;

namespace Korvit;

/// <summary>The engine the toolkit's static helpers work with: the one running on this process.</summary>
internal static class RunningEngine
{
    public static Engine Current => Engine.Current ?? throw new InvalidOperationException("No engine is running");
}
