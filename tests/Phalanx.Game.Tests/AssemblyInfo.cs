// Game rules live behind process-wide singletons; their tests must not interleave.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
