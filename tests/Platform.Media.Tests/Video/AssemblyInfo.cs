// The engine has one current instance; tests that step it take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
