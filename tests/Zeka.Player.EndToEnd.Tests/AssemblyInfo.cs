// The engine and the host keep process-wide state (the current world, singletons, the log),
// so the tests of one assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
