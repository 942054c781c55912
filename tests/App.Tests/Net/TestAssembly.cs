// Engine.Current and the HTTP tools' settings are process-wide: test classes take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
