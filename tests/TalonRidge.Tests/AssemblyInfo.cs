// Game state belongs to each runtime (its session), so test classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
