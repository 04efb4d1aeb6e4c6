// Variables is process-wide by design, so tests that touch it must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
