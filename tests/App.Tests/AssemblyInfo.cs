// The engine and the application objects have one current instance; tests that use them take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
