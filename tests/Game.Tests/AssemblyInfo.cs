// Engine state (the current world, the event bus) is process-wide, so tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
