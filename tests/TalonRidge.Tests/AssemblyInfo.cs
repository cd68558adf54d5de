// The game's singletons are static fields, so tests that build runtimes must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
