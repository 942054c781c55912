using Platform.Tracking;

namespace Velora;

/// <summary>The components a recognition archive of the catalogue edition may attach to its targets, and their event handlers.</summary>
public static class ArComponents
{
    public const string HandlerName = nameof(ImageTargetHandler);

    /// <summary>Registers <see cref="ImageTargetHandler"/> with its found and lost handlers; harmless to call again.</summary>
    public static void Register(TargetComponentRegistry? registry = null)
    {
        registry ??= TargetComponentRegistry.Shared;
        registry.Register<ImageTargetHandler>(HandlerName);
        registry.RegisterHandler<ImageTargetHandler>(nameof(ImageTargetHandler.OnTargetFound), h => h.OnTargetFound());
        registry.RegisterHandler<ImageTargetHandler>(nameof(ImageTargetHandler.OnTargetLost), h => h.OnTargetLost());
    }
}
