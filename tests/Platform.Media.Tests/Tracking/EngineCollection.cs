namespace Platform.Media.Tests.Tracking;

/// <summary>Tests that run an engine (one current engine per process at a time) never run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "engine";
}
