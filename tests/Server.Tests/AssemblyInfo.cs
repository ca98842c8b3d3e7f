// Each test starts its own relay process; one at a time keeps their timing honest.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
