// The game keeps process-wide state (content slots, singletons, the pool's links): one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
