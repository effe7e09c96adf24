// The host log, the current scene host and the resource store are process-wide; their tests must not interleave.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
