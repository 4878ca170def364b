// Game state is process-wide, as in the shipped game; tests take turns with it.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
